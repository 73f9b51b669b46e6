using Engine.Audio;

namespace Tessel.Audio.SoundManagement;

/// <summary>A sound player's output group and the path format its sound names go into.</summary>
public sealed class SoundConfig
{
    public const string DefaultFormat = "Audio/SE/{0}";

    private readonly AudioMixerGroup? m_MixerGroup;
    private readonly string m_Format;

    public SoundConfig(AudioMixerGroup? mixerGroup = null, string? format = null)
    {
        m_MixerGroup = mixerGroup;
        m_Format = string.IsNullOrEmpty(format) ? DefaultFormat : format;
    }

    public AudioMixerGroup? MixerGroup => m_MixerGroup;

    public string Format => m_Format;

    public SoundProvider CreateProvider() => new(m_MixerGroup, m_Format);
}
