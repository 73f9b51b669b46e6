using Engine.Audio;

namespace Tessel.Audio;

/// <summary>An authored description of a track, found at a track's path instead of a bare clip.</summary>
public sealed class MusicData
{
    public string Name { get; set; } = string.Empty;

    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public MusicInfo CreateMusic() => new() { Clip = Clip, Pitch = Pitch, Volume = Math.Clamp(Volume, 0f, 1f) };
}
