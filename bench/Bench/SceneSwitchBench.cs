using App;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Headless;
using Tessel.Contents;

namespace Bench;

/// <summary>
/// The game booted headless through its entry component, switching from the main screen to stage 1 and back: the
/// frames each switch takes (its fades included) and what a round trip allocates.
/// </summary>
[MemoryDiagnoser]
public class SceneSwitchBench
{
    private HeadlessHost? m_Host;
    private ContentsController? m_Controller;
    private string? m_DataDir;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;

        // Every third leave would wait for an interstitial's close button; with no advert to fill it the leave goes on.
        Engine.Ads.MobileAds.Settings = new Engine.Ads.AdSettings { NoFill = true };
        m_DataDir = Path.Combine(Path.GetTempPath(), "plinkora-bench-switch", Guid.NewGuid().ToString("N"));
        Platform.SetPersistentDataPath(m_DataDir);
        SaveData.UseBaseDir(Path.Combine(m_DataDir, "SaveData"));
        m_Host = new HeadlessHost();
        m_Host.EnterMainThread();
        m_Controller = GameEntry.Launch(withSound: false).GetComponent<ContentsController>();
        if (!m_Host.RunUntil(() => OutGame is { Running: true }, 600))
        {
            throw new InvalidOperationException("the game did not boot");
        }

        m_Host.Step(60);
        var (toStage, toMain) = RoundTrip();
        m_Host.Step(60);
        Console.WriteLine("// main screen to stage 1: " + toStage + " frames; back to the main screen: " + toMain + " frames (60 a second)");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Host?.Dispose();
        try
        {
            Directory.Delete(m_DataDir!, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private BootScene? Boot => m_Controller?.Root?.Get<BootScene>(false);

    private OutGameScene? OutGame => Boot?.Get<OutGameScene>(false);

    private InGameScene? InGame => Boot?.Get<InGameScene>(false);

    /// <summary>Main screen to stage 1 and back, each stepped until the next scene runs uncovered.</summary>
    [Benchmark]
    public (int ToStage, int ToMain) RoundTrip()
    {
        var host = m_Host!;
        var fader = Game.Fader as Fader;
        bool Uncovered() => fader?.Image is not { } image || !image.GameObject.ActiveSelf;

        OutGame!.OnStartNextStage();
        var toStage = 0;
        while (!(InGame is { Running: true } && Uncovered()))
        {
            Bound(toStage);
            host.Step();
            toStage++;
        }

        Game.InGame!.EventCall.Broadcast(App.InGame.Event.GoToOutGame);
        var toMain = 0;
        while (!(OutGame is { Running: true } && Uncovered() && !Game.OutGame!.UI!.Stack.HasProcess))
        {
            Bound(toMain);
            host.Step();
            toMain++;
        }

        return (toStage, toMain);
    }

    private static void Bound(int frames)
    {
        if (frames > 600)
        {
            throw new InvalidOperationException("a scene switch took more than 600 frames");
        }
    }
}
