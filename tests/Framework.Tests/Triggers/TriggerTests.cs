/*
 * Checks how Trigger, the producer side, settles its TriggerAction, the side that callbacks and
 * awaits attach to. A trigger settles through Fire, Error or Dispose, and Dispose counts as
 * cancelling. Tests subscribe before or after that point and record which callbacks run, in what
 * order and with what flag. Repeating triggers, awaiters, the ready-made Successed and Empty
 * actions and engine routines that yield a trigger are covered too.
 */
using System.Collections;
using Engine;
using Engine.Headless;
using Tessel;

namespace Framework.Tests.Triggers;

public sealed class TriggerTests : IDisposable
{
    private readonly MemoryLogSink m_Log = new();

    public TriggerTests()
    {
        // Faults in callbacks are logged instead of thrown, so the sink is how a test can see
        // them; the console is kept quiet meanwhile.
        Engine.Debug.ConsoleEnabled = false;
        Engine.Debug.AddSink(m_Log);
    }

    public void Dispose() => EngineRuntime.ResetThreadSettings();

    public enum Outcome
    {
        Success,
        Failure,
        Cancel,
    }

    /// <summary>
    /// Gives back a trigger that has already settled, so callbacks added to it are late ones.
    /// </summary>
    private static Trigger<int> Settle(Outcome outcome)
    {
        var t = new Trigger<int>();
        switch (outcome)
        {
            case Outcome.Success:
                t.Fire(7);
                break;
            case Outcome.Failure:
                t.Error(new InvalidOperationException("boom"));
                break;
            default:
                t.Dispose();
                break;
        }

        return t;
    }

    /// <summary>
    /// The completion flag means "not cancelled", not "succeeded": a failure completes with true
    /// although no fire callback runs, and only a cancel gives false.
    /// </summary>
    [Theory]
    [InlineData(Outcome.Success, true, true)]
    [InlineData(Outcome.Failure, false, true)]
    [InlineData(Outcome.Cancel, false, false)]
    public void Late_subscribers_are_answered_by_the_settled_state(Outcome outcome, bool fireCalled, bool completeFlag)
    {
        var t = Settle(outcome);
        var fired = new List<int>();
        var completed = new List<bool>();

        t.Action.OnFire += fired.Add;
        t.Action.OnComplete += completed.Add;

        Assert.Equal(fireCalled ? [7] : Array.Empty<int>(), fired);
        Assert.Equal([completeFlag], completed);
    }

    [Theory]
    [InlineData(Outcome.Success)]
    [InlineData(Outcome.Failure)]
    public void A_one_shot_action_keeps_its_first_outcome(Outcome first)
    {
        var t = Settle(first);
        var before = (t.Action.Result, t.Action.Error);
        var calls = 0;
        t.Action.OnComplete += _ => calls++;
        // Subscribing to a settled action has just called the callback once. The count starts over
        // so that only calls caused by the late Fire and Error would show.
        calls = 0;

        t.Fire(99);
        t.Error(new ArgumentException("late"));

        Assert.Equal(before, (t.Action.Result, t.Action.Error));
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Fire_runs_fire_then_complete_callbacks_and_a_failure_skips_fire_callbacks()
    {
        var order = new List<string>();
        var ok = new Trigger<string>();
        // Complete is subscribed before fire on purpose: the order that comes out is fixed by the
        // kind of callback, not by who subscribed first.
        ok.Action.OnComplete += f => order.Add("complete " + f);
        ok.Action.OnFire += v => order.Add("fire " + v);
        var bad = new Trigger<string>();
        bad.Action.OnFire += v => order.Add("bad fire " + v);
        bad.Action.OnComplete += f => order.Add("bad complete " + f);

        ok.Fire("a");
        bad.Error(new InvalidOperationException());

        Assert.Equal(["fire a", "complete True", "bad complete True"], order);
    }

    [Fact]
    public void Cancel_tells_completion_then_cancel_callbacks_once_and_drops_fire_callbacks()
    {
        var t = new Trigger<int>();
        var order = new List<string>();
        t.Action.OnFire += v => order.Add("fire");
        t.Action.OnComplete += f => order.Add("complete " + f);
        t.Action.OnCancel += () => order.Add("cancel");

        t.Action.Cancel();
        // The second Cancel and the Fire after it must change nothing; a callback added to
        // OnCancel after that is still answered at once.
        t.Action.Cancel();
        t.Fire(1);
        t.Action.OnCancel += () => order.Add("late cancel");

        Assert.Equal(["complete False", "cancel", "late cancel"], order);
        // Fired is true although no value was ever sent, so it tells that the action has settled,
        // not that it succeeded.
        Assert.True(t.Action.Fired);
        Assert.True(t.Action.Canceled);
    }

    [Fact]
    public void Cancelling_after_a_fire_calls_cancel_callbacks_and_turns_awaits_into_cancellation()
    {
        var t = new Trigger<int>();
        var cancels = 0;
        t.Action.OnCancel += () => cancels++;
        t.Fire(3);

        // Disposing after a Fire still counts as a cancel: the callback runs, and the value 3 can
        // no longer be read through an awaiter.
        t.Dispose();

        Assert.Equal(1, cancels);
        var ex = Assert.Throws<TaskCanceledException>(() => ReadResult(t.Action));
        Assert.Equal("trigger is canceled.", ex.Message);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_following_callbacks_still_run()
    {
        var t = new Trigger<int>();
        var seen = new List<int>();
        t.Action.OnFire += v => seen.Add(v);
        // Placed between two good callbacks: 2 comes from the one before the fault, and 20 from
        // the one after it.
        t.Action.OnFire += _ => throw new InvalidOperationException("callback fault");
        t.Action.OnFire += v => seen.Add(v * 10);

        t.Fire(2);

        Assert.Equal([2, 20], seen);
        Assert.True(m_Log.Contains(LogSeverity.Exception, "callback fault"));
    }

    [Fact]
    public void The_holder_keeps_a_list_only_from_the_second_callback_on_and_removes_the_first_match()
    {
        var action = new TriggerAction<int>();
        var seen = new List<string>();
        Action<int> a = _ => seen.Add("a");
        Action<int> b = _ => seen.Add("b");

        // The stored callbacks grow from a, to a b, to a b a. Remove takes out the first a, so b a
        // is left and runs in that order.
        action.Add(a);
        Assert.False(action.FireHolder!.HasList);
        action.Add(b);
        action.Add(a);
        action.Remove(a);

        Assert.True(action.FireHolder.HasList);
        action.Fire(0, null);
        Assert.Equal(["b", "a"], seen);
    }

    [Fact]
    public void A_repeating_action_calls_stored_callbacks_on_every_fire()
    {
        var t = new Trigger<int>(oneShot: false);
        var seen = new List<int>();
        // Fired before anyone subscribes. A repeating action doesn't replay its last value to late
        // subscribers, so 1 is missing from the list below.
        t.Fire(1);
        t.Action.OnFire += seen.Add;

        t.Fire(2);
        t.Fire(3);

        Assert.Equal([2, 3], seen);
        Assert.Equal(3, t.Action.Result);
    }

    [Fact]
    public async Task Awaiting_yields_the_value_the_exception_object_or_the_cancellation()
    {
        var ok = new Trigger<int>();
        ok.Fire(5);
        Assert.True(ok.Action.GetAwaiter().IsCompleted);
        Assert.Equal(5, await ok);

        var boom = new InvalidOperationException("producer fault");
        var bad = new Trigger<int>();
        bad.Error(boom);
        // The await must throw the same exception object that was passed to Error, not a copy or a
        // wrapper.
        Assert.Same(boom, await Assert.ThrowsAsync<InvalidOperationException>(async () => await bad.Action));

        var cancelled = new Trigger<int>();
        // The await starts before the trigger settles, so this covers the stored continuation; the
        // two cases above find the action already settled.
        var pending = Await(cancelled.Action);
        Assert.False(pending.IsCompleted);
        cancelled.Dispose();
        var ex = await Assert.ThrowsAsync<TaskCanceledException>(() => pending);
        Assert.Equal("trigger is canceled.", ex.Message);

        static async Task<int> Await(ITriggerAction<int> a) => await a;
    }

    [Fact]
    public void An_await_on_a_repeating_action_resumes_once()
    {
        var t = new Trigger<int>(oneShot: false);
        var resumed = 0;
        var awaiter = t.Action.GetAwaiter();
        // The continuation must be dropped after the first fire. Resuming an async method twice
        // from one await would break its state machine.
        awaiter.OnCompleted(() => resumed++);

        t.Fire(1);
        t.Fire(2);

        Assert.Equal(1, resumed);
    }

    [Fact]
    public async Task Successed_answers_everything_at_once_and_ignores_cancel()
    {
        var s = Trigger.Successed;
        var fired = new List<bool>();
        var completed = new List<bool>();
        var cancels = 0;

        // Cancel comes first, so the answers below also show that it left the action successful.
        s.Cancel();
        s.OnFire += fired.Add;
        s.OnComplete += completed.Add;
        s.OnCancel += () => cancels++;

        Assert.Equal([true], fired);
        Assert.Equal([true], completed);
        Assert.Equal(0, cancels);
        Assert.False(s.Canceled);
        Assert.False(s.KeepWaiting);
        Assert.True(s.GetAwaiter().IsCompleted);
        Assert.True(await s);
    }

    [Fact]
    public void Empty_is_a_cancelled_answer()
    {
        var completed = new List<bool>();
        // Nothing is fired here: the callback gets false while it is being added, as with a
        // trigger that was cancelled beforehand.
        TriggerAction<string>.Empty.OnComplete += completed.Add;

        Assert.True(TriggerAction<string>.Empty.Canceled);
        Assert.Equal([false], completed);
    }

    [Fact]
    public void A_routine_yielding_an_action_or_a_trigger_waits_until_it_fires_or_is_cancelled()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("runner").AddComponent<Host>();
        var fire = new Trigger<int>();
        var cancel = new Trigger();
        var steps = new List<string>();

        // One routine yields the action and the other the trigger itself; the engine must wait on
        // both. Three frames without a step recorded show that they really wait.
        runner.StartRoutine(Wait(fire.Action, "fired", steps));
        runner.StartRoutine(Wait(cancel, "cancelled", steps));
        host.Step(3);
        Assert.Empty(steps);

        fire.Fire(1);
        cancel.Dispose();
        host.Step(2);

        Assert.Equal(["fired", "cancelled"], steps);
        // A routine that has finished waiting must not cancel the action it waited on.
        Assert.False(fire.Action.Canceled);

        static IEnumerator Wait(object wait, string name, List<string> into)
        {
            yield return wait;
            into.Add(name);
        }
    }

    /// <summary>
    /// Reads the result without an await, so a cancellation is thrown straight to the caller. It is
    /// used here only on an action that has already settled.
    /// </summary>
    private static int ReadResult(ITriggerAction<int> action) => action.GetAwaiter().GetResult();

    private sealed class Host : Behaviour
    {
    }
}
