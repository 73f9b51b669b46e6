/*
 * Checks a static registry that holds one provider per service interface. Bind puts a provider in
 * the slot and replaces an earlier one, Unbind empties the slot only for the provider that holds
 * it, and Resolve reads it. Each test binds an interface of its own, so a slot left behind by one
 * cannot disturb another. The last two tests tie slots to the life of a game object and to
 * separate games on separate threads.
 */
using Engine;
using Engine.Headless;
using Tessel.ServInject;

namespace Framework.Tests.ServInject;

public sealed class ServInjectorTests
{
    public interface IFirst
    {
    }

    public interface ISecond
    {
    }

    public interface IThird
    {
    }

    public interface IFourth
    {
    }

    public interface IByComponent
    {
    }

    private sealed class Provider : IFirst, ISecond, IThird, IServiceEventReceiver
    {
        public List<string> Events { get; } = [];

        /// <summary>
        /// Records whether this provider can already be resolved as IThird at the moment of the
        /// call, so the text is only meaningful in a test that binds it under IThird.
        /// </summary>
        public void OnBind() => Events.Add("bind " + (ServInjector.Resolve<IThird>() == this));

        public void OnUnbind() => Events.Add("unbind " + (ServInjector.Resolve<IThird>() == this));
    }

    private sealed class ComponentProvider : ServiceComponent<IByComponent>, IByComponent
    {
    }

    [Fact]
    public void A_newer_provider_survives_the_unbind_of_an_older_one()
    {
        Assert.Null(ServInjector.Resolve<IFirst>());
        var a = new Provider();
        var b = new Provider();

        ServInjector.Bind<IFirst>(a);
        ServInjector.Bind<IFirst>(b);
        // The slot holds b by now, so unbinding a must leave it alone.
        ServInjector.Unbind<IFirst>(a);
        Assert.Same(b, ServInjector.Resolve<IFirst>());

        ServInjector.Unbind<IFirst>(b);
        Assert.Null(ServInjector.Resolve<IFirst>());
        // Unbinding empties the slot but keeps its entry in Holders; a present key does not mean
        // that a provider is bound.
        Assert.True(ServInjector.Holders.ContainsKey(typeof(IFirst)));
    }

    [Fact]
    public void Receivers_hear_of_bind_once_resolvable_and_of_unbind_once_gone()
    {
        var p = new Provider();

        ServInjector.Bind<IThird>(p);
        // Passes a provider that was never bound. The slot stays as it is and p hears nothing, so
        // p records one unbind and not two.
        ServInjector.Unbind<IThird>(new Provider());
        ServInjector.Unbind<IThird>(p);

        Assert.Equal(["bind True", "unbind False"], p.Events);
    }

    [Fact]
    public void Binding_an_object_of_the_wrong_type_fails_and_keeps_the_slot()
    {
        var p = new Provider();
        ServInjector.Bind<IFourth>(null);
        // Provider does not implement IFourth. The cast fails before the slot changes and before
        // OnBind is called, hence the empty event list.
        Assert.Throws<InvalidCastException>(() => ServInjector.Bind<IFourth>(p));
        Assert.Null(ServInjector.Resolve<IFourth>());
        Assert.Empty(p.Events);
    }

    [Fact]
    public void A_service_component_is_resolvable_while_its_object_exists()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("service");
        var destroyed = 0;
        go.AddComponent<DestroyObserver>().OnDestroyEvent = () => destroyed++;

        var provider = go.AddComponent<ComponentProvider>();
        Assert.Same(provider, ServInjector.Resolve<IByComponent>());

        EngineObject.Destroy(go);
        host.Step();

        Assert.Null(ServInjector.Resolve<IByComponent>());
        Assert.Equal(1, destroyed);
    }

    [Fact]
    public void Games_side_by_side_fill_slots_of_their_own()
    {
        const int games = 3;
        using var lockstep = new Barrier(games);
        var resolved = new object?[games];
        var providers = new Provider[games];
        var faults = new Exception?[games];
        var threads = Enumerable.Range(0, games).Select(i => new Thread(() =>
        {
            try
            {
                using var game = new TestGame();
                providers[i] = new Provider();
                ServInjector.Bind<ISecond>(providers[i]);
                // Every game has bound before any reads back, so one shared slot would hold the last provider only.
                lockstep.SignalAndWait();
                resolved[i] = ServInjector.Resolve<ISecond>();
                // Holds each game open until all have read their slot, so none is disposed while
                // another is still resolving.
                lockstep.SignalAndWait();
            }
            catch (Exception ex)
            {
                // An exception on a plain thread would not reach the test and would end the
                // process, so it is kept here and asserted after the joins.
                faults[i] = ex;
                // Leaving the barrier lowers the count it waits for; without this the remaining
                // threads would block on a participant that has gone.
                lockstep.RemoveParticipant();
            }
        })).ToList();

        threads.ForEach(t => t.Start());
        threads.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(30))));

        Assert.All(faults, f => Assert.Null(f));
        Assert.Equal(providers, resolved);
        // The test's own thread bound nothing, so it must not see a provider from any of the
        // games.
        Assert.Null(ServInjector.Resolve<ISecond>());
    }
}
