namespace Tessel.Caller;

/// <summary>A receiver registered under one key, optionally for one exact parameter type.</summary>
public abstract class PathBase : IPath
{
    // Read directly by the dispatch loop, which runs for every receiver of every dispatch.
    internal readonly string m_Key;
    internal readonly Type? m_Type;
    internal bool m_Disposed;
    internal bool m_Enabled = true;
    private EventCall? m_Parent;

    protected PathBase(EventCall parent, string key, Type? type)
    {
        m_Parent = parent;
        m_Key = key;
        m_Type = type;
    }

    public virtual string Key => m_Key;

    /// <summary>The parameter type this receiver accepts; null for a receiver without parameter.</summary>
    public Type? Type => m_Type;

    public virtual bool Enabled
    {
        get => m_Enabled;
        set => m_Enabled = value;
    }

    public bool IsDisposed => m_Disposed;

    /// <summary>Unregisters the receiver (deferred while its dispatcher is dispatching) and drops its callback.</summary>
    public virtual void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        m_Disposed = true;
        m_Parent?.RemovePath(this);
        m_Parent = null;
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }

    /// <summary>Runs the receiver; true when it handled the key.</summary>
    public abstract bool Invoke(object? obj);
}
