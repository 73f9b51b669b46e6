namespace Engine.Tasks;

/// <summary>
/// The main thread's synchronisation context: continuations posted to it run when the frame loop pumps it,
/// on the main thread, so async game code never races the loop. A post from another thread is safe.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly object m_Gate = new();
    private Queue<(SendOrPostCallback Callback, object? State)> m_Incoming = new();
    private Queue<(SendOrPostCallback Callback, object? State)> m_Running = new();

    // The incoming count, written under the gate: the loop pumps several times a frame, mostly with nothing posted,
    // and an empty pump need not take the lock.
    private int m_IncomingCount;

    public FrameSynchronizationContext(int mainThreadId)
    {
        MainThreadId = mainThreadId;
    }

    public int MainThreadId { get; }

    /// <summary>Where exceptions escaping a continuation go; the loop logs them and carries on.</summary>
    public Action<Exception>? UnhandledException { get; set; }

    public int Pending
    {
        get
        {
            lock (m_Gate)
            {
                return m_Incoming.Count;
            }
        }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (m_Gate)
        {
            m_Incoming.Enqueue((d, state));
            Volatile.Write(ref m_IncomingCount, m_Incoming.Count);
        }
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == MainThreadId)
        {
            d(state);
            return;
        }

        throw new NotSupportedException("Synchronous sends to the frame loop from another thread would block it");
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call; work posted while running waits for the next pump.</summary>
    public int Pump()
    {
        // A post racing this read is run by the next pump, as it would be had it come just after the swap below.
        if (Volatile.Read(ref m_IncomingCount) == 0)
        {
            return 0;
        }

        lock (m_Gate)
        {
            if (m_Incoming.Count == 0)
            {
                return 0;
            }

            (m_Incoming, m_Running) = (m_Running, m_Incoming);
            Volatile.Write(ref m_IncomingCount, m_Incoming.Count);
        }

        var n = 0;
        while (m_Running.Count > 0)
        {
            var (callback, state) = m_Running.Dequeue();
            n++;
            try
            {
                callback(state);
            }
            catch (Exception ex)
            {
                if (UnhandledException is null)
                {
                    Debug.LogException(ex, "Unhandled exception in an async continuation");
                }
                else
                {
                    UnhandledException(ex);
                }
            }
        }

        return n;
    }
}
