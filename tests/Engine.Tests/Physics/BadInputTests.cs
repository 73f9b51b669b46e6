/*
 * Feeds unusable shapes to the colliders and checks that the damage stays with the collider
 * concerned. Each case steps a world with one broken collider, expects a single error naming the
 * object's path, and then repairs the geometry to see the same collider join the world. A second
 * test puts a broken collider beside a good one on the same body.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class BadInputTests : IDisposable
{
    private readonly PhysicsScene m_Scene = new();

    public void Dispose() => m_Scene.Dispose();

    [Theory]
    [InlineData("polygon with two points", "PolygonCollider2D", "at least 3")]
    [InlineData("polygon with repeated points", "PolygonCollider2D", "at least 3")]
    [InlineData("polygon crossing itself", "PolygonCollider2D", "crosses itself")]
    [InlineData("box of zero width", "BoxCollider2D", "zero, negative")]
    [InlineData("box of negative height", "BoxCollider2D", "zero, negative")]
    [InlineData("circle of zero radius", "CircleCollider2D", "zero, negative")]
    [InlineData("edge with one point", "EdgeCollider2D", "at least 2")]
    public void Unusable_geometry_is_logged_once_naming_the_object_and_the_loop_runs_on(string what, string type, string complaint)
    {
        // Has no floor below it: sixty steps of free fall take it from 5 to about 0, which shows
        // that the world kept stepping.
        var ball = PhysicsScene.Ball("Ball", new Vector2(3f, 5f));
        var holder = new GameObject("Holder");
        var broken = new GameObject("Broken", holder.Transform);
        // The repeated points are four in number but only two distinct places, hence the same
        // complaint as for two points. In the crossing polygon the edges (0,0)-(1,1) and
        // (1,0)-(0,1) meet at (0.5, 0.5).
        Collider2D collider = what switch
        {
            "polygon with two points" => broken.AddComponent<PolygonCollider2D>(p => p.Points = [Vector2.Zero, Vector2.One]),
            "polygon with repeated points" => broken.AddComponent<PolygonCollider2D>(p => p.Points = [Vector2.Zero, Vector2.One, Vector2.One, Vector2.Zero]),
            "polygon crossing itself" => broken.AddComponent<PolygonCollider2D>(p => p.Points = [new(0f, 0f), new(1f, 1f), new(1f, 0f), new(0f, 1f)]),
            "box of zero width" => broken.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0f, 1f)),
            "box of negative height" => broken.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(1f, -2f)),
            "circle of zero radius" => broken.AddComponent<CircleCollider2D>(c => c.Radius = 0f),
            _ => broken.AddComponent<EdgeCollider2D>(e => e.Points = [Vector2.One]),
        };

        m_Scene.Step(60);

        var errors = m_Scene.Log.Lines.Where(l => l.Severity == LogSeverity.Error).ToList();
        // Sixty steps have passed, so an error repeated on each step would show up here.
        var error = Assert.Single(errors);
        Assert.Contains(type + " on 'Holder/Broken'", error.Message);
        Assert.Contains(complaint, error.Message);
        Assert.DoesNotContain(m_Scene.Log.Lines, l => l.Severity == LogSeverity.Exception);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f)));
        Assert.True(ball.Transform.Position.Y < 1f, "the rest of the world kept moving");

        // Mended, it takes part like any other collider.
        switch (collider)
        {
            case PolygonCollider2D p:
                p.Points = [Vector2.Zero, new(1f, 0f), Vector2.One];
                break;
            case BoxCollider2D b:
                b.Size = Vector2.One * 2f;
                break;
            case CircleCollider2D c:
                c.Radius = 1f;
                break;
            case EdgeCollider2D e:
                e.Points = [new(0f, 0.5f), new(1f, 0.5f)];
                break;
        }

        // No step lies between the repair and this ray, so the query itself must pick up the new
        // geometry. At x = 0.6 the ray meets the triangle at y = 0.6, the box at 1, the circle at
        // 0.8 and the edge at 0.5.
        Assert.Same(collider, Physics2D.Raycast(new Vector2(0.6f, 3f), -Vector2.UnitY).Collider);
        Assert.Single(m_Scene.Log.Lines, l => l.Severity == LogSeverity.Error);
    }

    [Fact]
    public void A_body_keeps_its_good_colliders_when_one_of_them_is_broken()
    {
        PhysicsScene.Floor();
        var rb = PhysicsScene.Box("Crate", new Vector2(0f, 3f), Vector2.One);
        new GameObject("Bad", rb.Transform).AddComponent<PolygonCollider2D>(p => p.Points = [Vector2.Zero]);

        m_Scene.Step(120);

        // The broken collider still counts as attached, though only the good box holds the crate
        // up at its half height of 0.5.
        Assert.Equal(2, rb.AttachedColliderCount);
        Assert.InRange(rb.Transform.Position.Y, 0.5f, 0.53f);
        Assert.Single(m_Scene.Problems);
    }
}
