/*
 * Plays published stages through the whole game against a local stage server and checks which
 * clears reach it as POST requests. The constructor starts the world with a fixed list and creates
 * a user; OpenAndFetch then waits for that list, ClearStage plays a row up to its result screen,
 * and SetSharing flips the switch through the real menus. Posting runs beside the game, so a case
 * pumps until an expected request arrives, and lingers before claiming that none was sent. Clears
 * filters the server's record anew on each read.
 */
using Engine.Tests.Web;
using static App.Tests.Published.PublishedWire;

namespace App.Tests.Published;

/// <summary>
/// Clears of published stages told to the stage server, played through the game: a first clear is posted with nothing
/// about the player, a replay is not, the settings switch stops it, and one the server could not take is sent later.
/// </summary>
[Trait("Category", "Slow")]
public sealed class PublishedClearTests : IDisposable
{
    private readonly PublishedWorld m_World = new();
    /// <summary>
    /// The answer lambda reads this field for each request, so assigning it in the middle of a case
    /// changes how the next POST is answered: 204 takes the clear, 503 turns it away.
    /// </summary>
    private int m_ClearStatus = 204;

    public PublishedClearTests()
    {
        // Requests other than POST always get the same list, where stage 1 has 4 clears. The count
        // of 5 expected later therefore comes from the game adding the player's own clear, not
        // from the server.
        m_World.Answer = r => r.Method == "POST"
            ? new Reply(m_ClearStatus, m_ClearStatus == 204 ? "No Content" : "Service Unavailable", string.Empty)
            : PublishedWorld.Json(Answer(8, Row(1, version: 3, clears: 4), Row(2, version: 8, clears: 0)));
        m_World.World.Start();
        // A user with a name and an id must exist, or the search for them in the posted request
        // would have nothing to look for.
        m_World.World.User.CreateUser("Tester");
    }

    private List<ReceivedRequest> Clears => [.. m_World.Received.Where(r => r.Method == "POST")];

    public void Dispose()
    {
        m_World.Dispose();
        UserData.CurrentOpenEveryoneStageTab = EveryoneStageTab.Uncleared;
    }

    [Fact]
    public void A_first_clear_is_posted_without_the_player_a_replay_is_not_and_the_switch_turned_off_stops_them()
    {
        OpenAndFetch();
        ClearStage(1);
        // Both conditions are needed: the request has arrived, and the feed has raised its own
        // count from 4 to 5.
        m_World.Pump(() => Clears.Count == 1 && PublishedWorld.Feed.ClearsOf(1) == 5, "the clear was never posted");
        var posted = Clears[0];
        Assert.Equal("/api/stages/1/clears", posted.Target);
        Assert.Empty(posted.Body);
        var user = m_World.World.User;
        // Header values, the address and the body text are searched alike, ignoring case, so an id
        // or name slipped into any of them is found.
        foreach (var told in posted.Headers.Values.Append(posted.Target).Append(posted.BodyText))
        {
            Assert.DoesNotContain(user.UserId, told, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain(user.UserName, told, StringComparison.OrdinalIgnoreCase);
        }

        // The same stage again is no new player.
        m_World.World.Tap(GameQuery.Single<UIInGameResult>().RetryButton!);
        // Waits for the old result screen to go as well. Clear waits for exactly one result
        // screen, and the old one would satisfy that before the replay was cleared.
        Assert.True(m_World.Host.RunUntil(() => m_World.World.InGame?.InGame?.CurrentState is InGameStateStage && GameQuery.FindAll<UIInGameResult>().Count == 0, 600), "the retry never started" + m_World.World.Problems());
        Clear();
        // A missing request can only be shown by giving a wrong one time to arrive.
        m_World.Linger();
        Assert.Single(Clears);

        // Back in the browser, the row shows the player's clear in its count.
        m_World.World.Tap(GameQuery.Single<UIInGameResult>().BackButton!);
        m_World.World.WaitForOutGame();
        m_World.World.Settle();
        // Reused items may sit inactive with old data, so only those active in the hierarchy are
        // considered.
        var one = GameQuery.FindAll<UIEveryoneStageSelectItem>().Single(i => i.GameObject.ActiveInHierarchy && i.Data!.MasterData.Id == 1);
        Assert.Equal(PublishedClearCount.Text(5), one.ClearCount!.Value);
        m_World.CloseBrowser();

        // Off in the settings, saved: the next first clear is not told.
        SetSharing(on: false);
        Assert.False(PublishedSettings.Load().SendClears);
        // The options are opened afresh to read the state from a new screen. OpenOptions leaves
        // them open, hence the step back and CloseMenu that follow.
        Assert.Equal(TextMasterData.Get("OUTGAME_OPTION_OFF"), OpenOptions().SendClearsState!.Value);
        m_World.World.Tap(m_World.World.OutGameStack.GetActive<UIMenuOption>().Single().BackButton!);
        m_World.World.Settle();
        CloseMenu();

        m_World.OpenBrowser(1, 2, 3);
        ClearStage(2);
        m_World.Linger();
        Assert.Single(Clears);
        // Turning sharing off stops only the post; the player's own record of the clear is still
        // saved.
        Assert.True(m_World.World.User.IsClearedEveryoneStage(2));
    }

    [Fact]
    public void A_clear_the_server_could_not_take_is_kept_and_sent_when_the_browser_next_opens_unless_sharing_was_turned_off()
    {
        m_ClearStatus = 503;
        OpenAndFetch();
        ClearStage(1);
        // At least one and not exactly one, because a clear that was turned away may already have
        // been tried again.
        m_World.Pump(() => Clears.Count >= 1 && PublishedSettings.Load().PendingClears.Count == 1, "the failed clear was not kept");
        Assert.Equal([1], PublishedSettings.Load().PendingClears);

        // The server has to recover before the player goes back, since returning to the browser is
        // what sends the kept clear.
        m_ClearStatus = 204;
        m_World.World.Tap(GameQuery.Single<UIInGameResult>().BackButton!);
        m_World.World.WaitForOutGame();
        m_World.Pump(() => PublishedSettings.Load().PendingClears.Count == 0, "the kept clear was never sent");
        Assert.All(Clears, c => Assert.Equal("/api/stages/1/clears", c.Target));
        // Remembered for the last assertion, which needs to know how many posts there were before
        // stage 2 was cleared.
        var sent = Clears.Count;
        m_World.CloseBrowser();

        // A clear kept while sharing is on is forgotten when it is turned off.
        m_ClearStatus = 503;
        m_World.OpenBrowser(1, 2, 3);
        ClearStage(2);
        m_World.Pump(() => PublishedSettings.Load().PendingClears.Contains(2), "the second failed clear was not kept");
        m_World.World.Tap(GameQuery.Single<UIInGameResult>().BackButton!);
        m_World.World.WaitForOutGame();
        m_World.CloseBrowser();
        SetSharing(on: false);
        Assert.Empty(PublishedSettings.Load().PendingClears);

        m_ClearStatus = 204;
        // A clear sent again as the browser reopened may still be on the wire; it counts before, not after.
        m_World.Pump(() => !PublishedWorld.Feed.IsSendingClears, "a clear never came back");
        var before = Clears.Count;
        m_World.OpenBrowser(1, 2, 3);
        m_World.Linger();
        Assert.Equal(before, Clears.Count);
        // Keeps the check above from passing for nothing: stage 2's clear did reach the server
        // while sharing was on, so posts were possible and stopped only with the switch.
        Assert.True(before > sent);
    }

    /// <summary>
    /// Waits for the fetched count of 4 on stage 1, the base from which the later 5 is reckoned.
    /// Clearing before the list is in would leave that sum open.
    /// </summary>
    private void OpenAndFetch()
    {
        m_World.OpenBrowser(1, 2, 3);
        m_World.Pump(() => !PublishedWorld.Feed.IsFetching && PublishedWorld.Feed.ClearsOf(1) == 4, "the list was never fetched");
    }

    /// <summary>Plays a row of the open browser and clears it, up to its result screen.</summary>
    private void ClearStage(int id)
    {
        var item = GameQuery.FindAll<UIEveryoneStageSelectItem>().Single(i => i.GameObject.ActiveInHierarchy && i.Data!.MasterData.Id == id);
        m_World.World.Tap(item.SelectButton!);
        m_World.World.WaitForInGame();
        // Makes sure the tap started the stage asked for before its clear is counted.
        Assert.Equal(id, Game.InGame!.CurrentEveryoneStageData!.Id);
        Clear();
    }

    /// <summary>
    /// Broadcasts the clear event instead of playing the stage out, so a stage must already be
    /// running. It returns only when one result screen is up and its stack has no process left, so
    /// that the caller can tap its buttons.
    /// </summary>
    private void Clear()
    {
        Game.InGame!.EventCall.Broadcast(Stage.Event.Clear);
        Assert.True(m_World.Host.RunUntil(() => GameQuery.FindAll<UIInGameResult>().Count == 1 && !Game.InGame!.UI!.Stack.HasProcess, 600), "no result screen" + m_World.World.Problems());
    }

    /// <summary>
    /// The browser must be closed first, as the path starts at the main screen's menu button. Each
    /// step settles before the next, because Single throws unless exactly one such screen is
    /// active.
    /// </summary>
    private UIMenuOption OpenOptions()
    {
        m_World.World.Tap(GameQuery.Single<UIOutGame>().MenuButton!);
        m_World.World.Settle();
        m_World.World.Tap(m_World.World.OutGameStack.GetActive<UIMenu>().Single().OptionButton!);
        m_World.World.Settle();
        return m_World.World.OutGameStack.GetActive<UIMenuOption>().Single();
    }

    private void CloseMenu()
    {
        m_World.World.Tap(m_World.World.OutGameStack.GetActive<UIMenu>().Single().CloseButton!);
        m_World.World.Settle();
    }

    private void SetSharing(bool on)
    {
        var options = OpenOptions();
        // The button flips the state, so pressing it when the state is already right would set the
        // opposite.
        if (options.IsSendingClears != on)
        {
            m_World.World.Tap(options.SendClearsButton!);
        }

        Assert.Equal(on, options.IsSendingClears);
        m_World.World.Tap(options.SaveButton!);
        m_World.World.Settle();
        CloseMenu();
    }
}
