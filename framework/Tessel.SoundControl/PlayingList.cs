using Engine;
using Engine.Audio;

namespace Tessel.Audio;

/// <summary>
/// Owns a pool of sound objects, the sounds now playing and the requests a start control holds back, and runs them
/// every frame. Players hold references to it; on the first frame after the last one lets go it destroys itself.
/// </summary>
public sealed class PlayingList : Behaviour, IPlayingList
{
    private readonly Stack<SoundObject> m_Stack = new();

    // Slots are nulled by Stop and squeezed out by the frame update, so stopping during the update is safe.
    private readonly List<SoundObject?> m_Playing = [];
    private readonly List<Request> m_Request = [];
    private Transform? m_Root;
    private int m_TotalCount;
    private int m_RefCount;

    public int MaxPoolCount { get; set; } = 12;

    /// <summary>Players using the list.</summary>
    public int RefCount => Volatile.Read(ref m_RefCount);

    /// <summary>Sound objects made within the pool limit.</summary>
    public int TotalCount => m_TotalCount;

    public int IdleCount => m_Stack.Count;

    /// <summary>Sounds in the playing list, started or about to start.</summary>
    public int PlayingCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < m_Playing.Count; i++)
            {
                if (m_Playing[i] is not null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public int RequestCount => m_Request.Count;

    private Transform Root => m_Root ??= Transform;

    public void AddRef() => Interlocked.Increment(ref m_RefCount);

    public void RemoveRef() => Interlocked.Decrement(ref m_RefCount);

    /// <summary>The playing sound objects, in order (for inspection).</summary>
    public void GetPlaying(List<SoundObject> into)
    {
        foreach (var o in m_Playing)
        {
            if (o is not null)
            {
                into.Add(o);
            }
        }
    }

    public int GetCount(string? controlId)
    {
        var n = 0;
        for (var i = 0; i < m_Playing.Count; i++)
        {
            if (m_Playing[i] is { } o && string.Equals(o.ControlId, controlId, StringComparison.Ordinal))
            {
                n++;
            }
        }

        return n;
    }

    public void StopAll(string? controlId)
    {
        for (var i = 0; i < m_Playing.Count; i++)
        {
            if (m_Playing[i] is { } o && string.Equals(o.ControlId, controlId, StringComparison.Ordinal))
            {
                Stop(o);
            }
        }
    }

    /// <summary>The latest start among the copies, 0 when none plays.</summary>
    public float GetLastPlayStartTime(string? controlId)
    {
        var last = 0f;
        for (var i = 0; i < m_Playing.Count; i++)
        {
            if (m_Playing[i] is { } o && string.Equals(o.ControlId, controlId, StringComparison.Ordinal) && o.PlayStartTime > last)
            {
                last = o.PlayStartTime;
            }
        }

        return last;
    }

    /// <summary>Plays a sound, subject to its start control: it starts on the list's next frame, waits, or is dropped.</summary>
    internal void Play(SoundInfo info, AudioMixerGroup? group, PlayingSoundContext? context, bool force)
    {
        if (info.PlayControl is { } control)
        {
            switch (control.Update(this, info))
            {
                case StartControl.Result.Wait:
                    m_Request.Add(new Request(info, group, context, force));
                    return;
                case StartControl.Result.Reject:
                    Drop(context);
                    return;
            }
        }

        PlayImpl(info, group, context, force);
    }

    /// <summary>Finishes a sound object at once, clears its slot and returns it to the pool.</summary>
    internal void Stop(SoundObject obj)
    {
        var slot = m_Playing.IndexOf(obj);
        if (slot < 0)
        {
            return;
        }

        m_Playing[slot] = null;
        obj.Finish();
        Return(obj);
    }

    internal SoundObject? Borrow(bool force)
    {
        if (m_Stack.Count > 0)
        {
            return m_Stack.Pop();
        }

        if (m_TotalCount < MaxPoolCount)
        {
            m_TotalCount++;
            return new SoundObject(this, Root);
        }

        return force ? new SoundObject(this, Root) : null;
    }

    internal void Return(SoundObject obj)
    {
        if (m_Stack.Count < MaxPoolCount)
        {
            m_Stack.Push(obj);
        }
        else
        {
            obj.DestroyObject();
        }
    }

    protected override void Awake() => m_Root = Transform;

    protected override void Update() => Tick();

    /// <summary>The frame's work: waiting requests, then the playing sounds.</summary>
    internal void Tick()
    {
        if (Volatile.Read(ref m_RefCount) <= 0)
        {
            Close();
            return;
        }

        UpdateRequests();
        UpdatePlaying();
    }

    protected override void OnDestroy()
    {
        if (m_Playing.Count > 0 || m_Request.Count > 0)
        {
            Clear();
        }
    }

    private void PlayImpl(SoundInfo info, AudioMixerGroup? group, PlayingSoundContext? context, bool force)
    {
        var obj = Borrow(force);
        if (obj is null)
        {
            context?.Fail(new NotPoolException("プールから音源を確保できませんでした"));
            return;
        }

        obj.Prepare(info, group, context);
        m_Playing.Add(obj);
    }

    // A dropped request will never play; its handle is let go so that nobody waits on it for ever.
    private static void Drop(PlayingSoundContext? context) => context?.Dispose();

    private void UpdateRequests()
    {
        if (m_Request.Count == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < m_Request.Count; read++)
        {
            var r = m_Request[read];
            switch (r.Info.PlayControl!.Update(this, r.Info))
            {
                case StartControl.Result.Start:
                    PlayImpl(r.Info, r.Group, r.Context, r.Force);
                    break;
                case StartControl.Result.Reject:
                    Drop(r.Context);
                    break;
                default:
                    m_Request[write++] = r;
                    break;
            }
        }

        m_Request.RemoveRange(write, m_Request.Count - write);
    }

    private void UpdatePlaying()
    {
        var write = 0;
        for (var read = 0; read < m_Playing.Count; read++)
        {
            var o = m_Playing[read];
            if (o is null)
            {
                continue;
            }

            var alive = o.Update();

            // Stopped from inside its own update (its context was let go): already back in the pool.
            if (!ReferenceEquals(m_Playing[read], o))
            {
                continue;
            }

            if (!alive)
            {
                Return(o);
                continue;
            }

            m_Playing[write++] = o;
        }

        m_Playing.RemoveRange(write, m_Playing.Count - write);
    }

    private void Close()
    {
        Clear();
        Destroy(GameObject);
    }

    private void Clear()
    {
        for (var i = 0; i < m_Playing.Count; i++)
        {
            m_Playing[i]?.Finish();
        }

        m_Playing.Clear();
        foreach (var r in m_Request)
        {
            r.Context?.Dispose();
        }

        m_Request.Clear();
        m_Stack.Clear();
    }

    private readonly record struct Request(SoundInfo Info, AudioMixerGroup? Group, PlayingSoundContext? Context, bool Force);
}
