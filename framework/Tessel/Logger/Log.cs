using Engine;

namespace Tessel.Logger;

/// <summary>Settings of the framework log: its sink, switches and level; the entry component initialises it once.</summary>
public static class Log
{
    // Settings of the running game: a game started on this thread takes over what was set before it started.
    private static readonly RuntimeLocal<LogCore> s_Core = new(static () => new LogCore { Level = (int)LogLevel.Warning }, carriesIntoRuntime: true);

    public enum LogLevel
    {
        Exception = 0,
        Error = 1,
        Warning = 2,
        Debug = 3,
        Trace = 4,
        All = 4,
    }

    public static ILogSink? Logger
    {
        get => s_Core.Value.Logger;
        set => s_Core.Value.Logger = value;
    }

    public static bool Enabled
    {
        get => s_Core.Value.Enabled;
        set => s_Core.Value.Enabled = value;
    }

    public static bool EnabledAssert
    {
        get => s_Core.Value.EnabledAssert;
        set => s_Core.Value.EnabledAssert = value;
    }

    public static LogLevel Level
    {
        get => (LogLevel)s_Core.Value.Level;
        set => s_Core.Value.Level = (int)value;
    }

    /// <summary>Takes the engine's default logger when none has been set.</summary>
    public static void Init() => s_Core.Value.Init();
}
