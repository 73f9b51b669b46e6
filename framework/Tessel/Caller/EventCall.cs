using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Tessel.Caller;

/// <summary>
/// Keyed event dispatch. Receivers are subscriptions or the handler methods of bound objects; dispatchers form a tree
/// that broadcasts and messages walk. Receivers may be added or removed, and dispatches nested, during a dispatch.
/// </summary>
public partial class EventCall : IDispatcher, IDisposable
{
    private static readonly ConcurrentDictionary<Type, string> s_TypeToKey = new();
    private static readonly ConcurrentDictionary<object, string> s_EnumKeys = new();
    private static readonly RuntimeLocal<ReceiverCensus> s_Census = new(static () => new ReceiverCensus());

    // The census of the game this dispatcher was made in, so a receiver is counted off where it was counted on.
    private readonly ReceiverCensus m_Census = s_Census.Value;

    private EventCall? m_Parent;
    private List<EventCall?>? m_Calls;
    private readonly List<PathBase> m_Paths = [];
    private int m_RemoveLock;
    private List<PathBase>? m_Removes;
    private bool m_Enabled = true;
    private readonly object m_Locker = new();

    /// <summary>When true (the default) a dispatch runs this dispatcher's receivers before its children's.</summary>
    public bool InvokeBeforChild { get; set; } = true;

    public bool Disposed { get; private set; }

    public bool Enabled
    {
        get => m_Enabled && !Disposed;
        set => m_Enabled = value;
    }

    public EventCall? Parent => m_Parent;

    internal int PathCount => m_Paths.Count;

    /// <summary>
    /// Receivers (subscriptions and bound handler methods) registered on the calling game's dispatchers and not yet
    /// removed, disposed dispatchers excepted; a leak check compares it between visits of the same screen.
    /// </summary>
    public static int LiveReceiverCount => s_Census.Value.Count;

    internal int CallSlots => m_Calls?.Count ?? 0;

    /// <summary>
    /// The string a key is matched by: a string stays as it is; anything else becomes its type's full name, "-",
    /// and its text (for an enum value: the nested type path with "+" and the value's name).
    /// </summary>
    public static string ToKey(object key)
    {
        switch (key)
        {
            case string s:
                return s;
            case Enum e:
                // One string per enum value, so the dispatch loop mostly compares references.
                return s_EnumKeys.GetOrAdd(e, static k => Compose(k));
            default:
                return Compose(key);
        }
    }

    /// <summary>The key of an enum value without boxing it (after its first use).</summary>
    public static string ToKey<TKey>(TKey key)
        where TKey : struct, Enum => EnumKeys<TKey>.Get(key);

    private static string Compose(object key) =>
        s_TypeToKey.GetOrAdd(key.GetType(), static t => t.FullName ?? t.Name) + "-" + key;

    public IDisposable Subscribe(object key, Action callback) => Path(key, callback);

    public IDisposable Subscribe<T>(object key, Action<T> callback) => Path(key, callback);

    public IPath Path(object key, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var path = new Path(this, ToKey(key), () =>
        {
            callback();
            return true;
        });
        AddPath(path);
        return path;
    }

    public IPath Path<T>(object key, Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var path = new Path<T>(this, ToKey(key), prm =>
        {
            callback(prm);
            return true;
        });
        AddPath(path);
        return path;
    }

    /// <summary>Registers every keyed handler method of <paramref name="handler"/>'s class; on a disposed dispatcher the handle is empty.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Handler classes come from the game's and the framework's assemblies, which a trimmed build keeps whole.")]
    public EventHandle Bind(object handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var handle = new EventHandle();
        if (Disposed)
        {
            return handle;
        }

        var entry = HandleEntry.Get(handler.GetType());
        foreach (var key in entry.Methods.Keys)
        {
            var type = entry.Parameters[key]?.ParameterType;
            var path = new HandlePath(this, key, type, entry.GetCall(key).Bind(handler), handle);
            handle.Add(path);
            AddPath(path);
        }

        return handle;
    }

    /// <summary>Creates a child dispatcher in the first free slot.</summary>
    public EventCall SubCall()
    {
        var call = new EventCall { m_Parent = this };
        lock (m_Locker)
        {
            m_Calls ??= new List<EventCall?>(4);
            var free = m_Calls.IndexOf(null);
            if (free >= 0)
            {
                m_Calls[free] = call;
            }
            else
            {
                m_Calls.Add(call);
            }
        }

        return call;
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Leaves the parent, forgets every receiver and disposes the children.</summary>
    protected virtual void Dispose(bool disposing)
    {
        Disposed = true;
        if (m_Parent is { } parent)
        {
            lock (parent.m_Locker)
            {
                var calls = parent.m_Calls;
                var slot = calls?.IndexOf(this) ?? -1;
                if (slot >= 0)
                {
                    calls![slot] = null;
                }
            }
        }

        m_Census.Count -= m_Paths.Count;
        m_Paths.Clear();
        if (m_Calls is not null)
        {
            lock (m_Locker)
            {
                foreach (var child in m_Calls.ToArray())
                {
                    if (child is not null && !ReferenceEquals(child, this))
                    {
                        child.Dispose();
                    }
                }

                m_Calls.Clear();
            }
        }
    }

    internal void RemovePath(PathBase path)
    {
        if (m_RemoveLock > 0)
        {
            (m_Removes ??= []).Add(path);
        }
        else
        {
            ForgetPath(path);
        }
    }

    private void AddPath(PathBase path)
    {
        m_Paths.Add(path);
        m_Census.Count++;
    }

    private void ForgetPath(PathBase path)
    {
        if (m_Paths.Remove(path))
        {
            m_Census.Count--;
        }
    }

    private sealed class ReceiverCensus
    {
        public int Count { get; set; }
    }

    private static class EnumKeys<TKey>
        where TKey : struct, Enum
    {
        private static readonly ConcurrentDictionary<TKey, string> s_Keys = new();

        public static string Get(TKey key) =>
            s_Keys.TryGetValue(key, out var s) ? s : s_Keys.GetOrAdd(key, ToKey((object)key));
    }
}
