/*
 * Checks how ContentsLog filters by level, which severity it hands on, and where a line ends up
 * when logging is disabled or has no logger. Two memory sinks tell the routes apart: one is
 * installed as ContentsLog.Logger, the other listens to the engine log. The constructor installs
 * both before each test body, and Dispose resets the thread's settings so that no test inherits
 * another's level or logger.
 */
using Engine;
using Tessel.Contents;
using Tessel.Logger;

namespace Framework.Tests.Contents;

public sealed class ContentsLogTests : IDisposable
{
    private readonly MemoryLogSink m_Sink = new();
    private readonly MemoryLogSink m_Engine = new();

    public ContentsLogTests()
    {
        Engine.Debug.ConsoleEnabled = false;
        Engine.Debug.AddSink(m_Engine);
        ContentsLog.Logger = m_Sink;
    }

    // The log settings are this thread's until a game starts; one reset puts every one of them back.
    public void Dispose() => EngineRuntime.ResetThreadSettings();

    /// <summary>
    /// A null severity means the line must be dropped. Level Exception drops even Error, while at
    /// level Error an Error line passes but arrives as LogSeverity.Warning.
    /// </summary>
    [Theory]
    [InlineData(ContentsLog.LogLevel.Warning, "Trace", null)]
    [InlineData(ContentsLog.LogLevel.Warning, "Debug", null)]
    [InlineData(ContentsLog.LogLevel.Warning, "Warning", LogSeverity.Warning)]
    [InlineData(ContentsLog.LogLevel.Warning, "Error", LogSeverity.Warning)]
    [InlineData(ContentsLog.LogLevel.Exception, "Error", null)]
    [InlineData(ContentsLog.LogLevel.Error, "Error", LogSeverity.Warning)]
    [InlineData(ContentsLog.LogLevel.Error, "Warning", null)]
    [InlineData(ContentsLog.LogLevel.Debug, "Debug", LogSeverity.Info)]
    [InlineData(ContentsLog.LogLevel.Debug, "Trace", null)]
    [InlineData(ContentsLog.LogLevel.All, "Trace", LogSeverity.Info)]
    public void Each_line_is_written_at_its_severity_from_its_level_on(ContentsLog.LogLevel level, string method, LogSeverity? severity)
    {
        ContentsLog.Level = level;
        Action<string, object, object, object> write = method switch
        {
            "Trace" => ContentsLog.Trace,
            "Debug" => ContentsLog.Debug,
            "Warning" => ContentsLog.Warning,
            _ => ContentsLog.Error,
        };

        write("{0}-{1}-{2}", 1, "b", 3.5);

        Assert.Equal(severity is null ? [] : [(severity.Value, "1-b-3.5")], m_Sink.Lines);
    }

    [Fact]
    public void Nothing_but_exceptions_without_a_logger_and_nothing_at_all_when_disabled()
    {
        // The sink is still attached here, so the empty result comes from the switch alone, and it
        // silences exceptions too.
        ContentsLog.Enabled = false;
        ContentsLog.Error("off");
        ContentsLog.Exception(new InvalidOperationException("quiet"));
        Assert.Empty(m_Sink.Lines);

        ContentsLog.Logger = null;
        ContentsLog.Enabled = true;
        ContentsLog.Warning("no logger");
        // Without a logger an exception still reaches the engine log, while the warning before it
        // is lost.
        ContentsLog.Exception(new InvalidOperationException("still seen"));

        Assert.True(m_Engine.Contains(LogSeverity.Exception, "still seen"));
        Assert.False(m_Engine.Contains(LogSeverity.Warning, "no logger"));
        Assert.Equal((int)ContentsLog.LogLevel.Trace, (int)ContentsLog.LogLevel.All);
    }

    [Fact]
    public void Init_falls_back_to_the_engine_log_and_keeps_a_logger_already_set()
    {
        ContentsLog.Init();
        Assert.Same(m_Sink, ContentsLog.Logger);

        // Init fills in only a missing logger, so the field must be cleared to see the fallback.
        ContentsLog.Logger = null;
        ContentsLog.Init();
        ContentsLog.Warning("through the engine");

        Assert.Same(EngineLogger.Instance, ContentsLog.Logger);
        Assert.True(m_Engine.Contains(LogSeverity.Warning, "through the engine"));
    }
}
