/*
 * Drives a StateMachine through three recording states and compares the log they leave on their
 * shared Owner. Build wires the same graph for each machine test, Init enters the first state, and
 * Transition moves on by event id from the current state. The hook on a state lets a test ask for
 * transitions, or throw, in the middle of an entry. The last test is apart from this and checks
 * how Log.Init picks a logger.
 */
using Tessel.FSM;
using Tessel.Logger;

namespace Framework.Tests.FSM;

public sealed class StateMachineTests
{
    private const int Go = 1;
    private const int Back = 2;
    private const int Bounce = 3;

    private sealed class Owner
    {
        public List<string> Log { get; } = [];
    }

    private abstract class Recording : State
    {
        /// <summary>
        /// Runs between the two log lines of OnEnter. A transition carried out inside the entry
        /// would put its lines between "enter" and "entered", so the log shows whether it was held
        /// back.
        /// </summary>
        public Action<Recording>? Enter { get; set; }

        private List<string> Log => ((Owner)Owner!).Log;

        protected override void OnEnter()
        {
            Log.Add(GetType().Name + ".enter " + Param);
            Enter?.Invoke(this);
            Log.Add(GetType().Name + ".entered");
        }

        protected override void OnExit() => Log.Add(GetType().Name + ".exit " + Param);

        protected override void OnUpdate() => Log.Add(GetType().Name + ".update");
    }

    private sealed class A : Recording
    {
    }

    private sealed class B : Recording
    {
    }

    private sealed class C : Recording
    {
    }

    private static (StateMachine Machine, Owner Owner, A A, B B, C C) Build()
    {
        var owner = new Owner();
        var m = new StateMachine(owner);
        var a = m.AddState<A>();
        var b = m.AddState<B>();
        var c = m.AddState<C>();
        // Go is declared twice from A, first to B and then to C. The later one counts, so Go leads
        // to C in the tests that don't declare it again.
        m.AddTransition(Go, a, b);
        m.AddTransition(Go, a, c);
        m.AddTransition(Back, b, a);
        m.AddTransition(Back, c, a);
        m.AddTransition(Bounce, a, a);
        return (m, owner, a, b, c);
    }

    [Fact]
    public void The_first_state_added_starts_and_the_latest_declared_transition_wins()
    {
        var (m, owner, a, _, c) = Build();
        // Before Init there is no current state to update, so this must pass without a log line or
        // an exception.
        m.Update();
        Assert.Empty(owner.Log);

        m.Init("p0");
        m.Transition(Go, "p1");
        m.Update();

        Assert.Same(c, m.Current);
        // The exit line still shows p0 while Param is null here, so the parameter is cleared only
        // after OnExit has run.
        Assert.Null(a.Param);
        Assert.Equal("p1", c.Param);
        Assert.Equal(["A.enter p0", "A.entered", "A.exit p0", "C.enter p1", "C.entered", "C.update"], owner.Log);
    }

    /// <summary>
    /// All cases start in A. Back is declared only from B and C, and 99 nowhere, so both leave A
    /// alone; Bounce leaves A and enters it again.
    /// </summary>
    [Theory]
    [InlineData(Back, "A")]
    [InlineData(Bounce, "A")]
    [InlineData(99, "A")]
    [InlineData(Go, "C")]
    public void Events_the_current_state_handles_move_it_and_others_are_ignored(int eventId, string expected)
    {
        var (m, owner, _, _, _) = Build();
        m.Init(null);
        owner.Log.Clear();

        m.Transition(eventId);

        Assert.Equal(expected, m.Current!.GetType().Name);
        // A move writes three lines: exit, enter and entered. The count tells Bounce from an
        // ignored event, since both end in A.
        Assert.Equal(eventId is Bounce or Go ? 3 : 0, owner.Log.Count);
    }

    [Fact]
    public void Transitions_asked_for_while_entering_run_after_the_entry_in_request_order()
    {
        var (m, owner, _, _, c) = Build();
        c.Enter = s =>
        {
            // The second request enters C again. Without clearing the hook, that entry would queue
            // Back and Go once more and the moves would never end.
            c.Enter = null;
            s.Transition(Back, "from c");

            // Asked while C is current, so it stands even though A is current when it finally runs.
            s.Transition(Go, "second");
        };
        m.Init(null);
        owner.Log.Clear();

        m.Transition(Go, "first");

        Assert.Equal(
        [
            "A.exit ", "C.enter first", "C.entered",
            "C.exit first", "A.enter from c", "A.entered",
            "A.exit from c", "C.enter second", "C.entered",
        ], owner.Log);
    }

    [Fact]
    public void A_state_that_is_no_longer_current_cannot_move_the_machine()
    {
        var (m, _, a, b, _) = Build();
        // This Init overload names the start state, so the machine begins in B although A was
        // added first.
        m.Init(b, null);

        a.Transition(Go);

        Assert.Same(b, m.Current);
    }

    [Fact]
    public void Misuse_is_refused_with_its_messages()
    {
        var (m, _, a, _, _) = Build();

        Assert.Equal("use Init().", Assert.Throws<InvalidOperationException>(() => m.Transition(Go)).Message);
        Assert.Equal("from", Assert.Throws<ArgumentNullException>(() => m.AddTransition(Go, null!, a)).ParamName);
        m.Init(null);
        Assert.Equal("initalized", Assert.Throws<InvalidOperationException>(() => m.Init(null)).Message);
        Assert.Equal("initalized", Assert.Throws<InvalidOperationException>(() => m.Init(a, null)).Message);
    }

    [Fact]
    public void A_failing_state_unlocks_the_machine_and_the_error_reaches_the_caller()
    {
        var (m, _, a, b, _) = Build();
        var fail = true;
        b.Enter = _ =>
        {
            if (fail)
            {
                throw new InvalidOperationException("enter failed");
            }
        };
        // Declared again so that Go leads to B, whose entry fails; the graph from Build would send
        // it to C.
        m.AddTransition(Go, a, b);
        m.Init(null);

        Assert.Equal("enter failed", Assert.Throws<InvalidOperationException>(() => m.Transition(Go)).Message);
        // The hook reads this variable at each entry, so from here on B could be entered without a
        // fault.
        fail = false;
        m.Transition(Back);

        Assert.Same(a, m.Current);
    }

    [Fact]
    public void Log_init_takes_the_engine_logger_only_when_none_is_set()
    {
        // Log.Logger is static, so the test sets both starting points itself: first a logger of
        // its own, which Init must keep, then null, which Init must fill.
        var mine = new Engine.MemoryLogSink();
        Log.Logger = mine;
        Log.Init();
        Assert.Same(mine, Log.Logger);

        Log.Logger = null;
        Log.Init();

        Assert.Same(EngineLogger.Instance, Log.Logger);
        Assert.Equal(Log.LogLevel.Warning, Log.Level);
        Assert.Equal((int)Log.LogLevel.Trace, (int)Log.LogLevel.All);
    }
}
