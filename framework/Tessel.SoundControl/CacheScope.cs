namespace Tessel.Audio;

/// <summary>
/// Counted holds on a set of cache keys, taken at one cache revision; disposing lets them go unless a forced clear
/// has emptied the cache since.
/// </summary>
public sealed class CacheScope : ICacheScope
{
    private Action<bool>? m_OnLoaded;
    private int m_Pending;
    private bool m_Failed;
    private bool m_Sealed;
    private bool m_Disposed;

    public CacheScope(int revision, Action<CacheScope>? onDispose)
    {
        Revision = revision;
        OnDispose = onDispose;
    }

    public int Revision { get; }

    public bool IsLoaded { get; private set; }

    public bool IsSuccess { get; private set; }

    /// <summary>What disposing does (lets the holds go).</summary>
    public Action<CacheScope>? OnDispose { get; }

    public void OnLoaded(Action<bool> onLoaded)
    {
        if (IsLoaded)
        {
            onLoaded(IsSuccess);
            return;
        }

        m_OnLoaded += onLoaded;
    }

    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        m_Disposed = true;
        OnDispose?.Invoke(this);
    }

    /// <summary>One more load to wait for.</summary>
    internal void AddPending() => m_Pending++;

    /// <summary>A load finished (or was refused); the scope reports once the last one has.</summary>
    internal void CompleteOne(bool success)
    {
        m_Failed |= !success;
        m_Pending--;
        TryFinish();
    }

    /// <summary>Every key has been looked at; with nothing left to load the scope reports now.</summary>
    internal void Seal()
    {
        m_Sealed = true;
        TryFinish();
    }

    private void TryFinish()
    {
        if (IsLoaded || m_Pending > 0 || !m_Sealed)
        {
            return;
        }

        IsLoaded = true;
        IsSuccess = !m_Failed;
        var cb = m_OnLoaded;
        m_OnLoaded = null;
        cb?.Invoke(IsSuccess);
    }
}
