/*
 * Checks how a UIStack pushes, switches and pops panels, and how an entry behaves once its panel
 * is gone or never opened. Each test registers its panels in a fresh UIWorld, opens them, steps
 * the host until the requests are done, and compares the count, the panels and the log. Where only
 * later hooks matter, the log is cleared after the set-up, so that lines from the opening cannot
 * meet or break an assertion.
 */
using Tessel.UI;

namespace Framework.Tests.UI;

public sealed class UIStackTests : IDisposable
{
    private readonly UIWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private List<string> Log => m_World.Log.Lines;

    [Fact]
    public void Closing_a_middle_panel_closes_everything_above_it_and_brings_back_its_parent()
    {
        m_World.Panel("A", deactivateInBehind: true);
        m_World.Panel("B", deactivateInBehind: true);
        m_World.Panel("C");
        m_World.Push("A");
        m_World.Push("B");
        m_World.Push("C");
        var b = m_World.Panels["B"];
        var c = m_World.Panels["C"];
        m_World.Log.Clear();

        // The stack works the close off as the host steps, so the test waits until no process is
        // left. With A, B and C stacked, closing B takes C along and the count goes from 3 to 1.
        b.Close();
        m_World.Host.RunUntil(() => !m_World.Stack.HasProcess);
        m_World.Host.Step();

        Assert.Equal(1, m_World.Stack.Count);
        Assert.True(b.IsDestroyed);
        Assert.True(c.IsDestroyed);
        Assert.Contains("A.OnFront(False)", Log);
        // B is leaving too, so it must not be brought to the front in passing when C above it
        // closes.
        Assert.DoesNotContain(Log, l => l.StartsWith("B.OnFront", StringComparison.Ordinal));
        Assert.True(m_World.Panels["A"].GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Switch_on_an_empty_stack_opens_like_a_push_without_a_parent()
    {
        m_World.Panel("A");

        var entry = (StackEntry)m_World.Stack.Switch(UIWorld.PathOf("A"), "p");
        m_World.Host.Await(entry.Task);

        Assert.Null(entry.Instance!.Parent);
        Assert.Equal(1, m_World.Stack.Count);
        Assert.Equal("p", m_World.Panels["A"].Received);
        Assert.DoesNotContain(Log, l => l.Contains("Close", StringComparison.Ordinal));
    }

    [Fact]
    public void After_a_switch_popping_returns_to_the_panel_below_the_replaced_one()
    {
        m_World.Panel("A", deactivateInBehind: true);
        m_World.Panel("B");
        m_World.Panel("C");
        m_World.Push("A");
        m_World.Push("B");
        m_World.Host.Await(((StackEntry)m_World.Stack.Switch(UIWorld.PathOf("C"), null!)).Task);
        // C has taken B's place and A is still behind, hence still switched off. The pop below
        // must therefore bring back A, not the replaced B.
        Assert.False(m_World.Panels["A"].GameObject.ActiveSelf);
        m_World.Log.Clear();

        Assert.True(m_World.Host.Await(m_World.Stack.Pop(1)));

        Assert.Contains("A.OnFront(False)", Log);
        Assert.True(m_World.Panels["A"].GameObject.ActiveSelf);
    }

    [Fact]
    public void Popping_an_empty_stack_yields_false_and_lets_the_next_request_run_at_once()
    {
        m_World.Panel("A");

        var pop = m_World.Stack.Pop(1);
        Assert.True(pop.IsCompletedSuccessfully);
        // Zero frames are allowed, so the result has to be there without stepping the host.
        Assert.False(m_World.Host.Await(pop, 0));
        // The exception must come from the call itself; the returned task is discarded, so a
        // failure carried by it would go unseen.
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = m_World.Stack.Pop(0); });
        Assert.Empty(Log);
    }

    [Fact]
    public void Popping_an_entry_that_is_no_longer_on_the_stack_fails_with_the_not_found_message()
    {
        m_World.Panel("A");
        m_World.Panel("B");
        m_World.Push("A");
        var b = m_World.Push("B");
        Assert.True(b.IsFront);
        m_World.Host.Await(m_World.Stack.Pop(1));
        Assert.False(b.IsFront);

        // The entry looks for its own panel and does not fall back to whatever is on top, so A
        // survives and the count stays 1.
        var ex = Assert.Throws<InvalidOperationException>(() => m_World.Host.Await(b.Pop()));

        Assert.Equal("指定のUIが見つかりませんでした", ex.Message);
        Assert.Equal(1, m_World.Stack.Count);
    }

    [Fact]
    public void Popping_an_entry_closes_its_panel_and_those_above()
    {
        m_World.Panel("A");
        m_World.Panel("B");
        m_World.Panel("C");
        var a = m_World.Push("A");
        var b = m_World.Push("B");
        m_World.Push("C");

        m_World.Host.Await(b.Pop());

        Assert.Equal(1, m_World.Stack.Count);
        Assert.True(a.IsFront);
    }

    [Fact]
    public void A_failed_open_leaves_its_entry_unpoppable_instead_of_closing_another_panel()
    {
        m_World.Panel("A");
        m_World.Push("A");
        // No template is registered under this path, so the open fails and the entry never gets a
        // panel.
        var failed = (StackEntry)m_World.Stack.Push("Test/Nowhere", null!);
        Assert.ThrowsAny<Exception>(() => m_World.Host.Await(failed.Task));

        var ex = Assert.Throws<InvalidOperationException>(() => m_World.Host.Await(failed.Pop()));

        Assert.Equal(UIStack.NotFoundMessage, ex.Message);
        Assert.Equal(1, m_World.Stack.Count);
    }
}
