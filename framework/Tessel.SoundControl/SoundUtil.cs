namespace Tessel.Audio;

/// <summary>Conversions between linear volumes (0 to 1) and mixer decibels (-80 to 20).</summary>
public static class SoundUtil
{
    public const float MinDecibel = -80f;
    public const float MaxDecibel = 20f;

    /// <summary>20·log10(volume) within -80 to 20 dB; silence (0 or less) is -80 dB.</summary>
    public static float VolumeToDecibel(float volume, bool clamp = true)
    {
        if (clamp)
        {
            volume = Math.Clamp(volume, 0f, 1f);
        }

        return volume <= 0f ? MinDecibel : Math.Clamp(20f * MathF.Log10(volume), MinDecibel, MaxDecibel);
    }

    /// <summary>10^(dB/20), within 0 to 1 when clamped.</summary>
    public static float DecibelToVolume(float decibel, bool clamp = true)
    {
        var volume = MathF.Pow(10f, decibel / 20f);
        return clamp ? Math.Clamp(volume, 0f, 1f) : volume;
    }
}
