/*
 * Covers how a stage object is dragged, turned, dropped and played. Gestures are driven by calling
 * the begin, move and end methods directly, and a drop or turn that overlaps another object must
 * be undone. The final test follows objects through Play, Stop and Reset on the world's channel.
 * Most tests get their object from Placed, which takes a kind out of the inventory and lays it out
 * by a real drag.
 */
using System.Numerics;
using Engine;
using PlayEvent = App.Play.Flow.InGame.Event;

namespace App.Tests.Play.Objects;

public sealed class StageObjectTests : IDisposable
{
    private readonly InGameObjectWorld m_World = new();

    [Theory]
    [InlineData(5f, 9f, 3.2f, 5.5f)]
    [InlineData(0.123f, 0f, 0.1f, 0.5f)]
    [InlineData(-9f, -9f, -3.2f, -5f)]
    [InlineData(-0.01f, -0.51f, -0.05f, -0.05f)]
    public void DragHoldsTheObjectAboveTheFingerInsideTheAreaOnTheGrid(float x, float y, float ex, float ey)
    {
        // The expected values follow from adding 0.5 to y, limiting x to -3.2..3.2 and y to
        // -5..5.5, and rounding down to steps of 0.05. So 0.123 becomes 0.1, while -0.01 becomes
        // -0.05 and not 0.
        var p = StageObject.CalcPosition(x, y);
        Assert.Equal(ex, p.X, 4);
        Assert.Equal(ey, p.Y, 4);
    }

    [Fact]
    public void DraggingMovesTheObjectThereWithZAtZero()
    {
        var obj = Placed(1, 0f, 0f);
        obj.OnBeginDrag(5f, 9f);
        // The position comes from the latest finger point alone; nothing of the begin point at (5,
        // 9) remains.
        obj.OnDrag(0.123f, 0f);
        Assert.Equal(new Vector3(0.1f, 0.5f, 0f), obj.Transform.Position);
    }

    /// <summary>
    /// Angles go to the nearest multiple of five, so -3 becomes -5, which reads as 355.
    /// RotationHalf allows 270 through 0 to 90: 120 falls back to 90, and both 180 and 200 go to
    /// 270. Mirror and None ignore the turn.
    /// </summary>
    [Theory]
    [InlineData(StageObject.RotateType.Rotation, 47f, 45)]
    [InlineData(StageObject.RotateType.Rotation, 48f, 50)]
    [InlineData(StageObject.RotateType.Rotation, -3f, 355)]
    [InlineData(StageObject.RotateType.RotationHalf, 120f, 90)]
    [InlineData(StageObject.RotateType.RotationHalf, 200f, 270)]
    [InlineData(StageObject.RotateType.RotationHalf, 300f, 300)]
    [InlineData(StageObject.RotateType.RotationHalf, 180f, 270)]
    [InlineData(StageObject.RotateType.Mirror, 45f, 0)]
    [InlineData(StageObject.RotateType.None, 45f, 0)]
    public void TurnsSnapToFiveDegreesAndKeepTheirLimits(StageObject.RotateType type, float angle, int expected)
    {
        var obj = Placed(1, 0f, 0f);
        obj.RotationType = type;
        obj.OnBeginRotate();
        obj.OnRotate(angle);
        obj.OnEndRotate(angle);
        // The remainder is taken after rounding, so an angle a hair under 360 compares as 0.
        Assert.Equal(expected, (int)MathF.Round(obj.Transform.EulerZ) % 360);
        // Ending the gesture must also store the turn in the layout pose.
        Assert.Equal(expected, (int)MathF.Round(Mathf.EulerZ(obj.LayoutRotation)) % 360);
    }

    [Fact]
    public void ATurnCountsFromWhereTheGestureBegan()
    {
        var obj = Placed(1, 0f, 0f);
        obj.RotateBy(30f);
        obj.OnBeginRotate();
        obj.OnRotate(17f);
        // 30 + 17 = 47, which snaps to 45; counted from zero, the turn would have ended at 15.
        Assert.Equal(45f, obj.Transform.EulerZ, 3);
    }

    [Fact]
    public void DropFromTheInventoryOntoAnotherObjectSendsItBack()
    {
        var fixedPlank = m_World.Create(1, 0f, 0f);
        var item = m_World.Create(3, 0f, 0f);
        item.SetInventory();
        m_World.Host.Step();

        // The drag lifts the object 0.5 above the finger, so it lands at (0.1, 0), on top of the
        // plank.
        item.OnBeginDrag(0.1f, -0.5f);
        item.OnEndDrag(0.1f, -0.5f);

        Assert.Equal(StageObject.Status.Inventory, item.CurrentStatus);
        Assert.Equal(StageObject.InventoryPosition, item.Transform.Position);
        // With its colliders off, a waiting item cannot block the drops of others.
        Assert.All(item.Colliders, c => Assert.False(c.Enabled));
        Assert.Equal(StageObject.Status.Layout, fixedPlank.CurrentStatus);
    }

    [Fact]
    public void DropFromTheInventoryOnAFreeSpotLaysItOut()
    {
        m_World.Create(1, 0f, 0f);
        var item = m_World.Create(3, 0f, 0f);
        item.SetInventory();
        m_World.Host.Step();

        item.OnBeginDrag(0f, 1.5f);
        item.OnEndDrag(0f, 1.5f);

        Assert.Equal(StageObject.Status.Layout, item.CurrentStatus);
        Assert.True(item.CanTouch);
        // A finger at 1.5 puts the object at 2, clear of the plank.
        Assert.Equal(new Vector3(0f, 2f, 0f), item.LayoutPosition);
    }

    [Fact]
    public void MovingAPlacedObjectOntoAnotherPutsItBackWhereItWas()
    {
        m_World.Create(1, 0f, 0f);
        var item = Placed(3, 0f, 2f);

        item.OnBeginDrag(0.5f, -0.5f);
        item.OnEndDrag(0.5f, -0.5f);

        Assert.Equal(StageObject.Status.Layout, item.CurrentStatus);
        // An object already laid out returns to its last layout pose, not to the inventory as a
        // fresh item does.
        Assert.Equal(new Vector3(0f, 2f, 0f), item.Transform.Position);
    }

    [Fact]
    public void ASensorCountsInTheOverlapTest()
    {
        m_World.Create(1, 0f, 0f);
        var goal = m_World.Create(StageObjectMasterData.GoalId, 0f, 3f);
        goal.InitializeEdit();
        m_World.Host.Step();
        goal.OnBeginDrag(0.2f, -0.5f);
        goal.OnEndDrag(0.2f, -0.5f);
        Assert.Equal(new Vector3(0f, 3f, 0f), goal.Transform.Position);
        // The same goal on a free spot is accepted, which shows that the overlap caused the
        // refusal above.
        goal.OnBeginDrag(0.2f, 1.5f);
        goal.OnEndDrag(0.2f, 1.5f);
        Assert.Equal(new Vector3(0.2f, 2f, 0f), goal.Transform.Position);
    }

    [Fact]
    public void ATurnIntoAnotherObjectIsRefused()
    {
        m_World.Create(1, 0f, 0f);
        var item = Placed(2, 0f, 0.5f);
        // Lying flat, the plank clears the one half a unit below; upright, it would cut through
        // it.
        item.RotateBy(90f);
        Assert.Equal(0f, item.Transform.EulerZ, 3);
        Assert.Equal(StageObject.Status.Layout, item.CurrentStatus);
    }

    [Fact]
    public void PlayStopAndResetMoveBodiesAndPosesAsTheBoardNeeds()
    {
        m_World.Floor(-4f);
        var plank = m_World.Create(1, 0f, 0f);
        var block = Placed(3, 2f, 2f);
        // Three roles for the events below: a plank belonging to the stage, a block laid out by
        // the player, and a crate still in the inventory.
        var waiting = m_World.Create(6, 0f, 0f);
        waiting.SetInventory();
        m_World.Host.Step();

        m_World.Broadcast(PlayEvent.Play);
        Assert.True(plank.Rigidbody!.IsKinematic);
        // Of the three, only the laid-out block is freed; the plank is fixed and the crate is not
        // on the board.
        Assert.False(block.Rigidbody!.IsKinematic);
        Assert.True(waiting.Rigidbody!.IsKinematic);
        Assert.All(block.Colliders, c => Assert.False(c.IsTrigger));
        m_World.StepPhysics(30);
        Assert.True(block.Transform.Position.Y < 1.5f);

        m_World.Broadcast(PlayEvent.Stop);
        Assert.True(block.Rigidbody.IsKinematic);
        Assert.Equal(Vector2.Zero, block.Rigidbody.Velocity);
        // Stop undoes the fall but keeps the player's layout.
        Assert.Equal(new Vector3(2f, 2f, 0f), block.Transform.Position);
        Assert.Equal(StageObject.Status.Layout, block.CurrentStatus);

        m_World.Broadcast(PlayEvent.Reset);
        // Reset goes further than Stop and takes back what the player laid out, while the stage's
        // own plank stays in place.
        Assert.Equal(StageObject.Status.Inventory, block.CurrentStatus);
        Assert.Equal(StageObject.InventoryPosition, block.Transform.Position);
        Assert.All(block.Colliders, c => Assert.False(c.Enabled));
        Assert.Equal(new Vector3(0f, 0f, 0f), plank.Transform.Position);
        Assert.Equal(StageObject.Type.Stage, plank.ObjectType);
        Assert.Equal(StageObject.Status.Layout, plank.CurrentStatus);
    }

    /// <summary>An inventory object the player has laid out at (x, y).</summary>
    private StageObject Placed(int id, float x, float y)
    {
        var obj = m_World.Create(id, 0f, 0f);
        obj.SetInventory();
        m_World.Host.Step();
        // Takes off the lift that the drag adds, so the object ends at y itself. The result is
        // exact only for a point on the grid and inside the area.
        obj.OnBeginDrag(x, y - StageObject.DiffDragingY);
        obj.OnEndDrag(x, y - StageObject.DiffDragingY);
        // The spot must be free, or the drop sends the object back and the test stops here, not
        // later with a puzzling pose.
        Assert.Equal(StageObject.Status.Layout, obj.CurrentStatus);
        m_World.EventCall.Broadcast(StageObjectControler.Event.Release);
        return obj;
    }

    public void Dispose() => m_World.Dispose();
}
