using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Headless;
using Engine.Physics;

namespace Bench;

/// <summary>
/// 60 dynamic boxes resting on a floor. The baseline steps the physics library's world on its own (the very world our
/// layer built, with our contact hooks taken off); against it, our physics step (transform sync, step, write-back,
/// contact delivery) and a whole headless frame. With <see cref="KeepAwake"/> the resting boxes may not sleep, so the
/// solver works on all of them every step. The goals: our layer adds under 20% and allocates nothing per frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBench
{
    private const int Bodies = 60;

    private HeadlessHost? m_Host;
    private PhysicsWorld? m_World;
    private BoxCollider2D? m_Probe;
    private readonly List<Collider2D> m_Results = new(8);

    [Params(false, true)]
    public bool KeepAwake { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        m_Host = new HeadlessHost();
        m_World = PhysicsWorld.Get(m_Host.Runtime);
        var floor = new GameObject("Floor");
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(60f, 1f));
        for (var i = 0; i < Bodies; i++)
        {
            var go = new GameObject("Box" + i);
            go.Transform.LocalPosition = new Vector3(-24f + (i * 0.8f), 0.5f, 0f);
            go.AddComponent<Rigidbody2D>(r => r.AllowSleep = !KeepAwake);
            m_Probe = go.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.6f, 1f));
        }

        // Settle: the boxes land, stop bouncing and (unless kept awake) fall asleep.
        m_Host.Step(300);
    }

    [GlobalSetup(Target = nameof(AetherStep))]
    public void SetupAether()
    {
        Setup();
        m_World!.Native.ContactManager.BeginContact = null;
        m_World.Native.ContactManager.EndContact = null;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();

    [Benchmark(Baseline = true)]
    public void AetherStep() => m_World!.Native.Step(1f / 60f);

    [Benchmark]
    public void PhysicsStep() => m_World!.Step(1f / 60f);

    [Benchmark]
    public void HostFrame() => m_Host!.Step();

    [Benchmark]
    public int OverlapQuery() => m_Probe!.Overlap(m_Results);
}
