/*
 * Covers work that spans frames: routines with their wait instructions, FrameTask awaits,
 * exceptions raised inside the loop, and destruction during updates. Progress is measured by
 * recording Time.FrameCount or by counting updates, so the results depend on the number of steps
 * and not on real time. Tests of faults add a memory sink to the static Debug log and remove it in
 * a finally block, so that it does not stay attached for later tests.
 */
using System.Collections;
using Engine.Headless;
using Engine.Tasks;

namespace Engine.Tests.Loop;

public sealed class RoutineAndTaskTests : IDisposable
{
    /// <summary>
    /// Every step advances time by 0.1 seconds, so a wait of one second takes ten frames.
    /// </summary>
    private readonly HeadlessHost m_Host = new() { Delta = 0.1f };

    public void Dispose() => m_Host.Dispose();

    private sealed class Host : Behaviour
    {
    }

    private static Host NewHost() => new GameObject("host").AddComponent<Host>();

    /// <summary>
    /// Leaves one mark when the routine starts and a second when the wait ends, so the number of
    /// marks tells whether it finished and their difference how long it took.
    /// </summary>
    private static IEnumerator Wait(IYieldInstruction wait, List<int> marks)
    {
        marks.Add(Time.FrameCount);
        yield return wait;
        marks.Add(Time.FrameCount);
    }

    [Theory]
    [InlineData(false, 1f, 10)]
    [InlineData(true, 1f, 10)]
    [InlineData(true, 0f, 10)]
    public void Waits_count_scaled_or_unscaled_seconds(bool unscaled, float timeScale, int expectedFrames)
    {
        // The last case stops scaled time altogether, and the realtime wait must still end after
        // its ten frames.
        Time.TimeScale = timeScale;
        var marks = new List<int>();
        IYieldInstruction wait = unscaled ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
        NewHost().StartRoutine(Wait(wait, marks));
        m_Host.Step(30);
        Assert.Equal(2, marks.Count);
        Assert.Equal(expectedFrames, marks[1] - marks[0]);
    }

    [Fact]
    public void Scaled_wait_never_ends_at_time_scale_zero_and_routines_stop_with_their_host()
    {
        Time.TimeScale = 0f;
        var marks = new List<int>();
        var host = NewHost();
        var handle = host.StartRoutine(Wait(new WaitForSeconds(0.5f), marks));
        // Twenty frames are 2 seconds of unscaled time, four times the wait, but at scale zero
        // none of it counts.
        m_Host.Step(20);
        Assert.Single(marks);

        EngineObject.Destroy(host.GameObject);
        m_Host.Step();
        Assert.True(handle.IsDone);
        Time.TimeScale = 1f;
        // With time running again the 0.5 second wait would end within these frames, so a single
        // mark proves that the routine stopped for good.
        m_Host.Step(20);
        Assert.Single(marks);
    }

    [Fact]
    public void Nested_routines_custom_waits_and_stop()
    {
        var log = new List<string>();
        var flag = false;
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }

        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer");
            yield return new WaitUntil(() => flag);
            log.Add("flag");
        }

        var h = NewHost().StartRoutine(Outer());
        // StartRoutine runs the body at once up to its first real wait, passing through the nested
        // routine, so "inner" is logged before any step.
        Assert.Equal(["inner"], log);
        // More frames than the inner routine needs, which shows that WaitUntil keeps holding the
        // outer one while the flag is false.
        m_Host.Step(3);
        Assert.Equal(["inner", "inner done", "outer"], log);
        flag = true;
        m_Host.Step();
        Assert.Equal("flag", log[^1]);
        Assert.True(h.IsDone);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_with_its_object_and_the_loop_goes_on()
    {
        var sink = new MemoryLogSink();
        Debug.AddSink(sink);
        try
        {
            IEnumerator Boom()
            {
                // Puts the throw in a later frame, inside the loop, instead of inside the call to
                // StartRoutine.
                yield return null;
                throw new InvalidOperationException("boom");
            }

            var h = new GameObject("Exploder").AddComponent<Host>().StartRoutine(Boom());
            m_Host.Step(3);
            // A routine that throws counts as done and keeps its exception in Fault.
            Assert.True(h.IsDone);
            Assert.IsType<InvalidOperationException>(h.Fault);
            Assert.True(sink.Contains(LogSeverity.Exception, "Exploder"));
        }
        finally
        {
            Debug.RemoveSink(sink);
        }
    }

    [Fact]
    public void Async_continuations_resume_on_the_main_thread_on_later_frames()
    {
        var thread = Environment.CurrentManagedThreadId;
        var frames = new List<int>();
        async Task Flow()
        {
            frames.Add(Time.FrameCount);
            await FrameTask.NextFrame();
            frames.Add(Time.FrameCount);
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            await FrameTask.Delay(0.3f);
            frames.Add(Time.FrameCount);
        }

        // An async method runs synchronously up to its first await, so frame 0 is recorded before
        // any frame has been stepped.
        var t = Flow();
        m_Host.Await(t);
        Assert.Equal(0, frames[0]);
        Assert.Equal(1, frames[1]);
        // The delay starts on frame 1 and takes 0.3 / 0.1 = 3 frames, so it ends on frame 4.
        Assert.Equal(4, frames[2]);
    }

    [Fact]
    public void Unscaled_delay_runs_at_time_scale_zero_and_cancellation_cancels()
    {
        Time.TimeScale = 0f;
        var unscaled = FrameTask.Delay(0.2f, ignoreTimeScale: true);
        using var cts = new CancellationTokenSource();
        var scaled = FrameTask.Delay(0.2f, token: cts.Token);
        // The unscaled delay needs two of these frames, while the scaled one makes no progress at
        // scale zero and can only end by its token.
        m_Host.Step(3);
        Assert.True(unscaled.IsCompletedSuccessfully);
        Assert.False(scaled.IsCompleted);
        cts.Cancel();
        m_Host.Step();
        Assert.True(scaled.IsCanceled);
    }

    [Fact]
    public void An_unobserved_async_void_fault_is_logged_and_the_loop_goes_on()
    {
        var sink = new MemoryLogSink();
        Debug.AddSink(sink);
        try
        {
            async void Fire()
            {
                await FrameTask.NextFrame();
                throw new InvalidOperationException("async boom");
            }

            // The fault of an async void method is raised on the synchronization context that was
            // current when the method was called, so the main thread has to be entered before
            // Fire.
            m_Host.EnterMainThread();
            Fire();
            m_Host.Step(3);
            Assert.True(sink.Contains(LogSeverity.Exception, "async boom"));
            // A fresh await that completes shows that the loop still serves tasks after the fault.
            var after = FrameTask.NextFrame();
            m_Host.Step(2);
            Assert.True(after.IsCompletedSuccessfully);
        }
        finally
        {
            Debug.RemoveSink(sink);
        }
    }

    private sealed class Thrower : Behaviour
    {
        public int Updates;

        protected override void Update()
        {
            // Counted before the throw, so the number shows how often Update was called although
            // it never finishes.
            Updates++;
            throw new InvalidOperationException("update boom");
        }
    }

    [Fact]
    public void An_exception_in_update_is_logged_with_the_object_name_and_the_others_still_update()
    {
        var sink = new MemoryLogSink();
        Debug.AddSink(sink);
        try
        {
            var bad = new GameObject("BadObject").AddComponent<Thrower>();
            var good = new GameObject("Good").AddComponent<Counter>();
            m_Host.Step(3);
            // The failing component is not switched off: it is called again on each of the three
            // frames.
            Assert.Equal(3, bad.Updates);
            Assert.Equal(3, good.Updates);
            Assert.True(sink.Contains(LogSeverity.Exception, "BadObject"));
        }
        finally
        {
            Debug.RemoveSink(sink);
        }
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    private sealed class SelfDestroyer : Behaviour
    {
        public GameObject? Other;

        protected override void Update()
        {
            // Destroys both itself and another object while the runtime is going through the
            // updates, which is the situation the deferral has to handle.
            EngineObject.Destroy(GameObject);
            EngineObject.Destroy(Other);
        }
    }

    [Fact]
    public void Destroying_during_iteration_is_deferred_and_safe()
    {
        var other = new GameObject("other");
        var counter = other.AddComponent<Counter>();
        new GameObject("d").AddComponent<SelfDestroyer>(s => s.Other = other);
        m_Host.Step();
        Assert.False(other);
        // Whether the counter got its update in the frame of its destruction is left open, so the
        // test saves the number and only demands that it stops growing. The field stays readable
        // because the managed object still exists.
        var updatesAtDestroy = counter.Updates;
        m_Host.Step(2);
        Assert.Equal(updatesAtDestroy, counter.Updates);
    }

    [Fact]
    public void Ending_the_runtime_cancels_waits_that_cancelling_other_waits_makes()
    {
        m_Host.EnterMainThread();
        Task? second = null;
        // At 0.1 seconds a step this would need a thousand frames, and no step is made, so only
        // cancellation can end it.
        var first = FrameTask.Delay(100f);
        // The continuation starts a new delay while the runtime is cancelling the first one.
        // ExecuteSynchronously asks for it to run within that cancellation, so that "second" is
        // set by the time Dispose returns; a single pass over the waits present at the start would
        // leave it pending.
        first.ContinueWith(_ => second = FrameTask.Delay(100f), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

        // The class's own Dispose runs after the test as well, so the host has to accept being
        // disposed twice.
        m_Host.Dispose();

        Assert.True(first.IsCanceled);
        Assert.NotNull(second);
        Assert.True(second!.IsCanceled);
    }
}
