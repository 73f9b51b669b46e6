/*
 * Checks what ManagedHolder does with the resources handed to it when DisposeAsync runs. Sync and
 * Slow are fake resources that write to a shared log, so the order of release can be read from it.
 * The headless host supplies the frames that Slow waits for, and its Await drives a disposal to
 * its end. Other tests cover release ahead of the holder, arrivals after disposal, tokens and
 * Unmanage.
 */
using Engine;
using Engine.Headless;
using Engine.Tasks;
using Tessel.Managed;

namespace Framework.Tests.Managed;

public sealed class ManagedHolderTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly List<string> m_Log = [];
    private readonly ManagedHolder m_Holder = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Counts and logs before it throws, so a faulty resource still shows that it was disposed and
    /// when.
    /// </summary>
    private sealed class Sync(List<string> log, string name, Exception? fault = null) : IDisposable
    {
        public int Disposed { get; private set; }

        public void Dispose()
        {
            Disposed++;
            log.Add(name);
            if (fault is not null)
            {
                throw fault;
            }
        }
    }

    /// <summary>
    /// Logs its start before the first wait and its end after the given number of frames. A fault
    /// comes only after the end line, so it surfaces while the other resources may already be
    /// released.
    /// </summary>
    private sealed class Slow(List<string> log, string name, int frames, Exception? fault = null) : IManagedAsyncDisposable
    {
        public int Started { get; private set; }

        public async Task DisposeAsync()
        {
            Started++;
            log.Add(name + " start");
            await FrameTask.Frames(frames);
            log.Add(name + " end");
            if (fault is not null)
            {
                throw fault;
            }
        }
    }

    [Fact]
    public void Disposal_releases_sync_resources_in_order_then_async_ones_together_then_cancels_the_token()
    {
        // Async and sync resources are added in turn, so the log shows that release goes by kind
        // first and by order of arrival only within a kind.
        m_Holder.ManageAsync(new Slow(m_Log, "async 1", 2));
        m_Holder.Manage(new Sync(m_Log, "sync 1"));
        m_Holder.ManageAsync(new Slow(m_Log, "async 2", 1));
        m_Holder.Manage(() => m_Log.Add("callback"));
        // The cast picks the IDisposable overload. A null must be accepted and leave nothing
        // behind to release.
        m_Holder.Manage((IDisposable?)null);
        m_Holder.CancellationToken.Register(() => m_Log.Add("token"));

        m_Host.Await(m_Holder.DisposeAsync());

        // Both async releases start before either ends. The second waits one frame and the first
        // two, so they end in the reverse of their start order.
        Assert.Equal(["sync 1", "callback", "async 1 start", "async 2 start", "async 2 end", "async 1 end", "token"], m_Log);
        // A second disposal gives a task that is already complete, and the unchanged count of
        // seven lines shows that nothing was released twice.
        Assert.True(m_Holder.DisposeAsync().IsCompletedSuccessfully);
        Assert.Equal(7, m_Log.Count);
    }

    [Fact]
    public void A_failing_resource_does_not_stop_the_others_and_the_first_error_is_reported_last()
    {
        var first = new InvalidOperationException("first");
        m_Holder.Manage(new Sync(m_Log, "a", first));
        m_Holder.Manage(new Sync(m_Log, "b", new ArgumentException("second")));
        m_Holder.ManageAsync(new Slow(m_Log, "c", 1, new FormatException("third")));
        m_Holder.CancellationToken.Register(() => m_Log.Add("token"));

        // Three resources fail, but the caller gets only the error of "a", the first to be
        // released. The log below shows that "b", "c" and the token still had their turn before it
        // came out.
        var ex = Assert.Throws<InvalidOperationException>(() => m_Host.Await(m_Holder.DisposeAsync()));

        Assert.Same(first, ex);
        Assert.Equal(["a", "b", "c start", "c end", "token"], m_Log);
    }

    [Fact]
    public void A_callback_runs_once_whether_disposed_early_or_with_the_holder()
    {
        var runs = new List<string>();
        // Manage returns a handle for the callback. Disposing it runs the callback ahead of the
        // holder; the second Dispose and the holder's own disposal must then find nothing left to
        // run.
        var early = m_Holder.Manage(() => runs.Add("early"))!;
        m_Holder.Manage(() => runs.Add("late"));

        early.Dispose();
        early.Dispose();
        m_Host.Await(m_Holder.DisposeAsync());

        Assert.Equal(["early", "late"], runs);
    }

    [Fact]
    public void Engine_objects_are_destroyed_unless_someone_else_already_did()
    {
        var kept = new GameObject("kept");
        var gone = new GameObject("gone");
        var component = new GameObject("holder").AddComponent<Marker>();
        m_Holder.Manage(kept);
        m_Holder.Manage(gone);
        m_Holder.ManageComponent(component);
        // Destroyed, with a frame stepped, before the holder is disposed, so the holder meets an
        // object that is already gone and must not fail on it.
        EngineObject.Destroy(gone);
        m_Host.Step();

        m_Host.Await(m_Holder.DisposeAsync());
        m_Host.Step();

        Assert.False(EngineObject.IsAlive(kept));
        Assert.False(EngineObject.IsAlive(component));
        // ManageComponent covers the component alone; the game object that carries it outlives the
        // holder.
        Assert.True(EngineObject.IsAlive(component.GameObject));
    }

    private sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void Whatever_arrives_after_disposal_is_released_at_once()
    {
        m_Host.Await(m_Holder.DisposeAsync());
        var sync = new Sync(m_Log, "late sync");
        var slow = new Slow(m_Log, "late async", 1);
        var go = new GameObject("late");
        var ran = 0;

        Assert.Same(sync, m_Holder.Manage(sync));
        // The callback has already run inside Manage, so there is no handle to give back and the
        // result is null. A sync resource is still returned, although it is disposed by then.
        Assert.Null(m_Holder.Manage(() => ran++));
        m_Holder.ManageAsync(slow);
        m_Holder.Manage(go);
        // Asks for a release of something already released; the count of one below shows that it
        // isn't disposed again.
        m_Holder.Unmanage(sync, true);
        m_Host.Step(2);

        Assert.Equal(1, sync.Disposed);
        Assert.Equal(1, ran);
        Assert.Equal(["late sync", "late async start", "late async end"], m_Log);
        Assert.False(EngineObject.IsAlive(go));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_managed_token_is_cancelled_by_the_holder_or_by_the_caller_token(bool callerToken, bool cancelCaller)
    {
        using var caller = new CancellationTokenSource();
        // With no caller token, the holder hands out its own token. With one, it returns a
        // different token that either side can cancel, as the last assertion and the two true
        // cases show.
        var token = m_Holder.Manage(callerToken ? caller.Token : default);
        Assert.False(token.IsCancellationRequested);

        if (cancelCaller)
        {
            caller.Cancel();
        }
        else
        {
            m_Host.Await(m_Holder.DisposeAsync());
        }

        Assert.True(token.IsCancellationRequested);
        Assert.Equal(!callerToken, token == m_Holder.CancellationToken);
    }

    [Fact]
    public void Managed_sources_are_cancelled_with_the_holder_even_if_their_owner_released_one()
    {
        var source = m_Holder.Manage(new CancellationTokenSource());
        var released = m_Holder.Manage(new CancellationTokenSource());
        // Cancel on a disposed CancellationTokenSource throws ObjectDisposedException. The holder
        // must get past this one, since Await would pass the error on and fail the test.
        released.Dispose();
        var seen = 0;
        var work = m_Holder.Manage(async token =>
        {
            // Far longer than the test runs, so only the holder's token can end the wait; seen
            // stays 0 because the line after it is never reached.
            await FrameTask.Delay(100f, false, token);
            return ++seen;
        });

        m_Host.Await(m_Holder.DisposeAsync());
        m_Host.Step();

        Assert.True(source.IsCancellationRequested);
        Assert.True(work.IsCanceled);
        Assert.Equal(0, seen);
    }

    [Fact]
    public void Unmanaged_entries_are_not_released_by_the_holder_and_Get_finds_entries_by_type()
    {
        var keep = m_Holder.Manage(new Sync(m_Log, "keep"));
        var drop = m_Holder.Manage(new Sync(m_Log, "drop"));
        var slowKeep = m_Holder.ManageAsync(new Slow(m_Log, "slow keep", 1));
        var slowDrop = m_Holder.ManageAsync(new Slow(m_Log, "slow drop", 1));

        // Entries come back in the order they were added. The type may also be an interface they
        // implement, as the next check shows.
        Assert.Equal([keep, drop], m_Holder.Get<Sync>());
        Assert.Equal([slowKeep, slowDrop], m_Holder.Get<IManagedAsyncDisposable>());
        // The flag decides whether the entry is released or merely forgotten. After either, the
        // holder must leave it alone: "drop" ends with one disposal, not two.
        m_Holder.Unmanage(keep, false);
        m_Holder.Unmanage(drop, true);
        m_Holder.Unmanage(slowKeep, false);
        m_Holder.Unmanage(slowDrop, true);
        m_Host.Await(m_Holder.DisposeAsync());

        Assert.Equal(0, keep.Disposed);
        Assert.Equal(1, drop.Disposed);
        Assert.Equal(0, slowKeep.Started);
        Assert.Equal(1, slowDrop.Started);
    }
}
