/*
 * Drives the edit-stage list in a booted game and checks what the player sees, what reaches the
 * slot file and what is handed to the stage sender. Tests prepare state first (`Begin` starts the
 * game, `Store` fills slots), then open the list, tap its buttons, let the screens settle and read
 * the top screen or dialog. `Begin` binds a recording sender and a fake ad in place of outside
 * services, and `Dispose` unbinds them. Game, service bindings, URL opener and help settings are
 * static, so a test that swaps one of them relies on `finally` or `Dispose` to put it back.
 */
using Engine;
using Engine.UI;
using Tessel;
using Tessel.ServInject;

namespace App.Tests.Editor;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so the world, sender
/// and ad start out fresh even between two rows of one theory.
/// </summary>
public sealed class StageEditSelectTests : IDisposable
{
    private readonly GameWorld m_World = new(testStages: false);
    private readonly RecordingSender m_Sender = new();
    private readonly FakeAd m_Ad = new();

    public StageEditSelectTests()
    {
    }

    /// <summary>
    /// Starts the game with an English player. Passing slot JSON simulates a file left by an
    /// earlier session; without it the game starts on whatever the new world holds. Tests that need
    /// another language must set it after this call, because English is saved here.
    /// </summary>
    private void Begin(string? storedSlots = null)
    {
        if (storedSlots is not null)
        {
            // The game has not started yet, so the folder may not exist, and `WriteAllText` does
            // not create one. The file has to be in place before `Start` for the game to load
            // these slots.
            Directory.CreateDirectory(Path.GetDirectoryName(m_World.Data.EditFile)!);
            File.WriteAllText(m_World.Data.EditFile, storedSlots);
        }

        m_World.Start();
        ServInjector.Bind<ISendEditStage>(m_Sender);
        ServInjector.Bind<IAd>(m_Ad);
        // Many assertions compare literal English texts such as "Build" or "Submitted", so the
        // language must not depend on the machine.
        m_World.User.SaveLanguage(LanguageType.English);
    }

    /// <summary>
    /// Also runs after the settings theory, which does not call `Begin`, so the unbinding must cope
    /// with doubles that were not bound. Tests that swap the sender bind `m_Sender` again before
    /// they end, which leaves this method the same state to undo.
    /// </summary>
    public void Dispose()
    {
        ServInjector.Unbind<ISendEditStage>(m_Sender);
        ServInjector.Unbind<IAd>(m_Ad);
        // The opener and the help settings are static; left in place, a later test would write
        // into this test's list or read its help site.
        Platform.SetUrlOpener(null);
        MenuUtility.ReloadSettings();
        m_World.Dispose();
    }

    /// <summary>
    /// Looked up on each use, so it follows the data currently loaded. It needs a started game:
    /// before `Begin` there is no `Game.Data` to read.
    /// </summary>
    private EditStageData Slots => Game.Data!.Local!.Find<EditStageData>()!;

    /// <summary>
    /// Pushes the list straight onto the out-game stack, skipping the main screen's button, and
    /// starts the game only if no earlier step did. `Single` makes the call fail if two lists are
    /// open, so close one before opening another.
    /// </summary>
    private UIStageEditSelect OpenList()
    {
        if (Game.OutGame is null)
        {
            Begin();
        }

        m_World.Host.Await(((Tessel.UI.StackEntry)m_World.OutGameStack.Push(UIStageEditSelect.AssetPath, new UIStageEditSelect.Param())).Task);
        m_World.Settle();
        return m_World.OutGameStack.GetActive<UIStageEditSelect>().Single();
    }

    /// <summary>
    /// Saves the same minimal board, a lone start piece without a goal, into the given one-based
    /// slots. That is enough for a slot to count as existing. Call it before `OpenList`, so the
    /// list is built from the stored slots.
    /// </summary>
    private void Store(params int[] slots)
    {
        if (Game.OutGame is null)
        {
            Begin();
        }

        var root = new GameObject("Board").Transform;
        var start = new GameObject("Start", root);
        start.AddComponent<EditStageObject>().Initialize(EditStageData.GetObjectMasterData(StageObjectMasterData.StartId), EditStageObject.Type.Layout);
        foreach (var slot in slots)
        {
            Slots.SaveEditStage(slot, root);
        }

        // The board served only as input for saving; removing it at once keeps its pieces out of
        // the scene the test goes on to use.
        EngineObject.DestroyImmediate(root.GameObject);
    }

    /// <summary>
    /// Condenses an item into one comparable tuple. The first four values say whether a button can
    /// be pressed, the last whether the unlock button is shown. An open empty slot gives (true,
    /// false, false, false, false); a filled one gives (true, true, true, true, false).
    /// </summary>
    private static (bool Edit, bool Play, bool Delete, bool Apply, bool Expand) Buttons(UIStageEditSelectItem item) =>
        (item.EditButton!.Interactable, item.PlayButton!.Button.Interactable, item.DeleteButton!.Button.Interactable, item.ApplyButton!.Button.Interactable, item.ExpandButton!.GameObject.ActiveSelf);

    /// <summary>
    /// Reads the colour from the child named "Face", so renaming that child in the button's layout
    /// breaks the colour checks.
    /// </summary>
    private static Color Face(Button button) => button.Transform.Find("Face")!.GameObject.GetComponent<Image>()!.Color;

    /// <summary>
    /// Takes the last active entry of the type as the topmost one. If there is none, it throws with
    /// the type's name, which tells more than a null reference further on.
    /// </summary>
    private T Top<T>(DefaultUIStack stack)
        where T : class => stack.GetActive<T>().LastOrDefault() ?? throw new InvalidOperationException("no " + typeof(T).Name + " open");

    [Fact]
    public void A_new_player_sees_two_empty_slots_and_a_locked_third()
    {
        var list = OpenList();

        // Three items for two usable slots: the list ends with one locked slot that offers the
        // unlock.
        Assert.Equal([1, 2, 3], list.Items.Select(i => i.Index));
        Assert.Equal((true, false, false, false, false), Buttons(list.Items[0]));
        Assert.Equal((true, false, false, false, false), Buttons(list.Items[1]));
        Assert.True(list.Items[2].ExpandButton!.GameObject.ActiveSelf);
        Assert.False(list.Items[2].IsRelease);
        // The unlock button is the locked slot's one face: nothing of the slot peeks out past its rounded ends.
        Assert.Equal((false, false), (list.Items[2].EditButton!.GameObject.ActiveInHierarchy, list.Items[2].PlayButton!.GameObject.ActiveInHierarchy));
        Assert.True(list.Items[0].PlayButton!.GameObject.ActiveInHierarchy);
        Assert.Equal("Build", list.Items[0].EditText!.Value);
        Assert.Equal("Empty", list.Items[0].StateText!.Value);
        Assert.Contains("ShowBanner", m_Ad.Calls);
    }

    [Fact]
    public void The_main_screens_build_button_opens_the_list_and_close_goes_back()
    {
        Begin();
        m_World.Tap(GameQuery.Single<UIOutGame>().StageEditButton!);
        m_World.Settle();

        var list = Top<UIStageEditSelect>(m_World.OutGameStack);
        // The main screen stays on the stack beneath the list, hence 2 here and 1 after closing.
        Assert.Equal(2, m_World.OutGameStack.Count);
        Assert.Empty(GameQuery.FindAll<UIDialog>());

        m_World.Tap(list.CloseButton!);
        m_World.Settle();
        Assert.Equal(1, m_World.OutGameStack.Count);
        Assert.Contains("HideBanner", m_Ad.Calls);
    }

    [Fact]
    public void With_every_slot_unlocked_the_list_shows_ten_and_no_unlock_button()
    {
        Begin();
        // Slots 1 and 2 are open from the start, so unlocking begins at 3 and runs through the
        // maximum, which the expected range below puts at 10.
        for (var n = 3; n <= EditStageData.MaxStage; n++)
        {
            Slots.ExpandEditStage(n);
        }

        Store(4);
        var list = OpenList();

        Assert.Equal(Enumerable.Range(1, 10), list.Items.Select(i => i.Index));
        Assert.All(list.Items, i => Assert.False(i.ExpandButton!.GameObject.ActiveSelf));
        // Items count from 0 and slots from 1, so `Items[3]` is slot 4, the one just stored.
        Assert.Equal((true, true, true, true, false), Buttons(list.Items[3]));
        Assert.Equal("Edit", list.Items[3].EditText!.Value);
    }

    [Fact]
    public void Unlocking_a_slot_after_the_video_opens_it_and_shows_the_next_locked_one()
    {
        var list = OpenList();

        m_World.Tap(list.Items[2].ExpandButton!);
        m_World.Settle();
        // Agreeing to the video is what leads to the unlock; the fake ad stands in for the real
        // one, so nothing is played.
        m_World.Tap(Top<UIAdDialog>(Game.SystemUI!.Stack).YesButton!);
        m_World.Settle();

        Assert.True(Slots.IsReleaseEditStage(3));
        // The same `list` object is read again without reopening, so the open screen itself must
        // have grown from three items to four.
        Assert.Equal([1, 2, 3, 4], list.Items.Select(i => i.Index));
        Assert.Equal((false, true), (list.Items[2].ExpandButton!.GameObject.ActiveSelf, list.Items[3].ExpandButton!.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Delete_asks_first_and_empties_the_slot_only_when_confirmed(bool confirm)
    {
        Store(2);
        // Taken before the dialog appears, so the "no" case can prove that the file's text did not
        // change at all.
        var stored = File.ReadAllText(m_World.Data.EditFile);
        var list = OpenList();

        m_World.Tap(list.Items[1].DeleteButton!.Button);
        m_World.Settle();
        var dialog = Top<UIDialog>(Game.SystemUI!.Stack);
        Assert.Equal(("Delete stage", true), (dialog.TitleText!.Value, dialog.NoButton!.GameObject.ActiveSelf));
        // Deleting cannot be undone: the yes that deletes is red, the no that keeps the stage green.
        Assert.Equal((UIStyle.Red, UIStyle.Green), (Face(dialog.YesButton!), Face(dialog.NoButton!)));
        m_World.Tap(confirm ? dialog.YesButton! : dialog.NoButton!);
        m_World.Settle();

        Assert.Equal(!confirm, Slots.IsExistEditStage(2));
        var item = list.Items[1];
        Assert.Equal((true, !confirm, !confirm, !confirm, false), Buttons(item));
        // Deleting removes the stage but keeps 1 and 2 in the released list: the slot becomes
        // empty, not locked. The comparison is exact, including the closing line break.
        Assert.Equal(confirm ? "{\"m_StageDataList\":[],\"m_ReleasedStageDataIndexList\":[1,2]}\n" : stored, File.ReadAllText(m_World.Data.EditFile));
    }

    [Fact]
    public void Esc_closes_the_list_as_its_close_button_does()
    {
        OpenList();
        m_World.Host.PressKey(Key.Escape);
        m_World.Settle();
        Assert.Empty(m_World.OutGameStack.GetActive<UIStageEditSelect>());
    }

    [Fact]
    public void Copy_code_puts_the_slots_stage_on_the_clipboard_as_a_code_that_plays_the_same_stage()
    {
        Begin();
        var root = new GameObject("Board").Transform;
        // Three pieces at different x positions, with the plank (id 1) saved as an inventory piece
        // and the other two as layout. The code therefore has to carry positions as well as both
        // kinds of piece to pass the comparison at the end.
        foreach (var (id, x) in new[] { (StageObjectMasterData.StartId, -2f), (StageObjectMasterData.GoalId, 2f), (1, 0f) })
        {
            var go = new GameObject("Object " + id, root);
            go.Transform.Position = new System.Numerics.Vector3(x, 1f, 0f);
            go.AddComponent<EditStageObject>().Initialize(EditStageData.GetObjectMasterData(id), id == 1 ? EditStageObject.Type.Inventory : EditStageObject.Type.Layout);
        }

        var saved = Slots.SaveEditStage(2, root);
        EngineObject.DestroyImmediate(root.GameObject);
        var list = OpenList();
        // Slot 1 was left empty, so there is no stage to make a code from.
        Assert.False(list.Items[0].CodeButton!.Button.Interactable);

        m_World.Tap(list.Items[1].CodeButton!.Button);
        m_World.Settle();

        var told = Top<UIDialog>(Game.SystemUI!.Stack);
        Assert.Equal(("Stage code", "OK", false), (told.TitleText!.Value, told.YesButtonText!.Value, told.NoButton!.GameObject.ActiveSelf));
        // `reason` doubles as the failure message, so a code that cannot be decoded reports why.
        Assert.True(StageCode.TryDecode(m_World.Host.Input.Clipboard, out var shared, out var reason), reason);
        // Comparing the JSON covers the whole stage at once, without listing its pieces and
        // fields.
        Assert.Equal(saved.ToJson(), shared!.ToJson());
    }

    [Fact]
    public void Submitting_without_a_profile_asks_for_a_name_then_opens_the_dialog_for_the_same_slot()
    {
        Store(2);
        // Guards the premise: with a profile already present, the name screen would be skipped and
        // the test would prove nothing.
        Assert.False(m_World.User.IsUserCreated);
        var list = OpenList();

        m_World.Tap(list.Items[1].ApplyButton!.Button);
        m_World.Settle();
        var create = Top<UIUserCreate>(m_World.OutGameStack);
        Assert.False(create.SaveButton!.Interactable);
        // One character is still too short for the save button, while the three-character name
        // below enables it.
        create.UserName!.Text = "A";
        Assert.False(create.SaveButton!.Interactable);
        create.UserName!.Text = "みどり";
        Assert.True(create.SaveButton!.Interactable);
        m_World.Tap(create.SaveButton!);
        m_World.Settle();

        Assert.True(m_World.User.IsUserCreated);
        Assert.Equal("みどり", m_World.User.UserName);
        Assert.Empty(m_World.OutGameStack.GetActive<UIUserCreate>());
        var apply = Top<UIStageEditApplyDialog>(m_World.OutGameStack);
        // Slot 2 must survive the detour through the name screen; a lost index would submit a
        // different slot.
        Assert.Equal((2, "みどり"), (apply.Index, apply.UserName!.Value));
    }

    [Fact]
    public void An_empty_title_shows_the_no_title_message_and_sends_nothing()
    {
        Store(1);
        // With a profile in place, the apply button leads directly to the submission dialog.
        m_World.User.CreateUser("Nora");
        var list = OpenList();
        m_World.Tap(list.Items[0].ApplyButton!.Button);
        m_World.Settle();
        var apply = Top<UIStageEditApplyDialog>(m_World.OutGameStack);

        m_World.Tap(apply.ApplyButton!);
        m_World.Settle();

        Assert.Empty(m_Sender.Sent);
        Assert.Equal("No title", Top<UIDialog>(Game.SystemUI!.Stack).TitleText!.Value);
        // The same dialog instance is still open behind the message, so the player can add a title
        // and try again.
        Assert.Same(apply, Top<UIStageEditApplyDialog>(m_World.OutGameStack));
    }

    /// <summary>
    /// Titles likely to be damaged on the way: rich-text tags, a format placeholder, quotes and URL
    /// characters, a line break, a character outside the basic Unicode plane, and 1000 characters.
    /// Passing such a title through `string.Format` as the format, for example, would trip over
    /// `{0}`.
    /// </summary>
    public static TheoryData<string> Titles => new("Falling down", "<b>bold</b> & {0} \"quoted\" =&?", "二行の\nタイトル 🍎", new string('長', 1000));

    [Theory]
    [MemberData(nameof(Titles))]
    public void A_titled_submission_sends_the_slots_stage_as_typed_thanks_the_player_and_closes(string title)
    {
        Store(1);
        m_World.User.CreateUser("Nora");
        var list = OpenList();
        m_World.Tap(list.Items[0].ApplyButton!.Button);
        m_World.Settle();
        var apply = Top<UIStageEditApplyDialog>(m_World.OutGameStack);

        apply.TitleInputField!.Text = title;
        m_World.Tap(apply.ApplyButton!);
        m_World.Settle();

        // The title field is one line: a pasted line break is dropped, everything else goes out as typed.
        var typed = title.Replace("\n", string.Empty, StringComparison.Ordinal);
        // For the third title the sender must receive 二行のタイトル 🍎, joined without a space where the
        // break was. `Single` also rules out a double submission.
        var sent = Assert.Single(m_Sender.Sent);
        Assert.Equal(("Nora", m_World.User.UserId, typed, Slots.GetStageData(1)!.ToJson()), sent);
        var thanks = Top<UIDialog>(Game.SystemUI!.Stack);
        Assert.Equal("Submitted", thanks.TitleText!.Value);
        // The thanks message must show the title literally, with tags and braces intact, just as
        // it was sent.
        Assert.Equal("Nora, your stage \"" + typed + "\" has been submitted.\nKeep an eye out for it!", thanks.MessageText!.Value);
        Assert.Empty(m_World.OutGameStack.GetActive<UIStageEditApplyDialog>());
    }

    [Fact]
    public void A_failed_submission_says_so_in_the_players_language_keeps_the_title_and_a_retry_can_succeed()
    {
        Store(1);
        m_World.User.CreateUser("Nora");
        m_World.User.SaveLanguage(LanguageType.German);
        // The recording sender answers at once, which would hide the waiting state. This one holds
        // its answer back, so the test can look at the dialog between request and outcome.
        var sender = new ScriptedSender();
        ServInjector.Unbind<ISendEditStage>(m_Sender);
        ServInjector.Bind<ISendEditStage>(sender);
        try
        {
            var list = OpenList();
            m_World.Tap(list.Items[0].ApplyButton!.Button);
            m_World.Settle();
            var apply = Top<UIStageEditApplyDialog>(m_World.OutGameStack);
            apply.TitleInputField!.Text = "Kugelbahn";

            m_World.Tap(apply.ApplyButton!);
            m_World.Settle();

            // Nothing is said before the outcome is known, and submit cannot send it twice meanwhile.
            Assert.Single(sender.Pending);
            Assert.Empty(GameQuery.FindAll<UIDialog>());
            Assert.False(apply.ApplyButton!.Interactable);
            // Tapping the disabled button must leave the count at one.
            m_World.Tap(apply.ApplyButton!);
            Assert.Single(sender.Pending);

            // The exception carries technical English text; the checks below require the German
            // message from the text table instead.
            sender.Pending[0].Error(new global::Network.NetworkException("Connection refused (127.0.0.1:8787)"));
            m_World.Settle();
            var failed = Top<UIDialog>(Game.SystemUI!.Stack);
            Assert.Equal(TextMasterData.Get("OUTGAME_STAGEEDIT_SEND_FAILED_TITLE", LanguageType.German), failed.TitleText!.Value);
            Assert.Equal(TextMasterData.Get("OUTGAME_STAGEEDIT_SEND_FAILED_MESSAGE", LanguageType.German), failed.MessageText!.Value);
            Assert.Equal("OK", failed.YesButtonText!.Value);
            // The thanks dialog must not appear alongside the failure, so open dialogs are
            // searched as a whole, not just the top one.
            Assert.DoesNotContain(GameQuery.FindAll<UIDialog>(), d => d.TitleText!.Value == TextMasterData.Get("OUTGAME_STAGEEDIT_CONFIRM_TITLE", LanguageType.German));
            Assert.Same(apply, Top<UIStageEditApplyDialog>(m_World.OutGameStack));
            Assert.Equal("Kugelbahn", apply.TitleInputField!.Text);
            Assert.True(apply.ApplyButton!.Interactable);

            m_World.Tap(failed.YesButton!);
            m_World.Settle();
            m_World.Tap(apply.ApplyButton!);
            m_World.Settle();
            // The retry is a new request with its own trigger, so the second answer goes to
            // `Pending[1]`; the first has already failed.
            Assert.Equal(2, sender.Pending.Count);
            sender.Pending[1].Fire(true);
            m_World.Settle();

            var thanks = Top<UIDialog>(Game.SystemUI!.Stack);
            Assert.Equal("Eingereicht", thanks.TitleText!.Value);
            Assert.Empty(m_World.OutGameStack.GetActive<UIStageEditApplyDialog>());
            Assert.Equal(["Kugelbahn", "Kugelbahn"], sender.Titles);
        }
        finally
        {
            // `Dispose` unbinds `m_Sender`, so it has to be the bound sender again, even when an
            // assertion above threw.
            ServInjector.Unbind<ISendEditStage>(sender);
            ServInjector.Bind<ISendEditStage>(m_Sender);
        }
    }

    [Fact]
    public void A_submission_with_nothing_listening_is_reported_as_not_sent()
    {
        Store(1);
        m_World.User.CreateUser("Nora");
        ServInjector.Unbind<ISendEditStage>(m_Sender);
        var sender = SendEditStage.Create();
        // Uses the real sender against a local port with no listener, so the failure comes from an
        // actual connection attempt and not from a scripted error.
        sender.Configure(App.Tests.Services.NetWorld.SettingsFor(Engine.Tests.Web.LocalHttpServer.ClosedPort()));
        try
        {
            var list = OpenList();
            m_World.Tap(list.Items[0].ApplyButton!.Button);
            m_World.Settle();
            var apply = Top<UIStageEditApplyDialog>(m_World.OutGameStack);
            apply.TitleInputField!.Text = "Falling down";

            m_World.Tap(apply.ApplyButton!);
            // Waits for both conditions: the request must have ended and a dialog must be up.
            // `IsSending` alone could be false before the player has been told anything.
            Assert.True(App.Tests.Services.NetWorld.Pump(m_World.Host, () => !sender.IsSending && GameQuery.FindAll<UIDialog>().Any()), "no outcome was shown");
            m_World.Settle();

            var shown = Top<UIDialog>(Game.SystemUI!.Stack);
            Assert.Equal("Not sent", shown.TitleText!.Value);
            Assert.Same(apply, Top<UIStageEditApplyDialog>(m_World.OutGameStack));
            Assert.Equal("Falling down", apply.TitleInputField!.Text);
        }
        finally
        {
            sender.Dispose();
            m_World.Host.Step();
            ServInjector.Bind<ISendEditStage>(m_Sender);
        }
    }

    [Fact]
    public void Without_a_stage_sender_the_submission_is_reported_as_not_sent_not_as_submitted()
    {
        Store(1);
        m_World.User.CreateUser("Nora");
        // Leaves no sender bound, so the dialog must handle a missing service itself and still
        // report a failure.
        ServInjector.Unbind<ISendEditStage>(m_Sender);
        try
        {
            var list = OpenList();
            m_World.Tap(list.Items[0].ApplyButton!.Button);
            m_World.Settle();
            var apply = Top<UIStageEditApplyDialog>(m_World.OutGameStack);
            apply.TitleInputField!.Text = "Falling down";

            m_World.Tap(apply.ApplyButton!);
            m_World.Settle();

            Assert.Equal("Not sent", Top<UIDialog>(Game.SystemUI!.Stack).TitleText!.Value);
            Assert.Same(apply, Top<UIStageEditApplyDialog>(m_World.OutGameStack));
        }
        finally
        {
            ServInjector.Bind<ISendEditStage>(m_Sender);
        }
    }

    [Theory]
    [InlineData(LanguageType.Japanese, "https://help.example/site/jp/plinkora/how-to-play-edit/")]
    [InlineData(LanguageType.English, "https://help.example/site/en/plinkora/how-to-play-edit/")]
    [InlineData(LanguageType.German, "https://help.example/site/en/plinkora/how-to-play-edit/")]
    [InlineData(LanguageType.Russian, "https://help.example/site/en/plinkora/how-to-play-edit/")]
    public void Help_opens_the_japanese_page_in_japanese_and_the_english_page_otherwise(LanguageType language, string url)
    {
        Begin();
        var opened = new List<string>();
        // Records the address and returns true, so the test can read what would have been opened
        // without starting a browser.
        Platform.SetUrlOpener(u =>
        {
            opened.Add(u);
            return true;
        });
        // The lookup returns null for any variable, so a help site set in the machine's
        // environment cannot alter the expected addresses. `Dispose` reloads the normal settings.
        MenuUtility.UseSettings(MenuUtility.Settings.Load("{\"SiteHost\":\"https://help.example/site/\"}", _ => null));
        // Has to follow `Begin`, which saves English, and precede the tap that picks the page.
        m_World.User.SaveLanguage(language);
        var list = OpenList();

        m_World.Tap(list.HelpButton!);

        Assert.Equal([url], opened);
    }

    [Fact]
    public void Without_a_help_site_of_its_own_the_list_opens_the_makers_site_and_never_the_form_receiver()
    {
        Begin();
        var opened = new List<string>();
        Platform.SetUrlOpener(u =>
        {
            opened.Add(u);
            return true;
        });
        var list = OpenList();

        m_World.Tap(list.HelpButton!);

        var url = Assert.Single(opened);
        Assert.Equal(MenuUtility.SiteUrl + "/en/plinkora/how-to-play-edit/", url);
        // Compares hosts only: a different path on the form receiver would still be the wrong
        // site.
        Assert.NotEqual(NetworkSettings.Load().FormHost.Host, new Uri(url).Host);
    }

    /// <summary>
    /// The rows cover, in order: settings alone, the environment winning over settings, nothing
    /// set, a scheme that is not accepted, and text that is not JSON. The last two must yield no
    /// site instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("{\"SiteHost\":\"https://a.example/\"}", null, "https://a.example/")]
    [InlineData("{\"SiteHost\":\"https://a.example/\"}", "http://b.example", "http://b.example/")]
    [InlineData("{}", null, null)]
    [InlineData("{\"SiteHost\":\"file:///etc/passwd\"}", null, null)]
    [InlineData("not json", null, null)]
    public void The_help_site_comes_from_the_settings_with_the_environment_over_them(string json, string? environment, string? site)
    {
        // The lookup answers only to the help-site variable, so reading any other name would miss
        // the override. `AbsoluteUri` adds the closing slash to a bare host, which is why the
        // second row expects one that its input lacks.
        Assert.Equal(site, MenuUtility.Settings.Load(json, name => name == MenuUtility.HelpSiteVariable ? environment : null).HelpSite?.AbsoluteUri);
    }

    [Fact]
    public void A_damaged_stored_stage_opens_as_an_empty_slot_and_the_player_is_told_once()
    {
        // In slot 1, `ro` is the number 7 where a list of objects belongs; slot 2 is well formed.
        // One bad stage must not take its neighbour down with it.
        Begin("{\"m_StageDataList\":[{\"i\":1,\"ro\":7}," + EditorWorld.ClearableStage(2) + "],\"m_ReleasedStageDataIndexList\":[1,2]}");
        var list = OpenList();

        Assert.Equal((false, true), (list.Items[0].IsExistStage, list.Items[1].IsExistStage));
        var dialog = Top<UIDialog>(Game.SystemUI!.Stack);
        Assert.Equal("A stage could not be read", dialog.TitleText!.Value);
        m_World.Tap(dialog.YesButton!);
        m_World.Settle();
        m_World.Tap(list.CloseButton!);
        m_World.Settle();

        // Opens a second list in the same session, after the first was closed; the notice must not
        // come back.
        OpenList();
        Assert.Empty(Game.SystemUI!.Stack.GetActive<UIDialog>());
    }

    /// <summary>A stage sender that records what it is asked to send and answers at once.</summary>
    /// <summary>A sender whose answers the test gives, one per request, when it chooses.</summary>
    private sealed class ScriptedSender : ISendEditStage
    {
        /// <summary>
        /// Filled together with `Titles`, one entry per request, so the same index in both lists
        /// means the same submission.
        /// </summary>
        public List<Trigger<bool>> Pending { get; } = [];

        public List<string> Titles { get; } = [];

        public ITriggerAction<bool> Request(string userName, string userId, string title, string stageData)
        {
            // The trigger stays with the test while the caller gets only its action; the caller
            // learns the outcome when the test calls `Fire` or `Error`.
            var trigger = new Trigger<bool>();
            Pending.Add(trigger);
            Titles.Add(title);
            return trigger.Action;
        }
    }

    /// <summary>
    /// Reports success immediately, so a submission runs through to the thanks dialog without
    /// further help from the test. `Sent` keeps the arguments exactly as they arrived, for
    /// comparison as one tuple.
    /// </summary>
    private sealed class RecordingSender : ISendEditStage
    {
        public List<(string UserName, string UserId, string Title, string StageData)> Sent { get; } = [];

        public ITriggerAction<bool> Request(string userName, string userId, string title, string stageData)
        {
            Sent.Add((userName, userId, title, stageData));
            return Trigger.Successed;
        }
    }
}
