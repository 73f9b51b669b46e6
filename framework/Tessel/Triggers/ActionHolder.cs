/*
 * Keeps a lone callback in m_Action and moves to m_List when a second arrives; the two are not
 * both set. Adding, removing and counting therefore look at the list first. Invoke works on what
 * it read at the start, and the owner decides through its flag whether the callbacks survive the
 * pass.
 */
namespace Tessel.Triggers;

/// <summary>Callbacks of a trigger action; costs nothing until used and keeps no list for a single callback.</summary>
public sealed class ActionHolder<T>
{
    private ITriggerAction? m_Owner;
    private Action<T>? m_Action;
    private List<Action<T>?>? m_List;

    public ActionHolder(ITriggerAction owner)
    {
        m_Owner = owner;
    }

    internal ITriggerAction? Owner => m_Owner;

    internal bool HasList => m_List is not null;

    internal int Count => m_List?.Count ?? (m_Action is null ? 0 : 1);

    public void Add(Action<T> action)
    {
        if (m_List is not null)
        {
            m_List.Add(action);
            return;
        }

        if (m_Action is null)
        {
            m_Action = action;
            return;
        }

        // The first callback goes in ahead of the second, so calls keep subscription order: adding
        // A then B gives A, B.
        m_List = new List<Action<T>?>(4) { m_Action, action };
        m_Action = null;
    }

    public void Remove(Action<T> action)
    {
        if (m_List is not null)
        {
            // Delegates compare by target and method, so a newly made delegate for the same method
            // matches; one call removes one occurrence.
            m_List.Remove(action);
            return;
        }

        if (m_Action is not null && m_Action.Equals(action))
        {
            m_Action = null;
        }
    }

    /// <summary>Calls every callback, each in its own guard; with <paramref name="cache"/> the callbacks are dropped afterwards.</summary>
    public void Invoke(T item, bool cache)
    {
        var single = m_Action;
        var list = m_List;
        if (single is not null)
        {
            Call(single, item);
        }

        if (list is not null)
        {
            // Indexed because a callback may subscribe during the pass: foreach would throw on the
            // changed list, while Count is read again each turn and reaches the appended entry.
            for (var i = 0; i < list.Count; i++)
            {
                var a = list[i];
                if (a is not null)
                {
                    Call(a, item);
                }
            }
        }

        if (cache)
        {
            m_Action = null;
            m_List = null;
        }
    }

    public void Clear()
    {
        m_Owner = null;
        m_Action = null;
        m_List = null;
    }

    private static void Call(Action<T> action, T item)
    {
        // Exceptions are logged and go no further, so the remaining callbacks still run and Fire
        // returns normally to the producer.
        try
        {
            action(item);
        }
        catch (Exception ex)
        {
            Engine.Debug.LogException(ex);
        }
    }
}
