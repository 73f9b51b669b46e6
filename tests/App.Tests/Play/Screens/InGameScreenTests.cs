/*
 * Tests the in-game screen's buttons, keys, labels and tutorial bubble on a ScreensWorld made anew
 * for each test. A test starts a stage, presses something and then reads the screen, the board or
 * m_World.Heard, the ordered list of event names that shows which events a press caused. Dialogs
 * and screen changes need Settle or RunUntil before they are read. Some tests broadcast Clear
 * themselves instead of playing to the goal.
 */
using System.Numerics;
using Engine;

namespace App.Tests.Play.Screens;

public sealed class InGameScreenTests : IDisposable
{
    private readonly ScreensWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Counts a missing component as not shown, so callers need no null check of their own.
    /// </summary>
    private static bool Shown(Component? c) => c is not null && c.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Looks the dialog up anew on each use and throws unless exactly one is open, so it may only
    /// be read between opening the dialog and closing it.
    /// </summary>
    private UIAdDialog AdDialog => m_World.System.Stack.GetActive<UIAdDialog>().Single();

    [Fact]
    public void The_title_names_the_stage_and_the_hint_counter_starts_at_none_of_the_boards_markers()
    {
        m_World.Start(row: 2);

        Assert.Equal("Stage 2", m_World.Main.HeaderText!.Value);
        Assert.Equal("0 / 2", m_World.Main.HintText!.Value);
        Assert.True(m_World.Main.HintButton!.Button.Interactable);
        Assert.True(m_World.Main.CanPlay);
        Assert.Equal("Play", m_World.Main.PlayText!.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_skip_button_is_there_only_when_skipping_is_offered(bool needSkip)
    {
        m_World.Start(needSkip: needSkip);

        Assert.Equal(needSkip, Shown(m_World.Main.SkipButton));

        // The title keeps clear of skip while it shows, and is centred on the bar when it does not.
        var title = m_World.Main.HeaderText!.RectTransform.WorldRect;
        var bar = m_World.Main.HeaderText.Transform.Parent!.GameObject.RectTransform!.WorldRect;
        var skip = m_World.Main.SkipButton!.GameObject.RectTransform!.WorldRect;
        if (needSkip)
        {
            Assert.False(title.Overlaps(skip), "the title " + title + " runs under skip " + skip);
        }
        else
        {
            // Half a unit of tolerance absorbs layout rounding.
            Assert.Equal(bar.Center.X, title.Center.X, 0.5f);
        }
    }

    [Theory]
    [InlineData(1, "1 / 2", true)]
    [InlineData(2, "2 / 2", false)]
    public void Each_hint_paid_for_through_the_advert_counts_up_and_the_last_one_locks_the_button(int hints, string label, bool interactable)
    {
        m_World.Start();
        var ad = m_World.UseAd();
        // Each round opens the dialog, accepts it and lets it close before the next, because the
        // hint button must be free to press again.
        for (var i = 0; i < hints; i++)
        {
            m_World.Press(m_World.Main.HintButton!.Button);
            m_World.Settle();
            Assert.Equal("Hint", AdDialog.TitleText!.Value);
            m_World.Press(AdDialog.YesButton!);
            m_World.Settle();
        }

        Assert.Equal(hints, ad.Calls.Count(c => c == "ShowReward"));
        Assert.Equal(hints, m_World.Play!.HintCount);
        Assert.Equal(label, m_World.Main.HintText!.Value);
        Assert.Equal(interactable, m_World.Main.HintButton!.Button.Interactable);
        // The mask covers the button exactly when it is locked, so its state is the reverse of the
        // interactable flag.
        Assert.Equal(!interactable, m_World.Main.HintButton.MaskObject!.ActiveSelf);
    }

    [Fact]
    public void A_skip_watched_to_the_end_moves_on_to_the_next_stage()
    {
        m_World.Start(row: 1, needSkip: true);
        m_World.UseAd();

        m_World.Press(m_World.Main.SkipButton!);
        m_World.Settle();
        Assert.Equal("Watch a video to skip stage 1.", AdDialog.MessageText!.Value);
        Assert.Equal("Not now", AdDialog.NoButtonText!.Value);
        m_World.Press(AdDialog.YesButton!);

        // Both conditions are needed: the state alone would not tell the new stage from the old
        // one, and the id alone would not show that it is ready.
        Assert.True(m_World.Host.RunUntil(() => m_World.Play!.CurrentStageMaster?.Id == 2 && m_World.Play.CurrentState is InGameStateStage, 60));
        m_World.Settle();
        Assert.Equal("Stage 2", m_World.Main.HeaderText!.Value);
    }

    [Fact]
    public void Play_then_stop_returns_the_button_to_play_and_a_clear_does_too()
    {
        m_World.Start();
        var main = m_World.Main;

        m_World.Press(main.PlayButton!);
        Assert.False(main.CanPlay);
        Assert.Equal("Stop", main.PlayText!.Value);
        Assert.True(main.StopIcon!.ActiveSelf);
        Assert.False(main.PlayIcon!.ActiveSelf);

        m_World.Press(main.PlayButton!);
        Assert.True(main.CanPlay);
        Assert.True(main.PlayIcon.ActiveSelf);
        // One button sends both events, chosen by whether a play is running at the time of the
        // press.
        Assert.Equal(["Play", "Stop"], m_World.Heard);

        m_World.Press(main.PlayButton!);
        // Broadcasting the event stands for reaching the goal, so the button is tested without
        // depending on the physics.
        m_World.Channel.Broadcast(Stage.Event.Clear);
        Assert.True(main.CanPlay);
        Assert.Equal("Play", main.PlayText.Value);
    }

    [Fact]
    public void Reset_while_play_runs_stops_it_first_so_the_board_can_be_laid_out_again()
    {
        m_World.Start();
        var placed = m_World.Place(0, new Vector2(1f, 2f));
        m_World.Press(m_World.Main.PlayButton!);

        m_World.Press(m_World.Main.ResetButton!);

        // Only Reset was pressed after Play, so the Stop between them comes from the reset itself.
        // Without it the controller would stay in play and the last Place below would fail.
        Assert.Equal(["Play", "Stop", "Reset"], m_World.Heard);
        Assert.True(m_World.Main.CanPlay);
        Assert.Equal(StageObject.Status.Inventory, placed.CurrentStatus);
        Assert.False(m_World.Interface.StageObjectControler.IsPlay);
        Assert.Equal(StageObject.Status.Layout, m_World.Place(0, new Vector2(-1f, 1f)).CurrentStatus);
    }

    [Fact]
    public void Back_leaves_for_the_menus()
    {
        m_World.Start();

        m_World.Press(m_World.Main.BackButton!);

        Assert.Equal(["GoToOutGame"], m_World.Heard);
    }

    [Fact]
    public void The_keyboard_plays_stops_resets_and_backs_out_but_leaves_an_open_dialog_alone()
    {
        m_World.Start();
        var placed = m_World.Place(0, new Vector2(1f, 2f));

        m_World.Host.PressKey(Key.Space);
        Assert.False(m_World.Main.CanPlay);
        m_World.Host.PressKey(Key.Space);
        Assert.True(m_World.Main.CanPlay);
        m_World.Host.PressKey(Key.R);
        Assert.Equal(StageObject.Status.Inventory, placed.CurrentStatus);
        Assert.Equal(["Play", "Stop", "Reset"], m_World.Heard);

        m_World.Press(m_World.Main.HintButton!.Button);
        m_World.Settle();
        // Neither key may reach the screen behind the dialog: Escape would leave for the menus and
        // Space would start a play, which the two asserts below rule out.
        m_World.Host.PressKey(Key.Escape);
        m_World.Host.PressKey(Key.Space);
        Assert.DoesNotContain("GoToOutGame", m_World.Heard);
        Assert.True(m_World.Main.CanPlay);

        m_World.Press(AdDialog.NoButton!);
        m_World.Settle();
        m_World.Host.PressKey(Key.Escape);
        // The same key works once the dialog is closed, which shows that the dialog was what held
        // it back.
        Assert.Equal("GoToOutGame", m_World.Heard[^1]);
    }

    [Fact]
    public void Over_the_result_screen_space_and_r_do_nothing_and_esc_still_backs_out()
    {
        m_World.Start();
        m_World.Channel.Broadcast(Stage.Event.Clear);
        m_World.Settle();
        Assert.Single(m_World.Interface.Stack.GetActive<UIInGameResult>());
        // Forgets the events from the start and the clear, so that the list holds only what the
        // keys below cause.
        m_World.Heard.Clear();

        m_World.Host.PressKey(Key.Space);
        m_World.Host.PressKey(Key.R);
        Assert.Empty(m_World.Heard);

        m_World.Host.PressKey(Key.Escape);
        Assert.Equal(["GoToOutGame"], m_World.Heard);
    }

    [Fact]
    public void The_wheel_and_the_q_and_e_keys_turn_the_selected_object_five_degrees_a_step()
    {
        m_World.Start();
        var placed = m_World.Place(0, new Vector2(-1.5f, 2.5f));
        var seen = new List<float>();
        // Rounds away float noise and maps the angle into 0 to 360, so -5 is noted as 355.
        void Note() => seen.Add(Mathf.Repeat360(MathF.Round(placed.Transform.EulerZ)));

        // The object just placed is still selected, so no click is needed. A wheel step of 1 gives
        // 5, Q gives 10, E goes back to 5, a wheel of -2 takes off 10 and gives 355, and half a
        // step changes nothing.
        m_World.Host.Input.Wheel = new Vector2(0f, 1f);
        m_World.Host.Step();
        Note();
        m_World.Host.PressKey(Key.Q);
        Note();
        m_World.Host.PressKey(Key.E);
        Note();
        m_World.Host.Input.Wheel = new Vector2(0f, -2f);
        m_World.Host.Step();
        Note();
        m_World.Host.Input.Wheel = new Vector2(0f, 0.5f);
        m_World.Host.Step();
        Note();

        Assert.Equal([5f, 10f, 5f, 355f, 355f], seen);
        // The turn must also reach the stored layout rotation, not only the transform on display.
        Assert.Equal(355f, Mathf.Repeat360(MathF.Round(Mathf.EulerZ(placed.LayoutRotation))));
    }

    [Fact]
    public void The_tutorial_bubble_of_stage_one_follows_the_players_steps()
    {
        m_World.Start(App.Play.Flow.InGame.StageType.Play, row: 1);
        var bubble = m_World.Interface.Stack.GetActive<UISpeechBubble>().Single();
        var steps = new List<string>();
        // Notes the bubble's type and the first line of whichever message is visible, the left one
        // if shown and otherwise the right.
        void Note() => steps.Add(bubble.Current + ":" + (Shown(bubble.LeftMessage) ? bubble.LeftMessage!.Value : bubble.RightMessage!.Value).Split('\n')[0]);

        Note();
        m_World.Place(0, new Vector2(1f, 2f));
        Note();
        m_World.Press(m_World.Main.PlayButton!);
        // Quiet while the character is on its way; "didn't work?" only once the play has ended without the clear.
        Assert.True(bubble.IsWatching);
        Assert.False(bubble.RightBubble!.ActiveInHierarchy || bubble.LeftBubble!.ActiveInHierarchy);
        // The plank at (1, 2) does not bring the character to the goal, so the watching ends
        // without a result screen.
        Assert.True(m_World.Host.RunUntil(() => !bubble.IsWatching, 30 * 60), "the play never ended");
        Assert.Empty(m_World.Interface.Stack.GetActive<UIInGameResult>());
        Note();
        m_World.Press(m_World.Main.PlayButton!);
        Note();
        m_World.Press(m_World.Main.ResetButton!);
        Note();

        Assert.Equal(
            ["Drag:Drag an item from below", "Play:All set?", "Stop:Didn't work?", "Play:All set?", "Drag:Drag an item from below"],
            steps);
        // After the reset the bubble is back at its drag step, which points with the left arrow
        // alone.
        Assert.True(bubble.LeftArrow!.ActiveInHierarchy);
        Assert.False(bubble.RightArrow!.ActiveInHierarchy);
    }
}
