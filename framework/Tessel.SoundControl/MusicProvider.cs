using Engine.Audio;

namespace Tessel.Audio;

/// <summary>Tracks by name: the name goes into the path format.</summary>
public class MusicProvider : MusicProviderBase<string>
{
    public MusicProvider(AudioMixerGroup? mixerGroup = null, string format = "{0}")
        : base(mixerGroup, format)
    {
    }

    public override string GetName(string prm) => prm;
}
