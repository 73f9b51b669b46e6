namespace Tessel.Logger;

/// <summary>Settings of the framework log: its sink, switches and level; the entry component initialises it once.</summary>
public sealed class Log : LogSettings<Log, Log.LogLevel>
{
    private Log()
    {
    }

    public enum LogLevel
    {
        Exception = 0,
        Error = 1,
        Warning = 2,
        Debug = 3,
        Trace = 4,
        All = 4,
    }
}
