/*
 * Pins down how EventCall turns keys into strings, picks receivers by key and parameter type, and
 * walks a tree of dispatchers. Receivers come in two forms, delegates passed to Subscribe and
 * methods marked with Handle that Bind finds on an object, and the tests show where the two
 * differ. Broadcast goes on through the matching receivers while Message stops at the first, and
 * both return whether something handled the key. Most tests record calls in a shared list, so the
 * order of entries shows the order of dispatch. Several tests change the receivers while a
 * dispatch is running, where removals are put off until a loop completes.
 */
using Tessel.Caller;

namespace Framework.Tests.Caller;

public sealed class EventCallTests
{
    /// <summary>
    /// Shares its name and its Play member with Other.Event, so only the declaring type in the key
    /// text keeps the two apart.
    /// </summary>
    public enum Event
    {
        Play,
        Stop,
    }

    public static class Other
    {
        public enum Event
        {
            Play,
        }
    }

    public class Base
    {
    }

    public sealed class Derived : Base
    {
    }

    /// <summary>
    /// One instance is handed to several handlers, so its list shows the order of calls across them
    /// as well as their number.
    /// </summary>
    private sealed class Log
    {
        public List<string> Calls { get; } = [];
    }

    private abstract class Recorder(Log log)
    {
        protected void Hit(string what) => log.Calls.Add(what);
    }

    private sealed class NoParam(Log log) : Recorder(log)
    {
        [Handle("K")]
        private void On() => Hit("none");
    }

    private sealed class IntParam(Log log) : Recorder(log)
    {
        [Handle("K")]
        private void On(int v) => Hit("int " + v);
    }

    /// <summary>
    /// Base is a class, so this handler shows both what happens to a derived instance and what
    /// happens to null.
    /// </summary>
    private sealed class BaseParam(Log log) : Recorder(log)
    {
        [Handle("K")]
        private void On(Base? v) => Hit("base " + (v is null ? "null" : v.GetType().Name));
    }

    private sealed class ObjectParam(Log log) : Recorder(log)
    {
        [Handle("K")]
        private void On(object v) => Hit("object " + v);
    }

    [Theory]
    [InlineData("Tessel", "Tessel")]
    [InlineData(Event.Play, "Framework.Tests.Caller.EventCallTests+Event-Play")]
    [InlineData(Other.Event.Play, "Framework.Tests.Caller.EventCallTests+Other+Event-Play")]
    [InlineData(42, "System.Int32-42")]
    public void Keys_become_strings_by_type_name_and_text(object key, string expected)
    {
        Assert.Equal(expected, EventCall.ToKey(key));
    }

    [Fact]
    public void A_string_key_reaches_receivers_of_the_enum_with_the_same_key_and_other_enums_never_collide()
    {
        using var call = new EventCall();
        var hits = new List<string>();
        call.Subscribe(Event.Play, () => hits.Add("enum"));
        call.Subscribe(Other.Event.Play, () => hits.Add("other"));

        // The key string, the boxed enum and the enum value all lead to the same key, so the
        // "enum" receiver is hit three times and "other" is not hit.
        Assert.True(call.Broadcast(EventCall.ToKey(Event.Play)));
        Assert.True(call.Broadcast((object)Event.Play));
        Assert.True(call.Broadcast(Event.Play));
        Assert.False(call.Broadcast(Event.Stop));

        Assert.Equal(["enum", "enum", "enum"], hits);
    }

    /// <summary>
    /// The type argument of the call decides the match, not the runtime type of the value: a
    /// Derived sent as Derived finds no handler, while the same object sent as Base reaches the
    /// Base handler and a string sent as object reaches the object handler. A long is not narrowed
    /// to fit the int handler.
    /// </summary>
    public static TheoryData<string, Func<EventCall, bool>, string[]> Dispatches => new()
    {
        { "no parameter", c => c.Broadcast("K"), ["none"] },
        { "int", c => c.Broadcast("K", 5), ["int 5"] },
        { "derived as itself", c => c.Broadcast("K", new Derived()), [] },
        { "derived as base", c => c.Broadcast<Base>("K", new Derived()), ["base Derived"] },
        { "null base", c => c.Broadcast<Base?>("K", null), [] },
        { "string as object", c => c.Broadcast<object>("K", "s"), ["object s"] },
        { "long", c => c.Broadcast("K", 5L), [] },
    };

    [Theory]
    [MemberData(nameof(Dispatches))]
    public void A_dispatch_reaches_only_methods_whose_parameter_type_is_exactly_its_own(string name, Func<EventCall, bool> send, string[] expected)
    {
        using var call = new EventCall();
        var log = new Log();
        // All four handlers share the key "K", so only the parameter type can tell them apart.
        foreach (var h in new object[] { new NoParam(log), new IntParam(log), new BaseParam(log), new ObjectParam(log) })
        {
            call.Bind(h);
        }

        var handled = send(call);

        Assert.Equal(expected, log.Calls);
        // The null case logs nothing but still counts as handled, because a method with the right
        // parameter type was found. Only the two cases with no matching type return false.
        Assert.Equal(name is not ("derived as itself" or "long"), handled);
    }

    [Fact]
    public void Subscriptions_with_a_class_parameter_receive_null_and_value_types_need_a_value()
    {
        using var call = new EventCall();
        var seen = new List<string>();
        // A subscribed delegate is called with null, whereas a bound Handle method with a class
        // parameter is passed over.
        call.Subscribe<Base?>("K", b => seen.Add(b is null ? "null" : "base"));
        call.Subscribe<int>("K", i => seen.Add("int " + i));

        call.Broadcast<Base?>("K", null);
        call.Broadcast("K", 3);

        Assert.Equal(["null", "int 3"], seen);
    }

    [Fact]
    public void A_message_stops_at_the_first_method_for_the_key_even_when_it_called_nothing()
    {
        using var call = new EventCall();
        var log = new Log();
        call.Bind(new BaseParam(log));
        var late = 0;
        call.Subscribe<Base?>("K", _ => late++);

        // The bound method matches the key and type, so it ends the message with true although
        // null keeps it from being called. The subscription behind it is not reached.
        Assert.True(call.Message<Base?>("K", null));
        Assert.Empty(log.Calls);
        Assert.Equal(0, late);

        // Broadcast does not stop at the bound method, so the same null now arrives at the
        // subscription.
        Assert.True(call.Broadcast<Base?>("K", null));
        Assert.Equal(1, late);
        Assert.False(call.Message("none"));
    }

    private sealed class SelfDisposer(EventCall call, Log log)
    {
        /// <summary>
        /// Filled in after Bind returns, since the handle does not exist until the object has been
        /// bound. It must be set before the first broadcast, because On dereferences it.
        /// </summary>
        public EventHandle? Handle { get; set; }

        [Handle(Event.Play)]
        private void On()
        {
            log.Calls.Add("self");
            Handle!.Dispose();
            // Starts a second broadcast inside the first, to show that the disposed handler is
            // already silent although it is still in the list.
            call.Broadcast(Event.Play);
        }
    }

    private sealed class Counter(Log log, string name)
    {
        [Handle(Event.Play)]
        private void On() => log.Calls.Add(name);
    }

    [Fact]
    public void A_handler_disposing_its_own_handle_mid_broadcast_is_silent_from_then_on_and_removed_afterwards()
    {
        using var call = new EventCall();
        var log = new Log();
        call.Bind(new Counter(log, "before"));
        var self = new SelfDisposer(call, log);
        self.Handle = call.Bind(self);
        call.Bind(new Counter(log, "after"));

        call.Broadcast(Event.Play);
        // The outer loop logs "before" and "self", the nested one logs "before" and "after"
        // without "self", and then the outer loop goes on to its own "after".
        Assert.Equal(["before", "self", "before", "after", "after"], log.Calls);
        // Once the outermost broadcast has returned, the disposed handler is really removed and
        // two of three paths are left.
        Assert.Equal(2, call.PathCount);

        log.Calls.Clear();
        call.Broadcast(Event.Play);
        Assert.Equal(["before", "after"], log.Calls);
    }

    [Fact]
    public void Receivers_added_during_a_broadcast_are_reached_by_it()
    {
        using var call = new EventCall();
        var seen = new List<string>();
        call.Subscribe("K", () =>
        {
            seen.Add("first");
            // Added to the list while it is being walked; the running broadcast still gets to it.
            call.Subscribe("K", () => seen.Add("added"));
        });

        call.Broadcast("K");

        Assert.Equal(["first", "added"], seen);
    }

    [Fact]
    public void A_throwing_receiver_reaches_the_sender_and_removals_wait_for_the_next_complete_loop()
    {
        using var call = new EventCall();
        IDisposable? victim = null;
        var victimCalls = 0;
        // Subscribed ahead of the victim, so the victim is disposed before the loop gets to it.
        call.Subscribe("K", () =>
        {
            victim!.Dispose();
            throw new InvalidOperationException("receiver fault");
        });
        victim = call.Subscribe("K", () => victimCalls++);

        var ex = Assert.Throws<InvalidOperationException>(() => call.Broadcast("K"));
        Assert.Equal("receiver fault", ex.Message);
        // The exception cut the loop short, so the disposed victim has not been removed yet and
        // both paths are still counted.
        Assert.Equal(2, call.PathCount);

        // No receiver has this key, but the loop runs to its end, and that is enough to remove the
        // victim.
        Assert.False(call.Broadcast("nothing"));
        Assert.Equal(1, call.PathCount);
        Assert.Equal(0, victimCalls);
    }

    [Fact]
    public void Switching_a_handle_off_silences_its_handlers_without_unregistering_them()
    {
        using var call = new EventCall();
        var log = new Log();
        var handle = call.Bind(new Counter(log, "c"));

        handle.Enabled = false;
        Assert.False(call.Broadcast(Event.Play));
        handle.Enabled = true;
        handle.SetEnabled(Event.Play, false);
        // The handle as a whole is on again here, so it is the switch for this single key that
        // silences the handler.
        Assert.False(call.Broadcast(Event.Play));
        handle.SetEnabled(Event.Play, true);
        Assert.True(call.Broadcast(Event.Play));

        Assert.Equal(["c"], log.Calls);
        // Switching off and on leaves the registration in place, so the path is still counted.
        Assert.Equal(1, call.PathCount);
    }

    [Theory]
    [InlineData(true, new[] { "root", "a", "a.1", "b" })]
    [InlineData(false, new[] { "a", "a.1", "b", "root" })]
    public void A_broadcast_walks_the_tree_in_slot_order_around_the_own_receivers(bool beforeChild, string[] expected)
    {
        // Only the root gets the tested setting. Dispatcher a uses its own, which is why "a" comes
        // before "a.1" in both rows.
        using var root = new EventCall { InvokeBeforChild = beforeChild };
        var a = root.SubCall();
        var b = root.SubCall();
        var a1 = a.SubCall();
        var seen = new List<string>();
        foreach (var (call, name) in new[] { (root, "root"), (a, "a"), (a1, "a.1"), (b, "b") })
        {
            call.Subscribe("K", () => seen.Add(name));
        }

        Assert.True(root.Broadcast("K"));
        Assert.Equal(expected, seen);

        seen.Clear();
        Assert.True(root.Message("K"));
        // Message takes the same route as Broadcast but ends at the first receiver, so it yields
        // only the first expected name.
        Assert.Equal([expected[0]], seen);
    }

    [Fact]
    public void A_disposed_dispatcher_answers_false_binds_nothing_and_frees_its_slot_in_the_parent()
    {
        using var root = new EventCall();
        var child = root.SubCall();
        var grandchild = child.SubCall();
        var log = new Log();
        child.Bind(new Counter(log, "child"));

        child.Dispose();

        // Disposal goes down the tree, so the grandchild is disposed along with its parent.
        Assert.True(grandchild.Disposed);
        Assert.False(child.Enabled);
        Assert.False(child.Broadcast(Event.Play));
        Assert.False(child.Message(Event.Play));
        // Binding to a disposed dispatcher does not throw; it returns a handle without paths, so
        // callers need no check of their own.
        Assert.Empty(child.Bind(new Counter(log, "late")).Paths);
        Assert.False(root.Broadcast(Event.Play));
        Assert.Empty(log.Calls);
        var again = root.SubCall();
        // The new child takes over the slot the disposed one left, so the root still has one slot
        // and not two.
        Assert.Equal(1, root.CallSlots);
        Assert.Same(root, again.Parent);
    }

    [Fact]
    public void A_disabled_dispatcher_skips_its_own_receivers_but_not_its_children()
    {
        using var root = new EventCall();
        var child = root.SubCall();
        var seen = new List<string>();
        root.Subscribe("K", () => seen.Add("root"));
        child.Subscribe("K", () => seen.Add("child"));

        // Enabled covers only the dispatcher's own receivers. To silence a whole branch, each
        // dispatcher in it has to be switched off.
        root.Enabled = false;

        Assert.True(root.Broadcast("K"));
        Assert.Equal(["child"], seen);
    }

    /// <summary>
    /// Declares one handler for each inheritance case: plain inherited, replaced by key, overridden
    /// and private. DerivedHandler supplies the other half.
    /// </summary>
    private class BaseHandler(Log log)
    {
        protected Log Log => log;

        [Handle("inherited")]
        protected void Inherited() => log.Calls.Add("base inherited");

        [Handle("replaced")]
        protected void Replaced() => log.Calls.Add("base replaced");

        [Handle("virtual")]
        protected virtual void Virtual() => log.Calls.Add("base virtual");

        [Handle("private")]
        private void Hidden() => log.Calls.Add("base private");
    }

    private sealed class DerivedHandler(Log log) : BaseHandler(log)
    {
        /// <summary>
        /// Replaces the base handler through the key alone, as the method names differ. Without
        /// that rule both methods would run for "replaced".
        /// </summary>
        [Handle("replaced")]
        private void Mine() => Log.Calls.Add("derived replaced");

        /// <summary>
        /// Carries no Handle attribute, yet the key declared on the base method leads to this
        /// override.
        /// </summary>
        protected override void Virtual() => Log.Calls.Add("derived virtual");
    }

    private sealed class Answers(Log log)
    {
        [Handle("K")]
        private bool On(string s)
        {
            log.Calls.Add("answer " + s);
            // The returned false is ignored; the message still counts as handled because the
            // method was called.
            return false;
        }

        [Handle("none")]
        private int Count() => log.Calls.Count;
    }

    [Fact]
    public void Handler_methods_that_return_a_value_are_called_and_count_as_handled()
    {
        using var call = new EventCall();
        var log = new Log();
        call.Bind(new Answers(log));

        Assert.True(call.Message("K", "x"));
        // Count takes no parameter, so a dispatch carrying an object finds nothing, while one
        // without a parameter finds it.
        Assert.True(call.Message<object>("none", 1) is false && call.Broadcast("none"));
        // Goes through the handler table directly, on an object that was not bound to a
        // dispatcher.
        Assert.True(HandleEntry.Get(typeof(Answers)).Invoke(new Answers(log), "K", "y"));

        Assert.Equal(["answer x", "answer y"], log.Calls);
    }

    /// <summary>
    /// Both methods take two parameters, one more than the other handlers here, so binding an
    /// instance must fail.
    /// </summary>
    private sealed class TwoParameters
    {
        [Handle("K")]
        private static void On(int a, int b) => _ = a + b;

        [Handle("bad")]
        private void Bad(int a, int b) => _ = a + b;
    }

    [Theory]
    [InlineData("inherited", "base inherited")]
    [InlineData("replaced", "derived replaced")]
    [InlineData("virtual", "derived virtual")]
    [InlineData("private", null)]
    public void The_handler_table_includes_inherited_declarations_and_a_derived_one_replaces_them(string key, string? expected)
    {
        using var call = new EventCall();
        var log = new Log();
        call.Bind(new DerivedHandler(log));

        // A null expectation means that the key must have no receiver, as with the base class's
        // private method.
        Assert.Equal(expected is not null, call.Broadcast(key));
        Assert.Equal(expected is null ? [] : [expected], log.Calls);
    }

    [Fact]
    public void Binding_a_class_with_a_two_parameter_handler_fails_with_a_missing_key()
    {
        using var call = new EventCall();

        Assert.Throws<KeyNotFoundException>(() => call.Bind(new TwoParameters()));
        // The table is kept per type: asking twice gives the same instance, even after a bind of
        // that type has failed.
        Assert.Same(HandleEntry.Get(typeof(TwoParameters)), HandleEntry.Get(typeof(TwoParameters)));
    }

    /// <summary>
    /// Declares no sending methods itself. Broadcast and Message are extension methods that work on
    /// what implements IHasDispatcher.
    /// </summary>
    private sealed class Sender(EventCall call) : IHasDispatcher
    {
        public IDispatcher Dispatcher { get; } = new Dispatcher(call);
    }

    [Fact]
    public void Anything_with_a_dispatcher_sends_through_it()
    {
        using var call = new EventCall();
        var seen = new List<string>();
        call.Subscribe("K", () => seen.Add("plain"));
        call.Subscribe<int>("K", v => seen.Add("int " + v));
        var sender = new Sender(call);

        Assert.True(sender.Broadcast("K"));
        // The plain receiver was subscribed first, but it takes no int, so the message passes it
        // by and ends at the typed one.
        Assert.True(sender.Message("K", 2));
        Assert.False(sender.Message("other"));

        Assert.Equal(["plain", "int 2"], seen);
    }
}
