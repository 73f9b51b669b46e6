using Engine.Audio;

namespace Tessel.Audio.SoundManagement;

/// <summary>The music player's output group and the path format its track names go into.</summary>
public sealed class MusicConfig
{
    public const string DefaultFormat = "Audio/BGM/{0}";

    private readonly AudioMixerGroup? m_MixerGroup;
    private readonly string m_Format;

    public MusicConfig(AudioMixerGroup? mixerGroup = null, string? format = null)
    {
        m_MixerGroup = mixerGroup;
        m_Format = string.IsNullOrEmpty(format) ? DefaultFormat : format;
    }

    public AudioMixerGroup? MixerGroup => m_MixerGroup;

    public string Format => m_Format;

    public MusicProvider CreateProvider() => new(m_MixerGroup, m_Format);
}
