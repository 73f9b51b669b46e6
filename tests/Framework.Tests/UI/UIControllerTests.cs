/*
 * Checks the order of events in a stack of UI panels as they open, close, switch and queue up.
 * UIWorld supplies the stack, a host that advances frames, the panels by label and one log to
 * which both the panels and the stack write. A test first declares panels with their show and hide
 * lengths in frames, then calls Push, Pop, Switch or OpenDirect, waits through the host, and
 * compares the log. Several tests clear the log after their setup, so that only the step under
 * test remains in it.
 */
using Engine;
using Tessel.UI;

namespace Framework.Tests.UI;

public sealed class UIControllerTests : IDisposable
{
    private readonly UIWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private List<string> Log => m_World.Log.Lines;

    [Fact]
    public void Opening_over_a_parent_runs_the_parents_behind_beside_the_new_panel_and_switches_it_off_after_both()
    {
        // A takes 3 frames to hide and B only 1 to show, so the log can tell the two apart: B is
        // in front before A.Hidden appears, and A is disabled only when both have finished.
        m_World.Panel("A", deactivateInBehind: true, hideFrames: 3);
        m_World.Panel("B", showFrames: 1);
        m_World.Push("A");
        m_World.Log.Clear();

        m_World.Push("B");

        Assert.Equal(
        [
            "Stack.OnStartProcess",
            "A.OnPreBehind", "A.OnBehindTransition", "A.Hide(False)",
            "B.PreCreated", "B.OnCreated", "Stack.OnOpen(B)",
            "B.OnPreFront(True)", "B.OnFrontTransition(True)", "B.Show(True)",
            "B.Shown", "B.OnFront(True)",
            "A.Hidden", "A.OnBehind",
            "A.Disabled",
            "Stack.OnEndOpen",
            "Stack.OnEndProcess",
        ], Log);
        Assert.False(m_World.Panels["A"].GameObject.ActiveSelf);
    }

    [Fact]
    public void Closing_back_to_the_parent_brings_it_back_while_the_closing_panel_hides()
    {
        m_World.Panel("A", deactivateInBehind: true, showFrames: 1);
        // The lengths are reversed here: A needs 1 frame to show and B 3 to hide, so A is back in
        // front while B is still closing.
        m_World.Panel("B", hideFrames: 3);
        m_World.Push("A");
        m_World.Push("B");
        m_World.Log.Clear();

        Assert.True(m_World.Host.Await(m_World.Stack.Pop(1)));
        // The panel's object is destroyed after the process has ended, so one more frame is needed
        // before "B.Disabled" and "B.Destroyed" appear in the log.
        m_World.Host.Step();

        Assert.Equal(
        [
            "Stack.OnStartProcess",
            "B.OnPreClose", "B.OnCloseTransition", "B.Hide(True)",
            "A.Enabled",
            "A.OnPreFront(False)", "A.OnFrontTransition(False)", "A.Show(False)",
            "A.Shown", "A.OnFront(False)",
            "B.Hidden", "B.OnClose", "Stack.OnClose(B)",
            "Stack.OnEndClose",
            "Stack.OnEndProcess",
            "B.Disabled", "B.Destroyed",
        ], Log);
        Assert.Equal(1, m_World.Stack.Count);
    }

    [Fact]
    public void Changing_closes_the_old_panel_while_the_new_one_loads_and_tells_the_panel_below_nothing()
    {
        m_World.Panel("A");
        // The slow hide of B overlaps the opening of C, which shows that C does not wait for B to
        // close. No line from A is expected, because A stays behind throughout.
        m_World.Panel("B", hideFrames: 3);
        m_World.Panel("C", showFrames: 1);
        m_World.Push("A");
        m_World.Push("B");
        m_World.Log.Clear();

        var entry = (StackEntry)m_World.Stack.Switch(UIWorld.PathOf("C"), null!);
        m_World.Host.Await(entry.Task);
        m_World.Host.Step();

        Assert.Equal(
        [
            "Stack.OnStartProcess",
            "B.OnPreClose", "B.OnCloseTransition", "B.Hide(True)",
            "C.PreCreated", "C.OnCreated", "Stack.OnOpen(C)",
            "C.OnPreFront(True)", "C.OnFrontTransition(True)", "C.Show(True)",
            "C.Shown", "C.OnFront(True)",
            "B.Hidden", "B.OnClose", "Stack.OnClose(B)",
            "Stack.OnEndChange",
            "Stack.OnEndProcess",
            "B.Disabled", "B.Destroyed",
        ], Log);
        // Switch replaces the top and does not add to it: A and C remain, with A now the parent of
        // C.
        Assert.Equal(2, m_World.Stack.Count);
        Assert.Same(m_World.Panels["A"], entry.Instance!.Parent!.Control);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_panel_that_deactivates_behind_plays_its_behind_and_front_transitions(bool deactivate)
    {
        m_World.Panel("A", deactivateInBehind: deactivate, showFrames: 0, hideFrames: 0);
        m_World.Panel("B");
        m_World.Push("A");
        m_World.Push("B");
        // A panel without the flag stays active behind the new one, so the expected value is the
        // opposite of the flag.
        Assert.Equal(!deactivate, m_World.Panels["A"].GameObject.ActiveSelf);

        m_World.Host.Await(m_World.Stack.Pop(1));

        Assert.True(m_World.Panels["A"].GameObject.ActiveSelf);
        Assert.Equal(deactivate, Log.Contains("A.Hide(False)"));
        Assert.Equal(deactivate, Log.Contains("A.Show(False)"));
        // The notification arrives in both cases; the flag decides only whether the hide and show
        // transitions are played.
        Assert.Contains("A.OnFront(False)", Log);
    }

    [Fact]
    public void Opening_without_a_parent_notifies_nobody_behind()
    {
        m_World.Panel("A", deactivateInBehind: true);

        m_World.Push("A");

        Assert.DoesNotContain(Log, l => l.Contains("Behind", StringComparison.Ordinal));
        Assert.True(m_World.Panels["A"].GameObject.ActiveSelf);
        Assert.Equal(["A"], m_World.Stack.GetActive<ProbePanel>().Select(p => p.Label));
    }

    [Fact]
    public void Popping_more_than_the_stack_closes_all_restores_nothing_and_an_inactive_panel_plays_no_close()
    {
        m_World.Panel("A", deactivateInBehind: true, hideFrames: 0);
        m_World.Panel("B", hideFrames: 0);
        m_World.Push("A");
        m_World.Push("B");
        // Opening the panels has already logged "Front" lines, and the check below that nothing is
        // brought to the front would fail on them.
        m_World.Log.Clear();

        // Asks for 5 with only two panels open. The surplus is accepted and the task still returns
        // true.
        Assert.True(m_World.Host.Await(m_World.Stack.Pop(5)));
        m_World.Host.Step();

        Assert.Equal(0, m_World.Stack.Count);
        Assert.Contains("A.OnCloseTransition", Log);
        // A was switched off behind B, so its close transition is called but no hide is played; B
        // was visible and does play one.
        Assert.DoesNotContain("A.Hide(True)", Log);
        Assert.Contains("B.Hide(True)", Log);
        Assert.DoesNotContain(Log, l => l.Contains("Front", StringComparison.Ordinal));
        Assert.True(m_World.Panels["A"].IsDestroyed);
        Assert.True(m_World.Panels["B"].IsDestroyed);
    }

    [Fact]
    public void Two_processes_started_back_to_back_give_one_start_and_one_end()
    {
        m_World.Panel("A");
        m_World.Panel("B");

        var a = m_World.Stack.OpenDirect(UIWorld.PathOf("A"));
        // Starts while A is still opening. The two overlapping processes share one start and one
        // end, so Ends becomes 1 only when both are done.
        var b = m_World.Stack.OpenDirect(UIWorld.PathOf("B"));
        Assert.True(m_World.Stack.HasProcess);
        Assert.Equal(1, m_World.Stack.Starts);
        m_World.Host.Await(Task.WhenAll(a, b));

        Assert.Equal(1, m_World.Stack.Starts);
        Assert.Equal(1, m_World.Stack.Ends);
        Assert.False(m_World.Stack.HasProcess);
    }

    [Fact]
    public void Requests_made_during_a_process_run_in_order_once_the_stack_is_idle()
    {
        m_World.Panel("A", showFrames: 2);
        m_World.Panel("B", showFrames: 2);
        m_World.Panel("C");

        var a = (StackEntry)m_World.Stack.Push(UIWorld.PathOf("A"), null!);
        var b = (StackEntry)m_World.Stack.Push(UIWorld.PathOf("B"), null!);
        var pop = m_World.Stack.Pop(1);
        var c = (StackEntry)m_World.Stack.Push(UIWorld.PathOf("C"), null!);
        // Waiting for the last request is enough, because the stack works through them in order:
        // open A, open B, close B, open C.
        m_World.Host.Await(c.Task);

        Assert.True(pop.IsCompletedSuccessfully);
        Assert.Equal(
            ["Stack.OnOpen(A)", "Stack.OnEndOpen", "Stack.OnOpen(B)", "Stack.OnEndOpen", "Stack.OnClose(B)", "Stack.OnEndClose", "Stack.OnOpen(C)", "Stack.OnEndOpen"],
            Log.Where(l => l.StartsWith("Stack.On", StringComparison.Ordinal) && !l.Contains("Process", StringComparison.Ordinal)));

        // The second push waited for the first and took it as its parent; the last push found A in front again.
        Assert.Same(a.Instance, b.Instance!.Parent);
        Assert.Same(a.Instance, c.Instance!.Parent);
        Assert.True(Log.IndexOf("A.OnFront(True)") < Log.IndexOf("B.OnCreated"));
        // A and C are left, since B was opened and then popped before C went on top of A.
        Assert.Equal(2, m_World.Stack.Count);
        Assert.True(c.IsFront);
        Assert.False(a.IsFront);
    }

    [Fact]
    public void A_missing_template_fails_the_entry_with_path_parameter_and_type_and_frees_the_stack()
    {
        m_World.Panel("A");

        var missing = (StackEntry)m_World.Stack.Push("Test/Nowhere", "prm");
        // Queued behind a request that is going to fail. It must still run, which shows that the
        // failure does not leave the stack busy.
        var next = (StackEntry)m_World.Stack.Push(UIWorld.PathOf("A"), null!);
        var ex = Assert.Throws<ResourceException>(() => m_World.Host.Await(missing.Task));
        m_World.Host.Await(next.Task);

        Assert.Equal("not found Test/Nowhere, prm, IControl", ex.Message);
        // The failed entry left nothing on the stack, so A opens without a parent.
        Assert.Null(next.Instance!.Parent);
        Assert.Equal(1, m_World.Stack.Count);
        Assert.False(m_World.Stack.HasProcess);
    }

    [Fact]
    public void A_parameter_of_the_wrong_type_fails_the_open_with_an_invalid_cast()
    {
        Resources.RegisterTemplate("Test/Text", () =>
        {
            var go = new GameObject("Text");
            go.AddComponent<TextPanel>();
            return go;
        });

        // The template itself is found and built; it is the int 5 that TextPanel cannot accept, so
        // the error is a cast and not a missing resource. The failed panel must not stay on the
        // stack.
        var entry = (StackEntry)m_World.Stack.Push("Test/Text", 5);

        Assert.Throws<InvalidCastException>(() => m_World.Host.Await(entry.Task));
        Assert.True(m_World.Stack.IsEmpty);
        Assert.False(m_World.Stack.HasProcess);
    }

    [Fact]
    public void Execute_reaches_every_active_panel_from_the_top_and_the_any_one_forms_stop_early()
    {
        m_World.Panel("A", back: true);
        m_World.Panel("B", back: true);
        m_World.Panel("C", deactivateInBehind: true, back: true);
        m_World.Push("A");
        m_World.Push("B");
        m_World.Push("C");
        // A second A goes on top of C, and C switches itself off behind it. From the top the
        // active panels are therefore A, B and A, with C left out.
        m_World.Push("A");
        var panels = m_World.Stack.GetActive<ProbePanel>().Select(p => p.Label).ToList();
        Assert.Equal(["A", "B", "A"], panels);

        Assert.True(m_World.Stack.Execute<ProbePanel>(p => p.Touched++));
        Assert.True(m_World.Stack.ExecuteAnyOne<ProbePanel>(p => p.Touched += 10));
        // Execute adds 1 to each of the three active panels, then ExecuteAnyOne adds 10 to the top
        // one alone: 11 + 1 + 1 = 13.
        Assert.Equal(11 + 1 + 1, m_World.Stack.GetActive<ProbePanel>().Sum(p => p.Touched));
        Assert.Equal(11, m_World.Stack.GetActive<ProbePanel>().First().Touched);

        m_World.Log.Clear();
        ((BackPanel)m_World.Stack.GetActive<ProbePanel>().ElementAt(1)).Accepts = true;
        Assert.True(m_World.Stack.ExecuteBack());
        // The top A is asked first and declines, B accepts, and the search ends there, so the
        // lowest A is not asked.
        Assert.Equal(["A.TryBack", "B.TryBack"], Log);
        // No open panel is a TextPanel, and with nothing to act on Execute reports false.
        Assert.False(m_World.Stack.Execute<TextPanel>(_ => { }));
    }
}
