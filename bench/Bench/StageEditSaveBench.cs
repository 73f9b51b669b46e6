using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Headless;
using Tessel.Contents;

namespace Bench;

/// <summary>
/// The game booted headless: from pressing save in the editor's clear dialog to the edit-stage list showing the
/// slot with its stage, fades and scene switch included. Each iteration first opens the editor on the slot and plays
/// it to the clear; only the way back is measured.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 12, invocationCount: 1)]
public class StageEditSaveBench
{
    /// <summary>Start above goal, a fixed plank beside the fall and one to place.</summary>
    public const string Stage =
        "{\"i\":1,\"ro\":[{\"i\":1001,\"t\":0,\"x\":0,\"y\":200,\"a\":0},{\"i\":1002,\"t\":0,\"x\":0,\"y\":-100,\"a\":0}]," +
        "\"lo\":[{\"i\":1,\"t\":0,\"x\":-200,\"y\":-300,\"a\":30}],\"io\":[{\"i\":1,\"t\":1,\"x\":200,\"y\":-300,\"a\":0}]}";

    private HeadlessHost? m_Host;
    private ContentsController? m_Controller;
    private string? m_DataDir;
    private int m_Frames;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        Engine.Ads.MobileAds.Settings = new Engine.Ads.AdSettings { NoFill = true };
        m_DataDir = Path.Combine(Path.GetTempPath(), "plinkora-bench-edit-save", Guid.NewGuid().ToString("N"));
        Platform.SetPersistentDataPath(m_DataDir);
        m_Host = new HeadlessHost();
        m_Host.EnterMainThread();
        File.WriteAllText(SaveData.Current.KeyToFilePath(UserDataStore.EditStageDataKey), "{\"m_StageDataList\":[" + Stage + "],\"m_ReleasedStageDataIndexList\":[1,2]}");
        m_Controller = GameEntry.Launch(withSound: false).GetComponent<ContentsController>();
        Until(() => OutGame is { Running: true } && Uncovered(), "the game did not boot");
        m_Host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine("// save to the list showing the slot: " + m_Frames + " frames (60 a second)");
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

    private StageEditScene? Editor => Boot?.Get<StageEditScene>(false);

    [IterationSetup]
    public void OpenEditorAndClear()
    {
        OutGame!.OnEditStage(1);
        Until(() => Editor is { Running: true } && Uncovered() && !Game.InGame!.UI!.Stack.HasProcess, "the editor did not open");
        Game.InGame!.UI!.Stack.GetActive<UIStageEdit>().Single().OnClickPlay();
        Until(() => Game.InGame!.UI!.Stack.GetActive<UIStageEditResult>().Any() && !Game.InGame.UI.Stack.HasProcess, "the stage was not cleared");
    }

    /// <summary>Frames from save to the list, uncovered and still, with slot 1 holding the saved stage.</summary>
    [Benchmark]
    public int SaveToList()
    {
        Game.InGame!.UI!.Stack.GetActive<UIStageEditResult>().Single().OnClickSave();
        m_Frames = Until(
            () => OutGame is { Running: true } && Uncovered() && !Game.OutGame!.UI!.Stack.HasProcess
                && Game.OutGame.UI.Stack.GetActive<UIStageEditSelect>().Any(l => l.Items.Count > 0 && l.Items[0].IsExistStage),
            "the list did not come back");
        return m_Frames;
    }

    private static bool Uncovered() => Game.Fader is not Fader fader || fader.Image is not { } image || !image.GameObject.ActiveSelf;

    private int Until(Func<bool> condition, string failure)
    {
        var frames = 0;
        while (!condition())
        {
            if (frames++ > 900)
            {
                throw new InvalidOperationException(failure);
            }

            m_Host!.Step();
        }

        return frames;
    }
}
