using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// One frame of a screen the player is looking at and not touching, in the whole booted game with adverts filled:
/// the main screen, the stage list with its hundred stages, the browser of published stages, and the editor on a
/// slot of forty objects. A screen that stands still should cost little and allocate nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class IdleScreenBench
{
    private HeadlessGame? m_Game;

    public enum Screen
    {
        Main,
        StageList,
        Browser,
        Editor,
    }

    [Params(Screen.Main, Screen.StageList, Screen.Browser, Screen.Editor)]
    public Screen Idle { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Game = HeadlessGame.Booted(saves: Idle == Screen.Editor ? new Dictionary<string, string> { [UserDataStore.EditStageDataKey] = StageEditBench.FortyObjectSlotFile() } : null, adverts: true);
        switch (Idle)
        {
            case Screen.StageList:
                m_Game.OpenScreen(UIStageSelect.AssetPath);
                var items = Game.OutGame!.UI!.Stack.GetActive<UIStageSelect>().FirstOrDefault()?.Items.Count ?? 0;
                Check(items == 100, "the stage list shows " + items + " stages, not 100");
                break;
            case Screen.Browser:
                m_Game.OpenScreen(UIEveryoneStageSelect.AssetPath);
                break;
            case Screen.Editor:
                m_Game.EditSlot(1);
                var placed = m_Game.Editor!.InGame!.StageController!.Current!.InventoryObjects.Count;
                Check(placed == StageEditBench.ObjectCount, "the editor holds " + placed + " objects, not " + StageEditBench.ObjectCount);
                break;
        }

        // Banners load, music fades in, first-frame layouts settle: what is left is the screen standing still.
        m_Game.Host.Step(180);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Game?.Dispose();

    [Benchmark]
    public void Frame() => m_Game!.Host.Step();

    private static void Check(bool condition, string problem)
    {
        if (!condition)
        {
            throw new InvalidOperationException(problem);
        }
    }
}
