/*
 * Runs one physics scene twice from scratch and demands bit-identical results. RunScene builds the
 * scene, steps it and disposes it, returning the bodies and the number of calls the sensor
 * recorded; Hash folds the bodies' final state into one number. The test reads the first run's
 * hash and positions before it starts the second run.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>A pile of mixed bodies tumbling down a slope onto a floor, with a spinning paddle and a sensor.</summary>
    private static (List<Rigidbody2D> Bodies, int Contacts) RunScene(int frames)
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Floor(-4f);
        new GameObject("Slope").AddComponent<EdgeCollider2D>(e => e.Points = [new(-6f, 3f), new(0f, 0f), new(2f, -1f)]);
        var paddle = PhysicsScene.Box("Paddle", new Vector2(3f, -2f), new Vector2(3f, 0.2f), RigidbodyType2D.Kinematic);
        paddle.AngularVelocity = 120f;
        var zone = new GameObject("Zone").AddComponent<BoxCollider2D>(b =>
        {
            b.Size = new Vector2(2f, 2f);
            b.IsTrigger = true;
        });
        zone.Transform.Position = new Vector3(1.5f, -3f, 0f);
        var recorder = zone.GameObject.AddComponent<ContactRecorder>();

        var bodies = new List<Rigidbody2D>();
        for (var i = 0; i < 18; i++)
        {
            // Six columns 0.9 apart and three rows 1.1 apart: i = 7 lands at (-4.1, 5.1). As 6 is
            // a multiple of 3, a column holds a single kind of shape.
            var at = new Vector2(-5f + ((i % 6) * 0.9f), 4f + ((i / 6) * 1.1f));
            var rb = (i % 3) switch
            {
                0 => PhysicsScene.Box("Box" + i, at, new Vector2(0.6f, 0.4f)),
                1 => PhysicsScene.Ball("Ball" + i, at, 0.3f),
                _ => PhysicsScene.Body("Tri" + i, at),
            };
            // Body makes no collider, so the triangle has to be added before the Bounciness line
            // below looks one up.
            if (i % 3 == 2)
            {
                rb.GameObject.AddComponent<PolygonCollider2D>(p => p.Points = [new(-0.3f, -0.3f), new(0.3f, -0.3f), new(0f, 0.4f)]);
            }

            rb.Transform.EulerZ = i * 17f;
            rb.GetComponent<Collider2D>()!.Bounciness = 0.3f;
            bodies.Add(rb);
        }

        scene.Step(frames);
        Assert.Empty(scene.Problems);
        return (bodies, recorder.Calls.Count);
    }

    private static ulong Hash(List<Rigidbody2D> bodies)
    {
        var h = 14695981039346656037UL;
        foreach (var rb in bodies)
        {
            var p = rb.Transform.Position;
            foreach (var f in new[] { p.X, p.Y, rb.Transform.EulerZ, rb.Velocity.X, rb.Velocity.Y, rb.AngularVelocity })
            {
                // Folds in the raw bits, FNV-style, so a difference in the last bit of a float, or
                // in the order of the bodies, changes the hash.
                h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
        }

        return h;
    }

    [Fact]
    public void The_same_scene_stepped_twice_ends_in_exactly_the_same_state()
    {
        var first = RunScene(240);
        var firstHash = Hash(first.Bodies);
        var firstPositions = first.Bodies.Select(b => b.Transform.Position).ToList();
        var second = RunScene(240);

        Assert.Equal(firstHash, Hash(second.Bodies));
        Assert.Equal(first.Contacts, second.Contacts);

        // The scene is not trivially still: every body fell from where it started, some past the slope's foot.
        Assert.All(firstPositions, p => Assert.True(p.Y < 3f, "a body stayed up at " + p));
        // The slope's last point is (2, -1), so a body below y = -1 has gone past its foot.
        Assert.True(firstPositions.Count(p => p.Y < -1f) >= 3, "bodies past the slope: " + string.Join(" ", firstPositions));
        Assert.True(first.Contacts > 0);
        // One frame less must give another hash, which shows that the state was still changing and
        // that Hash notices it.
        Assert.NotEqual(firstHash, Hash(RunScene(239).Bodies));
    }
}
