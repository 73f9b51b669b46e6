using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Bench;

/// <summary>
/// One frame of play on the heaviest official stages in the whole booted game (update, physics, contacts, animation,
/// the in-game screen, sound), against stepping a raw physics library world built body for body from the same
/// board. Measured while its bodies move (<see cref="StageRanking"/>), stage 54 costs the most a frame: its crate,
/// block and character roll and pile for seconds; stage 100 has the most bodies (eleven, with the character's) and
/// the most gimmicks (two). Every iteration replays the first two seconds after play from the laid-out hint poses,
/// so both sides measure bodies in motion, not a board come to rest (after two seconds the raw world's bodies stand
/// where the game's do). The game's frame is measured as a headless game nobody looks at plays it (no drawing) and,
/// for comparison, drawn onto the headless device, which builds every shape a window would draw.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(FramesPerIteration)]
public class HeaviestStageBench
{
    /// <summary>Two seconds of play; the hint solutions clear stage 54 after 3.6 and stage 100 after 4.8.</summary>
    private const int FramesPerIteration = 120;

    private HeadlessGame? m_Game;
    private UIInGame? m_Screen;
    private World? m_Raw;
    private List<GravityScaled>? m_Scaled;
    private List<BodyPose>? m_Start;

    [Params(54, 100)]
    public int Stage { get; set; }

    [Params(false, true)]
    public bool Drawn { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Game = HeadlessGame.Booted(withSound: true);
        m_Game.Host.Drawing = Drawn;
        m_Game.PlayStage(Stage);
        var board = Game.InGame!.StageController!.Current!;
        if (HintPlay.PlaceHints(board, board.Master!.Id) is { } refused)
        {
            throw new InvalidOperationException("hint pose " + refused + " of stage " + Stage + " refused");
        }

        m_Screen = Game.InGame.UI!.Stack.GetActive<UIInGame>().First();

        // A first round warms everything a play touches; then the moment one frame after play is kept for the raw world.
        Replay();
        m_Game.Host.Step(FramesPerIteration);
        Replay();
        m_Start = Capture(Engine.Physics.PhysicsWorld.Get(m_Game.Host.Runtime).Native);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Game?.Dispose();

    [IterationSetup(Target = nameof(GameFrame))]
    public void Replay()
    {
        // The play button twice, as the player stops and plays again: the objects go back to their laid-out poses.
        if (!m_Screen!.CanPlay)
        {
            m_Screen.OnClickPlay();
            m_Game!.Host.Step(2);
        }

        m_Screen.OnClickPlay();
        m_Game!.Host.Step();
    }

    [IterationSetup(Target = nameof(AetherStep))]
    public void RebuildRaw() => (m_Raw, m_Scaled) = Build(m_Start!);

    [Benchmark(Baseline = true)]
    public void AetherStep()
    {
        var raw = m_Raw!;
        foreach (var s in m_Scaled!)
        {
            // What the engine does for a body of its own gravity scale, which the library has no notion of.
            if (s.Body.Awake)
            {
                var force = raw.Gravity * (s.Scale * s.Body.Mass);
                var centre = s.Body.WorldCenter;
                s.Body.ApplyForce(ref force, ref centre);
            }
        }

        raw.Step(1f / 60f);
    }

    [Benchmark]
    public void GameFrame() => m_Game!.Host.Step();

    private static List<BodyPose> Capture(World world)
    {
        var poses = new List<BodyPose>(world.BodyList.Count);
        foreach (var b in world.BodyList)
        {
            var scale = b.Tag is Engine.Physics.Rigidbody2D rb ? rb.GravityScale : 1f;
            poses.Add(new BodyPose(b, b.Position, b.Rotation, b.LinearVelocity, b.AngularVelocity, b.Awake, scale));
        }

        return poses;
    }

    /// <summary>A world of the library alone with a copy of every body, fixture and material of the game's.</summary>
    private static (World World, List<GravityScaled> Scaled) Build(List<BodyPose> poses)
    {
        var world = new World(new AVector2(0f, -9.81f));
        var scaled = new List<GravityScaled>();
        foreach (var p in poses)
        {
            var from = p.Source;
            var body = world.CreateBody(p.Position, p.Rotation, from.BodyType);
            body.Enabled = from.Enabled;
            body.FixedRotation = from.FixedRotation;
            body.IgnoreGravity = from.IgnoreGravity;
            body.IsBullet = from.IsBullet;
            body.SleepingAllowed = from.SleepingAllowed;
            body.LinearDamping = from.LinearDamping;
            body.AngularDamping = from.AngularDamping;
            foreach (var f in from.FixtureList)
            {
                var copy = body.CreateFixture(f.Shape.Clone());
                copy.Friction = f.Friction;
                copy.Restitution = f.Restitution;
                copy.IsSensor = f.IsSensor;
                copy.CollisionCategories = f.CollisionCategories;
                copy.CollidesWith = f.CollidesWith;
                copy.CollisionGroup = f.CollisionGroup;
            }

            if (from.BodyType == BodyType.Dynamic)
            {
                // The engine may set the mass itself rather than leave it to the densities.
                body.Mass = from.Mass;
                body.Inertia = from.Inertia;
                body.LocalCenter = from.LocalCenter;
            }

            body.LinearVelocity = p.LinearVelocity;
            body.AngularVelocity = p.AngularVelocity;
            body.Awake = p.Awake;
            if (p.GravityScale is not 1f and not 0f)
            {
                scaled.Add(new GravityScaled(body, p.GravityScale));
            }
        }

        return (world, scaled);
    }

    private sealed record BodyPose(Body Source, AVector2 Position, float Rotation, AVector2 LinearVelocity, float AngularVelocity, bool Awake, float GravityScale);

    private sealed record GravityScaled(Body Body, float Scale);
}
