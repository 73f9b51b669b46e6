using Engine.Audio;

namespace Tessel.Audio;

/// <summary>Loads tracks by parameter.</summary>
public interface IMusicProvider<in T>
{
    AudioMixerGroup? MixerGroup { get; }

    /// <summary>Starts loading; false when the request was not taken (and <paramref name="onComplete"/> will not be called).</summary>
    bool Load(T prm, Action<MusicInfo?, Exception?> onComplete);
}
