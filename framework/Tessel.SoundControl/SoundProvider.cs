using Engine.Audio;

namespace Tessel.Audio;

/// <summary>Sounds by name: the name is the cache key and goes into the path format.</summary>
public class SoundProvider : SoundProviderBase<string>
{
    public SoundProvider(AudioMixerGroup? mixerGroup = null, string? format = null)
        : base(mixerGroup, format)
    {
    }

    public override string GetCacheKey(string prm) => prm;
}
