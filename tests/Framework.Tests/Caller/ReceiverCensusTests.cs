/*
 * Compares EventCall.LiveReceiverCount before and after receivers are added, disposed or removed
 * in mid-dispatch. The count belongs to a game, so each test runs inside its own HeadlessHost and
 * measures against a first reading. What must hold is that the count returns to that reading,
 * however and however often receivers are disposed.
 */
using Engine.Headless;
using Tessel.Caller;

namespace Framework.Tests.Caller;

/// <summary>The count of live receivers: every subscription and bound handler is counted on once and off once.</summary>
public sealed class ReceiverCensusTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private sealed class TwoHandlers
    {
        [Handle("A")]
        public void OnA()
        {
        }

        [Handle("B")]
        public void OnB(int value) => _ = value;
    }

    [Fact]
    public void Subscriptions_and_bound_handlers_count_until_disposed_and_disposing_twice_counts_off_once()
    {
        var before = EventCall.LiveReceiverCount;
        using var call = new EventCall();
        var plain = call.Subscribe("A", static () => { });
        var typed = call.Subscribe<int>("B", static _ => { });
        var handle = call.Bind(new TwoHandlers());
        // Two subscriptions and the two handlers of one bound object make four.
        Assert.Equal(before + 4, EventCall.LiveReceiverCount);

        plain.Dispose();
        plain.Dispose();
        handle.Dispose();
        // The plain receiver counts off one despite its second Dispose, and the handle counts off
        // two, which leaves the typed subscription.
        Assert.Equal(before + 1, EventCall.LiveReceiverCount);

        typed.Dispose();
        Assert.Equal(before, EventCall.LiveReceiverCount);
    }

    [Fact]
    public void A_receiver_removed_during_a_dispatch_counts_off_when_the_dispatch_ends()
    {
        var before = EventCall.LiveReceiverCount;
        using var call = new EventCall();
        IDisposable? self = null;
        // A live count cannot be -1, so a callback that did not run would fail the check below.
        var during = -1;
        self = call.Subscribe("A", () =>
        {
            self!.Dispose();
            during = EventCall.LiveReceiverCount;
        });

        call.Broadcast("A");

        // The removal waits for the loop that walks the list; the count follows the list.
        Assert.Equal(before + 1, during);
        Assert.Equal(before, EventCall.LiveReceiverCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disposing_a_dispatcher_counts_off_its_receivers_and_its_childrens_and_late_unsubscribes_change_nothing(bool insideDispatch)
    {
        var before = EventCall.LiveReceiverCount;
        var root = new EventCall();
        var child = root.SubCall();
        var a = root.Subscribe("A", () =>
        {
            if (insideDispatch)
            {
                // Disposes the dispatcher while it is walking its own receivers, the case in which
                // removal cannot take place at once.
                root.Dispose();
            }
        });
        var b = child.Subscribe("A", static () => { });
        var handle = child.Bind(new TwoHandlers());
        Assert.Equal(before + 4, EventCall.LiveReceiverCount);

        if (insideDispatch)
        {
            root.Broadcast("A");
        }
        else
        {
            root.Dispose();
        }

        Assert.Equal(before, EventCall.LiveReceiverCount);
        // These receivers were counted off with the dispatcher; counting them again here would
        // push the total below the first reading.
        a.Dispose();
        b.Dispose();
        handle.Dispose();
        Assert.Equal(before, EventCall.LiveReceiverCount);
    }

    [Fact]
    public void A_dispatcher_counts_in_the_game_it_was_made_in()
    {
        var call = new EventCall();
        var before = EventCall.LiveReceiverCount;
        var inOther = -1;
        var thread = new Thread(() =>
        {
            // Gives this thread a game of its own, apart from the one in which the dispatcher was
            // made.
            using var host = new HeadlessHost();
            var sub = call.Subscribe("A", static () => { });
            inOther = EventCall.LiveReceiverCount;
            sub.Dispose();
        });
        thread.Start();
        // Waits for the other thread, so that inOther is set and its subscription is disposed
        // before either count is checked.
        thread.Join();

        // The new subscription does not show here, because it is counted in the dispatcher's game
        // and not in the current thread's.
        Assert.Equal(0, inOther);
        Assert.Equal(before, EventCall.LiveReceiverCount);
        call.Dispose();
    }
}
