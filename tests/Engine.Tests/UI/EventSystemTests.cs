/*
 * Checks how the EventSystem picks the object under the pointer and which handlers it calls, in
 * what order, for taps, drags and hovering. Small nested behaviours implement the handler
 * interfaces and append their object's name and the event to the static s_Log, which tests compare
 * with an expected sequence. Helpers build boxes with an Image, so that raycasts can hit them,
 * plus one of these behaviours. Input is simulated through the host, and frames must run before
 * hover changes show up in the log.
 */
using System.Numerics;
using Engine.Headless;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class EventSystemTests : IDisposable
{
    private static readonly List<string> s_Log = [];
    private readonly HeadlessHost m_Host = new(540, 960);
    private readonly Canvas m_Canvas;

    public EventSystemTests()
    {
        // The log is static so that the nested behaviours can reach it, which means it outlives
        // each test instance and has to be emptied before every test.
        s_Log.Clear();
        m_Canvas = UITest.Canvas();
    }

    public void Dispose() => m_Host.Dispose();

    private sealed class Clickable : Behaviour, IPointerClickHandler, IPointerUpHandler
    {
        public void OnPointerClick(PointerEventData eventData) => s_Log.Add(Name + ".click");

        public void OnPointerUp(PointerEventData eventData) => s_Log.Add(Name + ".up");
    }

    private sealed class Draggable : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnBeginDrag(PointerEventData eventData) => s_Log.Add(Name + ".begin");

        public void OnDrag(PointerEventData eventData)
        {
            // A drag raises this event once per moving frame, so only the first is logged; the
            // expected sequence then does not depend on the frame count.
            if (!s_Log.Contains(Name + ".drag"))
            {
                s_Log.Add(Name + ".drag");
            }
        }

        public void OnEndDrag(PointerEventData eventData) => s_Log.Add(Name + ".end");
    }

    /// <summary>
    /// Raises a second pointer-up event on another object while its own is still being dispatched,
    /// which makes the two dispatches nest.
    /// </summary>
    private sealed class Relay : Behaviour, IPointerUpHandler
    {
        public GameObject? Other { get; set; }

        public void OnPointerUp(PointerEventData eventData)
        {
            s_Log.Add(Name + ".relay");
            EventSystem.Current.Execute<IPointerUpHandler>(Other, static (h, e) => h.OnPointerUp(e));
        }
    }

    private sealed class Hoverable : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public void OnPointerEnter(PointerEventData eventData) => s_Log.Add(Name + ".enter");

        public void OnPointerExit(PointerEventData eventData) => s_Log.Add(Name + ".exit");
    }

    private static GameObject MakeHoverable(string name, Transform parent)
    {
        var go = UITest.Box(name, parent, Vector2.Zero, new Vector2(200f, 200f));
        go.AddComponent<Image>();
        go.AddComponent<Hoverable>();
        return go;
    }

    private static GameObject MakeClickable(string name, Transform parent, Vector2 position)
    {
        var go = UITest.Box(name, parent, position, new Vector2(200f, 200f));
        go.AddComponent<Image>();
        go.AddComponent<Clickable>();
        return go;
    }

    [Fact]
    public void A_handler_that_raises_an_event_elsewhere_does_not_cut_short_the_rest_of_its_object()
    {
        var other = MakeClickable("other", m_Canvas.Transform, new Vector2(0f, 300f));
        var outer = UITest.Box("outer", m_Canvas.Transform, new Vector2(0f, -200f), new Vector2(200f, 200f));
        outer.AddComponent<Image>();
        // Relay is added before Clickable, so the nested dispatch happens while Clickable's
        // pointer-up is still due. If the inner dispatch disturbed the outer one's list of
        // handlers, "outer.up" would be missing.
        outer.AddComponent<Relay>(r => r.Other = other);
        outer.AddComponent<Clickable>();
        m_Host.Step();

        m_Host.Tap(UITest.Centre(outer.Transform));

        Assert.Equal(["outer.relay", "other.up", "outer.up", "outer.click"], s_Log);
    }

    [Fact]
    public void The_later_sibling_is_on_top_and_takes_the_tap()
    {
        var a = MakeClickable("a", m_Canvas.Transform, Vector2.Zero);
        var b = MakeClickable("b", m_Canvas.Transform, new Vector2(50f, 0f));
        // Relative to a's centre, a spans -100 to 100 and b spans -50 to 150 horizontally. The
        // point at +50 is therefore inside both, and the one at -80 only inside a.
        var overlap = UITest.Centre(a.Transform) + new Vector2(50f, 0f);
        var onlyA = UITest.Centre(a.Transform) - new Vector2(80f, 0f);
        m_Host.Step();

        Assert.Same(b, EventSystem.Current.RaycastAll(overlap));
        Assert.Same(a, EventSystem.Current.RaycastAll(onlyA));

        b.Transform.SetAsFirstSibling();
        // Sibling order is read at the time of the raycast: no frame runs between the reordering
        // and this check.
        Assert.Same(a, EventSystem.Current.RaycastAll(overlap));

        m_Host.Tap(overlap);
        Assert.Contains("a.click", s_Log);
        Assert.DoesNotContain("b.click", s_Log);
    }

    [Fact]
    public void A_graphic_that_is_no_raycast_target_is_passed_through()
    {
        var a = MakeClickable("a", m_Canvas.Transform, Vector2.Zero);
        var cover = UITest.Box("cover", m_Canvas.Transform, Vector2.Zero, new Vector2(300f, 300f));
        var image = cover.AddComponent<Image>();
        m_Host.Step();
        // The cover has no event handler, yet it is the result, because a raycast returns the
        // topmost graphic whether or not it handles events.
        Assert.Same(cover, EventSystem.Current.RaycastAll(UITest.Centre(a.Transform)));

        image.RaycastTarget = false;
        Assert.Same(a, EventSystem.Current.RaycastAll(UITest.Centre(a.Transform)));
    }

    [Theory]
    [InlineData(9f, false)]
    [InlineData(12f, true)]
    public void A_move_below_the_drag_threshold_is_a_click_and_above_it_a_drag(float distance, bool drags)
    {
        var list = UITest.Box("list", m_Canvas.Transform, Vector2.Zero, new Vector2(400f, 400f));
        list.AddComponent<TouchArea>();
        list.AddComponent<Draggable>();
        // The item handles clicks but not drags, so a drag that starts on it has to be passed up
        // to the list, its parent.
        var item = MakeClickable("item", list.Transform, Vector2.Zero);
        var start = UITest.Centre(item.Transform);
        m_Host.Step();

        // The distances of 9 and 12 lie on either side of the drag threshold.
        m_Host.Drag(start, start + new Vector2(0f, distance), 3);

        if (drags)
        {
            // Once the drag begins, the pressed item gets its pointer-up at that moment and no
            // click follows, so a button inside a scrolled list is not triggered.
            Assert.Equal(["list.begin", "item.up", "list.drag", "list.end"], s_Log);
        }
        else
        {
            Assert.Equal(["item.up", "item.click"], s_Log);
        }
    }

    [Theory]
    [InlineData("moved", "a.exit", null)]
    [InlineData("deactivated", "", null)] // an object switched off hears nothing more
    [InlineData("graphic disabled", "a.exit", null)]
    [InlineData("no raycast target", "a.exit", null)]
    [InlineData("group lets through", "a.exit", null)]
    [InlineData("covered by a sibling", "a.exit b.enter", "b")]
    [InlineData("covered by a canvas above", "a.exit b.enter", "b")]
    [InlineData("screen resized", "a.exit", null)]
    [InlineData("covered, then the cover gains a handler", "a.exit b.enter", "b")]
    [InlineData("nothing", "", "a")]
    public void A_pointer_at_rest_sees_the_UI_change_under_it(string change, string events, string? hovered)
    {
        // The pointer is placed once and never moved again, so any later event comes from the UI
        // changing beneath it. The row named "nothing" matches no case and shows that a still
        // scene raises no events.
        var a = MakeHoverable("a", m_Canvas.Transform);
        var group = a.AddComponent<CanvasGroup>();
        m_Host.Input.PointerPosition = UITest.Centre(a.Transform);
        m_Host.Step(3);
        Assert.Equal(["a.enter"], s_Log);
        // The initial enter is dropped, leaving only what the change itself causes.
        s_Log.Clear();

        switch (change)
        {
            case "moved":
                // A shift of 400 takes the 200-unit box completely off the pointer.
                a.RectTransform!.AnchoredPosition = new Vector2(0f, 400f);
                break;
            case "deactivated":
                a.SetActive(false);
                break;
            case "graphic disabled":
                a.GetComponent<Image>()!.Enabled = false;
                break;
            case "no raycast target":
                a.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case "group lets through":
                group.BlocksRaycasts = false;
                break;
            case "covered by a sibling":
                // The new box has the same place and size but is the later sibling, so it covers
                // the first.
                MakeHoverable("b", m_Canvas.Transform);
                break;
            case "covered by a canvas above":
                var above = UITest.Canvas("Above");
                above.SortingOrder = 5;
                MakeHoverable("b", above.Transform);
                break;
            case "screen resized":
                // The pointer keeps its pixel position while the wider screen shifts the layout,
                // so the box is no longer under it.
                m_Host.Graphics.Width = 1400;
                break;
            case "covered, then the cover gains a handler":
                var cover = UITest.Box("b", m_Canvas.Transform, Vector2.Zero, new Vector2(200f, 200f));
                cover.AddComponent<Image>();
                // These frames let the cover become the object under the pointer while it has no
                // hover handler. Adding the handler afterwards does not change what is hit, so its
                // enter event shows that the system also notices new handlers on an object already
                // under the pointer.
                m_Host.Step(2);
                cover.AddComponent<Hoverable>();
                break;
        }

        m_Host.Step(2);
        Assert.Equal(events, string.Join(" ", s_Log));
        // Hovered must agree with the events: it is null once nothing that handles hovering lies
        // under the pointer, and null then compares equal to the expected name.
        Assert.Equal(hovered, EventSystem.Current.Hovered?.Name);
    }
}
