/*
 * Sends a key, with or without one parameter, through a tree of dispatchers. The public overloads
 * reduce the key to its string and the parameter to typeof(T), or null when there is none.
 * BroadcastTree and MessageTree then walk this dispatcher and its children depth first, while Loop
 * runs the receivers of a single dispatcher. A broadcast continues after a receiver answers true;
 * a message stops there.
 */
namespace Tessel.Caller;

public partial class EventCall
{
    public bool Broadcast(object key) => Broadcast(ToKey(key));

    public bool Broadcast(string key) => BroadcastTree(key, null, null);

    public bool Broadcast<TKey>(TKey key)
        where TKey : struct, Enum => BroadcastTree(ToKey(key), null, null);

    public bool Broadcast<T>(object key, T prm) => Broadcast(ToKey(key), prm);

    /// <summary>
    /// Matching uses the compile-time T, not the value's own type: a string sent as object reaches
    /// only receivers declared for object, and a null prm still carries typeof(T).
    /// </summary>
    public bool Broadcast<T>(string key, T prm) => BroadcastTree(key, typeof(T), prm);

    public bool Broadcast<TKey, T>(TKey key, T prm)
        where TKey : struct, Enum => BroadcastTree(ToKey(key), typeof(T), prm);

    public bool Message(object key) => Message(ToKey(key));

    public bool Message(string key) => MessageTree(key, null, null);

    public bool Message<TKey>(TKey key)
        where TKey : struct, Enum => MessageTree(ToKey(key), null, null);

    public bool Message<T>(object key, T prm) => Message(ToKey(key), prm);

    public bool Message<T>(string key, T prm) => MessageTree(key, typeof(T), prm);

    public bool Message<TKey, T>(TKey key, T prm)
        where TKey : struct, Enum => MessageTree(ToKey(key), typeof(T), prm);

    private bool BroadcastTree(string key, Type? type, object? prm)
    {
        if (Disposed)
        {
            return false;
        }

        // A disabled dispatcher skips only its own receivers, inside Loop; its children are still
        // walked.
        var handled = InvokeBeforChild && Loop(key, type, prm, true);
        var calls = m_Calls;
        if (calls is not null)
        {
            // Count is read again on each turn because a receiver may add or dispose children; a
            // disposed child leaves a null slot.
            for (var i = 0; i < calls.Count; i++)
            {
                if (calls[i] is { } child)
                {
                    handled |= child.BroadcastTree(key, type, prm);
                }
            }
        }

        if (!InvokeBeforChild)
        {
            handled |= Loop(key, type, prm, true);
        }

        return handled;
    }

    private bool MessageTree(string key, Type? type, object? prm)
    {
        if (Disposed)
        {
            return false;
        }

        if (InvokeBeforChild && Loop(key, type, prm, false))
        {
            return true;
        }

        var calls = m_Calls;
        if (calls is not null)
        {
            for (var i = 0; i < calls.Count; i++)
            {
                if (calls[i] is { } child && child.MessageTree(key, type, prm))
                {
                    return true;
                }
            }
        }

        return !InvokeBeforChild && Loop(key, type, prm, false);
    }

    /// <summary>
    /// Runs this dispatcher's matching receivers (key equal, parameter type exactly equal). Removals asked for meanwhile
    /// wait until the outermost loop ends; a receiver that throws leaves them pending and the fault goes to the sender.
    /// </summary>
    private bool Loop(string key, Type? type, object? prm, bool broadcast)
    {
        if (!Enabled)
        {
            return false;
        }

        m_RemoveLock++;
        var handled = false;
        var completed = false;
        try
        {
            var paths = m_Paths;
            // Removals are deferred, so indexes stay valid here, and a receiver added during the
            // loop is reached in the same pass.
            for (var i = 0; i < paths.Count; i++)
            {
                var p = paths[i];
                // A null type matches only receivers without a parameter. The reference test
                // spares the string comparison for shared key strings.
                if (p.m_Disposed || (object?)p.m_Type != type || ((object)p.m_Key != key && !string.Equals(p.m_Key, key, StringComparison.Ordinal)))
                {
                    continue;
                }

                if (p is HandlePath h ? h.InvokeDirect(prm) : p.Invoke(prm))
                {
                    handled = true;
                    if (!broadcast)
                    {
                        break;
                    }
                }
            }

            completed = true;
        }
        finally
        {
            m_RemoveLock--;
            // With a nested dispatch the lock goes 1, 2, 1, 0, and only the step to 0 removes
            // paths.
            if (completed && m_RemoveLock == 0 && m_Removes is { Count: > 0 } removes)
            {
                foreach (var r in removes)
                {
                    ForgetPath(r);
                }

                removes.Clear();
            }
        }

        return handled;
    }
}
