/*
 * Checks the collider queries: overlap between shapes, picking at a point and ray casts. Make
 * builds the colliders from a kind name, and the tests then query without stepping the scene, so
 * the answers must follow from the transforms as they stand. The scene field gives each test its
 * own game, disposed when the test ends.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly PhysicsScene m_Scene = new();

    public void Dispose() => m_Scene.Dispose();

    private static Collider2D Make(string kind, Vector2 at, float angle = 0f)
    {
        var go = new GameObject(kind);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        go.Transform.EulerZ = angle;
        // A name not listed, such as \"concave\", gets the L: a bar 0.4 high along the bottom and
        // one 0.4 wide up the right side, with the notch at the upper left.
        return kind switch
        {
            "box" => go.AddComponent<BoxCollider2D>(),
            "sensor" => go.AddComponent<BoxCollider2D>(b => b.IsTrigger = true),
            "circle" => go.AddComponent<CircleCollider2D>(),
            "edge" => go.AddComponent<EdgeCollider2D>(e => e.Points = [new(-1f, -1f), new(0f, 1f), new(1f, -1f)]),
            _ => go.AddComponent<PolygonCollider2D>(p => p.Points = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(0.6f, 1f), new(0.6f, -0.6f), new(-1f, -0.6f)]),
        };
    }

    /// <summary>
    /// The boxes reach 0.5 from their centre, as does the circle. A circle at (0.7, 0.7) is 0.28
    /// from the box corner (0.5, 0.5) and overlaps; at (0.9, 0.9) it is 0.57 away and misses,
    /// though the bounds still cross.
    /// </summary>
    [Theory]
    [InlineData("box", 0.5f, 0f, 0f, true)]
    [InlineData("box", 1.5f, 0f, 0f, false)]
    [InlineData("box", 1.015f, 0f, 0f, true)] // within the solver's contact margin: about to touch
    [InlineData("box", 1.2f, 1.2f, 45f, false)] // the corner of the turned box points away
    [InlineData("box", 1.1f, 0f, 45f, true)]
    [InlineData("sensor", 0.9f, 0.2f, 0f, true)]
    [InlineData("sensor", -1.6f, 0f, 0f, false)]
    [InlineData("circle", 0.7f, 0.7f, 0f, true)]
    [InlineData("circle", 0.9f, 0.9f, 0f, false)] // inside the box's bounds but off its rounded corner
    [InlineData("edge", 0f, 0.5f, 0f, true)] // the chain crosses the box without a corner inside it
    [InlineData("edge", 0f, -1.6f, 180f, false)]
    [InlineData("concave", 0.2f, -0.3f, 0f, false)] // in the notch of the L
    [InlineData("concave", 0.2f, 0.2f, 0f, true)]
    public void Overlap_reports_a_box_touching_each_kind_of_shape(string kind, float x, float y, float angle, bool overlaps)
    {
        var box = Make("box", Vector2.Zero);
        var other = Make(kind, new Vector2(x, y), angle);
        // Starts with a stale entry, so the comparison below fails unless Overlap clears the list
        // before filling it.
        var results = new List<Collider2D> { box };

        var count = box.Overlap(results);

        Assert.Equal(overlaps ? new[] { other } : [], results);
        Assert.Equal(results.Count, count);

        // The answer does not depend on which side asks.
        Assert.Equal(overlaps ? 1 : 0, Physics2D.OverlapCollider(other, results));
        Assert.Equal(overlaps ? new[] { box } : [], results);
    }

    [Fact]
    public void Overlap_skips_its_own_body_disabled_colliders_and_sees_moves_made_this_frame()
    {
        var rb = PhysicsScene.Body("Crate", Vector2.Zero, RigidbodyType2D.Kinematic);
        var a = rb.GameObject.AddComponent<BoxCollider2D>();
        // The lid sits on a child object, so it belongs to the crate's body. It lies right on top
        // of the first box, yet the count below must stay at 1, for the neighbour alone.
        var b = new GameObject("Lid", rb.Transform).AddComponent<BoxCollider2D>();
        var neighbour = Make("sensor", new Vector2(0.8f, 0f));
        var far = Make("box", new Vector2(10f, 0f));
        var results = new List<Collider2D>();

        Assert.Equal(1, a.Overlap(results));
        Assert.Same(neighbour, results[0]);

        neighbour.Enabled = false;
        Assert.Equal(0, a.Overlap(results));

        // No step follows the move. The child lid goes along to x = 9.5 and reaches 10, which is
        // inside the far box that starts at 9.5.
        rb.Transform.Position = new Vector3(9.5f, 0f, 0f);
        Assert.Equal(1, b.Overlap(results));
        Assert.Same(far, results[0]);

        // The far box is still within reach, so the zero comes from the asking collider being
        // disabled.
        a.Enabled = false;
        Assert.Equal(0, a.Overlap(results));
    }

    [Fact]
    public void Picking_finds_every_collider_under_a_point_sensors_included()
    {
        var floor = PhysicsScene.Floor();
        var zone = Make("sensor", new Vector2(0f, -0.5f));
        var results = new List<Collider2D>();

        // The floor spans y = -1 to 0 and the sensor sits inside it near x = 0. At x = 5 just the
        // floor is left, and y = 0.5 is above both.
        Assert.Equal(2, Physics2D.OverlapPoint(new Vector2(0.2f, -0.5f), results));
        Assert.Contains(floor, results);
        Assert.Contains(zone, results);
        Assert.Same(floor, Physics2D.OverlapPoint(new Vector2(5f, -0.5f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5f, 0.5f)));
    }

    [Theory]
    [InlineData(true, "Sensor", 1.5f)]
    [InlineData(false, "Wall", 4.5f)]
    public void A_ray_hits_the_nearest_collider_and_skips_sensors_when_asked(bool includeTriggers, string expected, float distance)
    {
        Make("box", Vector2.Zero).GameObject.Name = "Start";
        Make("sensor", new Vector2(2f, 0f)).GameObject.Name = "Sensor";
        Make("box", new Vector2(5f, 0f)).GameObject.Name = "Wall";

        // The ray starts inside the \"Start\" box, which must not be reported. The direction has
        // length 3, yet the distance is expected in world units: the sensor's near face is at 2 -
        // 0.5 = 1.5, the wall's at 5 - 0.5 = 4.5.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(3f, 0f), 20f, includeTriggers);

        Assert.True(hit.Hit);
        Assert.Equal(expected, hit.Collider!.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector2(distance, 0f), hit.Point);
        Assert.Equal(-Vector2.UnitX, hit.Normal);
        // A reach of 1 ends short of the sensor's face at 1.5; a zero direction must give no hit
        // rather than an error.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 1f).Hit);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.Zero).Hit);
    }
}
