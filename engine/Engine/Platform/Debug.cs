using System.Globalization;

namespace Engine;

/// <summary>The default logger: console, log file and any extra sinks.</summary>
public static class Debug
{
    private static readonly object s_Gate = new();
    private static ILogSink[] s_Sinks = [new ConsoleLogSink()];

    /// <summary>Lines below this severity are dropped (information lines are noisy in tests).</summary>
    public static LogSeverity MinimumSeverity { get; set; } = LogSeverity.Info;

    public static void Log(string message) => Write(LogSeverity.Info, message, null);

    public static void Log(object? message) => Write(LogSeverity.Info, message?.ToString() ?? "Null", null);

    public static void LogWarning(string message) => Write(LogSeverity.Warning, message, null);

    public static void LogError(string message) => Write(LogSeverity.Error, message, null);

    public static void LogException(Exception exception) => Write(LogSeverity.Exception, exception.Message, exception);

    /// <summary>Logs an exception with the context it happened in (object name, resource path).</summary>
    public static void LogException(Exception exception, string context) =>
        Write(LogSeverity.Exception, context + ": " + exception.Message, exception);

    public static void AddSink(ILogSink sink)
    {
        lock (s_Gate)
        {
            s_Sinks = [.. s_Sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_Gate)
        {
            s_Sinks = Array.FindAll(s_Sinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>Replaces the console writer; tests silence it, the desktop build keeps it.</summary>
    public static bool ConsoleEnabled
    {
        get => ConsoleLogSink.Enabled;
        set => ConsoleLogSink.Enabled = value;
    }

    private static void Write(LogSeverity severity, string message, Exception? exception)
    {
        if (severity < MinimumSeverity)
        {
            return;
        }

        var sinks = s_Sinks;
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(severity, message, exception);
            }
            catch (IOException)
            {
                // A full disk or a closed console must not take the game down with it.
            }
        }
    }

    internal static string Format(LogSeverity severity, string message, Exception? exception)
    {
        var tag = severity switch
        {
            LogSeverity.Info => "INFO",
            LogSeverity.Warning => "WARN",
            LogSeverity.Error => "ERROR",
            _ => "EXCEPTION",
        };
        var line = string.Create(CultureInfo.InvariantCulture, $"[{tag}] {message}");
        return exception is null || severity != LogSeverity.Exception ? line : line + Environment.NewLine + exception;
    }

    private sealed class ConsoleLogSink : ILogSink
    {
        internal static bool Enabled { get; set; } = true;

        public void Write(LogSeverity severity, string message, Exception? exception)
        {
            if (!Enabled)
            {
                return;
            }

            var text = Format(severity, message, exception);
            if (severity >= LogSeverity.Error)
            {
                Console.Error.WriteLine(text);
            }
            else
            {
                Console.Out.WriteLine(text);
            }
        }
    }
}

/// <summary>Appends log lines to a file; opened lazily and flushed per line so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object m_Gate = new();
    private readonly StreamWriter m_Writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        m_Writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogSeverity severity, string message, Exception? exception)
    {
        lock (m_Gate)
        {
            m_Writer.WriteLine(Debug.Format(severity, message, exception));
        }
    }

    public void Dispose()
    {
        lock (m_Gate)
        {
            m_Writer.Dispose();
        }
    }
}

/// <summary>Keeps log lines in memory; handy for tests and for an on-screen console.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogSeverity Severity, string Message)> m_Lines = [];

    public IReadOnlyList<(LogSeverity Severity, string Message)> Lines
    {
        get
        {
            lock (m_Lines)
            {
                return [.. m_Lines];
            }
        }
    }

    public void Write(LogSeverity severity, string message, Exception? exception)
    {
        lock (m_Lines)
        {
            m_Lines.Add((severity, message));
        }
    }

    public bool Contains(LogSeverity severity, string fragment)
    {
        lock (m_Lines)
        {
            return m_Lines.Exists(l => l.Severity == severity && l.Message.Contains(fragment, StringComparison.Ordinal));
        }
    }

    public void Clear()
    {
        lock (m_Lines)
        {
            m_Lines.Clear();
        }
    }
}
