using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Headless;
using Tessel.Audio;

namespace Bench;

/// <summary>Playing 32 cached effects at once: the 32 plays, the frame that starts them, and stopping them again.</summary>
[MemoryDiagnoser]
public class SoundBurstBench
{
    private readonly IPlayingSoundContext[] m_Contexts = new IPlayingSoundContext[32];
    private HeadlessHost? m_Host;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        m_Host = new HeadlessHost();
        SoundManager.Initialize(SoundBenchKit.Config());
        SoundManager.Se!.AddCache("hit", null);

        // Fill the pool once so the benchmark measures reuse, not first creation.
        Play32();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SoundManager.Release();
        m_Host?.Dispose();
    }

    [Benchmark]
    public void Play32()
    {
        var se = SoundManager.Se!;
        for (var i = 0; i < m_Contexts.Length; i++)
        {
            m_Contexts[i] = se.PlayHandle("hit");
        }

        m_Host!.Step();
        for (var i = 0; i < m_Contexts.Length; i++)
        {
            m_Contexts[i].Dispose();
        }
    }
}
