using Engine.Audio;

namespace Tessel.Audio;

/// <summary>How one music change plays: fade times, whether to wait for the load, forced restarts, an output group.</summary>
public readonly record struct MusicPlayConfig
{
    public float FadeInTime { get; init; }

    public float FadeOutTime { get; init; }

    /// <summary>Fade the old track out at once instead of when the new one has loaded.</summary>
    public bool SkipLoadWait { get; init; }

    /// <summary>Restart even when the requested track is the current one.</summary>
    public bool IsForceRestartIfEqualParam { get; init; }

    /// <summary>Overrides the provider's mixer group when set.</summary>
    public AudioMixerGroup? Group { get; init; }

    /// <summary>Fades in and out over <paramref name="time"/>; no flags, the provider's group.</summary>
    public static MusicPlayConfig Get(float time) => new() { FadeInTime = time, FadeOutTime = time };
}
