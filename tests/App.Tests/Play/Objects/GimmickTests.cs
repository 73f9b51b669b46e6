/*
 * Creates single stage objects by kind id in an InGameObjectWorld, throws balls at them and checks
 * their reaction, sounds and reset. The usual order is to create the object, step once, broadcast
 * Play, add the balls and then step the physics. Play arms an object, while Stop or Reset puts it
 * back in its starting pose. The spring tests also count frames, because a launch follows its
 * contact only after a fixed delay.
 */
using System.Numerics;
using Engine;
using PlayEvent = App.Play.Flow.InGame.Event;

namespace App.Tests.Play.Objects;

public sealed class GimmickTests : IDisposable
{
    private readonly InGameObjectWorld m_World = new();

    [Fact]
    public void BalloonReactsToTheFirstContactOfAPlayOnlyAndAgainAfterStop()
    {
        var balloon = m_World.Create(9, 0f, 0f).GetComponent<Balloon>()!;
        m_World.Host.Step();
        m_World.Broadcast(PlayEvent.Play);
        // The balls start at different heights, so the second arrives after the balloon has
        // already reacted. The sound count of 1 below shows that this later contact is ignored.
        m_World.Ball(0.05f, 1f);
        m_World.Ball(-0.05f, 2.5f);
        m_World.StepPhysics(90);

        Assert.True(balloon.IsAction);
        Assert.False(balloon.BalloonRigidBody!.IsKinematic);
        Assert.Equal(1, m_World.Sounds.Count(s => s == SE.GetName(SE.ID.Balloon)));

        m_World.Broadcast(PlayEvent.Stop);
        // Checked without a step in between, so Stop must restore flag, body and pose during the
        // broadcast itself. Only the animator needs a further frame before it reports Idle.
        Assert.False(balloon.IsAction);
        Assert.True(balloon.BalloonRigidBody.IsKinematic);
        Assert.Equal(Vector3.Zero, balloon.BalloonTransform!.LocalPosition);
        Assert.Equal(Vector2.Zero, balloon.BalloonRigidBody.Velocity);
        m_World.Host.Step();
        Assert.Equal("Idle", balloon.Animator!.CurrentStateName);

        m_World.Broadcast(PlayEvent.Play);
        m_World.Ball(0f, 1f);
        m_World.StepPhysics(60);
        Assert.True(balloon.IsAction);
        Assert.Equal(2, m_World.Sounds.Count(s => s == SE.GetName(SE.ID.Balloon)));
    }

    [Fact]
    public void BalloonIgnoresContactsWhileStopped()
    {
        m_World.Floor(-0.3f);
        var balloon = m_World.Create(9, 0f, 0f).GetComponent<Balloon>()!;
        m_World.Host.Step();
        // The ball comes down on the balloon as in a play, but Play was never broadcast, so the
        // contact must leave it kinematic and silent.
        m_World.Ball(0f, 1f);
        m_World.StepPhysics(60);
        Assert.False(balloon.IsAction);
        Assert.True(balloon.BalloonRigidBody!.IsKinematic);
        Assert.Empty(m_World.Sounds);
    }

    [Fact]
    public void ReleasedBalloonRises()
    {
        var balloon = m_World.Create(9, 0f, 0f).GetComponent<Balloon>()!;
        m_World.Host.Step();
        m_World.Broadcast(PlayEvent.Play);
        // Comes in from the side without gravity, so the balloon is set off without a ball falling
        // onto it and holding it down.
        var ball = m_World.Ball(0.6f, 0.05f);
        ball.Velocity = new Vector2(-3f, 0f);
        ball.GravityScale = 0f;
        m_World.StepPhysics(120);
        Assert.True(balloon.IsAction);
        Assert.True(balloon.BalloonTransform!.Position.Y > 1f, "the balloon stayed at " + balloon.BalloonTransform.Position.Y);
    }

    [Fact]
    public void DropBallFallsWhenTouchedAndComesBackOnReset()
    {
        m_World.Floor(-3f);
        var drop = m_World.Create(10, 0f, 0f).GetComponent<DropBall>()!;
        m_World.Host.Step();
        m_World.Broadcast(PlayEvent.Play);
        // Flies level from the right at 4 units a second, so the hanging ball is touched from the
        // side. Its own fall must then take it below -2, towards the floor at -3.
        var ball = m_World.Ball(0.8f, 0f);
        ball.Velocity = new Vector2(-4f, 0f);
        ball.GravityScale = 0f;
        m_World.StepPhysics(90);
        Assert.True(drop.IsDrop);
        Assert.True(drop.BallTransform!.Position.Y < -2f);
        Assert.Contains(SE.GetName(SE.ID.DropBall), m_World.Sounds);

        m_World.Broadcast(PlayEvent.Reset);
        Assert.False(drop.IsDrop);
        Assert.Equal(Vector3.Zero, drop.BallTransform.LocalPosition);
    }

    [Fact]
    public void RotatingBoardTurnsAboutItsPinWhenLoadedAtOneEnd()
    {
        var board = m_World.Create(11, 0f, 0f).GetComponent<RotateBoard>()!;
        m_World.Host.Step();
        m_World.Broadcast(PlayEvent.Play);
        // Lands to the right of the pin and so turns the board clockwise. EulerZ counts down from
        // 360 in that direction, which makes 200 to 355 a turn of 5 to 160 degrees.
        m_World.Ball(0.7f, 0.6f);
        m_World.StepPhysics(60);

        Assert.True(board.IsAction);
        var tilt = Mathf.EulerZ(board.BoardTransform!.Rotation);
        Assert.InRange(tilt, 200f, 355f);
        // The board may turn but not travel: its centre has to stay within 0.02 of the pin.
        Assert.True(Vector3.Distance(board.BoardTransform.Position, Vector3.Zero) < 0.02f);

        m_World.Broadcast(PlayEvent.Stop);
        Assert.Equal(0f, board.BoardTransform.EulerZ, 3);
        Assert.True(board.BoardRigidbody!.IsKinematic);
    }

    [Fact]
    public void SurpriseBoxPopsItsPartWithTheSpringStretchedBehindIt()
    {
        var box = m_World.Create(12, 0f, 0f).GetComponent<SurprisedBox>()!;
        m_World.Host.Step();
        m_World.Broadcast(PlayEvent.Play);
        var ball = m_World.Ball(0f, 0.6f);
        m_World.StepPhysics(45);

        Assert.True(box.IsAction);
        var height = box.SurpriseTransform!.LocalPosition.Y;
        Assert.InRange(height, 0.8f, 1.0f);
        // The spring is stretched by its Y scale, which must equal the height of the part it
        // carries; a part at 0.9 needs a scale of 0.9. At rest both are 0, as checked after Stop.
        Assert.Equal(height, box.SpringTransform!.LocalScale.Y, 2);
        Assert.True(ball.Transform.Position.Y > 1.1f, "the ball was not shoved up: " + ball.Transform.Position + " part " + box.SurpriseTransform.Position + " v " + ball.Velocity);

        m_World.Broadcast(PlayEvent.Stop);
        Assert.Equal(new Vector3(1f, 0f, 1f), box.SpringTransform.LocalScale);
        Assert.Equal(Vector3.Zero, box.SurpriseTransform.LocalPosition);
    }

    /// <summary>
    /// The launch uses the full incoming speed, not just its Y part: (0.5, -4) has speed 4.031,
    /// which at angle 0 all goes upwards while vx stays 0.5. At 5 or 355 degrees Y is 4.031 times
    /// cos 5, or 4.016, and vx is still kept. At 90 degrees a speed of 4 goes out along negative X.
    /// A hit from below, (3, 4), is sent back down at 5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -4f, 0f, 0.5f, 4.031)]
    [InlineData(0.5f, -4f, 5f, 0.5f, 4.016)]
    [InlineData(0.5f, -4f, 355f, 0.5f, 4.016)]
    [InlineData(0f, -4f, 90f, -4f, 0f)]
    [InlineData(0f, -4f, 270f, 4f, 0f)]
    [InlineData(3f, 4f, 0f, 3f, -5f)]
    [InlineData(0f, -2f, 180f, 0f, -2f)]
    public void SpringLaunchKeepsTheSpeedAlongItsAxis(float vx, float vy, float angle, float ex, double ey)
    {
        var v = Spring.CalcRepulsion(new Vector2(vx, vy), angle);
        Assert.Equal(ex, v.X, 2);
        Assert.Equal(ey, v.Y, 2);
    }

    [Fact]
    public void SpringHitFromAboveKeepsVxAndSendsTheBodyUpSixStepsLater()
    {
        var spring = m_World.Create(8, 0f, 0f).GetComponent<Spring>()!;
        m_World.Host.Step();
        m_World.Broadcast(PlayEvent.Play);
        var ball = m_World.Ball(0f, 0.7f, 0.15f);
        ball.Velocity = new Vector2(0.3f, -3f);
        ball.GravityScale = 0f;

        // Stops on the frame in which the contact is queued, so the steps counted from here match
        // the spring's delay.
        Assert.True(m_World.Host.RunUntil(() => spring.PendingLaunchCount == 1, 60));
        var atEntry = ball.Velocity;
        // Pins the delay, because the 5 and 1 steps below are written for exactly six: nothing may
        // happen on the fifth and the launch must come on the sixth.
        Assert.Equal(6, Spring.DelaySteps);
        m_World.StepPhysics(5);
        Assert.True(ball.Velocity.Y <= 0f);
        m_World.StepPhysics(1);
        Assert.Equal(0, spring.PendingLaunchCount);
        Assert.Equal(atEntry.X, ball.Velocity.X, 3);
        // On a level spring, Y takes the whole entry speed while X is unchanged; an entry of (0.3,
        // -3) would leave at about (0.3, 3.015).
        Assert.Equal(atEntry.Length(), ball.Velocity.Y, 3);
        Assert.Contains(SE.GetName(SE.ID.Spring), m_World.Sounds);
    }

    [Fact]
    public void ABodyGoneWithinTheDelayIsNotLaunchedAndStopCancels()
    {
        var spring = m_World.Create(8, 0f, 0f).GetComponent<Spring>()!;
        m_World.Host.Step();
        m_World.Broadcast(PlayEvent.Play);
        var gone = m_World.Ball(-0.2f, 0.7f, 0.1f);
        var stays = m_World.Ball(0.2f, 0.7f, 0.1f);
        gone.Velocity = stays.Velocity = new Vector2(0f, -3f);
        Assert.True(m_World.Host.RunUntil(() => spring.PendingLaunchCount == 2, 60));
        // Removed while its launch is still pending. The log check at the end would reveal an
        // error raised by handling the destroyed body.
        EngineObject.Destroy(gone.GameObject);
        m_World.StepPhysics(2);
        // Only two of the six delay steps have passed, so the remaining ball's launch is still
        // waiting. The ten steps that follow would be enough for it to fire if Stop had not
        // cleared it.
        m_World.Broadcast(PlayEvent.Stop);
        Assert.Equal(0, spring.PendingLaunchCount);
        m_World.StepPhysics(10);
        Assert.True(stays.Velocity.Y <= 0f, "a stopped play still launched");
        Assert.DoesNotContain(m_World.Log.Lines, e => e.Severity is LogSeverity.Exception or LogSeverity.Error);
    }

    [Fact]
    public void AParkedSpringLaunchesNothingAtTheParkingPlace()
    {
        var parked = m_World.Create(8, 0f, 0f);
        // Parked before the first step, so its sensors are already off when Play is broadcast and
        // must stay without effect through the play.
        parked.SetInventory();
        var spring = parked.GetComponent<Spring>()!;
        m_World.Host.Step();
        Assert.All(parked.Sensors, s => Assert.False(s.Enabled));
        m_World.Broadcast(PlayEvent.Play);
        m_World.Ball(0f, 1f);
        m_World.StepPhysics(40);
        Assert.Equal(0, spring.PendingLaunchCount);
    }

    [Fact]
    public void SpringLeavesKinematicNeighboursAlone()
    {
        var spring = m_World.Create(8, 0f, 0f).GetComponent<Spring>()!;
        // The plank overlaps the spring's reach but is kinematic, so no launch may be queued for
        // it and its velocity must remain zero.
        var plank = m_World.Create(1, 0f, 0.35f);
        m_World.Host.Step();
        m_World.Broadcast(PlayEvent.Play);
        m_World.StepPhysics(20);
        Assert.Equal(0, spring.PendingLaunchCount);
        Assert.Equal(Vector2.Zero, plank.Rigidbody!.Velocity);
    }

    public void Dispose() => m_World.Dispose();
}
