using Engine.Audio;

namespace Tessel.Audio;

/// <summary>An authored description of a sound, found at a sound's path instead of a bare clip.</summary>
public sealed class SoundData
{
    /// <summary>The asset's name; it stands in for an empty <see cref="ControlId"/>.</summary>
    public string Name { get; set; } = string.Empty;

    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public string? ControlId { get; set; }

    public StartControl.Type ControlType { get; set; }

    public float ControlParam1 { get; set; }

    public float ControlParam2 { get; set; }

    /// <summary>A fresh sound with its own start control, so the control's state is not shared between assets.</summary>
    public SoundInfo CreateInfo() => new()
    {
        ControlId = string.IsNullOrEmpty(ControlId) ? Name : ControlId,
        Clip = Clip,
        Pitch = Pitch,
        Volume = Math.Clamp(Volume, 0f, 1f),
        PlayControl = StartControl.Create(ControlType, ControlParam1, ControlParam2),
    };
}
