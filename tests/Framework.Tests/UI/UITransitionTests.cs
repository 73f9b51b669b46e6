/*
 * Tests the two transitions that show and hide a panel: UITransition, which fades a CanvasGroup
 * and moves a RectTransform, and AnimatorTransition, which drives an Animator through four bool
 * parameters. The constructor builds one panel on a headless host, and a helper adds the
 * transition a test needs. OnPreCreated has to run before Show or Hide, since it puts the fading
 * panel into its hidden state; AnimatedPanel calls it itself, the fade tests do so by hand. Frames
 * pass only when a test steps the host, so expected values follow from the number of steps.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Headless;
using Engine.UI;
using Tessel.UI;

namespace Framework.Tests.UI;

public sealed class UITransitionTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly CanvasGroup m_Group;
    private readonly RectTransform m_Rect;

    public UITransitionTests()
    {
        m_Host.EnterMainThread();
        var go = GameObject.CreateUI("Panel");
        m_Group = go.AddComponent<CanvasGroup>();
        m_Rect = go.RectTransform!;
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Fade and move get the same time, so one progress value predicts both: half way means alpha
    /// 0.5 and a Y of -150.
    /// </summary>
    private UITransition FadeAndMove(float time, bool realtime = false) => m_Group.GameObject.AddComponent<UITransition>(t =>
    {
        t.FadeSettings = new UITransition.Fade { Time = time, Target = [m_Group], Realtime = realtime };
        t.MoveSettings = new UITransition.Move { Time = time, Target = m_Rect, HidePos = new Vector3(0, -300, 0), ShowPos = new Vector3(0, 0, 0), Realtime = realtime };
    });

    [Fact]
    public void A_fade_of_no_time_reaches_its_end_on_the_first_frame()
    {
        var t = FadeAndMove(0f);
        t.OnPreCreated();
        Assert.Equal(0f, m_Group.Alpha);

        var show = t.Show(true);

        // No frame has been stepped, so a show of zero time must finish inside the call and leave
        // both targets at their end values.
        Assert.True(show.IsCompletedSuccessfully);
        Assert.Equal(1f, m_Group.Alpha);
        Assert.Equal(Vector2.Zero, m_Rect.AnchoredPosition);
    }

    [Fact]
    public void Show_fades_and_moves_along_the_curve_over_its_time_and_hide_runs_back()
    {
        var t = FadeAndMove(0.3f);
        t.OnPreCreated();
        Assert.Equal(new Vector2(0, -300), m_Rect.AnchoredPosition);

        var show = t.Show(true);
        // Nine steps reach the middle, so 0.3 s spans 18 frames at 60 a second. After 17 steps the
        // show is still running, and after 19 it is done.
        m_Host.Step(9);
        Assert.Equal(0.5f, m_Group.Alpha, 3);
        Assert.Equal(-150f, m_Rect.AnchoredPosition.Y, 1);
        m_Host.Step(8);
        Assert.False(show.IsCompleted);
        m_Host.Step(2);
        Assert.True(show.IsCompletedSuccessfully);
        Assert.Equal(1f, m_Group.Alpha);

        var hide = t.Hide(false);
        m_Host.Step(6);
        // Six of 18 frames take away a third of the alpha: 1 - 6/18 = 2/3.
        Assert.Equal(2f / 3f, m_Group.Alpha, 3);
        m_Host.Await(hide, 20);
        Assert.Equal(0f, m_Group.Alpha);
        Assert.Equal(new Vector2(0, -300), m_Rect.AnchoredPosition);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void Only_a_realtime_transition_moves_while_time_stands_still(bool realtime, float alphaAfter)
    {
        var t = FadeAndMove(0.3f, realtime);
        t.OnPreCreated();
        Time.TimeScale = 0f;

        var show = t.Show(true);
        // Thirty frames are well beyond the 18 the transition needs, so the realtime one has
        // reached alpha 1 while the other, which gets no game time, is still at 0.
        m_Host.Step(30);

        Assert.Equal(realtime, show.IsCompleted);
        Assert.Equal(alphaAfter, m_Group.Alpha);
    }

    [Fact]
    public void Switching_the_panel_off_mid_show_ends_the_show_as_cancelled()
    {
        var t = FadeAndMove(0.3f);
        t.OnPreCreated();
        var show = t.Show(true);
        m_Host.Step(3);

        // The show is three frames into its 18. It must end as cancelled, not hang, or whoever
        // awaits it would wait for good.
        m_Group.GameObject.SetActive(false);
        m_Host.Step();

        Assert.True(show.IsCanceled);
    }

    /// <summary>
    /// Any-state transitions let SHOW and HIDE be entered from whichever state is current. At 60
    /// frames a second the states last 15 and 6 frames, which the frame limits in the tests rely
    /// on.
    /// </summary>
    private static AnimatorController PanelController()
    {
        var c = new AnimatorController("Panel")
            .AddBool(AnimatorTransition.OpenParameter)
            .AddBool(AnimatorTransition.ShowParameter)
            .AddBool(AnimatorTransition.CloseParameter)
            .AddBool(AnimatorTransition.HideParameter);
        c.AddState("Idle", 0f);
        var show = c.AddState(AnimatorTransition.ShowState, 0.25f);
        var hide = c.AddState(AnimatorTransition.HideState, 0.1f);
        c.AddAnyStateTransition(show).WhenTrue(AnimatorTransition.ShowParameter);
        c.AddAnyStateTransition(hide).WhenTrue(AnimatorTransition.HideParameter);
        return c;
    }

    private (AnimatorTransition Transition, Animator Animator) AnimatedPanel()
    {
        var animator = m_Group.GameObject.AddComponent<Animator>(a => a.Controller = PanelController());
        var t = m_Group.GameObject.AddComponent<AnimatorTransition>();
        t.OnPreCreated();
        return (t, animator);
    }

    /// <summary>
    /// Each row gives the call, its flag, and the expected OPEN, SHOW, CLOSE and HIDE. The flag
    /// ends up in OPEN for a show and in CLOSE for a hide, so Show(false) sets SHOW alone and
    /// Hide(false) sets HIDE alone.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, false, false)]
    [InlineData(true, false, false, true, false, false)]
    [InlineData(false, true, false, false, true, true)]
    [InlineData(false, false, false, false, false, true)]
    public void The_four_parameters_say_show_or_hide_and_whether_the_panel_opens_or_closes(bool show, bool flag, bool open, bool shown, bool close, bool hidden)
    {
        var (t, animator) = AnimatedPanel();

        // The task is dropped because the parameters are set during the call; no frame is needed
        // to read them.
        _ = show ? t.Show(flag) : t.Hide(flag);

        Assert.Equal(open, animator.GetBool("OPEN"));
        Assert.Equal(shown, animator.GetBool("SHOW"));
        Assert.Equal(close, animator.GetBool("CLOSE"));
        Assert.Equal(hidden, animator.GetBool("HIDE"));
    }

    [Fact]
    public void An_animator_show_ends_when_the_show_state_has_played_through_and_a_new_call_cancels_the_old_wait()
    {
        var (t, animator) = AnimatedPanel();

        var first = t.Show(true);
        var show = t.Show(true);
        // The second call cancels the first wait at once, before any frame is stepped.
        Assert.True(first.IsCanceled);
        // Ten frames are about 0.17 s of the 0.25 s state: it has been entered but not played
        // through, so the show must still be waiting.
        m_Host.Step(10);
        Assert.Equal("SHOW", animator.CurrentStateName);
        Assert.False(show.IsCompleted);
        m_Host.Await(show, 10);

        var hide = t.Hide(true);
        m_Host.Await(hide, 10);
        Assert.Equal("HIDE", animator.CurrentStateName);
    }

    [Fact]
    public void Disabling_during_an_animator_wait_fails_it_with_the_disable_message()
    {
        var (t, _) = AnimatedPanel();
        var show = t.Show(true);
        m_Host.Step(2);

        // Only the component is switched off, not its object. The wait then faults with an
        // InvalidOperationException, unlike the UITransition above, which ends as cancelled.
        t.Enabled = false;

        var ex = Assert.Throws<InvalidOperationException>(() => m_Host.Await(show, 1));
        Assert.StartsWith("disable in AnimatorTransition. Panel", ex.Message);
    }
}
