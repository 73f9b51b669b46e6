using Engine;
using Engine.Ads;
using Tessel.Contents;
using Path = System.IO.Path;

namespace App.Tests.Shell;

/// <summary>
/// The whole game booted headless through its entry component on a private data folder: the shipped tables, or
/// three official rows played on the in-game tests' plank boards (901 to 903) so stages can be started and left.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    private readonly AdSettings m_AdSettings = MobileAds.Settings;

    public GameWorld(bool testStages = true, int rows = 3, DataTestEnvironment? data = null)
    {
        Data = data ?? new DataTestEnvironment();
        Host.EnterMainThread();
        Headless = new HeadlessGame(Host);
        MobileAds.Settings = new AdSettings { InitializeDelay = 0.1f, LoadDelay = 0.1f, InterstitialCloseDelay = 0.2f, RewardedDuration = 0.5f };
        if (testStages)
        {
            UseTestStages(rows);
        }
    }

    public DataTestEnvironment Data { get; }

    /// <summary>The booted game on the data environment's host.</summary>
    public HeadlessGame Headless { get; }

    public Engine.Headless.HeadlessHost Host => Data.Host;

    public GameEntry? Entry => Headless.Entry;

    public ContentsController Controller => Headless.Controller!;

    public BootScene? Boot => Headless.Boot;

    public OutGameScene? OutGame => Headless.OutGame;

    public InGameScene? InGame => Headless.InGame;

    public UserData User => Game.Data!.Local!.Find<UserData>()!;

    public DefaultUIStack OutGameStack => Game.OutGame!.UI!.Stack;

    /// <summary>Builds the start-up scene; the boot runs from the next frame.</summary>
    public GameEntry Launch(bool withSound = false) => Headless.Launch(withSound);

    /// <summary>Starts the game and steps until the main screen runs.</summary>
    public void Start(bool withSound = false)
    {
        Launch(withSound);
        Assert.True(Host.RunUntil(() => OutGame is { Running: true } && !OutGameStack.HasProcess, 300), "the main screen never opened" + Problems());
    }

    /// <summary>Steps until the in-game scene runs its play, with the screen uncovered.</summary>
    public void WaitForInGame() =>
        Assert.True(Host.RunUntil(() => InGame is { Running: true } && InGame.InGame?.CurrentState is InGameStateStage, 600), "the stage never started" + Problems());

    public void WaitForOutGame() =>
        Assert.True(Host.RunUntil(() => OutGame is { Running: true } && Game.OutGame is not null && !OutGameStack.HasProcess, 600), "the out-game scene never came back" + Problems());

    /// <summary>The errors and warnings logged so far, for a failure message.</summary>
    public string Problems() =>
        string.Concat(Data.Log.Lines.Where(l => l.Severity is LogSeverity.Error or LogSeverity.Exception or LogSeverity.Warning).Select(l => "\n" + l.Severity + ": " + l.Message));

    /// <summary>Presses and releases on an element's centre the way a finger taps.</summary>
    public void Tap(Component c) => Headless.Hand.Tap(c);

    public void Settle() => Host.RunUntil(GameQuery.StacksIdle, 240);

    /// <summary>Quits the way the window closing does: the content tree is left to the runtime's end.</summary>
    public void Quit() => Headless.Quit();

    public void Dispose()
    {
        Headless.Dispose();
        MobileAds.Settings = m_AdSettings;
        Data.Dispose();
    }

    private void UseTestStages(int rows)
    {
        FlowWorld.RegisterTestKinds();
        var list = new object[rows];
        for (var n = 0; n < rows; n++)
        {
            list[n] = new { m_Id = n + 1, m_GroupId = (n / 4 % 5) + 1, m_StageId = 901 + (n % 10) };
        }

        var stages = new object[10];
        for (var n = 0; n < stages.Length; n++)
        {
            stages[n] = new { m_Id = 901 + n, m_BgId = 1 };
        }

        Data.UseTables(new Dictionary<string, string?>
        {
            ["StageListMaster"] = DataTestEnvironment.Table(list),
            ["StageMaster"] = DataTestEnvironment.Table(stages),
        });
        CopyContent();
    }

    // The test tables live in a folder of their own; the rest of the shipped content comes along.
    private static void CopyContent()
    {
        var from = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            if (relative.StartsWith("Data", StringComparison.Ordinal))
            {
                continue;
            }

            var target = Path.Combine(Resources.ContentRoot, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
