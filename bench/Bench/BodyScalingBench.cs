using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Headless;
using Engine.Physics;
using nkast.Aether.Physics2D.Dynamics;

namespace Bench;

/// <summary>
/// How a frame of a headless game grows with its dynamic bodies (10, 100, 1,000, 5,000 balls the size of the
/// player's, dropped in a walled pit), against a world of the physics library alone holding a copy of the same
/// bodies, fixtures and materials, stepped once per frame as the game steps its own. The Ratio column is the game's
/// frame over the raw step at each count: what our layer (transform sync, write-back, contacts, the rest of the
/// frame) costs on top of the solver. With <see cref="KeepAwake"/> the pile may not sleep, so the solver works on
/// every body every frame; without it the pile falls asleep, and what remains is the layer's cost per body at rest.
/// Run: dotnet run -c Release --project bench/Bench -- --filter '*BodyScaling*' --job short --iterationCount 7
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
[MaxColumn]
public class BodyScalingBench
{
    private const float Radius = 0.25f;
    private const float Spacing = 0.6f;

    private HeadlessHost? m_Host;
    private World? m_Raw;

    [Params(10, 100, 1000, 5000)]
    public int Bodies { get; set; }

    [Params(true, false)]
    public bool KeepAwake { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        m_Host = new HeadlessHost();
        var columns = (int)MathF.Ceiling(MathF.Sqrt(Bodies));
        var width = (columns * Spacing) + 2f;
        Wall("Floor", new Vector2(0f, -0.5f), new Vector2(width + 2f, 1f));
        Wall("Left", new Vector2(-(width / 2f) - 0.5f, 50f), new Vector2(1f, 100f));
        Wall("Right", new Vector2((width / 2f) + 0.5f, 50f), new Vector2(1f, 100f));
        for (var i = 0; i < Bodies; i++)
        {
            var go = new GameObject("Ball" + i);
            // Rows a little out of line, so the pile does not stand in perfect columns.
            var row = i / columns;
            var x = (-(columns - 1) * Spacing / 2f) + (i % columns * Spacing) + (row % 2 * Spacing * 0.25f);
            go.Transform.LocalPosition = new Vector3(x, 1f + (row * Spacing), 0f);
            go.AddComponent<Rigidbody2D>(r => r.AllowSleep = !KeepAwake);
            go.AddComponent<CircleCollider2D>(c => c.Radius = Radius);
        }

        // Let the balls land and settle, then give the raw world the same bodies where the game's now are.
        m_Host.Step(240);
        m_Raw = Copy(PhysicsWorld.Get(m_Host.Runtime).Native);
    }

    private static void Wall(string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        go.AddComponent<BoxCollider2D>(b => b.Size = size);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();

    [Benchmark(Baseline = true)]
    public void RawAetherStep() => m_Raw!.Step(1f / 60f);

    [Benchmark]
    public void GameFrame() => m_Host!.Step();

    /// <summary>A world of the library alone with a copy of every body, fixture and material of the game's.</summary>
    private static World Copy(World from)
    {
        var world = new World(from.Gravity);
        foreach (var b in from.BodyList)
        {
            var body = world.CreateBody(b.Position, b.Rotation, b.BodyType);
            body.FixedRotation = b.FixedRotation;
            body.IsBullet = b.IsBullet;
            body.SleepingAllowed = b.SleepingAllowed;
            body.LinearDamping = b.LinearDamping;
            body.AngularDamping = b.AngularDamping;
            foreach (var f in b.FixtureList)
            {
                var copy = body.CreateFixture(f.Shape.Clone());
                copy.Friction = f.Friction;
                copy.Restitution = f.Restitution;
            }

            if (b.BodyType == BodyType.Dynamic)
            {
                body.Mass = b.Mass;
                body.Inertia = b.Inertia;
                body.LocalCenter = b.LocalCenter;
            }

            body.LinearVelocity = b.LinearVelocity;
            body.AngularVelocity = b.AngularVelocity;
            body.Awake = b.Awake;
        }

        return world;
    }
}
