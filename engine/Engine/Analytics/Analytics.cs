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

    private static readonly RuntimeLocal<Record> s_Record = new(static () => new Record());

    /// <summary>The events logged since this start, oldest first.</summary>
    public static IReadOnlyList<AnalyticsEvent> Events => s_Record.Value.Events;

    /// <summary>Logs the app-open event; only the first call of a start counts, as an app opens once.</summary>
    public static void LogAppOpen() => LogEvent(EventAppOpen);

    /// <summary>Logs an event; the app-open event is kept only the first time.</summary>
    public static void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameters);
        var record = s_Record.Value;
        if (string.Equals(name, EventAppOpen, StringComparison.Ordinal))
        {
            if (record.AppOpenLogged)
            {
                return;
            }

            record.AppOpenLogged = true;
        }

        var copy = parameters.Length == 0 ? [] : (AnalyticsParameter[])parameters.Clone();
        record.Events.Add(new AnalyticsEvent(name, copy, Time.FrameCount));
        Debug.Log(Describe(name, copy));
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

    /// <summary>What one start has logged.</summary>
    private sealed class Record
    {
        public readonly List<AnalyticsEvent> Events = [];
        public bool AppOpenLogged;
    }
}
