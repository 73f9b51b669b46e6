/*
 * Checks how touches on the board reach placed objects and the selection ring: picking, dragging,
 * turning, returning to the strip, and the lock while the stage plays. Most tests place a plank
 * from the strip through ScreensWorld, then tap or drag at board points that ScreenOf converts to
 * screen pixels. Tests that need the state in the middle of a drag set the pointer by hand and
 * step the host between moves. A placed object's position and the ring's selection are the two
 * results compared throughout.
 */
using System.Numerics;
using Engine;

namespace App.Tests.Play.Screens;

public sealed class TouchAndRingTests : IDisposable
{
    private readonly ScreensWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Rounds to whole degrees, so float noise from a drag cannot fail an exact comparison.
    /// </summary>
    private static float Degrees(StageObject o) => Mathf.Repeat360(MathF.Round(o.Transform.EulerZ));

    /// <summary>
    /// Takes the strip's first item. The drop leaves the new object selected with the ring on it,
    /// so a test that needs the ring gone must tap elsewhere first.
    /// </summary>
    private StageObject StartWithOnePlaced(Vector2 at)
    {
        m_World.Start();
        return m_World.Place(0, at);
    }

    /// <summary>
    /// The canvas is a child of the play's transform, which must not shift or scale it: the centre
    /// has to be exactly half of 540 by 960.
    /// </summary>
    [Fact]
    public void The_interface_canvas_covers_the_screen_though_it_lives_under_the_play()
    {
        m_World.Start();

        Assert.Same(m_World.Play!.Transform, m_World.Interface.Transform.Parent);
        Assert.Equal(new Vector2(540f, 960f), m_World.Interface.CanvasRect.Size);
        Assert.Equal(new Vector2(270f, 480f), Hand.Centre(m_World.Interface.Canvas));
    }

    [Fact]
    public void A_finger_farther_than_half_a_unit_from_every_placed_object_picks_nothing_and_its_drag_moves_nothing()
    {
        var placed = StartWithOnePlaced(new Vector2(1f, 2f));

        // A tap on open board lets the ring go that the drop left on the object.
        m_World.Host.Tap(m_World.ScreenOf(new Vector2(-2.5f, 4f)));
        // Makes sure the ring is gone first; otherwise the last check could not tell a missed pick
        // from an old selection.
        Assert.False(m_World.Ring.IsShown);
        // The drag starts at x 1.55, which is 0.55 from the object at x 1 and so just outside the
        // reach of 0.5.
        m_World.Host.Drag(m_World.ScreenOf(new Vector2(1.55f, 2f)), m_World.ScreenOf(new Vector2(-2f, 0f)));
        m_World.Host.Step();

        Assert.Equal(new Vector2(1f, 2f), placed.Position);
        Assert.False(m_World.Ring.IsShown);
    }

    [Fact]
    public void A_tap_on_a_placed_object_shows_the_ring_on_it_without_moving_it()
    {
        var placed = StartWithOnePlaced(new Vector2(1f, 2f));

        // The tap lands 0.3 right and 0.1 up of the centre, about 0.32 away and within reach. The
        // object must not jump to the finger, and the ring must centre on the object, not on the
        // touch.
        m_World.Host.Tap(m_World.ScreenOf(new Vector2(1.3f, 2.1f)));
        m_World.Host.Step();

        Assert.Equal(new Vector2(1f, 2f), placed.Position);
        Assert.True(m_World.Ring.IsShown);
        Assert.Same(placed, m_World.Ring.SelectedStageObject);
        Assert.Equal(m_World.ScreenOf(new Vector2(1f, 2f)), Hand.Centre(m_World.Ring), new Vector2Comparer(0.5f));
        Assert.Same(InGameIcons.RotateRing, m_World.Ring.Circle!.Sprite);
        Assert.Equal(Color.White, m_World.Ring.Circle.Color);
    }

    [Fact]
    public void A_touch_at_the_rings_centre_belongs_to_the_touch_surface_so_the_object_can_be_moved_through_the_ring()
    {
        var placed = StartWithOnePlaced(new Vector2(1f, 2f));
        m_World.Host.Tap(m_World.ScreenOf(new Vector2(1f, 2f)));
        Assert.True(m_World.Ring.IsShown);

        // The object keeps its place under the finger: the finger, 0.05 up and right of its centre, ends there.
        m_World.Host.Drag(m_World.ScreenOf(new Vector2(1.05f, 2.05f)), m_World.ScreenOf(new Vector2(-1.45f, 3.05f)));
        m_World.Host.Step();

        Assert.Equal(new Vector2(-1.5f, 3f), placed.Position);
        Assert.Same(placed, m_World.Ring.SelectedStageObject);
    }

    // A placed object picked up anywhere within reach moves only as far as the finger does: the lift that holds a
    // piece from the strip above the finger is not added again, so it does not jump up on the first step.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, -0.2f)]
    [InlineData(-0.25f, 0.3f)]
    public void A_placed_object_picked_up_follows_the_finger_from_where_it_stands(float grabX, float grabY)
    {
        var placed = StartWithOnePlaced(new Vector2(0f, 1f));
        var input = m_World.Host.Input;
        var grab = placed.Position + new Vector2(grabX, grabY);
        input.PointerPosition = m_World.ScreenOf(grab);
        // Lets the host see the pointer at the grab point before it goes down, so the press itself
        // carries no movement.
        m_World.Host.Step();
        input.PointerHeld = true;
        m_World.Host.Step();
        for (var i = 1; i <= 10; i++)
        {
            input.PointerPosition = m_World.ScreenOf(grab + new Vector2(0.1f * i, 0f));
            m_World.Host.Step();
            if (i < 3)
            {
                // Not yet a drag: the finger has not moved far enough from where it went down.
                continue;
            }

            var expected = new Vector2(0.1f * i, 1f);
            // The tolerance of 0.06 is below the 0.1 the finger moves per step, so an object
            // trailing by a whole step fails.
            Assert.True(Vector2.Distance(expected, placed.Position) < 0.06f, "at step " + i + " the object is at " + placed.Position + ", not " + expected);
        }

        input.PointerHeld = false;
        m_World.Host.Step();
        Assert.True(Vector2.Distance(new Vector2(1f, 1f), placed.Position) < 0.06f, "the object was laid out at " + placed.Position);
    }

    [Fact]
    public void A_tap_through_the_ring_selects_the_object_beneath_it_and_a_tap_on_open_board_lets_the_ring_go()
    {
        m_World.Start();
        var first = m_World.Place(0, new Vector2(0f, 2f));
        // Index 0 again: the first plank has left the strip, so the remaining one has moved up to
        // its place.
        var second = m_World.Place(0, new Vector2(1f, 2.5f));
        Assert.Same(second, m_World.Ring.SelectedStageObject);

        // 0.05 from the first object but about 1.07 from the second, which holds the ring at this
        // moment.
        m_World.Host.Tap(m_World.ScreenOf(new Vector2(0.05f, 2f)));
        Assert.Same(first, m_World.Ring.SelectedStageObject);
        Assert.Equal(new Vector2(1f, 2.5f), second.Position);

        // About 1.13 from the first object and farther still from the second, so the tap picks
        // nothing.
        m_World.Host.Tap(m_World.ScreenOf(new Vector2(-0.8f, 2.8f)));
        Assert.False(m_World.Ring.IsShown);
        Assert.Equal(new Vector2(0f, 2f), first.Position);
    }

    [Fact]
    public void Dragging_a_placed_object_onto_the_strip_returns_it_as_the_last_item()
    {
        var placed = StartWithOnePlaced(new Vector2(1f, 2f));
        // One of the two planks is still on the strip, which gives the returned object something
        // to come after.
        Assert.Single(m_World.Strip.Items);

        m_World.Host.Drag(m_World.ScreenOf(new Vector2(1f, 2f)), Hand.Centre(m_World.Strip));
        m_World.Host.Step();

        Assert.Equal(StageObject.Status.Inventory, placed.CurrentStatus);
        // An object on the strip is parked at a fixed position off its old place, not left where
        // the finger dropped it.
        Assert.Equal(StageObject.InventoryPosition, placed.Transform.Position);
        Assert.Same(placed, m_World.Strip.Items[^1].StageObject);
        Assert.False(m_World.Ring.IsShown);
    }

    [Fact]
    public void Play_hides_the_ring_and_the_board_takes_no_touch_until_stop()
    {
        var placed = StartWithOnePlaced(new Vector2(1f, 2f));
        m_World.Host.Tap(m_World.ScreenOf(new Vector2(1f, 2f)));
        Assert.True(m_World.Ring.IsShown);

        // The same button starts and stops the play, so the second press below is the stop.
        m_World.Press(m_World.Main.PlayButton!);
        Assert.False(m_World.Ring.IsShown);
        m_World.Host.Tap(m_World.ScreenOf(placed.Position));
        m_World.Host.Drag(m_World.ScreenOf(placed.Position), m_World.FingerFor(new Vector2(-2f, 0f)));
        Assert.False(m_World.Ring.IsShown);
        Assert.Equal(new Vector2(1f, 2f), placed.Position);

        m_World.Press(m_World.Main.PlayButton!);
        m_World.Host.Tap(m_World.ScreenOf(new Vector2(1f, 2f)));
        Assert.True(m_World.Ring.IsShown);
    }

    [Fact]
    public void The_ring_turns_red_while_its_object_overlaps_something()
    {
        var placed = StartWithOnePlaced(new Vector2(1f, 2f));
        m_World.Host.Tap(m_World.ScreenOf(new Vector2(1f, 2f)));

        // Held over the fixed plank at (0, -2) the object overlaps it; the drop there is refused.
        var host = m_World.Host;
        host.Input.PointerPosition = m_World.ScreenOf(new Vector2(1f, 2f));
        host.Step();
        host.Input.PointerHeld = true;
        host.Step();
        // Two stops on the way, so the object is already being dragged when it reaches the fixed
        // plank.
        foreach (var to in new[] { new Vector2(0.5f, 0f), new Vector2(0f, -2f) })
        {
            // Picked up at its centre, the object stays under the finger.
            host.Input.PointerPosition = m_World.ScreenOf(to);
            host.Step(2);
        }

        Assert.NotEqual(Color.White, m_World.Ring.Circle!.Color);
        host.Input.PointerHeld = false;
        host.Step(2);

        // The refused drop puts the object back where it was picked up, and with the overlap gone
        // the ring returns to white.
        Assert.Equal(new Vector2(1f, 2f), placed.Position);
        Assert.Equal(Color.White, m_World.Ring.Circle.Color);
    }

    [Fact]
    public void A_quarter_turn_counter_clockwise_around_the_ring_turns_the_object_by_90_degrees()
    {
        var placed = StartWithOnePlaced(new Vector2(-1.5f, 2.5f));
        m_World.Host.Tap(m_World.ScreenOf(new Vector2(-1.5f, 2.5f)));
        var centre = Hand.Centre(m_World.Ring);

        // From 80 pixels right of the centre to 80 pixels above it, a quarter turn
        // counter-clockwise.
        m_World.Host.Drag(centre + new Vector2(80f, 0f), centre + new Vector2(0f, 80f));
        m_World.Host.Step();

        Assert.Equal(90f, Degrees(placed));
        Assert.Equal(new Vector2(-1.5f, 2.5f), placed.Position);
        // The turn has to reach the stored layout rotation too, not only the transform that is
        // drawn.
        Assert.Equal(90f, Mathf.Repeat360(MathF.Round(Mathf.EulerZ(placed.LayoutRotation))));
    }

    /// <summary>
    /// The sign follows the cross product sx*ty - sy*tx. From (1, 0) to (0, 1) it is 1, giving 90;
    /// from (0, 1) to (1, 1) it is -1, giving -45. Opposite directions give 0, which counts as
    /// clockwise, hence -180 and not 180. A zero-length start must yield 0 rather than NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, -90f)]
    [InlineData(0f, 1f, 1f, 1f, -45f)]
    [InlineData(1f, 0f, -1f, 0f, -180f)]
    [InlineData(1f, 0f, 2f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    public void The_turn_angle_is_counter_clockwise_positive_and_a_zero_cross_product_counts_as_clockwise(float sx, float sy, float tx, float ty, float expected)
    {
        Assert.Equal(expected, UISelectedStageObject.TurnAngle(new Vector2(sx, sy), new Vector2(tx, ty)), 0.01f);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Two vectors within the tolerance are equal and must share a hash code, and a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
