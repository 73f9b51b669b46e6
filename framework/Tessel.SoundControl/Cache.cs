namespace Tessel.Audio;

/// <summary>
/// Loaded sounds by cache key. An entry is held while it is global (until removed explicitly) or while counted
/// holders have it. Every operation takes the cache's lock and the user count changes atomically, so the cache may
/// be touched from other threads; players on the game thread share it.
/// </summary>
public sealed class Cache
{
    private readonly Dictionary<string, Entry> m_Cache = new(StringComparer.Ordinal);
    private readonly Lock m_Lock = new();
    private int m_Revision;
    private int m_Ref;

    /// <summary>Advanced by every forced clear, so scopes made before it leave the new entries alone.</summary>
    public int Revision
    {
        get
        {
            lock (m_Lock)
            {
                return m_Revision;
            }
        }
    }

    public int Count
    {
        get
        {
            lock (m_Lock)
            {
                return m_Cache.Count;
            }
        }
    }

    /// <summary>Players using the cache.</summary>
    public int RefCount => Volatile.Read(ref m_Ref);

    public SoundInfo? GetInfo(string key)
    {
        lock (m_Lock)
        {
            return m_Cache.TryGetValue(key, out var e) ? e.Info : null;
        }
    }

    /// <summary>A copy of the entry for a key, or null; for inspection.</summary>
    public Entry? GetEntry(string key)
    {
        lock (m_Lock)
        {
            return m_Cache.TryGetValue(key, out var e) ? new Entry { Info = e.Info, Global = e.Global, Count = e.Count } : null;
        }
    }

    /// <summary>Holds the key (counted or global), making the entry if missing; <paramref name="cacheEmpty"/> tells whether it still has no sound.</summary>
    public void Add(string key, bool referenceCounting, out bool cacheEmpty)
    {
        lock (m_Lock)
        {
            cacheEmpty = Hold(key, referenceCounting).Info is null;
        }
    }

    /// <summary>Holds the key as <see cref="Add(string, bool, out bool)"/> and stores the sound.</summary>
    public void Add(string key, bool referenceCounting, SoundInfo info)
    {
        lock (m_Lock)
        {
            Hold(key, referenceCounting).Info = info;
        }
    }

    /// <summary>Stores a loaded sound only while its entry is still held; false when it was removed meanwhile.</summary>
    public bool TrySet(string key, SoundInfo info)
    {
        lock (m_Lock)
        {
            if (!m_Cache.TryGetValue(key, out var e) || (!e.Global && e.Count <= 0))
            {
                return false;
            }

            e.Info = info;
            return true;
        }
    }

    /// <summary>Lets go of one counted hold, or of the global mark; the entry goes when nothing holds it.</summary>
    public void Remove(string key, bool referenceCounting)
    {
        lock (m_Lock)
        {
            RemoveLocked(key, referenceCounting);
        }
    }

    /// <summary>Lets go of counted holds taken at <paramref name="revision"/>; nothing when a forced clear came between.</summary>
    public void Remove(IReadOnlyList<string> keys, int revision)
    {
        lock (m_Lock)
        {
            if (revision != m_Revision)
            {
                return;
            }

            for (var i = 0; i < keys.Count; i++)
            {
                RemoveLocked(keys[i], true);
            }
        }
    }

    /// <summary>With <paramref name="force"/> drops everything; otherwise drops the global marks and what nothing counts.</summary>
    public void Clear(bool force)
    {
        lock (m_Lock)
        {
            if (force)
            {
                m_Cache.Clear();
                m_Revision++;
                return;
            }

            List<string>? drop = null;
            foreach (var (key, e) in m_Cache)
            {
                e.Global = false;
                if (e.Count <= 0)
                {
                    (drop ??= []).Add(key);
                }
            }

            if (drop is not null)
            {
                foreach (var key in drop)
                {
                    m_Cache.Remove(key);
                }
            }
        }
    }

    public void AddRef() => Interlocked.Increment(ref m_Ref);

    /// <summary>When the last user goes, what only global marks held is let go.</summary>
    public void RemoveRef()
    {
        if (Interlocked.Decrement(ref m_Ref) == 0)
        {
            Clear(false);
        }
    }

    private Entry Hold(string key, bool referenceCounting)
    {
        if (!m_Cache.TryGetValue(key, out var e))
        {
            e = new Entry();
            m_Cache.Add(key, e);
        }

        if (referenceCounting)
        {
            e.Count++;
        }
        else
        {
            e.Global = true;
        }

        return e;
    }

    private void RemoveLocked(string key, bool referenceCounting)
    {
        if (!m_Cache.TryGetValue(key, out var e))
        {
            return;
        }

        if (referenceCounting)
        {
            e.Count = Math.Max(0, e.Count - 1);
        }
        else
        {
            e.Global = false;
        }

        if (e.Count == 0 && !e.Global)
        {
            m_Cache.Remove(key);
        }
    }

    /// <summary>One cached sound and what holds it.</summary>
    public sealed class Entry
    {
        /// <summary>The sound, or null while it loads.</summary>
        public SoundInfo? Info { get; internal set; }

        /// <summary>Held until removed explicitly.</summary>
        public bool Global { get; internal set; }

        /// <summary>Counted holders.</summary>
        public int Count { get; internal set; }
    }
}
