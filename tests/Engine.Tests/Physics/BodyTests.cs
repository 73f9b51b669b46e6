/*
 * Checks how rigid bodies move and how they stay in step with the transforms of their objects.
 * Most tests build a small scene with the PhysicsScene helpers, step it a fixed number of frames,
 * and compare the pose or velocity with a value worked out by hand. Others change a transform, a
 * scale or an active flag and query the world at once, without a step, to show that the change is
 * picked up by the query. Every test case has its own scene, disposed after it.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    /// <summary>
    /// Together with the step length this feeds the expected values below, so both must match what
    /// the scene really uses.
    /// </summary>
    private const float Gravity = 9.81f;
    private const float Dt = 1f / 60f;

    private readonly PhysicsScene m_Scene = new();

    public void Dispose() => m_Scene.Dispose();

    /// <summary>
    /// The last number is the height of the object's origin at rest: 0.5 for the unit box and
    /// circle, whose origin is the centre, and 0 for the triangle, whose origin lies on its base.
    /// </summary>
    [Theory]
    [InlineData("box", "box", 0.5f)]
    [InlineData("circle", "edge", 0.5f)]
    [InlineData("triangle", "box", 0f)]
    public void A_dynamic_body_falls_and_comes_to_rest_on_a_fixed_floor(string shape, string floor, float restingCentre)
    {
        if (floor == "edge")
        {
            new GameObject("Floor").AddComponent<EdgeCollider2D>(e => e.Points = [new(-20f, 0f), new(0f, 0f), new(20f, 0f)]);
        }
        else
        {
            PhysicsScene.Floor();
        }

        var rb = PhysicsScene.Body("Faller", new Vector2(0.3f, 4f));
        _ = shape switch
        {
            "box" => (Collider2D)rb.GameObject.AddComponent<BoxCollider2D>(),
            "circle" => rb.GameObject.AddComponent<CircleCollider2D>(),
            _ => rb.GameObject.AddComponent<PolygonCollider2D>(p => p.Points = [new(-0.5f, 0f), new(0.5f, 0f), new(0f, 0.8f)]),
        };
        var recorder = rb.GameObject.AddComponent<ContactRecorder>();

        // Long enough to be falling but not landed: after 20 steps the height is about 3.43 and
        // the speed about 3.27.
        m_Scene.Step(20);
        var t = rb.Transform;
        Assert.InRange(t.Position.Y, 1f, 3.5f);
        Assert.True(rb.Velocity.Y < -2f, "falling at " + rb.Velocity);

        m_Scene.Step(160);
        // The band above the resting height leaves room for the small gap or sinking-in that a
        // contact solver settles with.
        Assert.InRange(t.Position.Y, restingCentre, restingCentre + 0.04f);
        Assert.Equal(0.3f, t.Position.X, 2);
        Assert.True(rb.Velocity.Length() < 0.05f, "still moving at " + rb.Velocity);
        Assert.Equal(rb.Position, PhysicsScene.XY(t));

        // The landing was reported once, with the floor pushing up and coming at the body from below.
        Assert.Equal(1, recorder.Count("CollisionEnter"));
        Assert.Equal(0, recorder.Count("CollisionExit"));
        Assert.True(recorder.EnterNormal.Y > 0.9f, "normal " + recorder.EnterNormal);
        // A fall of 3.5 units ends at about 8.3 units a second, so 5 leaves a wide margin while
        // still ruling out a resting contact.
        Assert.True(recorder.EnterRelativeVelocity.Y > 5f, "relative velocity " + recorder.EnterRelativeVelocity);
        // The floor is a collider without a rigid body, so there is no other body to report.
        Assert.Null(recorder.EnterOtherBody);
        Assert.Empty(m_Scene.Problems);
    }

    [Fact]
    public void A_kinematic_body_stays_put_under_gravity_and_under_a_body_landing_on_it()
    {
        var platform = PhysicsScene.Box("Platform", new Vector2(0f, 1f), new Vector2(4f, 0.5f), RigidbodyType2D.Kinematic);
        var crate = PhysicsScene.Box("Crate", new Vector2(0f, 4f), Vector2.One);

        m_Scene.Step(180);

        // Compared exactly, since neither gravity nor the crate's weight may shift a kinematic
        // body at all.
        Assert.Equal(new Vector3(0f, 1f, 0f), platform.Transform.Position);
        Assert.Equal(Vector2.Zero, platform.Velocity);
        // The platform's top is at 1 + 0.25 and the crate's half height is 0.5, which makes 1.75.
        Assert.InRange(crate.Transform.Position.Y, 1.75f, 1.8f);
    }

    /// <summary>
    /// Scale 2 appears with masses 1 and 7 and must give the same fall; scale 0 hangs still and a
    /// negative scale rises.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(2f, 7f)]
    [InlineData(-0.5f, 0.2f)]
    public void Gravity_scale_sets_how_hard_a_body_falls_whatever_its_mass(float scale, float mass)
    {
        var rb = PhysicsScene.Ball("Ball", new Vector2(0f, 50f));
        rb.GravityScale = scale;
        rb.Mass = mass;
        const int steps = 30;

        m_Scene.Step(steps);

        // Semi-implicit Euler: velocity first, then position, once per step.
        var expected = -Gravity * scale * Dt * Dt * steps * (steps + 1) / 2f;
        // At scale 1 the sum 30 * 31 / 2 = 465 gives a fall of about 1.267; the exact integral,
        // without steps, would give about 1.226.
        Assert.Equal(expected, rb.Transform.Position.Y - 50f, 3);
        Assert.Equal(-Gravity * scale * Dt * steps, rb.Velocity.Y, 3);
    }

    /// <summary>
    /// With auto mass the set value of 4 is ignored: the area 2 * 1 times density 3 gives 6.
    /// Without it the density plays no part.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 1f, 1f)]
    [InlineData(false, 4f, 1f, 4f)]
    [InlineData(true, 4f, 3f, 6f)]
    public void Mass_is_the_one_set_or_comes_from_density_and_area(bool auto, float mass, float density, float expected)
    {
        var rb = PhysicsScene.Box("Sled", Vector2.Zero, new Vector2(2f, 1f));
        // Without gravity the impulse is the only thing that changes the velocity.
        rb.GravityScale = 0f;
        rb.UseAutoMass = auto;
        rb.Mass = mass;
        rb.GetComponent<BoxCollider2D>()!.Density = density;
        m_Scene.Step();

        rb.AddForce(new Vector2(6f, 0f), ForceMode2D.Impulse);
        m_Scene.Step();

        Assert.Equal(expected, rb.Mass, 3);
        // Measures the mass the solver really uses, not just the property: an impulse of 6 on mass
        // 4 must give a speed of 1.5.
        Assert.Equal(6f / expected, rb.Velocity.X, 3);
    }

    [Fact]
    public void Velocity_and_angular_velocity_move_and_turn_a_kinematic_body_and_read_back_in_degrees()
    {
        var rb = PhysicsScene.Box("Spinner", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic);
        rb.Velocity = new Vector2(3f, 0f);
        rb.AngularVelocity = 90f;

        m_Scene.Step(30);

        // Thirty steps are half a second, so 3 units a second cover 1.5 and 90 degrees a second
        // turn 45.
        Assert.Equal(1.5f, rb.Transform.Position.X, 3);
        Assert.Equal(45f, rb.Transform.EulerZ, 1);
        Assert.Equal(90f, rb.AngularVelocity, 3);
    }

    [Theory]
    [InlineData("kinematic body")]
    [InlineData("fixed collider")]
    [InlineData("collider under a moved parent")]
    public void Moving_an_object_by_its_transform_moves_its_body_before_the_next_query(string what)
    {
        Transform moved;
        Collider2D collider;
        switch (what)
        {
            case "kinematic body":
                var rb = PhysicsScene.Box("Block", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic);
                moved = rb.Transform;
                collider = rb.GetComponent<BoxCollider2D>()!;
                break;
            case "fixed collider":
                collider = PhysicsScene.Floor(0.5f, 1f);
                moved = collider.Transform;
                break;
            default:
                var parent = new GameObject("Parent");
                var child = new GameObject("Child", parent.Transform);
                collider = child.AddComponent<BoxCollider2D>();
                moved = parent.Transform;
                break;
        }

        // Puts the collider into the world at its old place first, so that the later move has to
        // update an existing shape.
        m_Scene.Step();
        Assert.Same(collider, Physics2D.OverlapPoint(new Vector2(0f, 0f)));

        // No step follows before the queries, so they have to take over the changed transform
        // themselves.
        moved.Position = new Vector3(5f, 2f, 0f);
        moved.EulerZ = 45f;

        Assert.Null(Physics2D.OverlapPoint(new Vector2(0f, 0f)));
        // Turned by 45 degrees, the unit square reaches about 0.707 straight up, so a point 0.6
        // above the centre is inside; unturned it would end at 0.5.
        Assert.Same(collider, Physics2D.OverlapPoint(new Vector2(5f, 2.6f)));
        // The opposite check: 0.45 along both axes is inside an unturned square but outside the
        // turned one, since 0.45 + 0.45 exceeds 0.707.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5.45f, 2.45f)));
    }

    [Fact]
    public void A_kinematic_move_lands_exactly_on_its_target_and_shoves_a_dynamic_body_aside()
    {
        PhysicsScene.Floor();
        var pusher = PhysicsScene.Box("Pusher", new Vector2(-2f, 0.5f), Vector2.One, RigidbodyType2D.Kinematic);
        var crate = PhysicsScene.Box("Crate", new Vector2(0f, 0.52f), Vector2.One);
        // Lets the crate settle from its small starting gap before it is pushed.
        m_Scene.Step(30);

        for (var i = 1; i <= 30; i++)
        {
            // Each target is computed from the step number, 0.1 further each time, so rounding
            // errors do not add up over the thirty moves.
            pusher.MovePosition(new Vector2(-2f + (i * 0.1f), 0.5f));
            m_Scene.Step();
        }

        // Written with the same arithmetic as the last target in the loop, which lets the
        // positions be compared exactly; it is x = 1.
        var target = new Vector2(-2f + (30 * 0.1f), 0.5f);
        Assert.Equal(target, pusher.Position);
        Assert.Equal(new Vector3(target, 0f), pusher.Transform.Position);
        // The motion that carried the body to its target must not remain as a velocity, or it
        // would drift on.
        Assert.Equal(Vector2.Zero, pusher.Velocity);
        // The pusher's right side ends at 1.5 and the crate's half width is 0.5, so a clean push
        // leaves the crate at 2 or beyond; 1.9 allows a slight overlap.
        Assert.True(crate.Transform.Position.X > 1.9f, "crate at " + crate.Transform.Position);
    }

    [Fact]
    public void Colliders_below_a_body_move_with_the_nearest_rigid_body_above_them()
    {
        PhysicsScene.Floor();
        var rb = PhysicsScene.Body("Cart", new Vector2(0f, 3f));
        var left = new GameObject("Left", rb.Transform);
        left.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        var leftBox = left.AddComponent<BoxCollider2D>();
        var right = new GameObject("Right", rb.Transform);
        right.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var rightBox = right.AddComponent<BoxCollider2D>();

        // A body of its own further down takes the colliders below it.
        var wheel = PhysicsScene.Ball("Wheel", new Vector2(3f, 5f));
        wheel.Transform.SetParent(right.Transform, true);
        var floor = Physics2D.OverlapPoint(new Vector2(10f, -0.5f));

        // Only the two feet count; the wheel's circle hangs below the cart too but belongs to the
        // wheel's own body.
        Assert.Equal(2, rb.AttachedColliderCount);
        Assert.Same(rb, leftBox.AttachedRigidbody);
        Assert.Same(rb, rightBox.AttachedRigidbody);
        Assert.Same(wheel, wheel.GetComponent<CircleCollider2D>()!.AttachedRigidbody);
        Assert.NotNull(floor);
        Assert.Null(floor.AttachedRigidbody);

        m_Scene.Step(180);

        // Both feet rest on the floor, so the cart sits level at their half height.
        Assert.InRange(rb.Transform.Position.Y, 0.5f, 0.54f);
        // Adding one degree before wrapping turns the range from -1 to 1 into 0 to 2, so a tilt
        // just below zero, read as 359.5, still passes.
        Assert.InRange(Mathf.Repeat360(rb.Transform.EulerZ + 1f), 0f, 2f);
        Assert.InRange(left.Transform.Position.Y, 0.5f, 0.54f);
    }

    /// <summary>
    /// Each shape is probed on both sides of its scaled edge. A box scaled by 2 ends at x = 1, and
    /// a negative scale covers the same span. A circle scaled by (2, 1) stays round with radius 1.
    /// The triangle scaled to height 2 is only 0.125 wide to each side at y = 1.5.
    /// </summary>
    [Theory]
    [InlineData("box", 2f, 3f, 0.9f, 1.4f, true)]
    [InlineData("box", 2f, 3f, 1.1f, 0f, false)]
    [InlineData("box", -2f, 1f, -0.9f, 0.4f, true)]
    [InlineData("circle", 2f, 1f, 0.95f, 0f, true)]
    [InlineData("circle", 2f, 1f, 1.05f, 0f, false)]
    [InlineData("polygon", 1f, 2f, 0f, 1.5f, true)]
    [InlineData("polygon", 1f, 2f, 0.4f, 1.5f, false)]
    public void The_objects_scale_applies_to_its_colliders(string shape, float sx, float sy, float px, float py, bool inside)
    {
        var go = new GameObject("Scaled");
        _ = shape switch
        {
            "box" => (Collider2D)go.AddComponent<BoxCollider2D>(),
            "circle" => go.AddComponent<CircleCollider2D>(),
            _ => go.AddComponent<PolygonCollider2D>(p => p.Points = [new(-0.5f, 0f), new(0.5f, 0f), new(0f, 1f)]),
        };
        m_Scene.Step();

        // Rescaled after it first joined the world, so the change itself must be noticed.
        go.Transform.LocalScale = new Vector3(sx, sy, 1f);

        Assert.Equal(inside, Physics2D.OverlapPoint(new Vector2(px, py)) is not null);
    }

    [Fact]
    public void Deactivating_an_object_takes_its_body_out_of_the_world_and_reactivating_brings_it_back()
    {
        var floor = PhysicsScene.Floor();
        var ball = PhysicsScene.Ball("Ball", new Vector2(0f, 3f));
        m_Scene.Step(120);
        Assert.InRange(ball.Transform.Position.Y, 0.5f, 0.52f);
        var bodies = m_Scene.World.BodyCount;

        ball.GameObject.SetActive(false);
        // Counted without a step in between: the body leaves the world during the call itself.
        Assert.Equal(bodies - 1, m_Scene.World.BodyCount);
        ball.GameObject.SetActive(true);
        floor.GameObject.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0f, -0.5f)));
        // In 45 steps the ball would drop about 2.8 units from its rest at 0.5, well past the -1
        // asked for.
        m_Scene.Step(45);
        Assert.True(ball.Transform.Position.Y < -1f, "the ball should fall through where the floor was");

        floor.GameObject.SetActive(true);
        Assert.Same(floor, Physics2D.OverlapPoint(new Vector2(0f, -0.5f)));
        ball.Transform.Position = new Vector3(0f, 3f, 0f);
        // The ball has gathered about 7.4 units a second by now; clearing it makes the second drop
        // start from rest like the first.
        ball.Velocity = Vector2.Zero;
        m_Scene.Step(120);
        Assert.InRange(ball.Transform.Position.Y, 0.5f, 0.52f);
        Assert.Empty(m_Scene.Problems);
    }

    [Fact]
    public void Switching_kinematic_and_dynamic_keeps_the_pose_and_a_stopped_body_stays_where_it_was_put()
    {
        PhysicsScene.Floor();
        var rb = PhysicsScene.Box("Crate", new Vector2(0f, 3f), Vector2.One, RigidbodyType2D.Kinematic);
        m_Scene.Step(30);
        Assert.Equal(3f, rb.Transform.Position.Y);

        rb.IsKinematic = false;
        m_Scene.Step(30);
        // Falling for 30 steps takes it to about 1.73, so the body really did become dynamic.
        Assert.True(rb.Transform.Position.Y < 2.5f);

        // Stop: velocities cleared, kinematic again, back to where it was laid out.
        rb.Velocity = Vector2.Zero;
        rb.AngularVelocity = 0f;
        rb.IsKinematic = true;
        rb.Transform.Position = new Vector3(0f, 3f, 0f);
        m_Scene.Step(30);
        Assert.Equal(new Vector3(0f, 3f, 0f), rb.Transform.Position);
        Assert.Equal(new Vector2(0f, 3f), rb.Position);
    }
}
