using Engine;
using Xunit;

namespace Tests.Support;

/// <summary>Checks on recorded log lines.</summary>
public static class LogChecks
{
    /// <summary>Lines at the given severity or above, oldest first.</summary>
    public static List<string> AtOrAbove(this MemoryLogSink log, LogSeverity severity) =>
        [.. log.Lines.Where(l => l.Severity >= severity).Select(l => l.Severity + ": " + l.Message)];

    /// <summary>Fails, quoting the lines, when anything was logged as a warning, an error or an exception.</summary>
    public static void AssertNothingAtWarningOrAbove(this MemoryLogSink log)
    {
        var lines = log.AtOrAbove(LogSeverity.Warning);
        Assert.True(lines.Count == 0, "Expected a quiet log, but it holds:" + Environment.NewLine + string.Join(Environment.NewLine, lines));
    }
}
