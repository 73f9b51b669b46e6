/*
 * Checks the order in which the runtime calls its frame systems, and that systems can be
 * registered while a phase is running. Each Counting system appends its name to a list shared
 * within the test, so one step of the host leaves the call order of a whole frame in that list.
 */
using Engine.Headless;

namespace Engine.Tests.Loop;

public sealed class FrameSystemTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private sealed class Counting(List<string> log, string name, Action? onRun = null) : IFrameSystem
    {
        public void Run(FramePhase phase)
        {
            log.Add(name);
            // Runs after the name is logged, so a system added by the callback can only appear
            // behind its creator.
            onRun?.Invoke();
        }
    }

    [Fact]
    public void A_system_added_while_a_phase_runs_neither_shifts_nor_repeats_the_running_ones()
    {
        var log = new List<string>();
        var added = false;
        var rt = m_Host.Runtime;
        rt.AddSystem(FramePhase.Update, new Counting(log, "a", () =>
        {
            // The callback runs on every frame, so the flag keeps the two systems from being added
            // again on the second step.
            if (!added)
            {
                added = true;
                // Input comes before Update, so this entry belongs ahead of the one now running; a
                // loop that walked by plain index could then run "a" twice.
                rt.AddSystem(FramePhase.Input, new Counting(log, "early"), order: -5);
                rt.AddSystem(FramePhase.Update, new Counting(log, "late-update"), order: 10);
            }
        }), order: 0);
        rt.AddSystem(FramePhase.Update, new Counting(log, "b"), order: 1);

        m_Host.Step();
        // Even "late-update", whose place in the current phase is still to come, waits for the
        // next frame.
        Assert.Equal(["a", "b"], log);
        log.Clear();
        m_Host.Step();
        Assert.Equal(["early", "a", "b", "late-update"], log);
    }

    [Fact]
    public void Systems_run_by_phase_then_order_and_those_of_equal_place_in_the_order_they_were_added()
    {
        var log = new List<string>();
        var rt = m_Host.Runtime;
        rt.AddSystem(FramePhase.Render, new Counting(log, "render"));
        rt.AddSystem(FramePhase.Update, new Counting(log, "update 5"), order: 5);
        rt.AddSystem(FramePhase.Update, new Counting(log, "update 0 first"));
        rt.AddSystem(FramePhase.Input, new Counting(log, "input"), order: 100);
        rt.AddSystem(FramePhase.Update, new Counting(log, "update -3"), order: -3);
        rt.AddSystem(FramePhase.Update, new Counting(log, "update 0 second"));
        rt.AddSystem(FramePhase.LateUpdate, new Counting(log, "late"), order: -50);
        rt.AddSystem(FramePhase.Update, new Counting(log, "update 5 second"), order: 5);

        m_Host.Step();
        // Order counts only within a phase: "input" with 100 still precedes "update -3", and
        // "late" with -50 still follows "update 5 second".
        Assert.Equal(["input", "update -3", "update 0 first", "update 0 second", "update 5", "update 5 second", "late", "render"], log);
    }
}
