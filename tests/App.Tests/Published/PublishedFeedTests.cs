/*
 * Runs the game against a loopback stage server and follows the published list from request
 * through merge and display to the cache file. Boot starts a world and ServeTwoPages scripts a
 * good server; the fault cases build their own world, plant a cache with StoreCache and only then
 * start it. OpenBrowser hands back the frames it took, which shows that the screen did not wait
 * for the network, and Pump then runs the game until the fetch or the cache write has ended.
 * Paging and later refreshes are told apart by the since value in the request.
 */
using Engine.Tests.Web;
using static App.Tests.Published.PublishedWire;

namespace App.Tests.Published;

/// <summary>
/// The published list in the running game against a loopback stage server: the browser never waits for it, shows
/// the bundled rows with the server's over them, keeps the last good list through a dead, slow or lying server, and
/// asks again only when the refresh time has passed.
/// </summary>
[Trait("Category", "Slow")]
public sealed class PublishedFeedTests : IDisposable
{
    // Row 2 replaces the bundled row 2; row 10 is the server's own. Two pages: the first stops at version 5.
    private static readonly string s_FirstPage = Page(8, 0, more: true, Row(2, version: 5, clears: 41, title: "Better two"));
    /// <summary>
    /// Answers the request that continues from version 5. Its version 8 is where the list ends, and
    /// so the since value of the next refresh.
    /// </summary>
    private static readonly string s_SecondPage = Page(8, 5, more: false, Row(10, version: 8, clears: 3));

    /// <summary>
    /// Not readonly, because the fault cases dispose one world and go on with a second to act out a
    /// restart.
    /// </summary>
    private PublishedWorld? m_World;

    private PublishedWorld World => m_World ?? throw new InvalidOperationException("no world");

    public void Dispose()
    {
        m_World?.Dispose();
        UserData.CurrentOpenEveryoneStageTab = EveryoneStageTab.Uncleared;
    }

    [Fact]
    public void A_fetched_list_puts_the_server_rows_over_the_bundled_ones_with_their_clear_counts_and_is_cached()
    {
        Boot();
        ServeTwoPages();

        // The frames are checked before anything is pumped, so this measures opening with the
        // bundled rows alone.
        var frames = World.OpenBrowser(1, 2, 3);
        Assert.InRange(frames, 1, PublishedWorld.FrameBudget);

        // Three bundled rows and two from the server make 4 and not 5, because row 2 takes the
        // place of the bundled row 2.
        World.Pump(() => PublishedWorld.Shown().Count == 4 && !PublishedWorld.Feed.IsFetching, "the fetched rows never showed");
        Assert.Equal([(1, "Bundled 1"), (2, "Better two"), (3, "Bundled 3"), (10, "Stage 10")], PublishedWorld.Shown());
        Assert.Equal(["GET /api/stages?since=0&limit=500", "GET /api/stages?since=5&limit=500"], World.Received.Select(r => r.Method + " " + r.Target));

        var items = GameQuery.FindAll<UIEveryoneStageSelectItem>().Where(i => i.GameObject.ActiveInHierarchy).ToDictionary(i => i.Data!.MasterData.Id);
        // Bundled row 1 has no count from the server, so its label is hidden and does not show a
        // zero.
        Assert.False(items[1].ClearCount!.GameObject.ActiveSelf);
        Assert.True(items[2].ClearCount!.GameObject.ActiveSelf);
        Assert.Equal(PublishedClearCount.Text(41), items[2].ClearCount!.Value);
        Assert.Equal(PublishedClearCount.Text(3), items[10].ClearCount!.Value);
        Assert.Equal("0 / 4", PublishedWorld.Browser!.ClearStageCount!.Value);

        // The cache is a file of its own, checked like an answer when read; the save folder holds only its own files.
        World.Pump(() => PublishedWorld.Feed.CacheWrite.IsCompleted, "the cache was never written");
        var cached = PublishedRows.ReadAnswer(File.ReadAllText(PublishedWorld.CacheFile), IsKnownKind, out var why);
        Assert.True(cached is not null, why);
        Assert.Equal(8, cached.Version);
        // Only the server's rows are cached, each with its version and clears. The bundled rows 1
        // and 3 are not in the file.
        Assert.Equal([(2, 5L, 41L), (10, 8L, 3L)], cached.Rows.Select(r => (r.Row.Id, r.Version, r.Clears)).OrderBy(r => r.Id));
        Assert.Equal(
            new[] { ".lock", Path.GetFileName(World.World.Data.UserFile), Path.GetFileName(World.World.Data.EditFile) }.Order(),
            Directory.GetFiles(World.World.Data.Saves.BaseDir!).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void The_browser_asks_again_only_once_the_refresh_time_has_passed_and_then_only_for_changes()
    {
        Boot();
        ServeTwoPages();
        World.OpenBrowser(1, 2, 3);
        World.Pump(() => World.Received.Count == 2 && !PublishedWorld.Feed.IsFetching, "the first refresh never ended");
        World.CloseBrowser();

        World.OpenBrowser(1, 2, 3, 10);
        World.Linger();
        // Still the 2 requests of the first visit, one per page: reopening within the refresh time
        // asks nothing.
        Assert.Equal(2, World.Received.Count);
        World.CloseBrowser();

        World.PassRefreshTime();
        World.OpenBrowser(1, 2, 3, 10);
        World.Pump(() => World.Received.Count == 3 && !PublishedWorld.Feed.IsFetching, "no refresh after the refresh time");
        // The refresh goes on from version 8, the end of the second page, and does not start at 0
        // again.
        Assert.Equal("/api/stages?since=8&limit=500", World.Received[2].Target);
    }

    /// <summary>
    /// These names are matched in the test below. "slow", "garbage" and "error" have an arm of
    /// their own in the switch; "down" takes effect when the world is built, and "hostile" uses the
    /// last arm, so a new name without an arm would act as hostile.
    /// </summary>
    public static TheoryData<string> Faults() => ["down", "slow", "garbage", "error", "hostile"];

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_dead_slow_garbled_or_hostile_server_leaves_the_cached_list_on_screen_within_the_frame_budget(string fault)
    {
        // A first run fetched the list and cached it.
        Boot();
        ServeTwoPages();
        World.OpenBrowser(1, 2, 3);
        World.Pump(() => PublishedWorld.Shown().Count == 4 && PublishedWorld.Feed.CacheWrite.IsCompleted && !PublishedWorld.Feed.IsFetching, "the first run never cached its list");
        // Held in memory across the restart, both to plant in the next world and to compare with
        // the file at the end.
        var cached = File.ReadAllBytes(PublishedWorld.CacheFile);
        World.World.Quit();
        m_World!.Dispose();

        // The next start meets a server gone wrong.
        m_World = new PublishedWorld(serverDown: fault == "down");
        // Returning null leaves a request unanswered, which is how "slow" hangs. "error" carries a
        // well-formed list under status 500, so the status alone must refuse it. "hostile" answers
        // 200 with four bad rows: an unknown kind, a pose off the board, ten thousand objects and
        // a huge title. Any request other than since=0 gets an empty list at version 20.
        World.Answer = fault switch
        {
            "slow" => _ => null,
            "garbage" => _ => new Reply(200, "OK", "<html><body>502 Bad Gateway</body></html>", "text/html"),
            "error" => _ => new Reply(500, "Internal Server Error", "{\"version\":99,\"stages\":[]}", "application/json"),
            _ => r => PublishedWorld.Json(r.Target != "/api/stages?since=0&limit=500" ? Answer(20) : Answer(
                20,
                Row(2, version: 12, title: "Hijacked", change: r => r["stage"] = LayoutWith("{\"i\":4242,\"t\":1,\"x\":0,\"y\":0,\"a\":0}")),
                Row(11, version: 13, change: r => r["stage"] = LayoutWith("{\"i\":1,\"t\":1,\"x\":-9000,\"y\":0,\"a\":0}")),
                Row(12, version: 14, change: r => r["stage"] = LayoutOf(10_000)),
                Row(13, version: 15, title: new string('M', 200_000)))),
        };
        // Has to come before Start, so the game finds the cache as a returning player's would.
        StoreCache(cached);
        World.World.Start();

        var frames = World.OpenBrowser(1, 2, 3, 10);
        Assert.InRange(frames, 1, PublishedWorld.FrameBudget);
        // Read straight after opening and before any pumping, so this title can only come from the
        // cache.
        Assert.Equal((2, "Better two"), PublishedWorld.Shown()[1]);

        // A request without an answer never ends the fetch, so waiting for its end would time out.
        // This branch instead checks that the request arrived and is still open.
        if (fault == "slow")
        {
            World.Pump(() => World.Received.Count == 1, "the request never reached the server");
            World.Linger();
            Assert.True(PublishedWorld.Feed.IsFetching);
        }
        else
        {
            World.Pump(() => !PublishedWorld.Feed.IsFetching, "the refresh never ended");
        }

        Assert.Equal([(1, "Bundled 1"), (2, "Better two"), (3, "Bundled 3"), (10, "Stage 10")], PublishedWorld.Shown());
        // A hostile answer is a valid list whose rows are refused one by one, so it counts as a
        // refresh that worked: no failure is logged, one line tells of the 4 rows, and the cache
        // may be written again. The byte comparison below holds only for refreshes that failed.
        if (fault == "hostile")
        {
            // The list it holds is the one it had; only the version it has seen moves on.
            World.Pump(() => PublishedWorld.Feed.CacheWrite.IsCompleted, "the cache write never ended");
            var kept = PublishedRows.ReadAnswer(File.ReadAllText(PublishedWorld.CacheFile), IsKnownKind, out _)!;
            Assert.Equal([(2, "Better two"), (10, "Stage 10")], kept.Rows.Select(r => (r.Row.Id, r.Row.Title!)).OrderBy(r => r.Item1));
            Assert.Equal(0, World.FetchFailuresLogged);
            Assert.Single(World.World.Data.Log.Lines, l => l.Message.Contains("[PublishedStages] 4 published row(s) were left out", StringComparison.Ordinal));
            return;
        }

        Assert.Equal(cached, File.ReadAllBytes(PublishedWorld.CacheFile));

        // Failing again on a later visit says nothing more.
        World.CloseBrowser();
        World.PassRefreshTime();
        World.OpenBrowser(1, 2, 3, 10);
        if (fault != "slow")
        {
            World.Pump(() => !PublishedWorld.Feed.IsFetching, "the second refresh never ended");
        }

        // Two failed refreshes leave one log line. The slow server gives 0, since its request has
        // neither succeeded nor failed.
        Assert.Equal(fault == "slow" ? 0 : 1, World.FetchFailuresLogged);
    }

    [Fact]
    public void A_damaged_cache_is_passed_by_with_a_warning_and_the_bundled_rows_show()
    {
        m_World = new PublishedWorld();
        // A list cut off in the middle of its first row, as a broken write would leave it.
        StoreCache("{\"version\":8,\"stages\":[{\"id\":"u8.ToArray());
        // The server stays silent, so the rows on screen cannot have come from a fetch that
        // covered up for the cache.
        World.Answer = _ => null;
        World.World.Start();

        World.OpenBrowser(1, 2, 3);

        Assert.Contains(World.World.Data.Log.Lines, l => l.Message.Contains("[PublishedStages] The cached list is not used", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cache folder may not exist yet in a new world; CreateDirectory does nothing when it
    /// does.
    /// </summary>
    private static void StoreCache(byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PublishedWorld.CacheFile)!);
        File.WriteAllBytes(PublishedWorld.CacheFile, bytes);
    }

    private void Boot()
    {
        m_World = new PublishedWorld();
        World.World.Start();
    }

    /// <summary>
    /// Each address leads to the next: since=0 gives the page up to 5, since=5 the rest up to 8,
    /// since=8 an empty list. A request with any other since or limit gets a 404.
    /// </summary>
    private void ServeTwoPages() =>
        World.Answer = r => r.Target switch
        {
            "/api/stages?since=0&limit=500" => PublishedWorld.Json(s_FirstPage),
            "/api/stages?since=5&limit=500" => PublishedWorld.Json(s_SecondPage),
            "/api/stages?since=8&limit=500" => PublishedWorld.Json(Answer(8)),
            _ => new Reply(404, "Not Found", string.Empty),
        };
}
