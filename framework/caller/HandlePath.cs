namespace Tessel.Caller;

/// <summary>A handler method of a bound object, silent while its own flag or its handle's flag is off.</summary>
public sealed class HandlePath : PathBase
{
    private object? m_Handler;
    private HandleEntry.HandleMethod? m_Func;
    private readonly EventHandle m_Handle;

    internal HandlePath(EventCall parent, string key, Type? type, object handler, HandleEntry.HandleMethod method, EventHandle handle)
        : base(parent, key, type)
    {
        m_Handler = handler;
        m_Func = method;
        m_Handle = handle;
    }

    public EventHandle Handle => m_Handle;

    public override bool Invoke(object? obj) =>
        Enabled && m_Handle.Enabled && m_Func is { } f && f.Invoke(m_Handler!, obj);

    protected override void Dispose(bool disposing)
    {
        m_Func = null;
        m_Handler = null;
    }
}
