using Engine.Audio;

namespace Tessel.Audio.SoundManagement;

/// <summary>What the sound manager is built from: the pool size, the mixer and the five providers.</summary>
public sealed class Config
{
    /// <summary>Pool size of the game-effect player (and so of the shared pool).</summary>
    public int InitPoolCount { get; set; } = 32;

    public AudioMixer? Mixer { get; set; }

    public required IMusicProvider<string> BgmProvider { get; set; }

    public required ISoundProvider<string> GameSeProvider { get; set; }

    public required ISoundProvider<string> UISEProvider { get; set; }

    public required ISoundProvider<string> JingleProvider { get; set; }

    public required ISoundProvider<string> VoiceProvider { get; set; }
}
