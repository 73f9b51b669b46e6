using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Headless;

namespace Bench;

/// <summary>One frame of the headless loop with 1,000 active objects, each with one updating component.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private HeadlessHost? m_Host;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        m_Host = new HeadlessHost();
        for (var i = 0; i < 1000; i++)
        {
            new GameObject("obj" + i).AddComponent<Spinner>();
        }

        // Reach the steady state: every start has run and the lists have their final size.
        m_Host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();

    [Benchmark]
    public void Frame() => m_Host!.Step();

    private sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.LocalEulerZ = Time.FrameCount % 360;
    }
}
