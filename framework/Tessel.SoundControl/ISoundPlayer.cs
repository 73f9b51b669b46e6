namespace Tessel.Audio;

/// <summary>Plays short sounds by parameter through a pool, with a cache and start controls.</summary>
public interface ISoundPlayer<T> : IDisposable
{
    int MaxPoolCount { get; set; }

    IPlayingSoundContext PlayHandle(T prm);

    IPlayingSoundContext PlayHandle(SoundInfo info);

    void Play(T prm);

    void Play(SoundInfo info);

    /// <summary>Holds the sound in the cache until removed; <paramref name="onLoad"/> tells whether it is there.</summary>
    void AddCache(T prm, Action<bool, Exception?>? onLoad);

    void RemoveCache(T prm);

    ICacheScope CreateCacheScope(IEnumerable<T> prms);

    void ClearCache(bool force);
}
