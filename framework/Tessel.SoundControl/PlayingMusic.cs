using Engine;
using Engine.Audio;

namespace Tessel.Audio;

/// <summary>
/// Owns a music player's music objects: the ones playing or fading out, and a small pool of idle ones. It runs them
/// every frame on unscaled time, and destroys itself on the frame after its player is disposed.
/// </summary>
public sealed class PlayingMusic : Behaviour
{
    private readonly Stack<MusicObject> m_Pool = new();
    private readonly List<MusicObject> m_Playing = [];
    private Transform? m_Root;
    private volatile bool m_Disposed;

    /// <summary>Idle music objects kept for reuse.</summary>
    public int MaxPoolCount { get; set; } = 2;

    /// <summary>The stack entry whose track should be audible, or null.</summary>
    public MusicStack.Entry? CurrentEntry { get; internal set; }

    public IReadOnlyList<MusicObject> Playing => m_Playing;

    public int IdleCount => m_Pool.Count;

    public bool IsDisposed => m_Disposed;

    private Transform Root => m_Root ??= Transform;

    /// <summary>Starts the request on a music object, only while its entry is still the one to be heard.</summary>
    internal void Play(MusicStack.Entry entry, MusicRequest request, AudioMixerGroup? group, MusicPlayConfig config)
    {
        if (!ReferenceEquals(entry, CurrentEntry))
        {
            return;
        }

        var obj = m_Pool.Count > 0 ? m_Pool.Pop() : new MusicObject(Root);
        m_Playing.Add(obj);
        obj.PlayRequest(request, entry, config.FadeInTime, group);
    }

    /// <summary>Fades out every music object that does not belong to the current entry.</summary>
    internal void Stop(float time)
    {
        for (var i = 0; i < m_Playing.Count; i++)
        {
            var o = m_Playing[i];
            if (o.Request is not null && !ReferenceEquals(o.Entry, CurrentEntry))
            {
                o.Stop(time);
            }
        }
    }

    internal void Pause(float time)
    {
        for (var i = 0; i < m_Playing.Count; i++)
        {
            var o = m_Playing[i];
            if (o.Request is not null && CurrentEntry is not null && ReferenceEquals(o.Entry, CurrentEntry))
            {
                o.Pause(time);
            }
        }
    }

    internal void Resume(float time)
    {
        for (var i = 0; i < m_Playing.Count; i++)
        {
            var o = m_Playing[i];
            if (o.Request is not null && CurrentEntry is not null && ReferenceEquals(o.Entry, CurrentEntry))
            {
                o.Resume(time);
            }
        }
    }

    /// <summary>The loaded track of an active object playing this very parameter object.</summary>
    internal MusicInfo? FindMusic(object param)
    {
        for (var i = 0; i < m_Playing.Count; i++)
        {
            var o = m_Playing[i];
            if (o.Music is { } music && o.Request is { } r && ReferenceEquals(r.Param, param))
            {
                return music;
            }
        }

        return null;
    }

    /// <summary>Safe from any thread (a reclaimed player); the object goes on its next frame.</summary>
    internal void MarkDisposed() => m_Disposed = true;

    protected override void Awake() => m_Root = Transform;

    protected override void Update() => Tick();

    /// <summary>The frame's work: every active music object, finished ones back to the pool.</summary>
    internal void Tick()
    {
        if (m_Disposed)
        {
            m_Playing.Clear();
            Destroy(GameObject);
            return;
        }

        var delta = Time.UnscaledDeltaTime;
        var write = 0;
        for (var read = 0; read < m_Playing.Count; read++)
        {
            var o = m_Playing[read];
            if (o.UpdateFrame(delta))
            {
                m_Playing[write++] = o;
                continue;
            }

            if (m_Pool.Count < MaxPoolCount)
            {
                m_Pool.Push(o);
            }
            else
            {
                o.DestroyObject();
            }
        }

        m_Playing.RemoveRange(write, m_Playing.Count - write);
    }
}
