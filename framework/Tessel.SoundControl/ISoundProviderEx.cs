namespace Tessel.Audio;

/// <summary>Makes a sound player straight from its provider.</summary>
public static class ISoundProviderEx
{
    public static SoundPlayerImpl<T> Create<T>(this ISoundProvider<T> provider, SoundPlayerConfig? config = null) =>
        SoundControl.CreatePlayer(provider, config);
}
