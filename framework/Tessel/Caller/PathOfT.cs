/*
 * Adapts a callback taking a T to the receiver base, casting or unboxing the dispatched object
 * before the call.
 */
namespace Tessel.Caller;

/// <summary>A subscription with a parameter of exactly <typeparamref name="T"/>.</summary>
public sealed class Path<T> : PathBase
{
    private static readonly bool s_IsClass = !typeof(T).IsValueType;

    private Func<T, bool>? m_Func;

    public Path(EventCall parent, string key, Func<T, bool> func)
        : base(parent, key, typeof(T))
    {
        m_Func = func;
    }

    public override bool Invoke(object? obj)
    {
        if (!Enabled || m_Func is not { } f)
        {
            return false;
        }

        // Null reaches the callback only for reference types: Path<string> passes it on, while
        // Path<int> and Path<int?> return false.
        if (obj is null)
        {
            return s_IsClass && f(default!);
        }

        return obj is T t && f(t);
    }

    protected override void Dispose(bool disposing) => m_Func = null;
}
