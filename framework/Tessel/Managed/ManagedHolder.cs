using System.Runtime.ExceptionServices;
using Engine;
using Engine.Tasks;

namespace Tessel.Managed;

/// <summary>
/// Owns the resources of one content and a cancellation token for its work. Disposal releases synchronous resources,
/// then asynchronous ones, and only then cancels the token. Whatever arrives after disposal is released at once.
/// </summary>
public sealed class ManagedHolder : IManagedAsyncDisposable
{
    private bool m_Disposed;
    private readonly List<IDisposable?> m_Disposable = [];
    private readonly List<IManagedAsyncDisposable?> m_AsnycDisposable = [];
    private readonly CancellationTokenSource m_Cancellation = new();

    // Kept apart from the source, which is released at the end of disposal while the token stays readable.
    private readonly CancellationToken m_Token;

    public ManagedHolder()
    {
        m_Token = m_Cancellation.Token;
    }

    public bool IsDisposed => m_Disposed;

    public CancellationToken CancellationToken => m_Token;

    public T Manage<T>(T disposable)
        where T : IDisposable?
    {
        if (m_Disposed)
        {
            disposable?.Dispose();
        }
        else
        {
            m_Disposable.Add(disposable);
        }

        return disposable;
    }

    public GameObject? Manage(GameObject? obj)
    {
        if (m_Disposed)
        {
            EngineObject.Destroy(obj);
        }
        else
        {
            m_Disposable.Add(new SceneObjectDisposer(obj));
        }

        return obj;
    }

    /// <summary>Runs <paramref name="callback"/> at disposal, or earlier when the returned object is disposed; never twice.</summary>
    public IDisposable? Manage(Action? callback)
    {
        if (m_Disposed)
        {
            callback?.Invoke();
            return null;
        }

        var disposer = new ActionDisposer(callback);
        m_Disposable.Add(disposer);
        return disposer;
    }

    public T ManageComponent<T>(T component)
        where T : Component?
    {
        if (m_Disposed)
        {
            EngineObject.Destroy(component);
        }
        else
        {
            m_Disposable.Add(new ComponentDisposer(component));
        }

        return component;
    }

    public T ManageAsync<T>(T disposable)
        where T : IManagedAsyncDisposable?
    {
        if (m_Disposed)
        {
            disposable?.DisposeAsync().Forget("ManagedHolder.ManageAsync");
        }
        else
        {
            m_AsnycDisposable.Add(disposable);
        }

        return disposable;
    }

    /// <summary>Runs work with the holder's token, so it hears when the owner goes away.</summary>
    public Task<T> Manage<T>(Func<CancellationToken, Task<T>> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return work(m_Token);
    }

    /// <summary>Cancels <paramref name="source"/> when the holder is disposed.</summary>
    public CancellationTokenSource Manage(CancellationTokenSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        m_Token.Register(static s => CancelSource((CancellationTokenSource)s!), source);
        return source;
    }

    /// <summary>The holder's token for the empty token; otherwise a token cancelled by either the given one or the holder.</summary>
    public CancellationToken Manage(CancellationToken token)
    {
        if (token == default)
        {
            return m_Token;
        }

        return CancellationTokenSource.CreateLinkedTokenSource(token, m_Token).Token;
    }

    public T Unmanage<T>(T disposable, bool doDispose)
        where T : IDisposable?
    {
        if (m_Disposed)
        {
            return disposable;
        }

        m_Disposable.Remove(disposable);
        if (doDispose)
        {
            disposable?.Dispose();
        }

        return disposable;
    }

    public void Unmanage(IManagedAsyncDisposable? disposable, bool doDispose)
    {
        if (m_Disposed)
        {
            return;
        }

        m_AsnycDisposable.Remove(disposable);
        if (doDispose)
        {
            disposable?.DisposeAsync().Forget("ManagedHolder.Unmanage");
        }
    }

    /// <summary>Every registered entry of type T: synchronous ones first, then asynchronous ones, in order of registration.</summary>
    public IEnumerable<T> Get<T>()
    {
        foreach (var d in m_Disposable)
        {
            if (d is T t)
            {
                yield return t;
            }
        }

        foreach (var d in m_AsnycDisposable)
        {
            if (d is T t)
            {
                yield return t;
            }
        }
    }

    public Task DisposeAsync() => m_Disposed ? Task.CompletedTask : DisposeCore();

    private async Task DisposeCore()
    {
        m_Disposed = true;
        List<Exception>? errors = null;
        foreach (var d in m_Disposable)
        {
            if (d is null)
            {
                continue;
            }

            try
            {
                d.Dispose();
            }
            catch (Exception ex)
            {
                (errors ??= []).Add(ex);
            }
        }

        m_Disposable.Clear();
        if (m_AsnycDisposable.Count > 0)
        {
            var tasks = new Task[m_AsnycDisposable.Count];
            for (var i = 0; i < tasks.Length; i++)
            {
                try
                {
                    tasks[i] = m_AsnycDisposable[i]?.DisposeAsync() ?? Task.CompletedTask;
                }
                catch (Exception ex)
                {
                    tasks[i] = Task.FromException(ex);
                }
            }

            try
            {
                await Task.WhenAll(tasks);
            }
            catch (Exception ex)
            {
                (errors ??= []).Add(ex);
            }
        }

        try
        {
            m_Cancellation.Cancel();
        }
        catch (AggregateException ex)
        {
            (errors ??= []).AddRange(ex.InnerExceptions);
        }

        m_Cancellation.Dispose();
        if (errors is not null)
        {
            ExceptionDispatchInfo.Throw(errors[0]);
        }
    }

    private static void CancelSource(CancellationTokenSource source)
    {
        try
        {
            if (!source.IsCancellationRequested)
            {
                source.Cancel();
            }
        }
        catch (ObjectDisposedException)
        {
            // Its owner already released it; nobody can be listening any more.
        }
    }
}
