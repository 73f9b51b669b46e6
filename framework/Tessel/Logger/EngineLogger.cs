/*
 * Passes log lines to the engine's debug log through one shared instance, where an attached
 * exception takes precedence over the severity.
 */
using Engine;

namespace Tessel.Logger;

/// <summary>The engine's default log as a sink object, so the framework logs can hold it like any other logger.</summary>
public sealed class EngineLogger : ILogSink
{
    public static readonly EngineLogger Instance = new();

    private EngineLogger()
    {
    }

    public void Write(LogSeverity severity, string message, Exception? exception)
    {
        if (exception is not null)
        {
            // LogCore passes the exception's own message as the text, so the message is added only
            // when it says something different.
            if (string.Equals(message, exception.Message, StringComparison.Ordinal))
            {
                Engine.Debug.LogException(exception);
            }
            else
            {
                Engine.Debug.LogException(exception, message);
            }

            return;
        }

        switch (severity)
        {
            case LogSeverity.Info:
                Engine.Debug.Log(message);
                break;
            case LogSeverity.Warning:
                Engine.Debug.LogWarning(message);
                break;
            // Exception severity without an exception object also lands here and is logged as an
            // error.
            default:
                Engine.Debug.LogError(message);
                break;
        }
    }
}
