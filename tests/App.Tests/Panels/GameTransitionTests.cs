/*
 * Steps panel transitions through exact frame counts and checks scale, alpha and completion along
 * the way. The first test goes through a whole UI stack, while the others put a transition or a
 * tween directly on a bare panel and keep the returned task to see when it ends. A frame is a
 * sixtieth of a second, so 0.1 seconds is 6 steps and 0.2 seconds is 12; a step more than that
 * leaves room for rounding.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace App.Tests.Panels;

public sealed class GameTransitionTests : IDisposable
{
    private readonly AppUIWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Stretched over its parent and carrying no transition, so each test adds just the components
    /// it is about.
    /// </summary>
    private static GameObject PanelObject(string name)
    {
        var go = GameObject.CreateUI(name);
        go.RectTransform!.Stretch();
        return go;
    }

    [Fact]
    public void A_scaling_panel_going_behind_shrinks_for_a_tenth_of_a_second_before_it_is_switched_off_and_grows_back_in_a_fifth()
    {
        TestPanels.Scaling("Test/Under", deactivateInBehind: true);
        TestPanels.Scaling("Test/Over");
        m_World.Host.EnterMainThread();
        var under = m_World.Stack.Push("Test/Under");
        m_World.Host.Await(under.Task);
        // The transition scales this child and not the panel's root, so the root's active flag and
        // the child's scale can be checked apart.
        var area = under.Instance!.Object.Transform.Find("Area")!;
        Assert.Equal(Vector3.One, area.LocalScale);

        m_World.Stack.Push("Test/Over");
        var underObject = under.Instance.Object;

        // The shrink starts in the frame the template loads and takes six frames of a sixtieth of a second.
        m_World.Host.Step(5);
        Assert.True(area.LocalScale.X > 0f);
        m_World.Host.Step();
        Assert.Equal(Vector3.Zero, area.LocalScale);

        // It is switched off only once the panel over it has grown in too, a fifth of a second after the load.
        Assert.True(underObject.ActiveSelf);
        // With the 6 frames already run, these 5 make 11 and the next makes 12, the frame in which
        // the upper panel has finished its 0.2 seconds.
        m_World.Host.Step(5);
        Assert.True(underObject.ActiveSelf);
        m_World.Host.Step();
        Assert.False(underObject.ActiveSelf);
        m_World.Settle();

        var pop = m_World.Stack.Pop(1);
        // Halfway through the 12 frames of growing back, the panel must already be switched on and
        // be strictly between hidden and full size.
        m_World.Host.Step(6);
        Assert.True(under.Instance.Object.ActiveSelf);
        Assert.InRange(area.LocalScale.X, 0.01f, 0.99f);
        m_World.Host.Step(6);
        Assert.Equal(Vector3.One, area.LocalScale);
        m_World.Host.Await(pop, 2);
    }

    /// <summary>
    /// True picks the height transition and false the width one.
    /// </summary>
    public static TheoryData<bool> Axes => new() { true, false };

    [Theory]
    [MemberData(nameof(Axes))]
    public void An_axis_scale_fades_in_over_the_first_half_of_its_show_and_out_over_the_last_half_of_its_hide(bool height)
    {
        var go = PanelObject("Panel");
        var group = go.AddComponent<CanvasGroup>();
        UITransitionAxisScale t = height
            ? go.AddComponent<UITransitionHeightScale>(x => { x.TargetRectArea = go.RectTransform; x.TargetCanvasGroup = group; })
            : go.AddComponent<UITransitionWideScale>(x => { x.TargetRectArea = go.RectTransform; x.TargetCanvasGroup = group; });
        // The scaled axis and the one that must stay at 1, chosen by the same flag as the
        // component so that one body serves both cases.
        float Axis() => height ? go.Transform.LocalScale.Y : go.Transform.LocalScale.X;
        float Other() => height ? go.Transform.LocalScale.X : go.Transform.LocalScale.Y;
        m_World.Host.EnterMainThread();

        // Puts the panel in its hidden state, flat and transparent, before the first show; without
        // it the show would not start from zero.
        t.OnPreCreated();
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0f, Axis());
        Assert.Equal(1f, Other());

        var show = t.Show(true);
        // The fade takes the first 6 of the 12 frames, so alpha is already 1 while the scale is
        // still under way and the task is still open.
        m_World.Host.Step(6);
        Assert.Equal(1f, group.Alpha);
        Assert.InRange(Axis(), 0.01f, 0.99f);
        Assert.False(show.IsCompleted);
        m_World.Host.Step(6);
        Assert.True(show.IsCompletedSuccessfully);
        Assert.Equal(1f, Axis());

        var hide = t.Hide(true);
        // The hide mirrors the show: for its first 6 frames only the scale moves, and the fade
        // fills the rest. Alpha still at 1 here shows that the fade waits for its turn.
        m_World.Host.Step(6);
        Assert.Equal(1f, group.Alpha);
        Assert.InRange(Axis(), 0.01f, 0.99f);
        m_World.Host.Step(7);
        Assert.True(hide.IsCompletedSuccessfully);
        Assert.Equal(0f, Axis());
        Assert.Equal(1f, Other());
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void A_hide_whose_panel_is_destroyed_before_the_fade_is_due_leaves_the_gone_group_alone()
    {
        var go = PanelObject("Panel");
        var group = go.AddComponent<CanvasGroup>();
        var t = go.AddComponent<UITransitionHeightScale>(x => { x.TargetRectArea = go.RectTransform; x.TargetCanvasGroup = group; });
        m_World.Host.EnterMainThread();

        _ = t.Hide(true);
        // Destroyed straight after the hide begins, while its delayed fade has yet to start. The
        // 20 frames run past the end of the whole hide, so a late fade touching the group would
        // show up as a logged exception or a tween left active.
        EngineObject.Destroy(go);
        m_World.Host.Step(20);

        Assert.DoesNotContain(m_World.Log.Lines, e => e.Severity == LogSeverity.Exception);
        Assert.Equal(0, Tweener.ActiveCount);
    }

    [Fact]
    public void A_fade_transition_takes_its_duration_each_way()
    {
        var go = PanelObject("Panel");
        var group = go.AddComponent<CanvasGroup>();
        var t = go.AddComponent<UITransitionFade>(x => x.TargetCanvasGroup = group);
        m_World.Host.EnterMainThread();
        t.OnPreCreated();

        var show = t.Show(true);
        // Five frames are too few and seven are enough, which brackets a duration of about 0.1
        // seconds. The hide below is given the same seven.
        m_World.Host.Step(5);
        Assert.False(show.IsCompleted);
        m_World.Host.Step(2);
        Assert.True(show.IsCompletedSuccessfully);
        Assert.Equal(1f, group.Alpha);

        var hide = t.Hide(false);
        m_World.Host.Step(7);
        Assert.True(hide.IsCompletedSuccessfully);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void An_awaited_tween_resumes_with_itself_when_it_completes_and_never_when_it_is_killed()
    {
        var go = PanelObject("Panel");
        m_World.Host.EnterMainThread();
        // Wraps the tween's awaiter in a task, so the test can look at completion without being
        // suspended itself.
        async Task<Tween> Wait(Tween t) => await t;

        var done = go.Transform.TweenScale(2f, 0.05f);
        var completed = Wait(done);
        var killed = go.Transform.TweenScaleX(3f, 0.5f);
        var abandoned = Wait(killed);
        m_World.Host.Step();
        // Killed after one of its 30 frames. The other tween needs only 3, so after 11 frames in
        // all the first wait has resumed and the second is still pending. Code placed after such
        // an await does not run once the tween is killed.
        killed.Kill();
        m_World.Host.Step(10);

        Assert.Same(done, m_World.Host.Await(completed, 1));
        Assert.False(abandoned.IsCompleted);
    }
}
