/*
 * Drives the stage-result screen and the advert prompt through a ScreensWorld much as a player
 * would: a test starts a stage, opens the result by a push or by the clear event, taps buttons and
 * reads what is shown. Pushes and taps only begin a panel's opening or closing, so Settle runs
 * before the next panel is looked up. The result sits on the interface's stack, the advert prompt
 * and its notice on the system stack. Where a fake advert service is used, it is bound after Start
 * and before any prompt opens, and it records the calls the tests compare.
 */
using Engine;

namespace App.Tests.Play.Screens;

public sealed class ResultAndAdvertTests : IDisposable
{
    private readonly ScreensWorld m_World = new(rows: 6);

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Asks about the whole hierarchy, so a button under an inactive parent counts as hidden, and
    /// so does a null one.
    /// </summary>
    private static bool Shown(Component? c) => c is not null && c.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Looked up anew at each use. Single throws unless exactly one result panel is active, so read
    /// it only once the panel has opened.
    /// </summary>
    private UIInGameResult Result => m_World.Interface.Stack.GetActive<UIInGameResult>().Single();

    private UIAdDialog AdDialog => m_World.System.Stack.GetActive<UIAdDialog>().Single();

    private UserData User => m_World.Data.User;

    private void OpenResult(UIInGameResult.Param param)
    {
        m_World.Interface.Stack.Push(UIInGameResult.AssetPath, param);
        m_World.Settle();
    }

    /// <summary>
    /// Releases the rows in table order and leaves the last ones: with keep 1 only the final row is
    /// passed over, with 0 none is. A keep above the row count gives Take a negative count, which
    /// releases nobody.
    /// </summary>
    private void ReleaseAllBut(int keep)
    {
        var rows = DataAccess.Master!.Get<CharacterMasterData>()!;
        foreach (var row in rows.Take(rows.Length - keep))
        {
            User.ReleaseCharacter(row.Id);
        }
    }

    /// <summary>
    /// Both rows pass stage 7 and differ only in the last argument, so that flag alone selects the
    /// header format. Opening the screen must ask the advert service for a banner and nothing more.
    /// </summary>
    [Theory]
    [InlineData(false, "Stage 7")]
    [InlineData(true, "No. 7")]
    public void The_header_names_an_official_stage_in_the_players_language_and_a_published_one_by_number(bool everyone, string header)
    {
        m_World.Start();
        var ad = m_World.UseAd();

        OpenResult(new UIInGameResult.Param(7, true, false, everyone));

        Assert.Equal(header, Result.HeaderText!.Value);
        Assert.Equal(["ShowBanner"], ad.Calls);
    }

    /// <summary>
    /// The third row asks for the character button but has every character released, so the screen
    /// has to consult the user data as well as its parameter. Retry and Back are expected whatever
    /// the arguments.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true, false)]
    [InlineData(false, true, false, false, true)]
    [InlineData(false, true, true, false, false)]
    public void Next_is_offered_only_when_there_is_a_next_stage_and_the_character_button_only_while_characters_are_left(
        bool canNext, bool getCharacter, bool allReleased, bool nextShown, bool characterShown)
    {
        m_World.Start();
        if (allReleased)
        {
            ReleaseAllBut(0);
        }

        OpenResult(new UIInGameResult.Param(5, canNext, getCharacter, false));

        Assert.Equal(nextShown, Shown(Result.NextStageButton));
        Assert.Equal(characterShown, Shown(Result.GetCharacterButton));
        Assert.True(Shown(Result.RetryButton));
        Assert.True(Shown(Result.BackButton));
    }

    [Fact]
    public void A_clear_in_order_shows_the_result_and_next_builds_the_following_stage()
    {
        m_World.Start(App.Play.Flow.InGame.StageType.StagSelect, row: 2);
        // The play's own handling of the event opens the result here, not a push by the test, so
        // the header also proves that the right stage number was handed over.
        m_World.Channel.Broadcast(Stage.Event.Clear);
        m_World.Settle();
        Assert.Equal("Stage 2", Result.HeaderText!.Value);
        Assert.True(m_World.Main.CanPlay);

        m_World.Press(Result.NextStageButton!);

        // The row's id alone would not show that the play has reached its stage state again, so
        // both are awaited. The old result panel may still be closing then, hence the Settle
        // before the stack is checked.
        Assert.True(m_World.Host.RunUntil(() => m_World.Play!.CurrentStageMaster?.Id == 3 && m_World.Play.CurrentState is InGameStateStage, 60));
        m_World.Settle();
        Assert.Empty(m_World.Interface.Stack.GetActive<UIInGameResult>());
        Assert.Equal("Stage 3", m_World.Main.HeaderText!.Value);
    }

    [Fact]
    public void The_character_lottery_releases_one_new_character_after_the_video_and_hides_its_button()
    {
        m_World.Start();
        var ad = m_World.UseAd();
        // With one character left the draw has a single possible outcome, so the checks below do
        // not depend on chance.
        ReleaseAllBut(1);
        var before = User.ReleasedCharacterIdList.Count;
        OpenResult(new UIInGameResult.Param(5, true, true, false));
        // Read while the character button is still offered, to measure how far the card shrinks
        // afterwards.
        var height = Result.Card!.SizeDelta.Y;

        m_World.Press(Result.GetCharacterButton!);
        m_World.Settle();
        Assert.Equal("A new friend", AdDialog.TitleText!.Value);
        m_World.Press(AdDialog.YesButton!);
        m_World.Settle();

        Assert.Equal(before + 1, User.ReleasedCharacterIdList.Count);
        Assert.True(User.IsCompleteCharacter());
        Assert.False(Shown(Result.GetCharacterButton));
        // The card closes up over the button it no longer offers, leaving no gap under the other buttons.
        Assert.Equal(height - Result.ButtonStep, Result.Card.SizeDelta.Y);
        // The order matters: the banner that came with the result is taken down before the
        // rewarded video is asked for.
        Assert.Equal(["ShowBanner", "HideBanner", "ShowReward"], ad.Calls);
        var presented = m_World.Interface.Stack.GetActive<UICharacterResult>().Single();
        // A released id is appended to the list, so its last entry is the character just drawn.
        Assert.Equal(User.ReleasedCharacterIdList[^1], presented.CharacterId);
    }

    [Fact]
    public void Esc_over_the_new_character_closes_it_and_leaves_the_player_on_the_result_screen()
    {
        m_World.Start();
        m_World.UseAd();
        OpenResult(new UIInGameResult.Param(5, true, true, false));
        m_World.Press(Result.GetCharacterButton!);
        m_World.Settle();
        m_World.Press(AdDialog.YesButton!);
        m_World.Settle();
        Assert.Single(m_World.Interface.Stack.GetActive<UICharacterResult>());

        m_World.Host.PressKey(Engine.Key.Escape);
        m_World.Settle();

        Assert.Empty(m_World.Interface.Stack.GetActive<UICharacterResult>());
        Assert.Single(m_World.Interface.Stack.GetActive<UIInGameResult>());
        // Start clears Heard once the stage runs, so a leave event found here could only come from
        // the steps above, such as the result screen answering the same key press.
        Assert.DoesNotContain(nameof(App.Play.Flow.InGame.Event.GoToOutGame), m_World.Heard);
    }

    [Fact]
    public void A_video_closed_early_releases_nothing()
    {
        m_World.Start();
        // The fake still answers the video at once, but as not earned. The character button stays,
        // so the player can ask again.
        m_World.UseAd(earns: false);
        var before = User.ReleasedCharacterIdList.Count;
        OpenResult(new UIInGameResult.Param(5, true, true, false));

        m_World.Press(Result.GetCharacterButton!);
        m_World.Settle();
        m_World.Press(AdDialog.YesButton!);
        m_World.Settle();

        Assert.Equal(before, User.ReleasedCharacterIdList.Count);
        Assert.True(Shown(Result.GetCharacterButton));
    }

    [Fact]
    public void The_advert_prompt_fills_empty_button_names_and_no_cancels_without_a_video()
    {
        m_World.Start();
        var ad = m_World.UseAd();
        var seen = new List<string>();

        // One button name is empty and the other null, and both must fall back to the default
        // texts. The service is bound only to show that declining never reaches it.
        UIAdDialog.Open("T", "M", () => seen.Add("success"), () => seen.Add("cancel"), string.Empty, null);
        m_World.Settle();
        Assert.Equal("Watch video", AdDialog.YesButtonText!.Value);
        Assert.Equal("Not now", AdDialog.NoButtonText!.Value);
        m_World.Press(AdDialog.NoButton!);
        m_World.Settle();

        Assert.Equal(["cancel"], seen);
        Assert.Empty(ad.Calls);
        Assert.Equal(0, m_World.System.Stack.Count);
    }

    [Fact]
    public void Without_an_advert_service_yes_says_so_and_the_request_ends_as_cancelled()
    {
        m_World.Start();
        var seen = new List<string>();

        // No UseAd in this test, so the world binds no advert service and Yes has no video to
        // show.
        UIAdDialog.Open("T", "M", () => seen.Add("success"), () => seen.Add("cancel"));
        m_World.Settle();
        m_World.Press(AdDialog.YesButton!);
        m_World.Settle();

        var notice = m_World.System.Stack.GetActive<UIDialog>().Single();
        Assert.Equal(TextMasterData.Get(UIAdDialog.NotAvailableKey), notice.MessageText!.Value);
        // The caller hears nothing while the notice is open; the cancel action runs only after the
        // notice has been answered, and the success action not at all.
        Assert.Empty(seen);
        m_World.Press(notice.YesButton!);
        m_World.Settle();

        Assert.Equal(["cancel"], seen);
        Assert.Equal(0, m_World.System.Stack.Count);
    }

    [Theory]
    [InlineData(LanguageType.Japanese)]
    [InlineData(LanguageType.English)]
    [InlineData(LanguageType.Chinese)]
    [InlineData(LanguageType.Russian)]
    [InlineData(LanguageType.German)]
    public void Every_text_the_screens_show_is_written_in_every_language(LanguageType language)
    {
        string[] keys =
        [
            "INGAME_TOP_STAGE_FORMAT", "INGAME_TOP_EDIT_STAGE_FORMAT", "INGAME_TOP_EVERYONE_STAGE_FORMAT", "INGAME_HINT_TITLE",
            "INGAME_HINT_MESSAGE", "INGAME_HINT_BUTTON_YES", "INGAME_SKIP_TITLE", "INGAME_SKIP_MESSAGE_FORMAT", "INGAME_SKIP_BUTTON_YES",
            "INGAME_TUTORIAL_DRAG", "INGAME_TUTORIAL_PLAY", "INGAME_TUTORIAL_STOP", "INGAME_BUTTON_SKIP", "INGAME_BUTTON_RESET",
            "INGAME_BUTTON_PLAY", "INGAME_BUTTON_STOP", "INGAME_RESULT_CLEAR", "INGAME_RESULT_NEXT", "INGAME_RESULT_RETRY",
            "INGAME_RESULT_GET_CHARACTER", "NEW_CHARACTER_GET_TITLE", "NEW_CHARACTER_GET_MESSAGE", "NEW_CHARACTER_GET_BUTTON_YES",
            "AD_BUTTON_WATCH", "AD_BUTTON_NO_WATCH", "NO_AD_TITLE", UIAdDialog.NotAvailableKey, "BUTTON_BACK",
        ];

        // A missing key gives null through the ?. and fails like a blank text. The key is passed
        // as the message, so a failure names the text to add.
        Assert.All(keys, key => Assert.False(string.IsNullOrWhiteSpace(DataAccess.FindText(key)?.GetText(language)), key));
    }
}
