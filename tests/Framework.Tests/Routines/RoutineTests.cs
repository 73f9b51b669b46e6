/*
 * Runs iterator methods through Routine and TaskRoutine on a headless game and checks nesting,
 * results, faults, restart and cancellation. A routine is created on a Host component, runs at
 * once up to its first wait, and goes on as the test steps frames. Yielding another iterator runs
 * it to its end before the outer one resumes, and yielding a Result marker can end a TaskRoutine
 * with a value. The AsTask helpers turn a routine's await into a Task that the host can drive.
 */
using System.Collections;
using Engine;
using Engine.Headless;
using Tessel;
using Tessel.Contents;
using Tessel.Routines;

namespace Framework.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly TestGame m_Game = new();
    private readonly MemoryLogSink m_Log = new();
    private readonly Host m_Runner;

    public RoutineTests()
    {
        // Field initializers have run by now, so the game exists before the logger is replaced and
        // the runner object is created in it.
        ContentsLog.Logger = m_Log;
        m_Runner = new GameObject("runner").AddComponent<Host>();
    }

    private HeadlessHost GameHost => m_Game.Host;

    public void Dispose() => m_Game.Dispose();

    [Fact]
    public void Nested_procedures_resume_their_outer_procedure_in_one_engine_routine()
    {
        var trace = new List<string>();
        var routine = new Routine(m_Runner, Outer(trace));
        // Three iterators are nested, yet the engine sees a single routine; the nesting is kept
        // inside Routine.
        Assert.Equal(1, GameHost.Runtime.Routines.Count);

        GameHost.RunUntil(() => !routine.IsRunning, 20);

        Assert.Equal(["outer in", "middle in", "inner", "middle out", "outer out"], trace);
        Assert.True(GameHost.Await(AsTask(routine)));

        static IEnumerator Outer(List<string> t)
        {
            t.Add("outer in");
            yield return Middle(t);
            t.Add("outer out");
        }

        static IEnumerator Middle(List<string> t)
        {
            t.Add("middle in");
            yield return null;
            yield return Inner(t);
            t.Add("middle out");
        }

        static IEnumerator Inner(List<string> t)
        {
            yield return null;
            t.Add("inner");
        }
    }

    [Fact]
    public void A_result_marker_ends_a_task_routine_with_its_value_and_nothing_after_it_runs()
    {
        var after = false;
        var routine = new TaskRoutine<int>(m_Runner, Yields());

        Assert.Equal(5, GameHost.Await(AsTask(routine)));
        GameHost.Step(2);
        Assert.False(after);
        Assert.False(routine.IsRunning);

        IEnumerator Yields()
        {
            yield return null;
            // A string marker doesn't fit a TaskRoutine of int, so it is passed over and the body
            // goes on.
            yield return Result<string>.Create("not an int", true);
            yield return Nested();
            after = true;
        }

        static IEnumerator Nested()
        {
            // The marker sits one level down and still ends the whole routine, so the outer line
            // that would set after never runs.
            yield return Result<int>.Create(5, false);
        }
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_marker_nobody_takes_goes_on_in_the_same_step_only_when_it_asks_for_next(bool next, int framesBetween)
    {
        int? before = null;
        int? after = null;
        var routine = new Routine(m_Runner, Marks());

        GameHost.RunUntil(() => !routine.IsRunning, 10);

        // With next true, the body goes on in the frame that yielded the marker, a difference of
        // 0. With false, the marker costs one frame like a null would.
        Assert.Equal(framesBetween, after - before);

        IEnumerator Marks()
        {
            // Moves the measurement out of the constructor, which already runs the body up to its
            // first wait.
            yield return null;
            before = Time.FrameCount;
            yield return Result<int>.Create(1, next);
            after = Time.FrameCount;
        }
    }

    [Fact]
    public void A_task_routine_that_ends_without_a_value_fails_with_not_result_task()
    {
        var routine = new TaskRoutine<string>(m_Runner, Empty());

        var ex = Assert.Throws<NoResultTaskRoutineException>(() => GameHost.Await(AsTask(routine)));
        Assert.Equal("not result task.", ex.Message);

        static IEnumerator Empty()
        {
            yield return null;
        }
    }

    [Fact]
    public void A_fault_in_a_nested_procedure_fails_the_whole_routine_and_is_logged_as_a_warning()
    {
        var outerResumed = false;
        var routine = new Routine(m_Runner, Outer());
        var observed = new List<(bool, Exception?)>();
        routine.Observe((ok, ex) => observed.Add((ok, ex)));

        var ex = Assert.Throws<InvalidOperationException>(() => GameHost.Await(AsTask(routine)));

        Assert.Equal("deep fault", ex.Message);
        Assert.False(outerResumed);
        // The observer is told once, with false and the very exception that the await throws.
        Assert.Equal([(false, (Exception?)ex)], observed);
        Assert.True(m_Log.Contains(LogSeverity.Warning, "[tessel-routine] handle error System.InvalidOperationException: deep fault"));

        IEnumerator Outer()
        {
            yield return Inner();
            outerResumed = true;
        }

        static IEnumerator Inner()
        {
            yield return null;
            throw new InvalidOperationException("deep fault");
        }
    }

    [Fact]
    public void Observing_a_finished_routine_reports_its_outcome_at_once()
    {
        // No frame is stepped in this test, so these four must have ended inside their
        // constructors before Observe is called.
        var ok = new Routine(m_Runner, Nothing());
        var failed = new Routine(m_Runner, Throws());
        var value = new TaskRoutine<int>(m_Runner, Value());
        var noValue = new TaskRoutine<int>(m_Runner, Nothing());
        var seen = new List<string>();

        ok.Observe((s, e) => seen.Add($"{s} {e?.Message}"));
        failed.Observe((s, e) => seen.Add($"{s} {e?.Message}"));
        value.Observe((v, e) => seen.Add($"{v} {e?.Message}"));
        noValue.Observe((v, e) => seen.Add($"{v} {e?.Message}"));

        // The last routine ended without a value: its observer gets the default 0 together with
        // the error, so the value alone doesn't tell success.
        Assert.Equal(["True ", "False gone", "3 ", "0 not result task."], seen);

        static IEnumerator Nothing()
        {
            yield break;
        }

        static IEnumerator Throws()
        {
            throw new InvalidOperationException("gone");
#pragma warning disable CS0162 // The iterator needs a yield to be one.
            yield break;
#pragma warning restore CS0162
        }

        static IEnumerator Value()
        {
            yield return Result<int>.Create(3, false);
        }
    }

    [Fact]
    public void Starting_a_running_or_spent_routine_fails_and_a_factory_routine_starts_again()
    {
        // Built from an iterator object, which can be run through only once. Start is therefore
        // refused both while it runs and after it has ended, with a different message for each.
        var waits = new Routine(m_Runner, Frames(3));
        var running = Assert.Throws<InvalidOperationException>(waits.Start);
        Assert.Equal("すでに実行中です。完了後に実行してください。", running.Message);
        GameHost.RunUntil(() => !waits.IsRunning, 10);
        var spent = Assert.Throws<InvalidOperationException>(waits.Start);
        Assert.Equal("すでに実行済みです", spent.Message);

        var runs = 0;
        // A factory makes a fresh iterator for each Start, so this routine can be run again once
        // it has ended. With autoStart off, the first Start doesn't meet a run already in
        // progress.
        var again = new Routine(m_Runner, () => Count(), autoStart: false);
        again.Start();
        GameHost.RunUntil(() => !again.IsRunning, 10);
        again.Start();
        GameHost.RunUntil(() => !again.IsRunning, 10);
        Assert.Equal(2, runs);

        IEnumerator Count()
        {
            yield return null;
            runs++;
        }
    }

    [Fact]
    public void A_cancelled_routine_stops_where_it_is_and_never_completes()
    {
        var reached = false;
        var routine = new Routine(m_Runner, Body());
        // The constructor brought the body to its first yield and this frame takes it to the
        // second, so Dispose catches it just before reached would be set.
        GameHost.Step();

        routine.Dispose();
        GameHost.Step(5);

        Assert.False(reached);
        Assert.False(routine.IsRunning);
        // Cancelling doesn't settle the routine, so code that awaits a cancelled one stays pending
        // rather than getting an exception.
        Assert.False(AsTask(routine).IsCompleted);

        IEnumerator Body()
        {
            yield return null;
            yield return null;
            reached = true;
        }
    }

    [Fact]
    public void An_engine_routine_yielding_a_routine_waits_for_its_end()
    {
        // The inner routine is already running when the engine routine yields it, so the wait
        // covers only what is left of its four frames.
        var inner = new Routine(m_Runner, Frames(4));
        var doneAt = -1;
        m_Runner.StartRoutine(WaitFor(inner));

        GameHost.RunUntil(() => doneAt >= 0, 20);

        Assert.False(inner.IsRunning);
        Assert.True(doneAt >= 4);

        IEnumerator WaitFor(object routine)
        {
            yield return routine;
            doneAt = Time.FrameCount;
        }
    }

    [Fact]
    public void Nesting_stacks_come_back_to_the_pool()
    {
        // The pool is static and may hold stacks from earlier tests, so the count is compared with
        // what was there before.
        var before = StackPool.Pooled;
        var routine = new Routine(m_Runner, Wrap(Frames(1)));
        GameHost.RunUntil(() => !routine.IsRunning, 10);

        // From an empty pool, one stack is made and then returned, giving 1. From a pool of 3, one
        // is borrowed and returned, giving 3 again.
        Assert.Equal(Math.Max(before, 1), StackPool.Pooled);

        static IEnumerator Wrap(IEnumerator inner)
        {
            yield return inner;
        }
    }

    private static IEnumerator Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Routine has its own awaiter; an async method around it gives a real Task, whose state can be
    /// read and which the host can await.
    /// </summary>
    private static async Task<bool> AsTask(Routine r) => await r;

    private static async Task<T> AsTask<T>(TaskRoutine<T> r) => await r;

    private sealed class Host : Behaviour
    {
    }
}
