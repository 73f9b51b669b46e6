using BenchmarkDotNet.Attributes;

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

    private HeadlessGame? m_Game;
    private int m_Frames;

    [GlobalSetup]
    public void Setup() => m_Game = HeadlessGame.Booted(saves: new Dictionary<string, string>
    {
        [UserDataStore.EditStageDataKey] = "{\"m_StageDataList\":[" + Stage + "],\"m_ReleasedStageDataIndexList\":[1,2]}",
    });

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine("// save to the list showing the slot: " + m_Frames + " frames (60 a second)");
        m_Game?.Dispose();
    }

    private OutGameScene? OutGame => m_Game!.OutGame;

    private StageEditScene? Editor => m_Game!.Editor;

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

    private static bool Uncovered() => GameQuery.Uncovered();

    private int Until(Func<bool> condition, string failure) => m_Game!.WaitFor(condition, failure, 900);
}
