using System.Globalization;
using Engine;

namespace Tessel.Logger;

/// <summary>
/// The state and writing rules behind each of the framework's static logs. Each log owns one of these, so the logs
/// keep separate settings while sharing how a line is let through and written. The level is kept as its number
/// because every log declares its own level type with the same values.
/// </summary>
internal sealed class LogCore
{
    public ILogSink? Logger { get; set; }

    public bool Enabled { get; set; } = true;

    public bool EnabledAssert { get; set; } = true;

    public int Level { get; set; }

    public void Init() => Logger ??= EngineLogger.Instance;

    public void Write(int above, LogSeverity severity, string message)
    {
        if (Allowed(above))
        {
            Logger!.Write(severity, message, null);
        }
    }

    public void Write(int above, LogSeverity severity, string format, params object?[] args)
    {
        if (Allowed(above))
        {
            Logger!.Write(severity, string.Format(CultureInfo.InvariantCulture, format, args), null);
        }
    }

    /// <summary>Logs an exception; without a logger it still reaches the engine's log, so it is never lost.</summary>
    public void Exception(Exception ex)
    {
        if (Logger is null)
        {
            Engine.Debug.LogException(ex);
        }

        if (Enabled && Level >= 0 && Logger is { } logger)
        {
            logger.Write(LogSeverity.Exception, ex.Message, ex);
        }
    }

    private bool Allowed(int above) => Enabled && Level > above && Logger is not null;
}
