using System.Text;

namespace Engine.Analytics;

/// <summary>
/// The analytics SDK. On a desktop nothing is sent: events are kept in memory, in order, and written to the engine
/// log. A start of the game is a run of the engine runtime: the recorded events and the app-open guard belong to
/// the runtime they were logged in, so each boot (one per process in the game, several in a test run) starts afresh.
/// </summary>
public static class Analytics
{
    /// <summary>The predefined event the game logs when it opens.</summary>
    public const string EventAppOpen = "app_open";

    private static readonly List<AnalyticsEvent> s_Events = [];
    // Weak, so the record does not keep an ended runtime's world alive.
    private static readonly WeakReference<EngineRuntime?> s_Runtime = new(null);
    private static bool s_TrackingRuntime;
    private static bool s_AppOpenLogged;

    /// <summary>The events logged since this start, oldest first.</summary>
    public static IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            Track();
            return s_Events;
        }
    }

    /// <summary>Logs the app-open event; only the first call of a start counts, as an app opens once.</summary>
    public static void LogAppOpen() => LogEvent(EventAppOpen);

    /// <summary>Logs an event; the app-open event is kept only the first time.</summary>
    public static void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameters);
        Track();
        if (string.Equals(name, EventAppOpen, StringComparison.Ordinal))
        {
            if (s_AppOpenLogged)
            {
                return;
            }

            s_AppOpenLogged = true;
        }

        var copy = parameters.Length == 0 ? [] : (AnalyticsParameter[])parameters.Clone();
        s_Events.Add(new AnalyticsEvent(name, copy, Time.FrameCount));
        Debug.Log(Describe(name, copy));
    }

    /// <summary>Starts a fresh record when the runtime has changed since the last call.</summary>
    private static void Track()
    {
        var runtime = EngineRuntime.CurrentOrNull;
        var same = runtime is null
            ? !s_TrackingRuntime
            : s_Runtime.TryGetTarget(out var known) && ReferenceEquals(runtime, known);
        if (same)
        {
            return;
        }

        s_TrackingRuntime = runtime is not null;
        s_Runtime.SetTarget(runtime);
        s_Events.Clear();
        s_AppOpenLogged = false;
    }

    private static string Describe(string name, AnalyticsParameter[] parameters)
    {
        if (parameters.Length == 0)
        {
            return "[Analytics] " + name;
        }

        var sb = new StringBuilder("[Analytics] ").Append(name).Append(" {");
        for (var i = 0; i < parameters.Length; i++)
        {
            sb.Append(i == 0 ? " " : ", ").Append(parameters[i].ToString());
        }

        return sb.Append(" }").ToString();
    }
}
