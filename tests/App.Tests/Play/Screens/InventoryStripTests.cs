/*
 * Tests how objects move between the inventory strip and the board, on a ScreensWorld made anew
 * for each test. Place and Host.Drag perform whole drags, while one test moves the pointer step by
 * step to look at the state in mid-drag. After each gesture the tests compare the strip's items,
 * in order, with the board's InventoryObjects and check the status and position of the object.
 */
using System.Numerics;
using Engine;

namespace App.Tests.Play.Screens;

public sealed class InventoryStripTests : IDisposable
{
    private readonly ScreensWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Both parts matter: an object with the right status but left on the board would still be in
    /// the way.
    /// </summary>
    private static bool Waiting(StageObject o) => o.CurrentStatus == StageObject.Status.Inventory && o.Transform.Position == StageObject.InventoryPosition;

    [Fact]
    public void The_strip_lists_the_boards_objects_in_order_and_a_drag_lays_one_out_under_the_finger()
    {
        m_World.Start();
        var objects = m_World.Board.InventoryObjects;
        Assert.Equal(objects, m_World.Strip.Items.Select(i => i.StageObject));
        Assert.All(objects, o => Assert.True(Waiting(o)));

        var placed = m_World.Place(0, new Vector2(1.5f, 2f));

        Assert.Same(objects[0], placed);
        Assert.Equal(StageObject.Status.Layout, placed.CurrentStatus);
        Assert.Equal(new Vector2(1.5f, 2f), placed.Position);
        // A laid-out object gives up its strip item, so the second object is now item 0.
        Assert.Equal([objects[1]], m_World.Strip.Items.Select(i => i.StageObject));
        Assert.Contains("se_0010", m_World.Sounds);
    }

    [Fact]
    public void Dragging_an_item_out_and_back_over_the_strip_returns_the_object_and_restores_the_item()
    {
        m_World.Start();
        var item = m_World.Strip.Items[0];
        var host = m_World.Host;
        var start = Hand.Centre(item);

        // The pointer rests on the item for a step before the press, so that the press starts
        // there.
        host.Input.PointerPosition = start;
        host.Step();
        host.Input.PointerHeld = true;
        host.Step();
        // One step per position lets the drag see each move: first a short way up from the item,
        // then two points over the board.
        foreach (var p in new[] { start + new Vector2(0f, 20f), m_World.FingerFor(new Vector2(0f, 2f)), m_World.FingerFor(new Vector2(0.5f, 2.5f)) })
        {
            host.Input.PointerPosition = p;
            host.Step();
        }

        Assert.Equal(new Vector2(0.5f, 2.5f), item.StageObject!.Position);
        // While its object is out, the item stays in the strip at half opacity, which is why it
        // can be restored below instead of being made again.
        Assert.Equal(0.5f, item.Icon!.Color.A);

        host.Input.PointerPosition = start;
        host.Step(2);
        host.Input.PointerHeld = false;
        host.Step(2);

        Assert.True(Waiting(item.StageObject));
        Assert.False(item.IsDestroyed);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
        Assert.Equal(Color.White, item.Icon.Color);
        Assert.Equal(2, m_World.Strip.Items.Count);
    }

    [Fact]
    public void Lifting_the_finger_while_still_over_the_strip_leaves_the_object_waiting_and_the_item_in_place()
    {
        m_World.Start();
        var item = m_World.Strip.Items[1];
        var start = Hand.Centre(item);

        // The move is mostly sideways and rises by only 8, so the finger never leaves the strip.
        m_World.Host.Drag(start, start + new Vector2(-30f, 8f));
        m_World.Host.Step();

        Assert.True(Waiting(item.StageObject!));
        Assert.Same(item, m_World.Strip.Items[1]);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
    }

    [Fact]
    public void Items_cannot_be_dragged_while_play_runs_and_can_again_after_stop()
    {
        m_World.Start();
        m_World.Press(m_World.Main.PlayButton!);
        Assert.Contains("Play", m_World.Heard);

        var item = m_World.Strip.Items[0];
        m_World.Host.Drag(Hand.Centre(item), m_World.FingerFor(new Vector2(1f, 3f)));
        m_World.Host.Step();
        Assert.True(Waiting(item.StageObject!));
        Assert.Equal(2, m_World.Strip.Items.Count);
        // The dimmed strip shows the player that it is locked; stopping brings the alpha back to
        // 1.
        Assert.Equal(UIInventory.PlayAlpha, m_World.Strip.Group!.Alpha);

        m_World.Press(m_World.Main.PlayButton!);
        Assert.Equal(1f, m_World.Strip.Group.Alpha);
        var placed = m_World.Place(0, new Vector2(1f, 3f));
        Assert.Equal(StageObject.Status.Layout, placed.CurrentStatus);
    }

    [Fact]
    public void An_object_dropped_on_another_comes_back_as_a_new_item_at_the_end_of_the_strip()
    {
        m_World.Start();
        var objects = m_World.Board.InventoryObjects;

        // The fixed plank lies at (0, -2).
        var dropped = m_World.Place(0, new Vector2(0f, -2f));

        Assert.True(Waiting(dropped));
        // The refused object does not get its old place back: the strip held objects 0 and 1 and
        // now holds 1 and 0.
        Assert.Equal([objects[1], objects[0]], m_World.Strip.Items.Select(i => i.StageObject));
        Assert.False(m_World.Ring.IsShown);
    }

    [Fact]
    public void Reset_empties_the_board_into_the_strip_in_the_boards_order()
    {
        m_World.Start();
        // Item 1 goes first because only one item would remain after the other drag. Laying them
        // out in reverse also shows that reset follows the board's order and not the order of
        // placing.
        m_World.Place(1, new Vector2(1f, 3f));
        m_World.Place(0, new Vector2(-1f, 1f));
        Assert.Empty(m_World.Strip.Items);

        m_World.Press(m_World.Main.ResetButton!);
        m_World.Host.Step();

        Assert.Equal(m_World.Board.InventoryObjects, m_World.Strip.Items.Select(i => i.StageObject));
        Assert.All(m_World.Board.InventoryObjects, o => Assert.True(Waiting(o)));
    }
}
