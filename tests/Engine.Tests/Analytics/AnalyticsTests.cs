/*
 * Checks which analytics events are kept and how they are written to the log. The test class
 * registers itself as a log sink and collects the analytics lines, which it compares with the
 * SDK's own event list. The Sdk alias is needed because plain Analytics would mean a namespace
 * here.
 */
using Engine.Analytics;
using Engine.Headless;
using Sdk = Engine.Analytics.Analytics;

namespace Engine.Tests.Analytics;

public sealed class AnalyticsTests : IDisposable, ILogSink
{
    private readonly List<string> m_Log = [];
    private HeadlessHost m_Host = new();

    public AnalyticsTests() => Debug.AddSink(this);

    void ILogSink.Write(LogSeverity severity, string message, Exception? exception)
    {
        if (message.StartsWith("[Analytics]", StringComparison.Ordinal))
        {
            m_Log.Add(message);
        }
    }

    public void Dispose()
    {
        // The sink is registered globally, so it has to be removed or it would go on collecting
        // after the test.
        Debug.RemoveSink(this);
        m_Host.Dispose();
    }

    [Fact]
    public void App_open_is_logged_once_per_start()
    {
        Sdk.LogAppOpen();
        m_Host.Step();
        Sdk.LogAppOpen();
        // Naming the event directly must not get round the once-per-start rule.
        Sdk.LogEvent(Sdk.EventAppOpen);

        Assert.Equal(Sdk.EventAppOpen, Assert.Single(Sdk.Events).Name);
        Assert.Equal(["[Analytics] app_open"], m_Log);

        // A second boot of the game in the same process is a new start.
        m_Host.Dispose();
        m_Host = new HeadlessHost();
        Assert.Empty(Sdk.Events);
        Sdk.LogAppOpen();
        Assert.Single(Sdk.Events);
        // The event list starts empty with the new host, but m_Log belongs to the test and keeps
        // the first start's line.
        Assert.Equal(2, m_Log.Count);
    }

    [Fact]
    public void Events_are_recorded_in_order_with_their_parameters_and_logged()
    {
        Sdk.LogEvent("stage_clear", new AnalyticsParameter("stage", 12L), new AnalyticsParameter("time", 3.5), new AnalyticsParameter("mode", "edit"));
        // A frame has to pass, or both events would carry the same frame number.
        m_Host.Step();
        Sdk.LogEvent("menu_open");

        var events = Sdk.Events;
        Assert.Equal(["stage_clear", "menu_open"], events.Select(e => e.Name));
        Assert.Equal([12L, 3.5, "edit"], events[0].Parameters.Select(p => p.Value));
        Assert.True(events[1].Frame > events[0].Frame);
        Assert.Equal(["[Analytics] stage_clear { stage=12, time=3.5, mode=edit }", "[Analytics] menu_open"], m_Log);
    }
}
