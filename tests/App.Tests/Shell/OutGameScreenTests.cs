/*
 * Drives the main out-game screen and the screens it opens with simulated taps and keys, then
 * checks captions, locks, stack depth and saved player data. Each test has its own world with 40
 * stage rows, started in the constructor, and usually calls Settle after an input so that panels
 * have finished moving before the assertions. The stage list is reached in two ways: OpenList taps
 * the main screen's button, while PushList puts the list on the stack directly.
 */
using Engine;
using Engine.UI;

namespace App.Tests.Shell;

public sealed class OutGameScreenTests : IDisposable
{
    private const int Rows = 40;
    private readonly GameWorld m_World = new(rows: Rows);

    public OutGameScreenTests() => m_World.Start();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Looked up on each access, so after a trip into a stage it yields the screen of the new scene
    /// and not a stale reference.
    /// </summary>
    private static UIOutGame Main => GameQuery.Single<UIOutGame>();

    private UIStageSelect OpenList()
    {
        m_World.Tap(Main.StageSelectButton!);
        m_World.Settle();
        return GameQuery.Single<UIStageSelect>();
    }

    /// <summary>
    /// Goes around the main screen's button, which is locked for a new player, so the list can be
    /// examined without any cleared stage.
    /// </summary>
    private UIStageSelect PushList()
    {
        m_World.OutGameStack.Push(UIStageSelect.AssetPath, new UIStageSelect.Param());
        m_World.Settle();
        return GameQuery.Single<UIStageSelect>();
    }

    [Fact]
    public void A_new_player_sees_the_play_caption_a_locked_stage_list_and_only_stage_one_playable()
    {
        var main = Main;
        Assert.Equal("0", main.ClearCount!.Value);
        Assert.False(main.ShowsCompleteCaption);
        Assert.False(main.StageSelectButton!.Button.Interactable);
        Assert.True(main.StageSelectButton.MaskObject!.ActiveSelf);
        Assert.Equal("Version " + Platform.AppVersion, main.VersionText!.Value);

        // Pressing the locked button opens nothing.
        m_World.Tap(main.StageSelectButton);
        m_World.Settle();
        Assert.Empty(GameQuery.FindAll<UIStageSelect>());

        var list = PushList();
        Assert.Equal(Rows, list.Items.Count);
        // Nothing is cleared yet, but the first stage is open all the same.
        Assert.Equal([1], list.Items.Where(i => i.IsPlayable).Select(i => i.ItemData!.Id));
        Assert.DoesNotContain(list.Items, i => i.IsCrowned);
        Assert.Equal("0 / " + Rows, list.ClearStageCount!.Value);
    }

    [Fact]
    public void Clear_index_five_with_stage_three_skipped_opens_six_stages_and_crowns_four()
    {
        // Clear index 5 opens stages 1 to 5 and the next one, 6. Skipping stage 3 keeps it
        // playable but takes its crown, leaving 1, 2, 4 and 5, hence the count of 4.
        m_World.User.SaveClearStage(5);
        m_World.User.SkipStage(3);
        // The player data was changed directly, so the screen is initialized again before its
        // count and lock are read.
        Main.Initialize();
        Assert.Equal("4", Main.ClearCount!.Value);
        Assert.True(Main.StageSelectButton!.Button.Interactable);

        var list = OpenList();
        Assert.Equal([1, 2, 3, 4, 5, 6], list.Items.Where(i => i.IsPlayable).Select(i => i.ItemData!.Id));
        Assert.Equal([1, 2, 4, 5], list.Items.Where(i => i.IsCrowned).Select(i => i.ItemData!.Id));
        Assert.Equal("4 / " + Rows, list.ClearStageCount!.Value);
        Assert.All(list.Items.Where(i => !i.IsPlayable), i => Assert.True(i.SelectButton!.MaskObject!.ActiveSelf));
        // Items are indexed from zero, so this is stage 5, which is expected in the colour of
        // group 2.
        Assert.Equal(StageListMasterData.GetGroupColor(2), list.Items[4].ButtonFace!.Color);
    }

    [Theory]
    [InlineData("UserInfoButton", typeof(UIUserCreate))]
    [InlineData("MenuButton", typeof(UIMenu))]
    [InlineData("EveryoneStageButton", typeof(UIEveryoneStageSelect))]
    [InlineData("CharacterSelectButton", typeof(UICharacterSelect))]
    [InlineData("StageEditButton", typeof(UIStageEditSelect))]
    public void A_button_opens_its_screen_above_the_main_screen(string button, Type screen)
    {
        // The search includes inactive children, and Single fails the test if the name is missing
        // or used twice.
        var target = Main.GameObject.GetComponentsInChildren<Button>(true).Single(b => b.Name == button);
        m_World.Tap(target);
        m_World.Settle();

        Assert.Equal(2, m_World.OutGameStack.Count);
        // The first active control is the top of the stack. The count of 2 above shows that the
        // main screen is still beneath it.
        Assert.IsType(screen, m_World.OutGameStack.GetActive<Tessel.UI.IControl>().First());
        Assert.Empty(GameQuery.FindAll<UIDialog>());
    }

    [Fact]
    public void A_new_player_names_the_profile_first_and_then_sees_it()
    {
        m_World.Tap(Main.UserInfoButton!);
        m_World.Settle();
        var create = GameQuery.Single<UIUserCreate>();
        create.UserName!.Text = "Hanako";
        m_World.Tap(create.SaveButton!);
        m_World.Settle();

        // The profile screen takes the place of the name entry: the depth stays 2 and UIUserCreate
        // is gone.
        Assert.Equal(2, m_World.OutGameStack.Count);
        Assert.Equal("Hanako", GameQuery.Single<UIUserInfo>().UserName!.Text);
        Assert.Empty(GameQuery.FindAll<UIUserCreate>());
    }

    [Fact]
    public void Choosing_a_character_changes_the_main_screens_icons_while_the_select_screen_is_still_open()
    {
        m_World.User.ReleaseCharacter(3);
        m_World.Tap(Main.CharacterSelectButton!);
        m_World.Settle();
        var select = GameQuery.Single<UICharacterSelect>();

        m_World.Tap(select.Items.Single(i => i.ItemData!.Id == 3).SelectButton!);
        m_World.Settle();

        Assert.Equal("Character/chara_0003", Main.CharacterIcon!.Sprite?.Name);
        // The select screen is still there, so the icon changed without the main screen being
        // entered again.
        Assert.Single(GameQuery.FindAll<UICharacterSelect>());
    }

    [Fact]
    public void Choosing_German_in_the_menu_turns_the_main_screen_German_at_once()
    {
        m_World.Tap(Main.MenuButton!);
        m_World.Settle();
        m_World.Tap(GameQuery.Single<UIMenu>().LanguageButton!);
        m_World.Settle();
        var german = GameQuery.FindAll<UIMenuLanguageItem>().Single(i => i.Language == LanguageType.German);

        m_World.Tap(german.SelectButton!);
        m_World.Settle();

        Assert.Equal(LanguageType.German, m_World.User.Language);
        Assert.Equal("GermanTitle", Main.ActiveTitle!.Name);
        Assert.Equal(TextMasterData.Get("OUTGAME_MAIN_MENU", LanguageType.German), Main.MenuButton!.GetComponentInChildren<Text>(true)!.Value);
        Assert.Equal(TextMasterData.Get("OUTGAME_LANGUAGE_TITLE", LanguageType.German), GameQuery.Single<UIMenuLanguage>().GetComponentsInChildren<Text>(true).First(t => t.Name == "Title").Value);
        // The main screen, the menu and the language list are all still open, so the texts checked
        // above changed in place.
        Assert.Equal(3, m_World.OutGameStack.Count);
    }

    [Fact]
    public void Once_every_character_is_owned_the_character_button_is_locked()
    {
        // Shows that the button starts unlocked, so the lock found later comes from releasing the
        // characters.
        Assert.True(Main.CharacterGetButton!.Button.Interactable);
        foreach (var row in Game.Data!.Master!.Get<CharacterMasterData>()!)
        {
            m_World.User.ReleaseCharacter(row.Id);
        }

        Main.Initialize();
        Assert.False(Main.CharacterGetButton.Button.Interactable);
        Assert.True(Main.CharacterGetButton.MaskObject!.ActiveSelf);
        m_World.Tap(Main.CharacterGetButton);
        m_World.Settle();
        // The locked button still receives the tap, but no dialog may reach the system stack.
        Assert.Equal(0, Game.SystemUI!.Stack.Count);
    }

    [Fact]
    public void Watching_a_video_for_a_new_friend_releases_one_character_and_shows_it()
    {
        var owned = m_World.User.ReleasedCharacterIdList.Count;
        // The reward advert loads over several frames, so the test waits for it before asking for
        // the video.
        Assert.True(m_World.Host.RunUntil(() => (Game.Ad as AppAd)?.Reward?.Current?.IsLoaded() == true, 120));
        m_World.Tap(Main.CharacterGetButton!.Button);
        m_World.Settle();
        var ask = GameQuery.Single<UIAdDialog>();
        Assert.Equal(TextMasterData.Get("NEW_CHARACTER_GET_TITLE"), ask.TitleText!.Value);
        Assert.Equal(TextMasterData.Get("NEW_CHARACTER_GET_BUTTON_YES"), ask.YesButtonText!.Value);

        m_World.Tap(ask.YesButton!);
        Assert.True(m_World.Host.RunUntil(() => AppAd.IsShowingFullScreen, 30));
        // Gives the advert time to show its close button; First throws if none is active by then.
        m_World.Host.Step(60);
        var close = GameQuery.FindAll<Button>().First(b => b.Name == "AdCloseButton" && b.GameObject.ActiveInHierarchy);
        m_World.Tap(close);
        m_World.Settle();

        Assert.Equal(owned + 1, m_World.User.ReleasedCharacterIdList.Count);
        var result = GameQuery.Single<UICharacterResult>();
        // The test does not choose which character is released, so it takes the id from the end of
        // the list and compares the result screen, the saved choice and the icon with it.
        var released = m_World.User.ReleasedCharacterIdList[^1];
        Assert.Equal(released, result.CharacterId);
        m_World.Tap(result.SkipButton!);
        m_World.Settle();
        m_World.Tap(result.UseButton!);
        m_World.Settle();

        Assert.Empty(GameQuery.FindAll<UICharacterResult>());
        Assert.Equal(released, m_World.User.CharacterId);
        Assert.Equal(DataAccess.Master!.Find<CharacterMasterData>(released)!.Icon, Main.CharacterIcon!.Sprite?.Name);
        Assert.Equal(1, m_World.OutGameStack.Count);
    }

    [Theory]
    [InlineData(LanguageType.Japanese, "JapaneseTitle")]
    [InlineData(LanguageType.Chinese, "ChineseTitle")]
    [InlineData(LanguageType.Russian, "RussianTitle")]
    [InlineData(LanguageType.German, "GermanTitle")]
    [InlineData(LanguageType.English, "EnglishTitle")]
    public void A_language_change_switches_the_title_at_once(LanguageType language, string title)
    {
        m_World.User.SaveLanguage(language);
        // Saving stores the language and the broadcast tells the screen. No frame is stepped
        // before the assertions, so the title has to change within this call.
        Game.OutGame!.EventCall.Broadcast(UIMenuLanguage.Event.Changed);
        Assert.Equal(title, Main.ActiveTitle!.Name);
        Assert.Equal(TextMasterData.Get("APP_NAME", language), Main.ActiveTitle.GetComponentInChildren<Text>()!.Value);
        // Exactly one of the five title objects may be active, so the previous language's title
        // must have been switched off.
        Assert.Single(new[] { "JapaneseTitle", "EnglishTitle", "ChineseTitle", "RussianTitle", "GermanTitle" }, n => Main.GameObject.Transform.Find(n)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_list_keeps_its_scroll_position_across_a_stage_and_the_main_screen_button_starts_it_at_the_top()
    {
        // Clearing 39 of the 40 stages opens them all, so the item at index 30, stage 31, can be
        // started below.
        m_World.User.SaveClearStage(Rows - 1);
        Main.Initialize();
        var list = OpenList();
        // A normalized position of 1 is the top of the list and 0 the bottom.
        Assert.Equal(1f, list.ScrollRect!.VerticalNormalizedPosition, 3);
        list.ScrollRect.VerticalNormalizedPosition = 0.3f;
        m_World.Host.Step();

        m_World.Tap(list.Items[30].SelectButton!);
        m_World.WaitForInGame();
        Game.InGame!.EventCall.Broadcast(App.Play.Flow.InGame.Event.GoToOutGame);
        m_World.WaitForOutGame();

        // Nothing is tapped here: the list is expected to be open again on return, at the 0.3 set
        // before the stage.
        list = GameQuery.Single<UIStageSelect>();
        Assert.Equal(0.3f, list.ScrollRect!.VerticalNormalizedPosition, 2);
        m_World.Tap(list.CloseButton!);
        m_World.Settle();
        Assert.Empty(GameQuery.FindAll<UIStageSelect>());

        // Opened from the main screen's button, the list must start at 1 again and not at the kept
        // 0.3.
        list = OpenList();
        Assert.Equal(1f, list.ScrollRect!.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Esc_closes_the_list_but_not_through_a_dialog_or_an_advert()
    {
        PushList();
        UIDialog.OpenYesDialog("title", "message", static () => { });
        m_World.Settle();
        // The dialog lies above the list, so this press must not reach the list.
        m_World.Host.PressKey(Engine.Key.Escape);
        m_World.Settle();
        Assert.Single(GameQuery.FindAll<UIStageSelect>());

        // The dialog is closed first, so that in the next part only the advert can hold the key
        // back.
        m_World.Tap(GameQuery.Single<UIDialog>().YesButton!);
        m_World.Settle();
        Assert.True(m_World.Host.RunUntil(() => (Game.Ad as AppAd)?.Interstitial?.Current?.IsLoaded() == true, 120));
        Game.Ad!.ShowInterstitial(null);
        Assert.True(m_World.Host.RunUntil(() => AppAd.IsShowingFullScreen, 10));
        m_World.Host.PressKey(Engine.Key.Escape);
        m_World.Settle();
        Assert.Single(GameQuery.FindAll<UIStageSelect>());

        m_World.Host.Step(30);
        m_World.Tap(GameQuery.FindAll<Button>().First(b => b.Name == "AdCloseButton" && b.GameObject.ActiveInHierarchy));
        Assert.False(AppAd.IsShowingFullScreen);
        // With dialog and advert gone the same key closes the list, so the earlier presses were
        // held back and Escape does work here.
        m_World.Host.PressKey(Engine.Key.Escape);
        m_World.Settle();
        Assert.Empty(GameQuery.FindAll<UIStageSelect>());
        Assert.Single(GameQuery.FindAll<UIOutGame>());
    }

    [Fact]
    public void Tapping_a_stage_twice_starts_it_once()
    {
        m_World.User.SaveClearStage(3);
        var list = PushList();
        var starts = new List<int>();
        // Subscribed before the taps, so that a second start would show up as a second id in the
        // list.
        using var listen = Game.OutGame!.EventCall.Subscribe<StageListMasterData>(UIStageSelectItem.Event.StartInGame, r => starts.Add(r.Id));

        var item = list.Items[2].SelectButton!;
        m_World.Tap(item);
        // There is no Settle between the taps, so the second one arrives while the first start is
        // still under way.
        m_World.Tap(item);
        m_World.WaitForInGame();

        Assert.Equal([3], starts);
        // The running stage's master row has id 903 here, and 903 less 900 gives the list's id 3.
        Assert.Equal(3, Game.InGame!.StageController!.Current!.Master!.Id - 900);
        Assert.Single(m_World.Boot!.GetAll<InGameScene>(false));
    }
}
