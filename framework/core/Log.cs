using Engine;

namespace Tessel.Logger;

/// <summary>Settings of the framework log: its sink, switches and level; the entry component initialises it once.</summary>
public static class Log
{
    private static readonly LogCore s_Core = new() { Level = (int)LogLevel.Warning };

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
        get => s_Core.Logger;
        set => s_Core.Logger = value;
    }

    public static bool Enabled
    {
        get => s_Core.Enabled;
        set => s_Core.Enabled = value;
    }

    public static bool EnabledAssert
    {
        get => s_Core.EnabledAssert;
        set => s_Core.EnabledAssert = value;
    }

    public static LogLevel Level
    {
        get => (LogLevel)s_Core.Level;
        set => s_Core.Level = (int)value;
    }

    /// <summary>Takes the engine's default logger when none has been set.</summary>
    public static void Init() => s_Core.Init();
}
