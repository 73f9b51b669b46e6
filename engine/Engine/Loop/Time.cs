namespace Engine;

/// <summary>Frame timing: scaled and unscaled deltas, totals, the time scale and the fixed step.</summary>
public static class Time
{
    private static float s_TimeScale = 1f;

    /// <summary>Seconds the last frame took, times the time scale (inside fixed steps: the fixed step).</summary>
    public static float DeltaTime { get; internal set; }

    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart { get; internal set; }

    public static float UnscaledTime { get; internal set; }

    public static int FrameCount { get; internal set; }

    /// <summary>Seconds of one physics step.</summary>
    public static float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Scaled time at the start of the current fixed step.</summary>
    public static float FixedTime { get; internal set; }

    /// <summary>True while fixed-step callbacks run.</summary>
    public static bool InFixedStep { get; internal set; }

    public static float TimeScale
    {
        get => s_TimeScale;
        set => s_TimeScale = value < 0f ? 0f : value;
    }

    internal static void Reset()
    {
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        TimeSinceStart = 0f;
        UnscaledTime = 0f;
        FrameCount = 0;
        FixedTime = 0f;
        InFixedStep = false;
        s_TimeScale = 1f;
        FixedDeltaTime = 1f / 60f;
    }
}

/// <summary>Application-level settings the game may change.</summary>
public static class Application
{
    private static int s_TargetFrameRate = 60;

    /// <summary>Frames per second the loop aims for; 0 or less means as fast as the backend allows.</summary>
    public static int TargetFrameRate
    {
        get => s_TargetFrameRate;
        set
        {
            s_TargetFrameRate = value;
            TargetFrameRateChanged?.Invoke(value);
        }
    }

    internal static event Action<int>? TargetFrameRateChanged;

    /// <summary>Asks the host to end the loop after this frame.</summary>
    public static void Quit() => QuitRequested = true;

    public static bool QuitRequested { get; internal set; }

    public static bool IsHeadless { get; internal set; }
}
