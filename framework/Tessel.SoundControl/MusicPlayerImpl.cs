namespace Tessel.Audio;

/// <summary>The music player the game uses: tracks by name.</summary>
public class MusicPlayerImpl : MusicPlayerImpl<string>
{
    public MusicPlayerImpl(IMusicProvider<string> provider, PlayingMusic playingMusic, MusicPlayerConfig? config = null)
        : base(provider, playingMusic, config)
    {
    }
}
