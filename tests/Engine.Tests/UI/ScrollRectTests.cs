/*
 * Checks how a scroll view maps its position, follows changes of its content, and answers the
 * wheel and drags. The constructor builds a view 400 units tall, and AddItems fills it with rows
 * 100 tall, so the hidden length is the row count times 100, less 400. Tests set the pointer or
 * wheel on the host's input, step frames, and compare ContentY with the normalised position.
 * Gestures are spelled out frame by frame where the state between press and release matters.
 */
using System.Numerics;
using Engine.Headless;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollRectTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(540, 960);
    private readonly ScrollRect m_Scroll;
    private readonly RectTransform m_Content;
    private readonly List<float> m_Changes = [];

    public ScrollRectTests()
    {
        var canvas = UITest.Canvas();
        m_Scroll = DefaultControls.CreateScrollView("List", canvas.Transform, new Vector2(300f, 400f));
        m_Content = m_Scroll.Content!;
        m_Scroll.OnValueChanged.AddListener(p => m_Changes.Add(p.Y));
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Adds the rows without running a frame, so the content's new height is first laid out by a
    /// later step or by setting the position.
    /// </summary>
    private void AddItems(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var item = GameObject.CreateUI("Item", m_Content);
            item.RectTransform!.SizeDelta = new Vector2(0f, 100f);
            item.AddComponent<Image>();
        }
    }

    /// <summary>
    /// Is 0 at the top, grows as the content moves up, and equals the hidden length at the bottom.
    /// Negative values mean the content was pulled down past its top.
    /// </summary>
    private float ContentY => m_Content.AnchoredPosition.Y;

    [Fact]
    public void Normalised_position_maps_the_hidden_length_and_follows_content_changes()
    {
        AddItems(10);
        m_Host.Step();
        Assert.Equal(1000f, m_Content.Size.Y, 3);
        // The normalised position runs the other way from ContentY: 1 is the top and 0 the bottom.
        // Ten rows hide 1000 - 400 = 600 units, so 0.5 gives 300.
        Assert.Equal(1f, m_Scroll.VerticalNormalizedPosition, 4);

        m_Scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(300f, ContentY, 3);
        m_Scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(600f, ContentY, 3);
        m_Scroll.VerticalNormalizedPosition = 0.5f;

        // More items below: the view stays put, so it is now a quarter of the way down.
        AddItems(6);
        m_Host.Step();
        Assert.Equal(300f, ContentY, 3);
        // Sixteen rows hide 1200 units, and 1 - 300 / 1200 is 0.75.
        Assert.Equal(0.75f, m_Scroll.VerticalNormalizedPosition, 4);

        // A position set right after a refill already counts the new items.
        AddItems(4);
        m_Scroll.VerticalNormalizedPosition = 0f;
        // Twenty rows hide 2000 - 400 = 1600 units. The step that follows must not move the
        // content again.
        Assert.Equal(1600f, ContentY, 3);
        m_Host.Step();
        Assert.Equal(1600f, ContentY, 3);
        Assert.Equal(0f, m_Scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Shrinking_content_is_pulled_back_into_the_view()
    {
        m_Scroll.MovementType = MovementType.Clamped;
        AddItems(10);
        m_Host.Step();
        m_Scroll.VerticalNormalizedPosition = 0f;
        // Counts down so that removing a child cannot shift the index of one still to be removed.
        for (var i = 9; i >= 5; i--)
        {
            EngineObject.Destroy(m_Content.GetChild(i).GameObject);
        }

        m_Host.Step(2);
        Assert.Equal(500f, m_Content.Size.Y, 3);
        // The content was at 600, but five rows hide just 500 - 400 = 100 units, so it is pulled
        // back to that new bottom.
        Assert.Equal(100f, ContentY, 3);
        Assert.Equal(0f, m_Scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Content_shorter_than_the_view_rests_at_the_top()
    {
        AddItems(2);
        m_Host.Step();
        // Two rows are 200 tall and hide nothing, so asking for the bottom must not move them, and
        // the position reads as 1.
        m_Scroll.VerticalNormalizedPosition = 0f;
        m_Host.Step(30);
        Assert.Equal(0f, ContentY, 3);
        Assert.Equal(1f, m_Scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void A_wheel_notch_towards_the_user_scrolls_down_by_the_sensitivity_and_reports_it()
    {
        AddItems(10);
        m_Host.Input.PointerPosition = UITest.Centre(m_Scroll);
        m_Host.Step();
        // Drops any reports from the setup, so that the single change expected below is the
        // wheel's own.
        m_Changes.Clear();

        m_Host.Input.Wheel = new Vector2(0f, -1f);
        m_Host.Step();

        // One notch moves the content 50 of the 600 hidden units.
        Assert.Equal(50f, ContentY, 3);
        var expected = 1f - (50f / 600f);
        Assert.Equal(expected, m_Scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(expected, Assert.Single(m_Changes), 4);
    }

    [Theory]
    [InlineData(MovementType.Clamped)]
    [InlineData(MovementType.Elastic)]
    public void Wheeling_past_the_top_ends_at_the_top(MovementType movement)
    {
        m_Scroll.MovementType = movement;
        AddItems(10);
        m_Host.Input.PointerPosition = UITest.Centre(m_Scroll);
        m_Host.Step();

        m_Host.Input.Wheel = new Vector2(0f, 1f);
        m_Host.Step();
        // Clamped movement stops at 0 in the same frame. Elastic movement first goes past the top
        // and then eases back, so the last check is looser.
        if (movement == MovementType.Clamped)
        {
            Assert.Equal(0f, ContentY, 3);
        }
        else
        {
            Assert.True(ContentY < 0f);
        }

        m_Host.Step(60);
        Assert.Equal(0f, ContentY, 1);
    }

    [Fact]
    public void A_released_drag_glides_on_with_inertia_and_comes_to_rest_inside_the_bounds()
    {
        AddItems(10);
        m_Host.Step();
        // Starts low in the view because the finger moves up by 200 of its 400 units, from a fifth
        // to seven tenths of the height, and so stays inside it.
        var from = UITest.At(m_Scroll, 0.5f, 0.2f);
        m_Host.Input.PointerPosition = from;
        m_Host.Step();
        m_Host.Input.PointerHeld = true;
        m_Host.Step();
        for (var i = 1; i <= 5; i++)
        {
            m_Host.Input.PointerPosition = from + new Vector2(0f, 40f * i);
            m_Host.Step();
        }

        var atRelease = ContentY;
        // The finger moved 5 * 40 = 200, but the content just 160, because the first move goes
        // into starting the drag.
        Assert.Equal(160f, atRelease, 3);
        m_Host.Input.PointerHeld = false;
        m_Host.Step();
        Assert.True(ContentY > atRelease);
        Assert.True(m_Scroll.Velocity.Y > 0f);

        // The glide must come to a full stop, not just slow down. It may rest anywhere from the
        // release point to the bottom at 600, with half a unit of tolerance.
        Assert.True(m_Host.RunUntil(() => m_Scroll.Velocity == Vector2.Zero));
        Assert.InRange(ContentY, atRelease, 600f + 0.5f);
    }

    [Fact]
    public void Without_inertia_the_content_stops_where_the_drag_let_go()
    {
        m_Scroll.Inertia = false;
        AddItems(10);
        m_Host.Step();
        var from = UITest.At(m_Scroll, 0.5f, 0.2f);
        m_Host.Drag(from, from + new Vector2(0f, 200f), 5);
        var atRelease = ContentY;
        m_Host.Step(10);
        // Exact equality, because without inertia not even a small drift is allowed after the
        // release.
        Assert.Equal(atRelease, ContentY);
    }

    [Fact]
    public void Pulling_past_the_top_stretches_less_than_the_finger_and_springs_back()
    {
        AddItems(10);
        m_Host.Step();
        var from = UITest.At(m_Scroll, 0.5f, 0.8f);
        m_Host.Input.PointerPosition = from;
        m_Host.Step();
        m_Host.Input.PointerHeld = true;
        m_Host.Step();
        for (var i = 1; i <= 5; i++)
        {
            // Moves the finger down from near the top while the content is already at 0, so there
            // is nothing left to reveal and ContentY turns negative.
            m_Host.Input.PointerPosition = from - new Vector2(0f, 42f * i);
            m_Host.Step();
        }

        // The finger moved 200 past the first drag step; the rubber band gives less.
        Assert.InRange(ContentY, -199f, -1f);
        m_Host.Input.PointerHeld = false;
        m_Host.Step(60);
        Assert.Equal(0f, ContentY, 1);
    }
}
