using System.Globalization;
using Engine;
using Xunit.Abstractions;

namespace App.Tests.Soak;

/// <summary>
/// An hour of play, simulated: round after round of twenty official stages, the editor, the browser and the menus,
/// each leg ending on the main screen. Every return finds the game holding what the first round left it holding,
/// and the managed heap after a full collection does not grow from round to round.
/// </summary>
[Collection(QuietProcessCollection.Name)]
public sealed class HourOfPlayTests : IDisposable
{
    /// <summary>Simulated minutes of play; raise it to soak longer (a round is about a minute and a half).</summary>
    public const float SimulatedMinutes = 60f;

    /// <summary>Official stages each round plays, from the first on.</summary>
    public const int StagesPerRound = 20;

    /// <summary>
    /// Growth of the heap allowed between the second round and the last (the first warms caches: the new player's
    /// profile, the first banner). Measured after full compacting collections on a quiet process, an hour of rounds
    /// ends within 5 KB of the second, with single readings up to 17 KB above it that fall back the round after (the
    /// allocation chunks of the threads that allocated); heap dumps taken at rounds 6 and 50 hold the same objects
    /// of the game. 64 KB is well above that noise, while a leak of 2 KB a round (a few strings, a few dozen small
    /// objects) breaks it within the hour.
    /// </summary>
    public const long HeapTolerance = 64 * 1024;

    private const int MaxRounds = 1000;

    private static readonly string[] s_Legs = ["the stages", "the editor", "the browser", "the menus"];

    private readonly GameWorld m_World = new(testStages: false);
    private readonly ITestOutputHelper m_Output;

    public HourOfPlayTests(ITestOutputHelper output)
    {
        m_Output = output;
        Platform.SetUrlOpener(static _ => true);
        ResetBrowserPlace();
    }

    public void Dispose()
    {
        Platform.SetUrlOpener(null);
        ResetBrowserPlace();
        m_World.Dispose();
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void Every_return_to_the_main_screen_holds_what_the_first_round_left_and_the_heap_stays_flat()
    {
        // With its sound manager, as the game always starts: the pooled players and cached clips are soaked too.
        m_World.Start(withSound: true);
        m_World.User.SaveLanguage(LanguageType.English);
        var player = new SoakPlayer(m_World);
        var frames = (int)MathF.Ceiling(SimulatedMinutes * 60f / m_World.Host.Delta);
        var start = Time.FrameCount;

        // Filled in place, so that the record of the soak does not itself grow the heap it measures.
        var census = new Census[MaxRounds, s_Legs.Length];
        var heaps = new long[MaxRounds];
        var ends = new int[MaxRounds];
        var rounds = 0;
        while (Time.FrameCount - start < frames)
        {
            Assert.True(rounds < MaxRounds, "the rounds never added up to the time");
            if (rounds == 0)
            {
                // A new player has only the first stage open: the first run goes in order from the start button.
                player.PlayInOrder(StagesPerRound);
            }
            else
            {
                player.PlayFromList(StagesPerRound);
            }

            census[rounds, 0] = Census.Take();
            player.BuildPlayAndDeleteInEditor();
            census[rounds, 1] = Census.Take();
            player.BrowseAndPlayPublished();
            census[rounds, 2] = Census.Take();
            player.VisitMenus(rounds);
            census[rounds, 3] = Census.Take();

            Assert.DoesNotContain(m_World.Data.Log.Lines, l => l.Severity is LogSeverity.Error or LogSeverity.Exception);
            // The test's record of the log would grow by every round's lines; the game's own are checked above.
            m_World.Data.Log.Clear();
            heaps[rounds] = HeapAfterFullCollection();
            ends[rounds] = Time.FrameCount - start;
            rounds++;
        }

        Report(rounds, census, heaps, ends, player);

        // What the game holds comes back at every return. The one exception is the cache of files read since the
        // last scene change, which holds what that leg read: after the legs that end in a scene change, the files
        // the main screen reads on its return, the same as in the second round (the first played as every later
        // one is); after the menus, which stay in the scene, the pictures that visit showed (a new friend's while
        // any is left to find), never more than the first round's.
        var held = census[0, s_Legs.Length - 1];
        var menus = s_Legs.Length - 1;
        for (var round = 1; round < rounds; round++)
        {
            for (var leg = 0; leg < s_Legs.Length; leg++)
            {
                var now = census[round, leg];
                var files = leg == menus ? Math.Min(now.LoadedFiles, held.LoadedFiles) : census[1, leg].LoadedFiles;
                var diff = now.Differences(held with { LoadedFiles = files });
                Assert.True(diff.Length == 0, "round " + (round + 1) + ", back from " + s_Legs[leg] + ": " + diff);
            }
        }

        Assert.True(rounds >= 3, "too few rounds to see the heap over time");
        var growth = heaps[rounds - 1] - heaps[1];
        Assert.True(growth <= HeapTolerance, "the heap grew by " + growth + " bytes from round 2 to round " + rounds);
    }

    private void Report(int rounds, Census[,] census, long[] heaps, int[] ends, SoakPlayer player)
    {
        var minutes = ends[rounds - 1] * m_World.Host.Delta / 60f;
        m_Output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{rounds} rounds, {ends[rounds - 1]} frames, {minutes:F1} simulated minutes, {player.StagesCleared} stages cleared, {player.SecondsOnBoards / 60f:F1} minutes on boards"));
        m_Output.WriteLine("held at every return: " + census[0, s_Legs.Length - 1]);
        for (var round = 0; round < rounds; round++)
        {
            m_Output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1,3}: frame {ends[round],7}, heap {heaps[round],10} B ({heaps[round] - heaps[Math.Min(round, 1)],+7} B), files after each leg {census[round, 0].LoadedFiles}/{census[round, 1].LoadedFiles}/{census[round, 2].LoadedFiles}/{census[round, 3].LoadedFiles}"));
        }
    }

    private static long HeapAfterFullCollection()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }

        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static void ResetBrowserPlace()
    {
        // The browser's tab, order and scroll place outlive its screen, as they do for the whole run of a game.
        UserData.CurrentOpenEveryoneStageTab = EveryoneStageTab.Uncleared;
        UserData.EveryoneStageSelectIsDescending = true;
        UserData.EveryoneStageSelectScrollPosition = 1f;
    }
}
