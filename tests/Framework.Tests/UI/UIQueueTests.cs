/*
 * Exercises a UIQueue through its recording probe: tests enqueue panels, step the host until a
 * condition holds, then read the shown labels, the count and the log. xUnit builds the class anew
 * for each test, so each starts with its own world and an empty queue. A hides over three frames
 * and B shows over one, which lets the log tell whether the two transitions overlap.
 */
using Engine;
using Tessel.UI;

namespace Framework.Tests.UI;

public sealed class UIQueueTests : IDisposable
{
    private readonly UIWorld m_World = new();
    private readonly ProbeQueue m_Queue;

    public UIQueueTests()
    {
        m_Queue = new GameObject("Queue").AddComponent<ProbeQueue>(q => q.Log = m_World.Log);
        m_World.Panel("A", hideFrames: 3);
        m_World.Panel("B", showFrames: 1);
        m_World.Panel("C");
    }

    public void Dispose() => m_World.Dispose();

    private List<string> Log => m_World.Log.Lines;

    private IQueueEntry Enqueue(string label, CancellationToken token = default) => m_Queue.Enqueue(UIWorld.PathOf(label), null!, token);

    private IEnumerable<string> Shown => m_Queue.GetActive<ProbePanel>().Select(p => p.Label);

    [Fact]
    public void Three_queued_panels_show_one_at_a_time_changing_straight_from_one_to_the_next()
    {
        var a = Enqueue("A");
        Enqueue("B");
        var c = Enqueue("C");
        m_World.Host.RunUntil(() => a.Instance is not null);
        Assert.Equal(["A"], Shown);

        // C is still waiting, so disposing its entry only takes it out of line: the count falls
        // from 3 to 2, and no "C." line may appear later.
        c.Dispose();
        Assert.Equal(2, m_Queue.Count);

        a.Dispose();
        m_World.Host.RunUntil(() => m_Queue.Count == 1 && !m_Queue.HasProcess);
        m_World.Host.Step();

        Assert.Equal(["B"], Shown);
        Assert.True(m_World.Panels["A"].IsDestroyed);
        Assert.True(Log.IndexOf("A.OnPreClose") < Log.IndexOf("B.OnCreated"));
        // B's show takes one frame and A's hide three, so this order holds only when both run
        // together. Hiding A fully before showing B would reverse the two lines.
        Assert.True(Log.IndexOf("B.Shown") < Log.IndexOf("A.Hidden"));
        Assert.DoesNotContain(Log, l => l.StartsWith("C.", StringComparison.Ordinal));
    }

    [Fact]
    public void Closing_the_only_panel_empties_the_queue_and_a_later_entry_opens_at_once()
    {
        var a = Enqueue("A");
        m_World.Host.RunUntil(() => a.Instance is not null);

        m_World.Host.Await(m_Queue.Close(a.Instance!.Control));
        Assert.True(m_Queue.IsEmpty);

        var b = Enqueue("B");
        m_World.Host.RunUntil(() => b.Instance is not null);
        Assert.Equal(["B"], Shown);
        Assert.Equal(["Queue.OnOpen(A)", "Queue.OnClose(A)", "Queue.OnOpen(B)"], Log.Where(l => l.StartsWith("Queue.", StringComparison.Ordinal)));
    }

    [Fact]
    public void Cancelling_the_token_of_a_shown_entry_closes_it_and_a_panel_not_at_the_head_is_not_closed_by_control()
    {
        using var cancel = new CancellationTokenSource();
        var a = Enqueue("A", cancel.Token);
        var b = Enqueue("B");
        m_World.Host.RunUntil(() => a.Instance is not null);

        // This panel was never enqueued, so there is nothing to close: the task is complete on
        // return and A stays shown.
        Assert.True(m_Queue.Close(new ProbePanel()).IsCompleted);
        Assert.Equal(["A"], Shown);

        cancel.Cancel();
        m_World.Host.RunUntil(() => b.Instance is not null && !m_Queue.HasProcess);
        Assert.Equal(["B"], Shown);
        Assert.Equal(1, m_Queue.Count);
    }
}
