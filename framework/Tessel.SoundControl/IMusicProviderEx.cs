namespace Tessel.Audio;

/// <summary>Makes a music player straight from its provider.</summary>
public static class IMusicProviderEx
{
    public static MusicPlayerImpl<T> Create<T>(this IMusicProvider<T> provider, MusicPlayerConfig? config = null)
        where T : class =>
        SoundControl.CreatePlayer(provider, config);
}
