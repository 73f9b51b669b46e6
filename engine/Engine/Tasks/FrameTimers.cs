namespace Engine.Tasks;

/// <summary>The loop's waiting list behind <see cref="FrameTask"/> awaits.</summary>
public sealed class FrameTimers
{
    private readonly List<Entry> m_Entries = [];
    private readonly List<Entry> m_Added = [];

    public int Count => m_Entries.Count + m_Added.Count;

    internal Task NextFrame(CancellationToken token) => Frames(1, token);

    internal Task Frames(int frames, CancellationToken token) =>
        Add(new Entry { Kind = EntryKind.Frames, TargetFrame = Time.FrameCount + frames }, token);

    internal Task Delay(float seconds, bool unscaled, CancellationToken token)
    {
        var e = unscaled
            ? new Entry { Kind = EntryKind.Unscaled, Until = Time.UnscaledTime + seconds, TargetFrame = Time.FrameCount + 1 }
            : new Entry { Kind = EntryKind.Scaled, Until = Time.TimeSinceStart + seconds, TargetFrame = Time.FrameCount + 1 };
        return Add(e, token);
    }

    internal Task Until(Func<bool> condition, CancellationToken token) =>
        Add(new Entry { Kind = EntryKind.Condition, Condition = condition, TargetFrame = Time.FrameCount + 1 }, token);

    private Task Add(Entry e, CancellationToken token)
    {
        if (token.IsCancellationRequested)
        {
            return Task.FromCanceled(token);
        }

        e.Source = new TaskCompletionSource(TaskCreationOptions.None);
        if (token.CanBeCanceled)
        {
            e.Token = token;
            e.Registration = token.Register(static s => ((Entry)s!).Cancel(), e);
        }

        m_Added.Add(e);
        return e.Source.Task;
    }

    /// <summary>Completes every wait that is due; never one created in this same frame.</summary>
    internal void Tick()
    {
        if (m_Added.Count > 0)
        {
            m_Entries.AddRange(m_Added);
            m_Added.Clear();
        }

        for (var i = 0; i < m_Entries.Count; i++)
        {
            var e = m_Entries[i];
            if (e.Done)
            {
                continue;
            }

            if (Time.FrameCount < e.TargetFrame)
            {
                continue;
            }

            bool due;
            try
            {
                due = e.Kind switch
                {
                    EntryKind.Frames => true,
                    EntryKind.Scaled => Time.TimeSinceStart >= e.Until - 1e-6f,
                    EntryKind.Unscaled => Time.UnscaledTime >= e.Until - 1e-6f,
                    _ => e.Condition!(),
                };
            }
            catch (Exception ex)
            {
                e.Done = true;
                e.Registration.Dispose();
                e.Source!.TrySetException(ex);
                continue;
            }

            if (due)
            {
                e.Done = true;
                e.Registration.Dispose();
                e.Source!.TrySetResult();
            }
        }

        m_Entries.RemoveAll(static e => e.Done);
    }

    /// <summary>
    /// Cancels every wait. A cancellation may run code at once that waits again (a routine awaiting in a catch, a
    /// continuation run synchronously), so the lists are taken out before they are walked and the new waits are
    /// cancelled in a later round; a wait made on a runtime that is going away can never complete anyway.
    /// </summary>
    internal void Clear()
    {
        for (var round = 0; round < 64 && (m_Entries.Count > 0 || m_Added.Count > 0); round++)
        {
            Entry[] pending = [.. m_Entries, .. m_Added];
            m_Entries.Clear();
            m_Added.Clear();
            foreach (var e in pending)
            {
                e.Cancel();
            }
        }

        m_Entries.Clear();
        m_Added.Clear();
    }

    private enum EntryKind
    {
        Frames,
        Scaled,
        Unscaled,
        Condition,
    }

    private sealed class Entry
    {
        public EntryKind Kind;
        public int TargetFrame;
        public float Until;
        public Func<bool>? Condition;
        public TaskCompletionSource? Source;
        public CancellationToken Token;
        public CancellationTokenRegistration Registration;
        public bool Done;

        public void Cancel()
        {
            if (Done)
            {
                return;
            }

            Done = true;
            Source!.TrySetCanceled(Token);
        }
    }
}
