using Engine.Tasks;

namespace Tessel.UI;

/// <summary>
/// Shows one panel at a time from a first-in-first-out queue: the next panel opens when the current one closes,
/// changing straight from the old panel to the new one.
/// </summary>
public class UIQueue<TParam, UControl> : UIController<TParam, UControl>, IQueueController
    where UControl : class, IControl
{
    private readonly List<QueueEntry> m_Queue = [];
    private bool m_Run;

    public int Count => m_Queue.Count;

    public bool IsEmpty => !m_Run && m_Queue.Count == 0;

    /// <summary>Queues a panel; it opens at once when the queue was empty. Cancelling the token closes it.</summary>
    public IQueueEntry Enqueue(string path, TParam prm, CancellationToken token = default)
    {
        var entry = new QueueEntry(this, token);
        entry.SetOpen(() => EnqueueImpl(entry, path, prm));
        m_Queue.Add(entry);
        if (m_Queue.Count == 1)
        {
            entry.Open().Forget("opening queued panel '" + path + "'");
        }

        return entry;
    }

    /// <summary>Closes the shown panel when it is <paramref name="control"/>; any other panel is left alone.</summary>
    public override Task Close(IControl control)
    {
        if (m_Queue.Count > 0 && m_Queue[0].Instance is { } head && ReferenceEquals(head.Control, control))
        {
            return m_Queue[0].Close();
        }

        return Util.Successed;
    }

    /// <summary>Closes a queued entry: the head changes to the next entry or closes; a waiting one just leaves the queue.</summary>
    public virtual async Task Close(IQueueEntry entry)
    {
        if (m_Run)
        {
            return;
        }

        m_Run = true;
        try
        {
            if (m_Queue.Count == 0 || !ReferenceEquals(m_Queue[0], entry))
            {
                if (entry is QueueEntry e)
                {
                    m_Queue.Remove(e);
                }

                return;
            }

            var head = m_Queue[0];
            if (m_Queue.Count == 1)
            {
                if (head.Instance is { } instance)
                {
                    await Close([instance], null);
                }

                m_Queue.Remove(head);
                head.SetClose();
                if (m_Queue.Count > 0)
                {
                    m_Queue[0].Open().Forget("opening queued panel");
                }
            }
            else
            {
                // The next entry's open changes from the head to itself and takes the head out.
                await m_Queue[1].Open();
            }
        }
        finally
        {
            m_Run = false;
        }
    }

    /// <summary>The shown panel, when its open has finished and it is active.</summary>
    public override IEnumerable<T> GetActive<T>()
    {
        if (m_Queue.Count > 0 && m_Queue[0].Instance is { } head && head.Control.IsActive && head.Control is T t)
        {
            yield return t;
        }
    }

    private async Task<UIInstance> EnqueueImpl(QueueEntry entry, string path, TParam prm)
    {
        if (m_Queue.Count == 1 && ReferenceEquals(m_Queue[0], entry))
        {
            return await Open<UControl>(path, prm, null);
        }

        var prev = m_Queue[0];
        m_Queue.Remove(prev);
        UIInstance[] releases = prev.Instance is { } old ? [old] : [];
        var instance = await Change<UControl>(path, prm, null, releases);
        prev.SetClose();
        return instance;
    }
}

/// <summary>The queue of untyped panels.</summary>
public class UIQueue : UIQueue<object, IControl>
{
}
