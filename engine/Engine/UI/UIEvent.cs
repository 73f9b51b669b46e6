namespace Engine.UI;

/// <summary>
/// A list of listeners a UI control calls (a button's click, a slider's change). A listener that throws is logged
/// and the rest still run; listeners added or removed while the event runs take effect from the next call.
/// </summary>
public sealed class UIEvent
{
    private readonly ListenerList<Action> m_Listeners = new();

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action listener) => m_Listeners.Add(listener);

    /// <summary>Removes the first registration of the listener (delegates compare by target and method).</summary>
    public void RemoveListener(Action listener) => m_Listeners.Remove(listener);

    public void RemoveAllListeners() => m_Listeners.Clear();

    public void Invoke()
    {
        // The snapshot is only replaced, never written, so a listener changing the list cannot disturb this loop.
        var snapshot = m_Listeners.Snapshot();
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i]();
            }
            catch (Exception ex)
            {
                ListenerList<Action>.Report(ex, snapshot[i]);
            }
        }
    }
}

/// <summary>A UI event with one argument (a slider's value, an input field's text).</summary>
public sealed class UIEvent<T>
{
    private readonly ListenerList<Action<T>> m_Listeners = new();

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action<T> listener) => m_Listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => m_Listeners.Remove(listener);

    public void RemoveAllListeners() => m_Listeners.Clear();

    public void Invoke(T value)
    {
        var snapshot = m_Listeners.Snapshot();
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](value);
            }
            catch (Exception ex)
            {
                ListenerList<Action<T>>.Report(ex, snapshot[i]);
            }
        }
    }
}

/// <summary>The listeners of one UI event, with a copy that is rebuilt only after a change so calling allocates nothing.</summary>
internal sealed class ListenerList<TDelegate>
    where TDelegate : Delegate
{
    private readonly List<TDelegate> m_Listeners = [];
    private TDelegate[] m_Snapshot = [];
    private bool m_Dirty;

    public int Count => m_Listeners.Count;

    public static void Report(Exception ex, TDelegate listener) => Debug.LogException(ex, "UI event listener " + listener.Method.Name);

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_Listeners.Add(listener);
        m_Dirty = true;
    }

    public void Remove(TDelegate listener)
    {
        if (m_Listeners.Remove(listener))
        {
            m_Dirty = true;
        }
    }

    public void Clear()
    {
        if (m_Listeners.Count > 0)
        {
            m_Listeners.Clear();
            m_Dirty = true;
        }
    }

    public TDelegate[] Snapshot()
    {
        if (m_Dirty)
        {
            m_Snapshot = [.. m_Listeners];
            m_Dirty = false;
        }

        return m_Snapshot;
    }
}
