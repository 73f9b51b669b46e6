/*
 * Turns stack operations into cross-fades. Change, Push and Pop first alter the MusicStack, then
 * hand the resulting top entry to the private Play, which starts it at once if its track is known
 * and otherwise asks the provider to load it. PlayingMusic.CurrentEntry is the link between a
 * request and its load: Play sets it, Stop clears it, and a load callback acts only while its own
 * entry is still there. After disposal the playback and stack methods do nothing.
 */
namespace Tessel.Audio;

/// <summary>
/// The music player: a stack of requests over a <see cref="PlayingMusic"/>. Changing cross-fades; the old track keeps
/// playing until the new one has loaded unless the change skips the wait; a load overtaken by a newer request is ignored.
/// </summary>
public class MusicPlayerImpl<T> : IMusicPlayer<T>
    where T : class
{
    private readonly IMusicProvider<T> m_Provider;
    private readonly MusicStack m_MusicStack = new();
    private readonly PlayingMusic m_PlayingMusic;
    private int m_Disposed;

    public MusicPlayerImpl(IMusicProvider<T> provider, PlayingMusic playingMusic, MusicPlayerConfig? config = null)
    {
        ArgumentNullException.ThrowIfNull(provider);
        ArgumentNullException.ThrowIfNull(playingMusic);
        m_Provider = provider;
        m_PlayingMusic = playingMusic;
        // Without a config the PlayingMusic keeps the pool limit it already has.
        if (config is not null)
        {
            m_MusicStack.IsCacheInfoInStack = config.IsCacheInfoInStack;
            m_PlayingMusic.MaxPoolCount = config.MaxPoolCount;
        }
    }

    ~MusicPlayerImpl() => Release();

    public bool IsCacheInfoInStack
    {
        get => m_MusicStack.IsCacheInfoInStack;
        set => m_MusicStack.IsCacheInfoInStack = value;
    }

    public int MaxPoolCount
    {
        get => m_PlayingMusic.MaxPoolCount;
        set => m_PlayingMusic.MaxPoolCount = value;
    }

    public T? Current => m_MusicStack.Top?.Main.Param as T;

    public bool IsDisposed => Volatile.Read(ref m_Disposed) != 0;

    public MusicStack Stack => m_MusicStack;

    public PlayingMusic PlayingMusic => m_PlayingMusic;

    public void Change(T prm, float time, bool clearStack) => Change(prm, MusicPlayConfig.Get(time), clearStack);

    public void Change(T prm, MusicPlayConfig config, bool clearStack)
    {
        ArgumentNullException.ThrowIfNull(prm);
        // Clearing the stack bypasses the same-track check, so Change with clearStack restarts
        // even the current track.
        if (IsDisposed || (!clearStack && !config.IsForceRestartIfEqualParam && ReferenceEquals(prm, Current)))
        {
            return;
        }

        if (clearStack)
        {
            m_MusicStack.Clear();
        }
        else
        {
            // Only the top is replaced: with A below B, changing to C leaves A below C. On an
            // empty stack this does nothing.
            m_MusicStack.Pop();
        }

        var entry = m_MusicStack.Push(prm);
        Play(entry, entry.Main, config);
    }

    public void Push(T prm, float time) => Push(prm, MusicPlayConfig.Get(time));

    public void Push(T prm, MusicPlayConfig config)
    {
        ArgumentNullException.ThrowIfNull(prm);
        if (IsDisposed)
        {
            return;
        }

        // Has to be read before the push, after which Current is prm itself.
        var current = Current;
        var entry = m_MusicStack.Push(prm);
        // The entry stays on the stack though nothing restarts, so pushes and pops still pair up:
        // A, push A, pop gives A again, and the Pop sees the same parameter and leaves the music
        // alone.
        if (ReferenceEquals(prm, current) && !config.IsForceRestartIfEqualParam)
        {
            return;
        }

        Play(entry, entry.Main, config);
    }

    public void Pop(float time, bool startLastPosition) => Pop(MusicPlayConfig.Get(time), startLastPosition);

    public void Pop(MusicPlayConfig config, bool startLastPosition)
    {
        if (IsDisposed)
        {
            return;
        }

        var current = Current;
        var top = m_MusicStack.Pop();
        // Null means the last entry was just removed or the stack was already empty; either way
        // nothing is left to return to.
        if (top is null)
        {
            Stop(config.FadeOutTime);
            return;
        }

        if (ReferenceEquals(top.Main.Param, current) && !config.IsForceRestartIfEqualParam)
        {
            return;
        }

        if (!startLastPosition)
        {
            // Otherwise the request keeps the sample position MusicObject stored when it last
            // finished, and playback starts there.
            top.Main.Position = 0;
        }

        Play(top, top.Main, config);
    }

    public void Stop(float time)
    {
        if (IsDisposed)
        {
            return;
        }

        // Makes a load still under way fail its entry check, so it can't start music after the
        // stop. The stack is untouched, so Current still gives its top.
        m_PlayingMusic.CurrentEntry = null;
        m_PlayingMusic.Stop(time);
    }

    public void Pause(float time)
    {
        if (!IsDisposed)
        {
            m_PlayingMusic.Pause(time);
        }
    }

    public void Resume(float time)
    {
        if (!IsDisposed)
        {
            m_PlayingMusic.Resume(time);
        }
    }

    public void ClearStack()
    {
        if (!IsDisposed)
        {
            // Leaves CurrentEntry alone, so a load in progress may still start its track.
            m_MusicStack.Clear();
        }
    }

    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    private void Play(MusicStack.Entry entry, MusicRequest request, MusicPlayConfig config)
    {
        if (IsDisposed)
        {
            return;
        }

        // Set before Load, so that a callback made from inside Load already passes the entry
        // check.
        m_PlayingMusic.CurrentEntry = entry;
        var group = config.Group ?? m_Provider.MixerGroup;
        // Looks for a track already loaded for the same parameter object, first in the stack and
        // then in PlayingMusic, to avoid another load.
        if (request.Music is null && (m_MusicStack.GetInfo(request.Param) ?? m_PlayingMusic.FindMusic(request.Param)) is { } known)
        {
            request.Music = known;
        }

        if (request.Music is not null)
        {
            m_PlayingMusic.Stop(config.FadeOutTime);
            m_PlayingMusic.Play(entry, request, group, config);
            return;
        }

        if (config.SkipLoadWait)
        {
            m_PlayingMusic.Stop(config.FadeOutTime);
        }

        m_Provider.Load((T)request.Param, (info, error) =>
        {
            // Overtaken by a newer request (or the player is gone): what plays now is that request's business.
            if (IsDisposed || !ReferenceEquals(entry, m_PlayingMusic.CurrentEntry))
            {
                return;
            }

            // Comes before the error check, so a failed load also fades the old track out and
            // nothing replaces it.
            if (!config.SkipLoadWait)
            {
                m_PlayingMusic.Stop(config.FadeOutTime);
            }

            if (error is not null || info is null)
            {
                return;
            }

            request.Music = info;
            m_PlayingMusic.Play(entry, request, group, config);
        });
    }

    // Also run by the finalizer thread for a player nobody can reach any more, so nothing else touches its stack.
    private void Release()
    {
        // The exchange lets just one caller through, whether Dispose is repeated or the finalizer
        // gets here.
        if (Interlocked.Exchange(ref m_Disposed, 1) != 0)
        {
            return;
        }

        m_MusicStack.Clear();
        m_PlayingMusic.MarkDisposed();
    }
}
