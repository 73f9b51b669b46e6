using Engine.Audio;

namespace Tessel.Audio;

/// <summary>Turns a sound's parameter into a cache key and loads it.</summary>
public interface ISoundProvider<in T>
{
    AudioMixerGroup? MixerGroup { get; }

    string GetCacheKey(T prm);

    /// <summary>Starts loading; false when the request was not taken (and <paramref name="onComplete"/> will not be called).</summary>
    bool Load(T prm, Action<SoundInfo?, Exception?> onComplete);
}
