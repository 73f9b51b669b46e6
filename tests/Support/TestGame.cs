using Engine;
using Engine.Headless;

namespace Tests.Support;

/// <summary>
/// One test's game: a headless host entered on the test's thread, its console logging off and its log recorded.
/// On dispose the game ends and the thread's settings return to their defaults (console logging on again), so
/// the next test on the thread starts as a fresh process would. Games of tests on other threads never meet it.
/// </summary>
public sealed class TestGame : IDisposable
{
    private bool m_Disposed;

    public TestGame(int width = 540, int height = 960, float fixedDelta = 1f / 60f)
    {
        // A setting left behind by a test that ran on this thread before must not reach this game.
        EngineRuntime.ResetThreadSettings();
        Host = new HeadlessHost(width, height, fixedDelta);
        Host.EnterMainThread();
        Debug.ConsoleEnabled = false;
        Debug.AddSink(Log);
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    /// <summary>Everything the game logged, at every severity.</summary>
    public MemoryLogSink Log { get; } = new();

    /// <summary>Frames the host needs to cover the given seconds (rounded up, so the time has surely passed).</summary>
    public int Frames(float seconds) => (int)MathF.Ceiling((seconds / Host.Delta) - 1e-3f);

    /// <summary>Steps frames until the given seconds of game time have passed.</summary>
    public void StepSeconds(float seconds) => Host.Step(Frames(seconds));

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        m_Disposed = true;
        Host.Dispose();
        EngineRuntime.ResetThreadSettings();
    }
}
