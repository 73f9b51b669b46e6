using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Headless;
using Engine.Tweening;

namespace Bench;

/// <summary>
/// Scale tweens in steady state: a whole headless frame, and the tween pass alone, with none and with
/// <see cref="Tweens"/> running. The goal is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private HeadlessHost? m_Host;
    private TweenRunner? m_Runner;

    [Params(0, 200)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        m_Host = new HeadlessHost();
        m_Runner = TweenRunner.For(m_Host.Runtime);
        for (var i = 0; i < Tweens; i++)
        {
            var t = new GameObject("box" + i).Transform;

            // Long enough that no tween ends however many frames the benchmark runs.
            t.TweenScale(new Vector3(2f, 0.5f, 1f), 1e7f).SetEase(Ease.InOutCubic);
        }

        // Reach the steady state: the new tweens have joined the running list.
        m_Host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();

    [Benchmark]
    public void Frame() => m_Host!.Step();

    [Benchmark]
    public void TweenPass() => m_Runner!.Run(FramePhase.Animate);
}
