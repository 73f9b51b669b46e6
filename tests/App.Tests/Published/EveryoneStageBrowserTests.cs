/*
 * Drives the published-stage select screen in a PlayersWorld whose EveryoneStageMaster table comes
 * from the test, pressing buttons and reading back items, texts and remembered settings. A case
 * builds rows with Row or Rows, calls Boot to create the world, sets a remembered tab if it needs
 * one, then calls OpenBrowser; World throws when read before Boot. Tab, sort flag and scroll place
 * sit in static UserData, which outlives a world, so both the constructor and Dispose put them
 * back. Shown narrows the screen's reused items to the active ones.
 */
using System.Numerics;

namespace App.Tests.Published;

/// <summary>
/// The published-stage browser over a table of its own: tabs and their filters, the two empty-list messages, the
/// reused item objects, the sort button, the counter and the remembered tab, order and scroll place.
/// </summary>
public sealed class EveryoneStageBrowserTests : IDisposable
{
    /// <summary>
    /// Shared by the rows Row builds, since these cases look at listing and never at the stage
    /// itself. It has to stay readable as a stage: a row whose stage data does not parse drops out
    /// of the list and out of the counter's total.
    /// </summary>
    private const string Layout = "{\"i\":1,\"ro\":[{\"i\":1001,\"t\":0,\"x\":-200,\"y\":400,\"a\":0},{\"i\":1002,\"t\":0,\"x\":200,\"y\":-300,\"a\":0}],\"lo\":[],\"io\":[{\"i\":1,\"t\":1,\"x\":0,\"y\":0,\"a\":0}]}";

    /// <summary>
    /// Null until Boot runs, which is why Dispose uses a null-conditional call: a case that fails
    /// before booting still gets its static settings restored.
    /// </summary>
    private PlayersWorld? m_World;

    public EveryoneStageBrowserTests()
    {
        // The remembered place is process-wide; every case starts from the game's defaults.
        UserData.CurrentOpenEveryoneStageTab = EveryoneStageTab.Uncleared;
        UserData.EveryoneStageSelectIsDescending = true;
        UserData.EveryoneStageSelectScrollPosition = 1f;
    }

    private PlayersWorld World => m_World ?? throw new InvalidOperationException("no world");

    /// <summary>
    /// The world goes first, then the static settings, so a test class that runs later does not
    /// inherit the last tab, order or scroll place used here.
    /// </summary>
    public void Dispose()
    {
        m_World?.Dispose();
        UserData.CurrentOpenEveryoneStageTab = EveryoneStageTab.Uncleared;
        UserData.EveryoneStageSelectIsDescending = true;
        UserData.EveryoneStageSelectScrollPosition = 1f;
    }

    [Fact]
    public void With_every_stage_cleared_the_uncleared_tab_is_empty_and_says_so_while_all_lists_them_crowned()
    {
        Boot(Rows(4));
        // The clears are saved before the browser opens, so its first listing, on the Uncleared
        // tab set by the constructor, already has nothing left to show.
        foreach (var id in new[] { 1, 2, 3, 4 })
        {
            World.User.SaveClearEveryoneStage(id);
        }

        var screen = OpenBrowser();

        Assert.Empty(screen.ItemParamList);
        Assert.True(screen.Message!.GameObject.ActiveSelf);
        // An empty list has two possible texts. This one is for a player who has cleared
        // everything; the Created tab's empty list uses OUTGAME_EVERYONESTAGE_MESSAGE instead.
        Assert.Equal(TextMasterData.Get("OUTGAME_EVERYONESTAGE_ALLCLEAR"), screen.Message.Value);

        // TabList is indexed by the enum's numeric value throughout these cases, so the order of
        // the tabs on the screen and the order of EveryoneStageTab must change together.
        World.Press(screen.TabList[(int)EveryoneStageTab.All].Button!);
        Assert.Equal(4, Shown(screen).Count);
        Assert.All(Shown(screen), item => Assert.True(item.IsCrowned));
        Assert.False(screen.Message.GameObject.ActiveSelf);
        Assert.Equal("4 / 4", screen.ClearStageCount!.Value);
    }

    /// <summary>
    /// With every author id filled in, nothing matches a player who has no id, so 0 rows are listed
    /// and the message shows. With row 2's author id blank, that one row matches and the message
    /// stays hidden.
    /// </summary>
    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(true, 1, false)]
    public void Without_a_profile_the_created_tab_lists_only_rows_without_an_author_id(bool oneWithoutId, int listed, bool message)
    {
        var rows = Rows(3);
        if (oneWithoutId)
        {
            rows[1] = Row(2, 1, string.Empty);
        }

        Boot(rows);
        // The remembered tab is set before opening because the browser picks its first tab from
        // it; the constructor had left it on Uncleared.
        UserData.CurrentOpenEveryoneStageTab = EveryoneStageTab.Created;
        var screen = OpenBrowser();

        // This is the precondition the case rests on: no user was created, so the player's id is
        // empty and equals only a blank author id.
        Assert.Equal(string.Empty, World.User.UserId);
        Assert.Equal(listed, screen.ItemParamList.Count);
        Assert.Equal(message, screen.Message!.GameObject.ActiveSelf);
        if (message)
        {
            Assert.Equal(TextMasterData.Get("OUTGAME_EVERYONESTAGE_MESSAGE"), screen.Message.Value);
        }
    }

    [Fact]
    public void Each_difficulty_tab_keeps_its_group_and_the_selected_tab_stands_taller()
    {
        // The group sizes differ on purpose of the check: group 1 holds id 1, group 2 holds ids 2
        // and 4, group 3 holds ids 3, 5 and 6. A tab wired to the wrong group therefore fails on
        // its count alone.
        Boot([Row(1, 1), Row(2, 2), Row(3, 3), Row(4, 2), Row(5, 3), Row(6, 3)]);
        var screen = OpenBrowser();

        foreach (var (tab, group, count) in new[] { (EveryoneStageTab.Easy, 1, 1), (EveryoneStageTab.Normal, 2, 2), (EveryoneStageTab.Hard, 3, 3) })
        {
            World.Press(screen.TabList[(int)tab].Button!);
            Assert.Equal(count, Shown(screen).Count);
            Assert.All(screen.ItemParamList, p => Assert.Equal(group, p.MasterData.GroupId));
            Assert.Equal(tab, UserData.CurrentOpenEveryoneStageTab);
            // The unselected tabs are checked too, so a tab that keeps its 20 units of extra
            // height after another one is pressed fails here.
            foreach (var t in screen.TabList)
            {
                Assert.Equal(t.Tab == tab, t.IsSelecting);
                Assert.Equal(new Vector2(0f, t.Tab == tab ? 20f : 0f), t.Button!.GameObject.RectTransform!.OffsetMax);
            }
        }
    }

    [Fact]
    public void Going_from_thirty_items_to_five_and_back_reuses_the_same_objects()
    {
        var rows = Rows(30, group: 1);
        // Ids 1 to 5 move to group 3 and ids 6 to 30 stay in group 1, so the Hard tab must show
        // exactly 5 of the 30.
        for (var i = 0; i < 5; i++)
        {
            rows[i] = Row(i + 1, 3);
        }

        Boot(rows);
        UserData.CurrentOpenEveryoneStageTab = EveryoneStageTab.All;
        var screen = OpenBrowser();
        // ToList copies the references, so the later comparisons are against the items first made,
        // even if the screen changes its own list in place.
        var made = screen.ItemList.ToList();
        Assert.Equal(30, made.Count);

        World.Press(screen.TabList[(int)EveryoneStageTab.Hard].Button!);
        // Lists are compared element by element, so the same items must be there in the same
        // order. Leaving 5 rows on show hides the other 30 - 5 = 25 objects and does not remove
        // them.
        Assert.Equal(made, screen.ItemList);
        Assert.Equal(5, Shown(screen).Count);
        Assert.Equal(25, screen.ItemList.Count(i => !i.GameObject.ActiveSelf));
        Assert.Equal([1, 2, 3, 4, 5], Shown(screen).Select(i => i.Data!.MasterData.Id));

        // The clear is saved while item 30 is hidden. Going back to All must refill the reused
        // object from current data, or index 29 would come back without its crown.
        World.User.SaveClearEveryoneStage(30);
        World.Press(screen.TabList[(int)EveryoneStageTab.All].Button!);
        Assert.Equal(made, screen.ItemList);
        Assert.Equal(30, Shown(screen).Count);
        Assert.True(screen.ItemList[29].IsCrowned);
        Assert.Equal("No. 30", screen.ItemList[29].StageNumber!.Value);
    }

    [Fact]
    public void Sort_flips_the_order_icon_and_label_and_twice_restores_them()
    {
        Boot(Rows(3));
        UserData.CurrentOpenEveryoneStageTab = EveryoneStageTab.All;
        var screen = OpenBrowser();
        // A local function and not a stored array, so each call reads the order on screen at that
        // moment.
        int[] Order() => [.. Shown(screen).Select(i => i.Data!.MasterData.Id)];

        // With the flag at true the lowest id comes first, the icon is upright and the label is
        // the DESCENDING text. With false the highest id comes first and the icon is mirrored by a
        // y scale of -1. Keep the flag, icon and label in step when changing any of them.
        Assert.Equal([1, 2, 3], Order());
        Assert.Equal(Vector3.One, screen.SortIcon!.Transform.LocalScale);
        Assert.Equal(TextMasterData.Get("OUTGAME_EVERYONESTAGE_SORT_DESCENDING"), screen.SortText!.Value);

        World.Press(screen.SortButton!);
        Assert.Equal([3, 2, 1], Order());
        Assert.Equal(new Vector3(1f, -1f, 1f), screen.SortIcon.Transform.LocalScale);
        Assert.Equal(TextMasterData.Get("OUTGAME_EVERYONESTAGE_SORT_ASCENDING"), screen.SortText.Value);
        Assert.False(UserData.EveryoneStageSelectIsDescending);

        World.Press(screen.SortButton!);
        Assert.Equal([1, 2, 3], Order());
        Assert.Equal(Vector3.One, screen.SortIcon.Transform.LocalScale);
        Assert.Equal(TextMasterData.Get("OUTGAME_EVERYONESTAGE_SORT_DESCENDING"), screen.SortText.Value);
    }

    [Fact]
    public void The_counter_counts_cleared_stages_against_all_rows_whatever_the_tab()
    {
        Boot([Row(1, 1), Row(2, 2), Row(3, 3)]);
        // The cleared row is in group 3, so the Easy and Normal tabs do not list it, yet the
        // counter must still read 1 / 3 there.
        World.User.SaveClearEveryoneStage(3);
        var screen = OpenBrowser();

        // Running over the enum's values means a tab added to EveryoneStageTab is covered at once,
        // and needs its own entry in TabList.
        foreach (var tab in Enum.GetValues<EveryoneStageTab>())
        {
            World.Press(screen.TabList[(int)tab].Button!);
            Assert.Equal("1 / 3", screen.ClearStageCount!.Value);
        }
    }

    [Fact]
    public void Reopened_the_browser_shows_the_same_tab_order_and_scroll_place()
    {
        Boot(Rows(30));
        var first = OpenBrowser();
        World.Press(first.TabList[(int)EveryoneStageTab.Normal].Button!);
        World.Press(first.TabList[(int)EveryoneStageTab.All].Button!);
        World.Press(first.SortButton!);
        // Set last, after the tab and sort presses, so that only closing the screen lies between
        // this value and the one the reopened browser must show.
        first.ScrollRect!.VerticalNormalizedPosition = 0.25f;
        World.Press(first.CloseButton!);
        Assert.Equal(0, World.Stack.Count);
        Assert.Contains("HideBanner", World.Ad.Calls);

        var again = OpenBrowser();

        Assert.Equal(EveryoneStageTab.All, UserData.CurrentOpenEveryoneStageTab);
        Assert.True(again.TabList[(int)EveryoneStageTab.All].IsSelecting);
        // The flipped order has survived: id 30 leads, where the default order would put id 1
        // first.
        Assert.Equal(30, Shown(again).First().Data!.MasterData.Id);
        Assert.Equal(0.25f, again.ScrollRect!.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void An_item_shows_its_row_and_a_tap_asks_the_scene_to_play_it()
    {
        Boot([Row(7, 2, "someone", "Über den Berg", "Ольга")]);
        UserData.CurrentOpenEveryoneStageTab = EveryoneStageTab.All;
        var screen = OpenBrowser();
        EveryoneStageMasterData? asked = null;
        // Subscribed before the tap so the event cannot be missed. If it never comes, asked stays
        // null and the last assertion fails by comparing 7 with null instead of throwing.
        World.EventCall.Subscribe<EveryoneStageMasterData>(UIEveryoneStageSelectItem.Event.Play, r => asked = r);

        var item = Shown(screen).Single();
        Assert.Equal("No. 7", item.StageNumber!.Value);
        Assert.Equal("Über den Berg", item.Title!.Value);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, TextMasterData.Get("OUTGAME_EVERYONESTAGE_ITEM_AUTHOR_FORMAT"), "Ольга"), item.UserName!.Value);
        Assert.Equal(item.ButtonSprites[1], item.ButtonFace!.Color);
        Assert.False(item.IsCrowned);

        World.Press(item.SelectButton!);
        Assert.Equal(7, asked?.Id);
    }

    [Fact]
    public void A_row_whose_stage_does_not_parse_is_left_out_with_a_warning_and_the_rest_are_listed()
    {
        var rows = Rows(3);
        // A text where the stage's number belongs makes only this row unreadable. The other
        // columns are filled in, so the stage data is the one reason for skipping it.
        rows[1] = new { m_Id = 2, m_GroupId = 1, m_UserName = "x", m_UserId = "u", m_Title = "broken", m_StageData = new { i = "not a number" } };
        Boot(rows);
        UserData.CurrentOpenEveryoneStageTab = EveryoneStageTab.All;

        var screen = OpenBrowser();

        Assert.Equal([1, 3], Shown(screen).Select(i => i.Data!.MasterData.Id));
        // The skipped row is missing from the total as well: 3 rows in the table, 2 that can be
        // played.
        Assert.Equal("0 / 2", screen.ClearStageCount!.Value);
        Assert.True(World.Log.Contains(Engine.LogSeverity.Warning, "EveryoneStage row 2 skipped"));
    }

    /// <summary>
    /// The property names are the column names of the table, so renaming one breaks the row. The
    /// layout goes in as a parsed JSON object and not as a string, and title and author fall back
    /// to texts made from the id.
    /// </summary>
    private static object Row(int id, int group, string userId = "someone", string? title = null, string? user = null) =>
        new { m_Id = id, m_GroupId = group, m_UserName = user ?? "Author " + id, m_UserId = userId, m_Title = title ?? "Stage " + id, m_StageData = System.Text.Json.JsonDocument.Parse(Layout).RootElement };

    /// <summary>
    /// Ids run from 1 to count. Without a group they cycle through the three: id 1 gets 1 + 1 = 2,
    /// id 2 gets 3, id 3 gets 1, id 4 gets 2 again.
    /// </summary>
    private static object[] Rows(int count, int? group = null) => [.. Enumerable.Range(1, count).Select(i => Row(i, group ?? 1 + (i % 3)))];

    /// <summary>
    /// Items left over from a longer list stay in ItemList but inactive, so counting ItemList
    /// itself would give too many. The result is a new list, to be taken again after each press.
    /// </summary>
    private static List<UIEveryoneStageSelectItem> Shown(UIEveryoneStageSelect screen) => [.. screen.ItemList.Where(i => i.GameObject.ActiveSelf)];

    /// <summary>
    /// Call it once per case: a second call would replace the world without disposing the first.
    /// </summary>
    private void Boot(object[] rows) =>
        m_World = new PlayersWorld(tables: new Dictionary<string, string?> { ["EveryoneStageMaster"] = DataTestEnvironment.Table(rows) });

    private UIEveryoneStageSelect OpenBrowser() => World.Open<UIEveryoneStageSelect>(UIEveryoneStageSelect.AssetPath, new UIEveryoneStageSelect.Param());
}
