using System.Globalization;

namespace Engine;

/// <summary>The default logger: console, log file and any extra sinks, kept per game.</summary>
public static class Debug
{
    private static readonly ILogSink s_Console = new ConsoleLogSink();
    private static readonly RuntimeLocal<Settings> s_Settings = new(static () => new Settings(), carriesIntoRuntime: true);

    /// <summary>Lines below this severity are dropped (information lines are noisy in tests).</summary>
    public static LogSeverity MinimumSeverity
    {
        get => s_Settings.Value.MinimumSeverity;
        set => s_Settings.Value.MinimumSeverity = value;
    }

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
        var settings = s_Settings.Value;
        lock (settings)
        {
            settings.Sinks = [.. settings.Sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        var settings = s_Settings.Value;
        lock (settings)
        {
            settings.Sinks = Array.FindAll(settings.Sinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>Switches the console writer; tests silence it, the desktop build keeps it.</summary>
    public static bool ConsoleEnabled
    {
        get => s_Settings.Value.ConsoleEnabled;
        set => s_Settings.Value.ConsoleEnabled = value;
    }

    private static void Write(LogSeverity severity, string message, Exception? exception)
    {
        var settings = s_Settings.Value;
        if (severity < settings.MinimumSeverity)
        {
            return;
        }

        if (settings.ConsoleEnabled)
        {
            WriteTo(s_Console, severity, message, exception);
        }

        var sinks = settings.Sinks;
        foreach (var sink in sinks)
        {
            WriteTo(sink, severity, message, exception);
        }
    }

    private static void WriteTo(ILogSink sink, LogSeverity severity, string message, Exception? exception)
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

    /// <summary>One game's log settings; the sink list is replaced, never changed, so writers need no lock.</summary>
    private sealed class Settings
    {
        public ILogSink[] Sinks = [];
        public LogSeverity MinimumSeverity = LogSeverity.Info;
        public bool ConsoleEnabled = true;
    }

    private sealed class ConsoleLogSink : ILogSink
    {
        public void Write(LogSeverity severity, string message, Exception? exception)
        {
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
    private bool m_Disposed;

    public FileLogSink(string path)
        : this(Open(path))
    {
    }

    /// <summary>
    /// Opens a new log at <paramref name="path"/>, first moving the log already there beside it as the previous run's
    /// ("game.log" becomes "game.prev.log", replacing the one before): the run that crashed is the log a player sends,
    /// and it would otherwise be gone with the next start.
    /// </summary>
    public static FileLogSink OpenKeepingPrevious(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        try
        {
            if (File.Exists(full))
            {
                File.Move(full, PreviousPath(full), overwrite: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The old log is overwritten then, as before; this run's own log matters more than keeping it.
        }

        return new FileLogSink(full);
    }

    /// <summary>Where <see cref="OpenKeepingPrevious"/> keeps the log of the run before: "name.prev.ext" beside it.</summary>
    public static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? string.Empty, Path.GetFileNameWithoutExtension(path) + ".prev" + Path.GetExtension(path));

    /// <summary>A log written into the stream; the sink owns it and closes it.</summary>
    public FileLogSink(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        m_Writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public void Write(LogSeverity severity, string message, Exception? exception)
    {
        lock (m_Gate)
        {
            if (m_Disposed)
            {
                return;
            }

            m_Writer.WriteLine(Debug.Format(severity, message, exception));
        }
    }

    /// <summary>
    /// Closes the file. A line the disk refused (no space left) is lost, not kept to be tried again here: the close
    /// is part of every quit, and a log that could not be written must never turn a clean exit into a crash.
    /// </summary>
    public void Dispose()
    {
        lock (m_Gate)
        {
            if (m_Disposed)
            {
                return;
            }

            m_Disposed = true;
            try
            {
                m_Writer.Dispose();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                // Whatever was still buffered is given up; the handle is released by the stream's own close.
                try
                {
                    m_Writer.BaseStream.Dispose();
                }
                catch (Exception inner) when (inner is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    // Nothing more can be done for a file the disk will not take.
                }
            }
        }
    }

    // Unbuffered below the writer: with a line flushed as it is written, nothing waits in a buffer that a full disk
    // would make the close try, and fail, to write again.
    private static FileStream Open(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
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
