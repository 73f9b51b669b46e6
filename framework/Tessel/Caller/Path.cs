/*
 * Adapts a parameterless callback to the receiver base, so it handles only dispatches whose
 * parameter is null, and disposal drops the callback.
 */
namespace Tessel.Caller;

/// <summary>A subscription without parameter.</summary>
public sealed class Path : PathBase
{
    private Func<bool>? m_Func;

    public Path(EventCall parent, string key, Func<bool> func)
        : base(parent, key, null)
    {
        m_Func = func;
    }

    public override bool Invoke(object? obj) => obj is null && Enabled && m_Func is { } f && f();

    protected override void Dispose(bool disposing) => m_Func = null;
}
