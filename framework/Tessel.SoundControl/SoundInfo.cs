using Engine.Audio;

namespace Tessel.Audio;

/// <summary>One playable sound: its clip, the volume and pitch it plays at, and how it counts for start controls.</summary>
public sealed class SoundInfo
{
    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    /// <summary>Sounds with equal ids count as copies of one sound for start controls.</summary>
    public string? ControlId { get; set; }

    public IStartControl? PlayControl { get; set; }
}
