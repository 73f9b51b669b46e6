using Engine;
using Tessel.Logger;

namespace Tessel.Contents;

/// <summary>The content framework's log: levels, a replaceable sink, and exceptions that nobody handled.</summary>
public static class ContentsLog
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

    public static void Trace(string message) => Write(3, LogSeverity.Info, message);

    public static void Trace(string format, object? arg0) => Write(3, LogSeverity.Info, format, arg0);

    public static void Trace(string format, object? arg0, object? arg1) => Write(3, LogSeverity.Info, format, arg0, arg1);

    public static void Trace(string format, object? arg0, object? arg1, object? arg2) => Write(3, LogSeverity.Info, format, arg0, arg1, arg2);

    public static void Debug(string message) => Write(2, LogSeverity.Info, message);

    public static void Debug(string format, object? arg0) => Write(2, LogSeverity.Info, format, arg0);

    public static void Debug(string format, object? arg0, object? arg1) => Write(2, LogSeverity.Info, format, arg0, arg1);

    public static void Debug(string format, object? arg0, object? arg1, object? arg2) => Write(2, LogSeverity.Info, format, arg0, arg1, arg2);

    public static void Warning(string message) => Write(1, LogSeverity.Warning, message);

    public static void Warning(string format, object? arg0) => Write(1, LogSeverity.Warning, format, arg0);

    public static void Warning(string format, object? arg0, object? arg1) => Write(1, LogSeverity.Warning, format, arg0, arg1);

    public static void Warning(string format, object? arg0, object? arg1, object? arg2) => Write(1, LogSeverity.Warning, format, arg0, arg1, arg2);

    // Errors go out at warning severity: they are the framework's own complaints, not engine faults.
    public static void Error(string message) => Write(0, LogSeverity.Warning, message);

    public static void Error(string format, object? arg0) => Write(0, LogSeverity.Warning, format, arg0);

    public static void Error(string format, object? arg0, object? arg1) => Write(0, LogSeverity.Warning, format, arg0, arg1);

    public static void Error(string format, object? arg0, object? arg1, object? arg2) => Write(0, LogSeverity.Warning, format, arg0, arg1, arg2);

    /// <summary>Logs an exception; without a logger it still reaches the engine's log, so it is never lost.</summary>
    public static void Exception(Exception ex) => s_Core.Value.Exception(ex);

    public static void Assert(bool condition)
    {
    }

    public static void Assert(bool condition, string message)
    {
    }

    public static void Assert(bool condition, string message, object? arg)
    {
    }

    private static void Write(int above, LogSeverity severity, string message) => s_Core.Value.Write(above, severity, message);

    private static void Write(int above, LogSeverity severity, string format, params object?[] args) =>
        s_Core.Value.Write(above, severity, format, args);
}
