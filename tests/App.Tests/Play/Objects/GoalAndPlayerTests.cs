/*
 * Checks in a headless board world when the goal raises the stage's clear event, where the player
 * and start marker return to on Stop, and which sprite the player wears. A test creates its
 * objects, broadcasts Play, Stop or Reset on the fake play's channel, then advances a number of
 * physics steps and reads poses and bodies back. Created stage objects join the channel only on
 * the next frame, so a host step comes before the first broadcast they must hear. Clears are
 * counted through a subscription made in the constructor.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using PlayEvent = App.Play.Flow.InGame.Event;

namespace App.Tests.Play.Objects;

public sealed class GoalAndPlayerTests : IDisposable
{
    private readonly InGameObjectWorld m_World = new(bootData: true);
    /// <summary>
    /// xUnit builds a new instance for each test case, so the count starts at zero without a reset.
    /// </summary>
    private int m_Clears;

    public GoalAndPlayerTests() => m_World.EventCall.Subscribe(Stage.Event.Clear, () => m_Clears++);

    [Fact]
    public void GoalClearsOnlyForTheCharacterWhilePlaying()
    {
        m_World.Create(StageObjectMasterData.GoalId, 0f, 0f);
        var player = Player.Create(m_World.Root);
        player.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var other = m_World.Ball(0f, 0.6f);
        m_World.Host.Step();

        // Stopped: the character falling through the goal clears nothing.
        player.Rigidbody!.BodyType = RigidbodyType2D.Dynamic;
        m_World.StepPhysics(40);
        // The body was made dynamic by hand because Play has not been broadcast. Ending below -0.5
        // proves that it passed the goal at the origin, so the zero count below is not just a
        // miss.
        Assert.True(player.Transform.Position.Y < -0.5f);
        Assert.Equal(0, m_Clears);

        m_World.Broadcast(PlayEvent.Stop);
        Assert.Equal(m_World.Stage.StartPoint.Position, player.Transform.Position);
        // Stop has moved the player to the start point, so it is put back above the goal. The ball
        // starts one unit lower and gets there first.
        player.Transform.Position = new Vector3(0f, 1.5f, 0f);
        other.Transform.Position = new Vector3(0f, 0.5f, 0f);
        // The plain ball does not listen for Stop, so it still carries the speed of its earlier
        // fall.
        other.Velocity = Vector2.Zero;
        m_World.Host.Step();
        m_World.Broadcast(PlayEvent.Play);
        m_World.StepPhysics(10);
        Assert.Equal(0, m_Clears);

        m_World.StepPhysics(40);
        // Exactly one: the player's pass counts once, and the ball's adds nothing.
        Assert.Equal(1, m_Clears);
    }

    [Fact]
    public void StartMarkerClearsTheStageSoTheEditorCanProveIt()
    {
        m_World.Create(StageObjectMasterData.GoalId, 0f, 0f);
        var start = m_World.Create(StageObjectMasterData.StartId, 0f, 1.5f);
        m_World.Host.Step();
        m_World.Broadcast(PlayEvent.Play);
        Assert.False(start.Rigidbody!.IsKinematic);
        m_World.StepPhysics(40);
        Assert.Equal(1, m_Clears);

        m_World.Broadcast(PlayEvent.Stop);
        // The marker was never dragged, so its layout pose is still the one it was created with.
        Assert.Equal(new Vector3(0f, 1.5f, 0f), start.Transform.Position);
    }

    [Fact]
    public void PlayerFallsOnPlayAndReturnsStillToTheStartPoint()
    {
        var player = Player.Create(m_World.Root);
        Assert.True(player.Rigidbody!.IsKinematic);
        m_World.Broadcast(PlayEvent.Reset);
        Assert.Equal(new Vector3(-1f, 4f, 0f), player.Transform.Position);

        m_World.Broadcast(PlayEvent.Play);
        m_World.StepPhysics(30);
        Assert.True(player.Transform.Position.Y < 3.5f);

        // Moving the start point during play shows that Stop reads it afresh instead of reusing
        // the position from Reset.
        m_World.Stage.StartPoint.Position = new Vector3(1f, 2f, 0f);
        m_World.Broadcast(PlayEvent.Stop);
        Assert.Equal(new Vector3(1f, 2f, 0f), player.Transform.Position);
        Assert.True(player.Rigidbody.IsKinematic);
        Assert.Equal(Vector2.Zero, player.Rigidbody.Velocity);
        Assert.Equal(0f, player.Rigidbody.AngularVelocity);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    public void PlayerWearsTheChosenCharacter(int characterId)
    {
        var player = Player.Create(m_World.Root);
        m_World.EventCall.Broadcast(InGameStateInit.Event.ChangePlayer, characterId);
        // D4 pads the id to four digits, so 3 loads "Character/chara_0003" and 12 loads
        // "Character/chara_0012".
        var expected = Resources.Load<Sprite>(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Character/chara_{0:D4}", characterId));
        Assert.NotNull(expected);
        Assert.Same(expected, player.PlayerSprite!.Sprite);
    }

    [Fact]
    public void AnUnknownCharacterKeepsThePictureWorn()
    {
        var player = Player.Create(m_World.Root);
        var worn = player.PlayerSprite!.Sprite;
        // Without this, a player with no sprite at all would pass the comparison below as null
        // against null.
        Assert.NotNull(worn);
        m_World.EventCall.Broadcast(InGameStateInit.Event.ChangePlayer, 999);
        Assert.Same(worn, player.PlayerSprite.Sprite);
        Assert.True(m_World.Log.Contains(LogSeverity.Warning, "999"));
    }

    [Fact]
    public void DestroyedObjectsLeaveTheChannel()
    {
        var goal = m_World.Create(StageObjectMasterData.GoalId, 0f, 0f);
        var player = Player.Create(m_World.Root);
        var balloon = m_World.Create(9, 1f, 0f);
        m_World.Host.Step();
        // Broadcast returns whether anyone was listening. True here gives the two false results
        // after the destruction their meaning.
        Assert.True(m_World.EventCall.Broadcast(PlayEvent.Stop));
        EngineObject.Destroy(goal.GameObject);
        EngineObject.Destroy(player.GameObject);
        EngineObject.Destroy(balloon.GameObject);
        m_World.Host.Step();
        Assert.False(m_World.EventCall.Broadcast(PlayEvent.Play));
        Assert.False(m_World.EventCall.Broadcast(PlayEvent.Stop));
        Assert.DoesNotContain(m_World.Log.Lines, e => e.Severity is LogSeverity.Exception or LogSeverity.Error);
    }

    public void Dispose() => m_World.Dispose();
}
