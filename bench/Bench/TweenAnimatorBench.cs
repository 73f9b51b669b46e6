using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Animation;
using Engine.Headless;
using Engine.Tweening;

namespace Bench;

/// <summary>
/// Animators in steady state beside the tweens: 200 objects sharing one controller whose looping state scales and
/// turns the object and fires a clip event per pass. The goal is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class TweenAnimatorBench
{
    private HeadlessHost? m_Host;
    private AnimatorSystem? m_System;

    [Params(200)]
    public int Animators { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        m_Host = new HeadlessHost();
        var clip = new AnimationClip("Pulse", 0.5f, loop: true)
            .AddScale(string.Empty, new Keyframe<Vector3>(0f, Vector3.One, Ease.OutBack), new Keyframe<Vector3>(0.25f, new Vector3(1.2f)), new Keyframe<Vector3>(0.5f, Vector3.One))
            .AddRotationZ(string.Empty, new Keyframe<float>(0f, 0f), new Keyframe<float>(0.5f, 360f))
            .AddEvent(0.25f, nameof(Beat.OnBeat), 3);
        var controller = new AnimatorController("Pulse").AddBool("Fast");
        var pulse = controller.AddState("Pulse", clip);
        var fast = controller.AddState("Fast", clip);
        pulse.AddTransition(fast).WhenTrue("Fast");
        for (var i = 0; i < Animators; i++)
        {
            var go = new GameObject("pulse" + i);
            go.AddComponent<Beat>();
            go.AddComponent<Animator>(a => a.Controller = controller);
        }

        m_System = AnimatorSystem.For(m_Host.Runtime);

        // Reach the steady state: every state bound, every event receiver looked up.
        m_Host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();

    [Benchmark]
    public void Frame() => m_Host!.Step();

    [Benchmark]
    public void AnimatorPass() => m_System!.Run(FramePhase.Animate);

    private sealed class Beat : Behaviour
    {
        public int Count { get; private set; }

        public void OnBeat(int strength) => Count += strength;
    }
}
