using Engine;

namespace Tessel.Logger;

/// <summary>Settings of the framework log: its sink, switches and level; the entry component initialises it once.</summary>
public static class Log
{
    private static ILogSink? s_Logger;
    private static bool s_Enabled = true;
    private static bool s_EnabledAssert = true;
    private static LogLevel s_Level = LogLevel.Warning;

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
        get => s_Logger;
        set => s_Logger = value;
    }

    public static bool Enabled
    {
        get => s_Enabled;
        set => s_Enabled = value;
    }

    public static bool EnabledAssert
    {
        get => s_EnabledAssert;
        set => s_EnabledAssert = value;
    }

    public static LogLevel Level
    {
        get => s_Level;
        set => s_Level = value;
    }

    /// <summary>Takes the engine's default logger when none has been set.</summary>
    public static void Init() => s_Logger ??= EngineLogger.Instance;
}
