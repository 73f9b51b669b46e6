using System.Runtime.CompilerServices;

namespace Engine.Tasks;

/// <summary>Awaitables bound to the frame loop: next frame, scaled and unscaled delays, and safe fire-and-forget.</summary>
public static class FrameTask
{
    /// <summary>Completes on the next frame's task phase.</summary>
    public static Task NextFrame(CancellationToken token = default) => EngineRuntime.Current.Timers.NextFrame(token);

    /// <summary>Completes after the given number of frames (at least one).</summary>
    public static Task Frames(int frames, CancellationToken token = default) => EngineRuntime.Current.Timers.Frames(Math.Max(1, frames), token);

    /// <summary>Completes once the given seconds have passed in scaled time (or unscaled, when asked).</summary>
    public static Task Delay(float seconds, bool ignoreTimeScale = false, CancellationToken token = default) =>
        EngineRuntime.Current.Timers.Delay(seconds, ignoreTimeScale, token);

    public static Task Delay(TimeSpan time, bool ignoreTimeScale = false, CancellationToken token = default) =>
        Delay((float)time.TotalSeconds, ignoreTimeScale, token);

    /// <summary>Completes when the condition reads true on some frame's task phase.</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken token = default) =>
        EngineRuntime.Current.Timers.Until(condition, token);

    /// <summary>Continues in a later phase of the frame loop.</summary>
    public static YieldAwaitable Yield() => Task.Yield();

    /// <summary>Runs a task without awaiting it; a fault is logged instead of lost.</summary>
    public static void Forget(this Task task, string? context = null)
    {
        if (task.IsCompleted)
        {
            Report(task, context);
            return;
        }

        _ = task.ContinueWith(
            static (t, state) => Report(t, (string?)state),
            context,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private static void Report(Task task, string? context)
    {
        if (task.IsFaulted && task.Exception is { } agg)
        {
            var ex = agg.InnerExceptions.Count == 1 ? agg.InnerExceptions[0] : agg;
            if (ex is OperationCanceledException)
            {
                return;
            }

            Debug.LogException(ex, context ?? "Unobserved task fault");
        }
    }
}
