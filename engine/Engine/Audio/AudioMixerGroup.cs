namespace Engine.Audio;

/// <summary>
/// A bus of a mixer: sources routed here are scaled by its volume and by every group above it up to Master.
/// </summary>
public sealed class AudioMixerGroup
{
    private readonly List<AudioMixerGroup> m_Children = [];
    private float m_Volume;
    private float m_Gain = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        parent?.m_Children.Add(this);
        Path = parent is null ? name : parent.Path + "/" + name;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>Names from Master down, "Master/SE/Duck".</summary>
    public string Path { get; }

    public AudioMixerGroup? Parent { get; }

    public IReadOnlyList<AudioMixerGroup> Children => m_Children;

    /// <summary>The group's fader in decibels (0 = unchanged); an exposed parameter bound to the group sets this.</summary>
    public float Volume
    {
        get => m_Volume;
        set
        {
            m_Volume = value;
            m_Gain = AudioMixer.DecibelsToGain(value);
        }
    }

    /// <summary>The fader as a linear factor.</summary>
    public float Gain => m_Gain;

    /// <summary>The product of the gains of this group and all its ancestors: what a source routed here is scaled by.</summary>
    public float EffectiveGain
    {
        get
        {
            var g = m_Gain;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                g *= p.m_Gain;
            }

            return g;
        }
    }

    public override string ToString() => Mixer.Name + ":" + Path;
}
