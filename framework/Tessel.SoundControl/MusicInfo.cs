using Engine.Audio;

namespace Tessel.Audio;

/// <summary>One loaded track: its clip and the volume and pitch it plays at.</summary>
public sealed class MusicInfo
{
    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;
}
