/*
 * Runs tweens on a headless host frame by frame and checks values, callbacks, handle states and
 * awaited tasks at chosen frames. The expected counts rest on a frame of 1/60 s, so 0.5 s is 30
 * frames and 0.1 s is 6. The constructor ties the host to the test thread and routes logging to a
 * memory sink, and Dispose undoes the logging changes. Completion, an explicit kill and a
 * destroyed target are told apart by their callbacks and flags.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly MemoryLogSink m_Log = new();
    /// <summary>
    /// Read before the constructor turns the console off, so Dispose can put the static setting
    /// back.
    /// </summary>
    private readonly bool m_Console = Debug.ConsoleEnabled;

    public TweenTests()
    {
        // Awaits in these tests must continue on the frame loop, not on the test runner's context.
        m_Host.EnterMainThread();
        Debug.ConsoleEnabled = false;
        Debug.AddSink(m_Log);
    }

    public void Dispose()
    {
        Debug.RemoveSink(m_Log);
        Debug.ConsoleEnabled = m_Console;
        m_Host.Dispose();
    }

    /// <summary>
    /// Warnings do not count as problems here.
    /// </summary>
    private bool LoggedProblems => m_Log.Lines.Any(l => l.Severity >= LogSeverity.Error);

    /// <summary>
    /// For values part-way through a tween, where float rounding shows; end values are compared
    /// exactly, since a finished tween must land on its target.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A duration of 0 still takes one frame: the tween is active after creation and finishes on
    /// the next step.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(0.25f, 15)]
    [InlineData(0f, 1)]
    public void A_scale_tween_reaches_its_target_on_the_frame_its_duration_is_up(float duration, int frames)
    {
        var t = new GameObject("box").Transform;
        var completed = 0;
        var tween = t.TweenScale(new Vector3(2f, 3f, 1f), duration).SetEase(Ease.Linear).OnComplete(() => completed++);

        m_Host.Step(frames - 1);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completed);
        if (frames > 1)
        {
            // For 30 frames this is 29/30, so one frame before the end x is about 1.967 and y
            // about 2.933, while z stays at 1.
            var p = (frames - 1f) / frames;
            AssertNear(new Vector3(1f + p, 1f + (2f * p), 1f), t.LocalScale);
        }

        m_Host.Step();
        Assert.Equal(new Vector3(2f, 3f, 1f), t.LocalScale);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);

        // Further frames must neither repeat the callback nor keep the tween in the active list.
        m_Host.Step(5);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweener.ActiveCount);
    }

    [Theory]
    [InlineData("x", 9f, 13f, 14f)]
    [InlineData("y", 12f, 9f, 14f)]
    [InlineData("z", 12f, 13f, 9f)]
    [InlineData("all", 9f, 9f, 9f)]
    public void A_per_axis_scale_tween_leaves_the_other_axes_to_other_code(string axis, float x, float y, float z)
    {
        var t = new GameObject("bar").Transform;
        t.LocalScale = new Vector3(2f, 3f, 4f);
        _ = axis switch
        {
            "x" => t.TweenScaleX(9f, 0.2f),
            "y" => t.TweenScaleY(9f, 0.2f),
            "z" => t.TweenScaleZ(9f, 0.2f),
            _ => t.TweenScale(9f, 0.2f),
        };

        m_Host.Step(6);
        // Other code moves all three axes halfway through the 12 frames. A tween on x writes only
        // x, so it ends at 9 while y keeps 3 + 10 = 13 and z 4 + 10 = 14.
        t.LocalScale += new Vector3(10f);
        m_Host.Step(6);

        Assert.Equal(new Vector3(x, y, z), t.LocalScale);
    }

    [Fact]
    public void A_delayed_tween_waits_then_starts_from_the_value_it_finds()
    {
        var t = new GameObject("late").Transform;
        var tween = t.TweenScale(2f, 0.25f).SetDelay(0.24f).SetEase(Ease.Linear);

        m_Host.Step(10);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.False(tween.IsPlaying);
        // Changed during the delay, so the tween must read its start value when the delay ends,
        // not when it is created.
        t.LocalScale = new Vector3(1.5f);

        // The delay ends part-way through frame 15; the rest of that frame already counts towards the tween.
        m_Host.Step(14);
        Assert.True(tween.IsPlaying);
        // After 24 frames 0.4 s have passed, 0.16 s of them in the tween: 64% of the way from 1.5
        // to 2 is 1.82.
        AssertNear(new Vector3(1.5f + (0.5f * ((24f / 60f) - 0.24f) / 0.25f)), t.LocalScale);

        // Delay and duration add up to 0.49 s; frame 29 is at about 0.483 s and frame 30 at 0.5 s.
        m_Host.Step(5);
        Assert.True(tween.IsActive);
        m_Host.Step();
        Assert.True(tween.IsComplete);
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_a_time_scale_of_0_only_unscaled_tweens_and_calls_go_on(bool unscaled)
    {
        Time.TimeScale = 0f;
        var t = new GameObject("paused").Transform;
        var called = 0;
        t.TweenScale(0f, 0.5f).SetUpdate(unscaled);
        Tweener.DelayedCall(0.5f, () => called++, unscaled);

        // Frames still run with the time scale at 0, so the unscaled pair reaches its 0.5 s here.
        m_Host.Step(30);

        Assert.Equal(unscaled ? Vector3.Zero : Vector3.One, t.LocalScale);
        Assert.Equal(unscaled ? 1 : 0, called);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_the_tween_and_calls_completion_only_when_asked_to_complete(bool complete)
    {
        var t = new GameObject("k").Transform;
        int completed = 0, killed = 0, calls = 0;
        var tween = t.TweenScale(2f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        var call = Tweener.DelayedCall(1f, () => calls++);
        var awaited = tween.AwaitCompletion();
        // Half of the one-second duration, which puts the linear scale at 1.5.
        m_Host.Step(30);

        tween.Kill(complete);
        call.Kill(complete);
        Assert.Equal(complete ? new Vector3(2f) : new Vector3(1.5f), t.LocalScale);
        // Twice the frames that were left, so a tween or call that was still running would show.
        m_Host.Step(60);

        Assert.Equal(complete ? new Vector3(2f) : new Vector3(1.5f), t.LocalScale);
        // The kill callback runs once either way; the completion callback and the delayed call run
        // only with complete set.
        Assert.Equal((complete ? 1 : 0, 1, complete ? 1 : 0), (completed, killed, calls));
        Assert.Equal(complete, tween.IsComplete);
        Assert.Equal(!complete, tween.IsKilled);
        Assert.Equal(complete ? TaskStatus.RanToCompletion : TaskStatus.Canceled, awaited.Status);
        Assert.False(LoggedProblems);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_stops_silently()
    {
        var go = new GameObject("doomed");
        var group = go.AddComponent<CanvasGroup>();
        var floatValue = 0f;
        var callbacks = 0;
        var scale = go.Transform.TweenScale(3f, 1f).OnComplete(() => callbacks++).OnKill(() => callbacks++);
        var fade = group.TweenAlpha(0f, 1f).OnComplete(() => callbacks++);
        // The getter and setter say nothing about an owner, so SetTarget is what ties this tween
        // to the group's lifetime.
        var value = Tweener.To(() => floatValue, v => floatValue = v, 10f, 1f).SetTarget(group).OnComplete(() => callbacks++);
        var awaited = scale.AwaitCompletion();
        m_Host.Step(10);

        EngineObject.Destroy(go);
        // The destruction gets one frame to take effect before the value is noted.
        m_Host.Step();
        var frozen = floatValue;
        m_Host.Step(60);

        Assert.Equal(frozen, floatValue);
        // Unlike an explicit Kill, a destroyed target runs not even the kill callback.
        Assert.Equal(0, callbacks);
        Assert.All(new[] { scale, fade, value }, tw => Assert.True(tw.IsKilled));
        Assert.True(awaited.IsCanceled);
        Assert.Equal(0, Tweener.ActiveCount);
        Assert.False(LoggedProblems);
    }

    [Fact]
    public void Awaiting_a_tween_resumes_on_the_frame_it_completes_with_the_end_value_set()
    {
        var t = new GameObject("a").Transform;
        var tween = t.TweenScale(0.5f, 0.5f);
        var startFrame = Time.FrameCount;

        var resumed = m_Host.Await(WaitAsync(tween, t));

        // The continuation runs within the completing frame, 30 after the start, and already sees
        // the final scale.
        Assert.Equal((startFrame + 30, new Vector3(0.5f)), resumed);
        // With no frames allowed, this passes only if awaiting a finished tween gives a completed
        // task, whose result is the tween itself.
        Assert.Same(tween, m_Host.Await(tween.AwaitCompletion(), maxFrames: 0));

        static async Task<(int Frame, Vector3 Scale)> WaitAsync(Tween tween, Transform t)
        {
            await tween.AwaitCompletion();
            return (Time.FrameCount, t.LocalScale);
        }
    }

    [Fact]
    public void Awaiting_a_killed_tween_ends_in_cancellation_instead_of_hanging()
    {
        var t = new GameObject("a").Transform;
        var tween = t.TweenScale(0.5f, 0.5f);
        var waiting = tween.AwaitCompletion();
        Tweener.DelayedCall(0.1f, () => tween.Kill());

        Assert.ThrowsAny<OperationCanceledException>(() => m_Host.Await(waiting));
        // Awaiting after the kill also gives a cancelled task at once.
        Assert.True(tween.AwaitCompletion().IsCanceled);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var value = 0f;
        a.TweenScale(2f, 0.5f);
        Tweener.To(() => value, v => value = v, 1f, 0.5f).SetTarget(a);
        var other = b.TweenScale(2f, 0.5f);
        m_Host.Step(3);

        Assert.True(Tweener.IsTweening(a));
        // Two tweens belong to a: the scale tween by its transform and the float tween through
        // SetTarget.
        Assert.Equal(2, Tweener.Kill(a));
        Assert.False(Tweener.IsTweening(a));
        var aScale = a.LocalScale;
        m_Host.Step(30);

        Assert.Equal(aScale, a.LocalScale);
        Assert.True(other.IsComplete);
        Assert.Equal(new Vector3(2f), b.LocalScale);
    }

    [Fact]
    public void A_float_tween_reads_its_start_from_the_getter_and_follows_its_ease()
    {
        var value = 2f;
        var tween = Tweener.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.InQuad);
        m_Host.Step(30);
        // Half the time under InQuad is a quarter of the way: 2 + 8 * 0.25 = 4.
        Assert.Equal(2f + (8f * 0.25f), value, 4);
        m_Host.Step(30);
        Assert.Equal(10f, value);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_canvas_group_alpha_tween_fades_to_its_target()
    {
        var group = GameObject.CreateUI("panel").AddComponent<CanvasGroup>();
        group.TweenAlpha(0f, 0.2f).SetEase(Ease.Linear);
        m_Host.Step(6);
        // Six of the 12 frames take the alpha from 1 to 0.5.
        Assert.Equal(0.5f, group.Alpha, 4);
        m_Host.Step(6);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Completion_callbacks_may_chain_tweens_and_one_that_throws_is_logged_without_stopping_the_others()
    {
        var t = new GameObject("chain").Transform;
        var done = new List<string>();
        t.TweenScale(2f, 0.1f).OnComplete(() => t.TweenScale(3f, 0.1f).OnComplete(() => done.Add("second")));
        Tweener.DelayedCall(0.1f, () => throw new InvalidOperationException("boom"));
        Tweener.DelayedCall(0.1f, () => done.Add("after the throw"));

        m_Host.Step(6);
        // The throwing call was added before this one and falls due on the same frame, yet this
        // one still runs. The chained tween has only just started.
        Assert.Equal(["after the throw"], done);
        Assert.True(m_Log.Contains(LogSeverity.Exception, "boom"));

        // The chained tween lasts six frames; the seventh leaves room for it to begin a frame
        // after its creation.
        m_Host.Step(7);
        Assert.Equal(["after the throw", "second"], done);
        Assert.Equal(new Vector3(3f), t.LocalScale);
    }

    [Fact]
    public void An_old_handle_keeps_its_outcome_and_cannot_touch_the_tween_that_reuses_its_slot()
    {
        var t = new GameObject("reuse").Transform;
        var first = t.TweenScale(2f, 0.1f);
        m_Host.Step(6);
        Assert.True(first.IsComplete);

        var lateCalls = 0;
        var second = t.TweenScale(3f, 0.1f);
        // Both calls go to the finished handle: the callback must not run or attach to the second
        // tween, and the kill must not stop it.
        first.OnComplete(() => lateCalls++).Kill();
        first.SetEase(Ease.OutElastic);
        m_Host.Step(6);

        // The first handle still reports completion, not a kill, and the second tween runs to its
        // own end value.
        Assert.True(first.IsComplete);
        Assert.True(second.IsComplete);
        Assert.Equal(new Vector3(3f), t.LocalScale);
        Assert.Equal(0, lateCalls);
    }
}
