namespace Tessel.Caller;

/// <summary>A handler method of a bound object, silent while its own flag or its handle's flag is off.</summary>
public sealed class HandlePath : PathBase
{
    // A method without parameter is called straight through its delegate; the others go through their bound call.
    private Action? m_Action;
    private HandleEntry.BoundCall? m_Func;
    private readonly EventHandle m_Handle;

    /// <summary>A copy of the handle's flag, kept by the handle, so a dispatch reads only this path.</summary>
    internal bool m_HandleEnabled = true;

    internal HandlePath(EventCall parent, string key, Type? type, HandleEntry.BoundCall func, EventHandle handle)
        : base(parent, key, type)
    {
        m_Action = func.Direct;
        m_Func = m_Action is null ? func : null;
        m_Handle = handle;
    }

    public EventHandle Handle => m_Handle;

    public override bool Invoke(object? obj) => InvokeDirect(obj);

    internal bool InvokeDirect(object? obj)
    {
        if (!m_Enabled || !m_HandleEnabled)
        {
            return false;
        }

        if (m_Action is { } action)
        {
            if (obj is null)
            {
                action();
            }

            return true;
        }

        return m_Func is { } f && f.Invoke(obj);
    }

    protected override void Dispose(bool disposing)
    {
        m_Action = null;
        m_Func = null;
    }
}
