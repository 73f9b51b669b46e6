/*
 * Drives taps and drags through a headless host and checks which UI box receives the pointer
 * events, and in what order. The constructor builds one canvas for each test, and Box places 100
 * by 100 images on it, each with a Probe that appends to its own event list. A test therefore
 * compares whole sequences, and an empty list proves that the pointer never reached that box.
 */
using System.Numerics;
using Engine.Headless;
using Engine.UI;

namespace Engine.Tests.Core;

public sealed class EventRoutingTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(400, 400);
    private readonly Transform m_Canvas;

    public EventRoutingTests()
    {
        var go = GameObject.CreateUI("Canvas");
        go.AddComponent<Canvas>();
        m_Canvas = go.Transform;
    }

    public void Dispose() => m_Host.Dispose();

    private sealed class Probe : Behaviour, IPointerDownHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = [];

        public void OnPointerDown(PointerEventData e) => Events.Add("down");

        public void OnPointerClick(PointerEventData e) => Events.Add("click");

        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");

        public void OnDrag(PointerEventData e) => Events.Add("drag");

        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    /// <summary>
    /// Takes the centre in pointer coordinates and subtracts (200, 200), the middle of the 400 by
    /// 400 host, to get the anchored position. A centre of (220, 200) becomes (20, 0) and covers x
    /// from 170 to 270.
    /// </summary>
    private Probe Box(string name, Vector2 center, bool takesTouches = true)
    {
        var go = GameObject.CreateUI(name, m_Canvas);
        var rt = go.RectTransform!;
        rt.AnchoredPosition = center - new Vector2(200, 200);
        rt.SizeDelta = new Vector2(100, 100);
        go.AddComponent<Image>(i => i.RaycastTarget = takesTouches);
        return go.AddComponent<Probe>();
    }

    [Fact]
    public void The_later_sibling_is_on_top_and_non_targets_let_the_pointer_through()
    {
        var below = Box("below", new Vector2(200, 200));
        var above = Box("above", new Vector2(220, 200));
        var ghost = Box("ghost", new Vector2(200, 200), takesTouches: false);
        // The point x = 210 lies inside all three boxes, so sibling order and RaycastTarget alone
        // decide who gets it.
        m_Host.Tap(new Vector2(210, 200));
        Assert.Equal(["down", "click"], above.Events);
        Assert.Empty(below.Events);
        Assert.Empty(ghost.Events);

        // The point x = 160 is left of "above", which starts at 170, but still under "ghost", so
        // the tap must pass through the ghost.
        m_Host.Tap(new Vector2(160, 200));
        Assert.Equal(["down", "click"], below.Events);
    }

    [Theory]
    [InlineData(6f, "down,click")]
    [InlineData(30f, "down,begin,drag,drag,drag,click,end")]
    public void Moves_below_the_drag_threshold_stay_a_click(float distance, string expected)
    {
        var box = Box("box", new Vector2(200, 200));
        // Both drags end inside the box, which spans 150 to 250, so the long one still yields a
        // click, delivered before the end of the drag.
        m_Host.Drag(new Vector2(180, 200), new Vector2(180 + distance, 200), steps: 3);
        Assert.Equal(expected, string.Join(",", box.Events));
    }

    [Fact]
    public void Canvas_group_that_does_not_block_raycasts_hides_its_subtree_from_the_pointer()
    {
        var box = Box("box", new Vector2(200, 200));
        box.GameObject.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        m_Host.Tap(new Vector2(200, 200));
        Assert.Empty(box.Events);
    }
}
