using Engine;
using Engine.Headless;
using Tessel;

namespace App.Tests.Services;

/// <summary>
/// One network test's world: a headless host on the test thread and a log recorder. Answers from real sockets arrive
/// on other threads and are posted to the frame loop, so between frames the test waits for posted work instead of
/// sleeping; the budget is in frames.
/// </summary>
internal sealed class NetWorld : IDisposable
{
    public NetWorld()
    {
        Host = new HeadlessHost();
        Host.EnterMainThread();
        Debug.AddSink(Log);
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink Log { get; } = new();

    /// <summary>Settings that send both forms and the API client to the given loopback port.</summary>
    public static NetworkSettings SettingsFor(int port, float formTimeout = NetworkSettings.DefaultFormTimeoutSeconds) =>
        new(
            new Uri("http://127.0.0.1:" + port + "/"),
            "stage-form",
            "support-form",
            new Uri("http://127.0.0.1:" + port + "/api/"),
            formTimeout);

    /// <summary>Steps frames until the condition holds, waiting briefly for work from the network between frames.</summary>
    public bool Pump(Func<bool> condition, int maxFrames = 4000) => Pump(Host, condition, maxFrames);

    /// <inheritdoc cref="Pump(Func{bool}, int)"/>
    public static bool Pump(HeadlessHost host, Func<bool> condition, int maxFrames = 4000)
    {
        var sync = host.Runtime.Sync;
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            host.Step();
            if (!condition())
            {
                SpinWait.SpinUntil(() => sync.Pending > 0, 25);
            }
        }

        return condition();
    }

    /// <summary>Pumps until the action fires or is cancelled; fails the test if it never does.</summary>
    public void Finish<T>(ITriggerAction<T> action)
    {
        Assert.True(Pump(() => action.Fired || action.Canceled), "The action did not complete within the frame budget");
    }

    public void Dispose()
    {
        Debug.RemoveSink(Log);
        Host.Dispose();
    }
}
