namespace Engine;

/// <summary>Frame timing: scaled and unscaled deltas, totals, the time scale and the fixed step.</summary>
public static class Time
{
    // The clock is read many times a frame, so the runtime holds it in a field of its own rather than a slot.
    private static readonly ThreadLocal<TimeState> s_Detached = new(static () => new TimeState());

    internal static TimeState State => EngineRuntime.CurrentOrNull?.Clock ?? s_Detached.Value!;

    /// <summary>Seconds the last frame took, times the time scale (inside fixed steps: the fixed step).</summary>
    public static float DeltaTime
    {
        get => State.DeltaTime;
        internal set => State.DeltaTime = value;
    }

    public static float UnscaledDeltaTime
    {
        get => State.UnscaledDeltaTime;
        internal set => State.UnscaledDeltaTime = value;
    }

    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart
    {
        get => State.TimeSinceStart;
        internal set => State.TimeSinceStart = value;
    }

    public static float UnscaledTime
    {
        get => State.UnscaledTime;
        internal set => State.UnscaledTime = value;
    }

    public static int FrameCount
    {
        get => State.FrameCount;
        internal set => State.FrameCount = value;
    }

    /// <summary>Seconds of one physics step.</summary>
    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }

    /// <summary>Scaled time at the start of the current fixed step.</summary>
    public static float FixedTime
    {
        get => State.FixedTime;
        internal set => State.FixedTime = value;
    }

    /// <summary>True while fixed-step callbacks run.</summary>
    public static bool InFixedStep
    {
        get => State.InFixedStep;
        internal set => State.InFixedStep = value;
    }

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value < 0f ? 0f : value;
    }
}

/// <summary>One game's clock and application switches; the runtime owns one, and so does a thread outside any game.</summary>
internal sealed class TimeState
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float TimeSinceStart;
    public float UnscaledTime;
    public int FrameCount;
    public float FixedDeltaTime = 1f / 60f;
    public float FixedTime;
    public bool InFixedStep;
    public float TimeScale = 1f;
    public int TargetFrameRate = 60;
    public bool QuitRequested;
    public bool IsHeadless;
    public Action<int>? TargetFrameRateChanged;
}

/// <summary>Application-level settings the game may change.</summary>
public static class Application
{
    /// <summary>Frames per second the loop aims for; 0 or less means as fast as the backend allows.</summary>
    public static int TargetFrameRate
    {
        get => Time.State.TargetFrameRate;
        set
        {
            var state = Time.State;
            state.TargetFrameRate = value;
            state.TargetFrameRateChanged?.Invoke(value);
        }
    }

    internal static event Action<int>? TargetFrameRateChanged
    {
        add => Time.State.TargetFrameRateChanged += value;
        remove => Time.State.TargetFrameRateChanged -= value;
    }

    /// <summary>Asks the host to end the loop after this frame.</summary>
    public static void Quit() => QuitRequested = true;

    public static bool QuitRequested
    {
        get => Time.State.QuitRequested;
        internal set => Time.State.QuitRequested = value;
    }

    public static bool IsHeadless
    {
        get => Time.State.IsHeadless;
        internal set => Time.State.IsHeadless = value;
    }
}
