namespace Engine;

/// <summary>Severity of an engine log line.</summary>
public enum LogSeverity
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>Receives every engine log line; used by the console and file writers and by tests.</summary>
public interface ILogSink
{
    void Write(LogSeverity severity, string message, Exception? exception);
}
