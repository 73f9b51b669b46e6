/*
 * Measures how kinds of stage object slide, bounce, kick, hold and push, using positions sampled
 * over short physics runs. The tests create kinds by id, step one frame so that they join the
 * channel, and broadcast Play, which frees the movable bodies. The second class runs one scene at
 * three frame rates and compares the final poses as text, with a small behaviour counting fixed
 * steps so that the runs stop at the same step.
 */
using System.Numerics;
using Engine;
using PlayEvent = App.Play.Flow.InGame.Event;

namespace App.Tests.Play.Objects;

/// <summary>Short headless plays showing each kind behaves as its name says.</summary>
public sealed class KindBehaviourTests : IDisposable
{
    private readonly InGameObjectWorld m_World = new();

    [Fact]
    public void ABlockSlidesDownAnIcePlankButRestsOnAWoodenOne()
    {
        // Both planks tilt by 15 degrees, gentler than wood's friction holds.
        var wood = m_World.Create(1, -1.5f, 0f, 15f);
        var ice = m_World.Create(13, 1.5f, 2f, 15f);
        // Each block shares its plank's tilt and starts 0.36 above the plank's centre, so it meets
        // the surface flat.
        var onWood = m_World.Create(3, -1.5f + 0f, 0.36f, 15f);
        var onIce = m_World.Create(3, 1.5f, 2.36f, 15f);
        m_World.Host.Step();
        m_World.Broadcast(PlayEvent.Play);
        var woodStart = onWood.Transform.Position;
        var iceStart = onIce.Transform.Position;
        m_World.StepPhysics(40);

        // Holding at 15 degrees takes a friction coefficient of at least tan 15, about 0.27.
        Assert.True(Vector3.Distance(woodStart, onWood.Transform.Position) < 0.05f, "the block slid on wood");
        Assert.True(Vector3.Distance(iceStart, onIce.Transform.Position) > 0.3f, "the block held on ice");
        // A positive angle turns counter-clockwise and lowers the left end, so downhill is towards
        // negative x.
        Assert.True(onIce.Transform.Position.X < iceStart.X);
        Assert.NotNull(wood);
        Assert.NotNull(ice);
    }

    [Theory]
    [InlineData(7, 0.45f, 10f)]
    [InlineData(3, 0f, 0.05f)]
    public void BouncyBallBouncesWhereABlockStops(int id, float minRebound, float maxRebound)
    {
        m_World.Create(2, 0f, 0f);
        var drop = m_World.Create(id, 0f, 2.1f);
        m_World.Host.Step();
        m_World.Broadcast(PlayEvent.Play);
        // The scale for the rebound: a fall of 2.0 units, so a minimum of 0.45 asks for a rise of
        // 0.9.
        var height = 2.1f - 0.1f;
        var landed = false;
        var best = float.MinValue;
        var last = drop.Transform.Position.Y;
        for (var i = 0; i < 150; i++)
        {
            m_World.StepPhysics(1);
            var y = drop.Transform.Position.Y;
            // The first step that ends higher than the one before marks the landing, and the flag
            // then stays set.
            landed |= y > last && !landed;
            if (landed)
            {
                // Heights count only after the landing, otherwise the starting height would be the
                // best.
                best = MathF.Max(best, y);
            }

            last = y;
        }

        // The last sampled height serves as the resting level. A body that never rose gives 0,
        // which the block's range accepts.
        var rebound = landed ? (best - drop.Transform.Position.Y) / height : 0f;
        Assert.InRange(rebound, minRebound, maxRebound);
    }

    [Fact]
    public void BumperKicksABallBackHigherThanItFell()
    {
        m_World.Create(15, 0f, 0f);
        var ball = m_World.Ball(0f, 1.5f, 0.2f);
        m_World.Host.Step();
        m_World.Broadcast(PlayEvent.Play);
        m_World.StepPhysics(30);
        var top = float.MinValue;
        for (var i = 0; i < 120; i++)
        {
            m_World.StepPhysics(1);
            top = MathF.Max(top, ball.Transform.Position.Y);
        }

        // The limit lies above the starting height of 1.5, which a passive bounce cannot exceed,
        // so the bumper must have added energy.
        Assert.True(top > 1.6f, "the ball came back to " + top);
    }

    [Fact]
    public void CupHoldsTheCharacterDroppedIntoItOnTheRun()
    {
        var cup = m_World.Create(14, 0f, 0f);
        var ball = Player.Create(m_World.Root);
        ball.Transform.Position = new Vector3(-0.1f, 0.7f, 0f);
        m_World.Host.Step();
        m_World.Broadcast(PlayEvent.Play);
        // Set after Play, because the body is kinematic until then.
        ball.Rigidbody!.Velocity = new Vector2(0.8f, 0f);
        m_World.StepPhysics(240);

        var p = ball.Transform.Position;
        Assert.InRange(p.X, -0.15f, 0.15f);
        Assert.InRange(p.Y, 0f, 0.1f);
        Assert.Equal(Vector3.Zero, cup.Transform.Position);
    }

    [Fact]
    public void CrateFallsAndPushesWhatIsBelow()
    {
        m_World.Floor(-2f);
        var crate = m_World.Create(6, 0f, 1f);
        // The ball sits off the crate's centre line, so the hit has a sideways part. The check
        // below takes either direction.
        var ball = m_World.Create(7, 0.3f, -1.8f);
        m_World.Host.Step();
        m_World.Broadcast(PlayEvent.Play);
        m_World.StepPhysics(90);
        Assert.True(crate.Transform.Position.Y < -1f);
        Assert.True(MathF.Abs(ball.Transform.Position.X - 0.3f) > 0.1f, "the ball was not pushed aside");
    }

    public void Dispose() => m_World.Dispose();
}

/// <summary>The same play gives the same poses at any frame rate: physics and the spring's delay run on the fixed step.</summary>
public sealed class ObjectDeterminismTests
{
    [Fact]
    public void SpringBoxAndBoardPlayTheSameAtEveryFrameRate()
    {
        var at60 = Play(1f / 60f);
        // Text equality leaves no tolerance: a difference in any printed digit fails.
        Assert.Equal(at60, Play(1f / 30f));
        Assert.Equal(at60, Play(1f / 144f));
    }

    private static string Play(float delta)
    {
        // Disposed before the next run starts, since a world binds IInGame in the static injector.
        // Its constructor also seeds the random generator with 7, so the runs draw the same
        // numbers.
        using var world = new InGameObjectWorld(delta);
        world.Create(8, -1.5f, -2f);
        world.Create(12, 1.5f, -2f);
        world.Create(11, 0f, 1f);
        var a = world.Create(7, -1.5f, 0f);
        var b = world.Create(3, 1.5f, 0f);
        var c = world.Create(6, 0.6f, 2.5f);
        world.Host.Step();
        world.Broadcast(PlayEvent.Play);
        var steps = 0;
        // Added after Play, so it counts only steps of the running play. The 2000 limit keeps a
        // stalled run from looping forever.
        var counter = world.Root.GameObject.AddComponent<StepCounter>();
        world.Host.RunUntil(() => counter.Steps >= 180, 2000);
        steps = counter.Steps;
        // A long frame can hold several fixed steps and so overshoot the target. Poses taken at
        // step 181 would differ for that reason alone, and this check tells the two failures
        // apart.
        Assert.Equal(180, steps);
        return string.Join(";", new[] { a, b, c }.Select(o => o.Transform.Position.ToString() + "@" + o.Transform.EulerZ.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps { get; private set; }

        protected override void FixedUpdate() => Steps++;
    }
}
