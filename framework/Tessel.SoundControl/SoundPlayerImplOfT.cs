using Engine;

namespace Tessel.Audio;

/// <summary>
/// Plays sounds by parameter: from the cache when it holds them, otherwise loaded through the provider (bounded by a
/// load time-out), on pooled sound objects of a playing list, under each sound's start control.
/// </summary>
public class SoundPlayerImpl<T> : ISoundPlayer<T>
{
    private readonly Cache m_Cache;
    private readonly ISoundProvider<T> m_Provider;
    private readonly PlayingList m_PlayingList;
    private int m_Disposed;

    public SoundPlayerImpl(ISoundProvider<T> provider, SoundPlayerConfig? config = null)
    {
        ArgumentNullException.ThrowIfNull(provider);
        m_Provider = provider;
        m_PlayingList = config?.PlayingList ?? SoundControl.SharedPlayingList;
        m_PlayingList.AddRef();
        m_Cache = config?.Cache ?? new Cache();
        m_Cache.AddRef();
        if (config is null)
        {
            LoadTimeout = 2.0f;
            return;
        }

        LoadTimeout = config.LoadTimeout;
        IsCreateIfNotEnough = config.IsCreateIfNotEnough;
        IsAddCacheIfLoad = config.IsAddCacheIfLoad;
        if (m_PlayingList.MaxPoolCount < config.InitMaxPoolCount)
        {
            m_PlayingList.MaxPoolCount = config.InitMaxPoolCount;
        }
    }

    ~SoundPlayerImpl() => Release();

    public float LoadTimeout { get; }

    public bool IsCreateIfNotEnough { get; }

    public bool IsAddCacheIfLoad { get; }

    /// <summary>The pool limit of the playing list, shared by every player on that list.</summary>
    public int MaxPoolCount
    {
        get => m_PlayingList.MaxPoolCount;
        set => m_PlayingList.MaxPoolCount = value;
    }

    public bool IsDisposed => Volatile.Read(ref m_Disposed) != 0;

    public PlayingList PlayingList => m_PlayingList;

    public Cache Cache => m_Cache;

    public IPlayingSoundContext PlayHandle(T prm)
    {
        if (IsDisposed)
        {
            return PlayingSoundContext.Empty;
        }

        var key = m_Provider.GetCacheKey(prm);
        var context = PlayingSoundContext.Create();
        if (m_Cache.GetInfo(key) is { } cached)
        {
            m_PlayingList.Play(cached, m_Provider.MixerGroup, context, IsCreateIfNotEnough);
            return context;
        }

        context.LoadingTimeout = LoadTimeout;
        return LoadForHandle(prm, key, context) ? context : PlayingSoundContext.Empty;
    }

    public IPlayingSoundContext PlayHandle(SoundInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (IsDisposed)
        {
            return PlayingSoundContext.Empty;
        }

        var context = PlayingSoundContext.Create();
        m_PlayingList.Play(info, m_Provider.MixerGroup, context, IsCreateIfNotEnough);
        return context;
    }

    public void Play(T prm)
    {
        if (IsDisposed)
        {
            return;
        }

        var key = m_Provider.GetCacheKey(prm);
        if (m_Cache.GetInfo(key) is { } cached)
        {
            m_PlayingList.Play(cached, m_Provider.MixerGroup, null, IsCreateIfNotEnough);
            return;
        }

        LoadForPlay(prm, key, Time.UnscaledTime);
    }

    public void Play(SoundInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (!IsDisposed)
        {
            m_PlayingList.Play(info, m_Provider.MixerGroup, null, IsCreateIfNotEnough);
        }
    }

    public void AddCache(T prm, Action<bool, Exception?>? onLoad)
    {
        if (IsDisposed)
        {
            onLoad?.Invoke(false, new ObjectDisposedException(null, "disposed sound player."));
            return;
        }

        var key = m_Provider.GetCacheKey(prm);
        m_Cache.Add(key, false, out var empty);
        if (!empty)
        {
            onLoad?.Invoke(true, null);
            return;
        }

        var taken = m_Provider.Load(prm, (info, error) =>
        {
            var stored = error is null && info is not null && m_Cache.TrySet(key, info);
            onLoad?.Invoke(stored, null);
        });
        if (!taken)
        {
            onLoad?.Invoke(false, null);
        }
    }

    public void RemoveCache(T prm)
    {
        if (!IsDisposed)
        {
            m_Cache.Remove(m_Provider.GetCacheKey(prm), false);
        }
    }

    /// <summary>
    /// Holds every key with a counted reference for the scope's life and fills the entries that have no sound yet,
    /// so a scope keeps exactly what it loaded and lets exactly that go.
    /// </summary>
    public ICacheScope CreateCacheScope(IEnumerable<T> prms)
    {
        ArgumentNullException.ThrowIfNull(prms);
        if (IsDisposed)
        {
            var none = new CacheScope(m_Cache.Revision, null);
            none.AddPending();
            none.CompleteOne(false);
            none.Seal();
            return none;
        }

        var keys = new List<string>();
        var cache = m_Cache;
        var scope = new CacheScope(cache.Revision, s => cache.Remove(keys, s.Revision));
        foreach (var prm in prms)
        {
            var key = m_Provider.GetCacheKey(prm);
            keys.Add(key);
            cache.Add(key, true, out var empty);
            if (!empty)
            {
                continue;
            }

            scope.AddPending();
            var taken = m_Provider.Load(prm, (info, error) =>
            {
                if (error is null && info is not null)
                {
                    cache.TrySet(key, info);
                    scope.CompleteOne(true);
                }
                else
                {
                    scope.CompleteOne(false);
                }
            });
            if (!taken)
            {
                scope.CompleteOne(false);
            }
        }

        scope.Seal();
        return scope;
    }

    public void ClearCache(bool force)
    {
        if (!IsDisposed)
        {
            m_Cache.Clear(force);
        }
    }

    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    /// <summary>Hands a finished load on: fails the handle, or plays the sound when it came in time.</summary>
    protected virtual void OnLoad(SoundInfo? info, Exception? error, PlayingSoundContext? context)
    {
        if (error is not null)
        {
            context?.Fail(error);
            return;
        }

        if (info is not null && !IsDisposed)
        {
            if (context is not null && Time.UnscaledTime - context.CreateTime > context.LoadingTimeout)
            {
                context.Fail(new TimeoutException("ロードの遅延でタイムアウトが発生しました"));
                return;
            }

            m_PlayingList.Play(info, m_Provider.MixerGroup, context, IsCreateIfNotEnough);
            return;
        }

        context?.Fail(new AbortException("再生を中断しました"));
    }

    // Kept apart from the callers so that a play from the cache does not pay for the load's closure.
    private bool LoadForHandle(T prm, string key, PlayingSoundContext context) =>
        m_Provider.Load(prm, (info, error) =>
        {
            if (IsDisposed)
            {
                // The caller's handle still learns that the play will not happen.
                if (error is not null)
                {
                    context.Fail(error);
                }
                else
                {
                    context.Dispose();
                }

                return;
            }

            OnLoad(info, error, context);
            CacheLoaded(key, info);
        });

    private void LoadForPlay(T prm, string key, float requested) =>
        m_Provider.Load(prm, (info, error) =>
        {
            if (IsDisposed)
            {
                return;
            }

            // A sound that comes too late is dropped without a word: nobody holds a handle to hear of it.
            if (Time.UnscaledTime - requested < LoadTimeout)
            {
                OnLoad(info, error, null);
            }

            CacheLoaded(key, info);
        });

    private void CacheLoaded(string key, SoundInfo? info)
    {
        if (info is not null && IsAddCacheIfLoad)
        {
            m_Cache.Add(key, false, info);
        }
    }

    // Also run by the finalizer thread for a player nobody disposed; the counts it touches change atomically.
    private void Release()
    {
        if (Interlocked.Exchange(ref m_Disposed, 1) != 0)
        {
            return;
        }

        m_Cache.RemoveRef();
        m_PlayingList.RemoveRef();
    }
}
