namespace Tessel.Audio;

/// <summary>The sound player the game uses: sounds by name.</summary>
public class SoundPlayerImpl : SoundPlayerImpl<string>
{
    public SoundPlayerImpl(ISoundProvider<string> provider, SoundPlayerConfig? config = null)
        : base(provider, config)
    {
    }
}
