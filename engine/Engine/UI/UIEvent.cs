namespace Engine.UI;

/// <summary>
/// A list of listeners a UI control calls (a button's click, a slider's change). A listener that throws is logged
/// and the rest still run; listeners added or removed while the event runs take effect from the next call.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> m_Listeners = [];
    private Action[] m_Snapshot = [];
    private bool m_Dirty;

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_Listeners.Add(listener);
        m_Dirty = true;
    }

    /// <summary>Removes the first registration of the listener (delegates compare by target and method).</summary>
    public void RemoveListener(Action listener)
    {
        if (m_Listeners.Remove(listener))
        {
            m_Dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        if (m_Listeners.Count > 0)
        {
            m_Listeners.Clear();
            m_Dirty = true;
        }
    }

    public void Invoke()
    {
        if (m_Dirty)
        {
            m_Snapshot = [.. m_Listeners];
            m_Dirty = false;
        }

        // The snapshot is only replaced, never written, so a listener changing the list cannot disturb this loop.
        var snapshot = m_Snapshot;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i]();
            }
            catch (Exception ex)
            {
                Debug.LogException(ex, "UI event listener " + snapshot[i].Method.Name);
            }
        }
    }
}

/// <summary>A UI event with one argument (a slider's value, an input field's text).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> m_Listeners = [];
    private Action<T>[] m_Snapshot = [];
    private bool m_Dirty;

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_Listeners.Add(listener);
        m_Dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (m_Listeners.Remove(listener))
        {
            m_Dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        if (m_Listeners.Count > 0)
        {
            m_Listeners.Clear();
            m_Dirty = true;
        }
    }

    public void Invoke(T value)
    {
        if (m_Dirty)
        {
            m_Snapshot = [.. m_Listeners];
            m_Dirty = false;
        }

        var snapshot = m_Snapshot;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try
            {
                snapshot[i](value);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex, "UI event listener " + snapshot[i].Method.Name);
            }
        }
    }
}
