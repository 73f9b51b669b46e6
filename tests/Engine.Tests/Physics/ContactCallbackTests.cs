/*
 * Checks which contact calls reach which objects, and when. ContactRecorder components note the
 * name of each call and the other collider, and an optional Then delegate lets a test act from
 * inside a call. Through it, calls change the world, destroy or switch off a body, or throw. Each
 * test steps a scene and then compares the recorded calls, the state of the world and the log.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ContactCallbackTests : IDisposable
{
    private readonly PhysicsScene m_Scene = new();

    public void Dispose() => m_Scene.Dispose();

    [Fact]
    public void A_body_falling_through_a_sensor_reports_enter_once_stays_then_exit_once_on_every_side()
    {
        var sensor = new GameObject("Goal").AddComponent<BoxCollider2D>(b =>
        {
            b.Size = new Vector2(2f, 2f);
            b.IsTrigger = true;
        });
        var atSensor = sensor.GameObject.AddComponent<ContactRecorder>();

        // The ball's collider sits on a child: the child's object and the body's object both hear.
        var ball = PhysicsScene.Body("Player", new Vector2(0f, 3f));
        var shape = new GameObject("Shape", ball.Transform).AddComponent<CircleCollider2D>(c => c.Radius = 0.25f);
        var atBody = ball.GameObject.AddComponent<ContactRecorder>();
        var atShape = shape.GameObject.AddComponent<ContactRecorder>();

        // Far more steps than the passage needs: the ball ends near -28 with a speed of about
        // 24.5.
        m_Scene.Step(150);
        Assert.True(ball.Transform.Position.Y < -5f);

        // The sensor must be told of the child's collider, while both the body's object and the
        // child's object are told of the sensor.
        foreach (var (recorder, other) in new[] { (atSensor, (Collider2D)shape), (atBody, sensor), (atShape, sensor) })
        {
            Assert.Equal(1, recorder.Count("TriggerEnter"));
            Assert.Equal(1, recorder.Count("TriggerExit"));
            // The centre passes from 1.25 to -1.25 in about a third of a second, or some 20 steps;
            // the wide range leaves room for how the edges are counted.
            Assert.InRange(recorder.Count("TriggerStay"), 5, 30);
            Assert.Equal("TriggerEnter", recorder.Calls[0]);
            Assert.Equal("TriggerExit", recorder.Calls[^1]);
            Assert.All(recorder.Others, o => Assert.Same(other, o));
            Assert.Equal(0, recorder.Count("CollisionEnter"));
            Assert.False(recorder.CalledInsideStep);
        }

        // The sensor let the ball through untouched: it fell freely the whole way.
        Assert.True(ball.Velocity.Y < -20f);
    }

    [Fact]
    public void Calls_come_after_the_step_so_a_call_may_change_the_world()
    {
        PhysicsScene.Floor();
        var ball = PhysicsScene.Ball("Ball", new Vector2(0f, 2f));
        var crate = PhysicsScene.Box("Crate", new Vector2(5f, 2f), Vector2.One, RigidbodyType2D.Kinematic);
        var recorder = ball.GameObject.AddComponent<ContactRecorder>();
        recorder.Then = (call, _) =>
        {
            // Each of these throws if the solver is running.
            crate.IsKinematic = false;
            new GameObject("Spawned").AddComponent<BoxCollider2D>().Transform.Position = new Vector3(-5f, 5f, 0f);
            // Changing the radius replaces the shape while it touches the floor, which must not
            // count as a second landing. The ball then rests at 0.6 instead of 0.5.
            ball.GetComponent<CircleCollider2D>()!.Radius = 0.6f;
        };

        m_Scene.Step(120);

        Assert.Equal(1, recorder.Count("CollisionEnter"));
        Assert.False(crate.IsKinematic);
        Assert.True(crate.Transform.Position.Y < 1f, "the crate became dynamic and fell");
        Assert.InRange(ball.Transform.Position.Y, 0.6f, 0.62f);
        Assert.Empty(m_Scene.Problems);
    }

    /// <summary>
    /// Crosses who removes the ball, its own callback or the floor's, with three ways of removing
    /// it.
    /// </summary>
    [Theory]
    [InlineData("itself", "destroy")]
    [InlineData("itself", "destroy now")]
    [InlineData("itself", "deactivate")]
    [InlineData("by the floor", "destroy")]
    [InlineData("by the floor", "destroy now")]
    [InlineData("by the floor", "deactivate")]
    public void A_body_destroyed_or_switched_off_during_a_contact_call_leaves_cleanly(string removedBy, string how)
    {
        var floor = PhysicsScene.Floor();
        var atFloor = floor.GameObject.AddComponent<ContactRecorder>();
        var ball = PhysicsScene.Ball("Ball", new Vector2(0f, 2f));
        var atBall = ball.GameObject.AddComponent<ContactRecorder>();
        var bystander = PhysicsScene.Ball("Bystander", new Vector2(3f, 2f));
        var remover = removedBy == "itself" ? atBall : atFloor;
        // Fetched in advance, so the callback and its checks do not have to go through a body that
        // may already be destroyed.
        var ballObject = ball.GameObject;
        remover.Then = (call, other) =>
        {
            // The floor also hears the bystander land, so when the floor is the remover the other
            // collider must be the ball's. The active check keeps a ball already switched off from
            // being handled again.
            if (call == "CollisionEnter" && ballObject.ActiveSelf && (remover == atBall || other.GameObject == ballObject))
            {
                switch (how)
                {
                    case "destroy":
                        EngineObject.Destroy(ballObject);
                        break;
                    case "destroy now":
                        EngineObject.DestroyImmediate(ballObject);
                        break;
                    default:
                        ballObject.SetActive(false);
                        break;
                }
            }
        };
        var bodies = m_Scene.World.BodyCount;

        m_Scene.Step(120);

        // The conversion to bool is false for a destroyed object, so only the deactivated ball
        // still counts as existing.
        Assert.Equal(how == "deactivate", (bool)ball);
        Assert.Equal(bodies - 1, m_Scene.World.BodyCount);

        // The floor heard the ball arrive and leave, once each; the ball never heard it leave.
        var fromBall = atFloor.Calls.Where((c, i) => atFloor.Others[i].GameObject.Name == "Ball").ToList();
        Assert.Equal(["CollisionEnter", "CollisionExit"], fromBall);
        Assert.Equal(0, atBall.Count("CollisionExit"));
        // When the floor's callback removes the ball first, the ball's own enter call may never
        // come, so zero is allowed as well.
        Assert.True(atBall.Count("CollisionEnter") <= 1);

        // The world goes on: the bystander lands as usual.
        Assert.InRange(bystander.Transform.Position.Y, 0.5f, 0.52f);
        // The one pair left is the bystander on the floor; a leftover pair of the removed ball
        // would make it two.
        Assert.Equal(1, m_Scene.World.PairCount);
        Assert.Empty(m_Scene.Problems);
    }

    [Fact]
    public void Switching_a_body_between_kinematic_and_dynamic_while_touching_reports_nothing_new()
    {
        var platform = PhysicsScene.Box("Platform", Vector2.Zero, new Vector2(4f, 1f), RigidbodyType2D.Kinematic);
        // Without gravity the platform does not fall away from the crate by itself during the
        // steps in which it is dynamic.
        platform.GravityScale = 0f;
        var crate = PhysicsScene.Box("Crate", new Vector2(0f, 1.2f), Vector2.One);
        var recorder = crate.GameObject.AddComponent<ContactRecorder>();
        m_Scene.Step(60);
        Assert.Equal(1, recorder.Count("CollisionEnter"));

        platform.IsKinematic = false;
        m_Scene.Step(5);
        platform.IsKinematic = true;
        // Removes any speed the crate's weight gave the platform while it was dynamic, so that it
        // does not carry on as a kinematic body.
        platform.Velocity = Vector2.Zero;
        m_Scene.Step(5);

        Assert.Equal(["CollisionEnter"], recorder.Calls);
    }

    [Fact]
    public void Disabling_a_collider_inside_a_sensor_reports_the_exit_and_enabling_it_enters_again()
    {
        var sensor = new GameObject("Zone").AddComponent<BoxCollider2D>(b =>
        {
            b.Size = new Vector2(4f, 4f);
            b.IsTrigger = true;
        });
        var atSensor = sensor.GameObject.AddComponent<ContactRecorder>();
        var crate = PhysicsScene.Box("Crate", Vector2.Zero, Vector2.One);
        // Keeps the crate inside the zone throughout, so that only the switching can cause an
        // enter or an exit.
        crate.GravityScale = 0f;
        var box = crate.GetComponent<BoxCollider2D>()!;
        m_Scene.Step(3);

        box.Enabled = false;
        m_Scene.Step(3);
        box.Enabled = true;
        m_Scene.Step(3);
        crate.GameObject.SetActive(false);
        m_Scene.Step(3);

        // Each three steps inside give an enter and two stays, and each three steps switched off
        // give a single exit, whether the collider or the whole object was switched off.
        Assert.Equal(
            ["TriggerEnter", "TriggerStay", "TriggerStay", "TriggerExit", "TriggerEnter", "TriggerStay", "TriggerStay", "TriggerExit"],
            atSensor.Calls);
    }

    [Fact]
    public void A_throwing_call_is_logged_with_the_object_and_the_others_still_hear()
    {
        PhysicsScene.Floor();
        var ball = PhysicsScene.Ball("Ball", new Vector2(0f, 2f));
        // Added before the listener on the same object, so the test covers an exception raised by
        // one component while another still waits for the same call.
        var thrower = ball.GameObject.AddComponent<ContactRecorder>();
        thrower.Then = (_, _) => throw new InvalidOperationException("boom");
        var listener = ball.GameObject.AddComponent<ContactRecorder>();

        m_Scene.Step(120);

        Assert.Equal(1, listener.Count("CollisionEnter"));
        Assert.Contains(m_Scene.Log.Lines, l => l.Severity == LogSeverity.Exception && l.Message.Contains("'Ball'") && l.Message.Contains("boom"));
        // The ball still comes to rest at its radius, so the exception did not disturb the
        // simulation either.
        Assert.InRange(ball.Transform.Position.Y, 0.5f, 0.52f);
    }
}
