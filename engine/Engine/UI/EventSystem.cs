using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Routes the pointer to the topmost UI graphic (or a world object) under it: down, up, enter, exit, click,
/// begin drag, drag, end drag and scroll, each to the nearest handler up the hierarchy of what was hit.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly PointerEventData m_Data = new();
    private readonly List<Canvas> m_Canvases = [];
    // One list per nesting level: a handler may raise another event (a press that moves the selection), and the
    // inner dispatch must not clear the list the outer one is still walking.
    private readonly List<List<Component>> m_Scratch = [];
    private int m_Depth;
    private readonly List<IWorldRaycaster> m_WorldRaycasters = [];
    private GameObject? m_Hovered;
    private GameObject? m_HoverHandler;
    private GameObject? m_Selected;
    private bool m_Selecting;
    private bool m_WasHeld;
    private GameObject? m_LastHit;
    private int m_LastHitStamp = -1;
    private GameObject? m_HoverHit;
    private int m_HoverStamp = -1;

    private EventSystem()
    {
    }

    /// <summary>The runtime's event system, created and registered on first use.</summary>
    public static EventSystem Current => EngineRuntime.Current.GetService(static rt =>
    {
        var es = new EventSystem();
        rt.AddSystem(FramePhase.Input, es);
        return es;
    });

    /// <summary>Distance in pixels the pointer must move while held before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>False ignores the pointer entirely (used while the window has no focus).</summary>
    public bool Enabled { get; set; } = true;

    public PointerEventData Pointer => m_Data;

    public GameObject? Hovered => m_Hovered;

    /// <summary>The object that has the keyboard (a focused text input, an open dropdown), or null.</summary>
    public GameObject? CurrentSelectedGameObject => m_Selected is not null && m_Selected ? m_Selected : null;

    /// <summary>Moves the selection, telling the old object it lost it and the new one it has it.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (m_Selecting)
        {
            // A deselect or select handler that selects again would recurse; the outer change wins.
            return;
        }

        if (go is not null && !go)
        {
            go = null;
        }

        if (ReferenceEquals(go, m_Selected))
        {
            return;
        }

        m_Selecting = true;
        try
        {
            var old = m_Selected;
            m_Selected = go;
            if (old is not null && old)
            {
                Execute(old, s_Deselect);
            }

            if (go is not null)
            {
                Execute(go, s_Select);
            }
        }
        finally
        {
            m_Selecting = false;
        }
    }

    public void AddWorldRaycaster(IWorldRaycaster raycaster) => m_WorldRaycasters.Add(raycaster);

    public void RemoveWorldRaycaster(IWorldRaycaster raycaster) => m_WorldRaycasters.Remove(raycaster);

    /// <summary>The topmost graphic's object under a screen point, or a world object when no UI was hit.</summary>
    public GameObject? RaycastAll(Vector2 screen)
    {
        m_Canvases.Clear();
        Canvas.GetSorted(m_Canvases);
        for (var i = m_Canvases.Count - 1; i >= 0; i--)
        {
            var c = m_Canvases[i];
            c.Fit();
            var hit = RaycastTree(c.Transform, screen);
            if (hit is not null)
            {
                return hit;
            }
        }

        foreach (var w in m_WorldRaycasters)
        {
            var hit = w.Raycast(screen);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Walks a subtree from the top of its drawing order down; the first hit wins.</summary>
    private GameObject? RaycastTree(Transform t, Vector2 screen)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return null;
        }

        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.IsActiveAndEnabled && !group.BlocksRaycasts)
        {
            return null;
        }

        var mask = go.GetComponent<RectMask>();
        if (mask is not null && mask.IsActiveAndEnabled && go.RectTransform is { } mrt && !mrt.ContainsWorldPoint(screen))
        {
            return null;
        }

        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastTree(t.GetChild(i), screen);
            if (hit is not null)
            {
                return hit;
            }
        }

        var comps = go.Components;
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled && g.RaycastTarget && g.Raycast(screen))
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>The nearest object, from the given one upwards, with an enabled handler of the type.</summary>
    public static GameObject? GetHandler<T>(GameObject? go)
        where T : class, IEventHandler
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && (comps[i] is not Behaviour b || b.IsActiveAndEnabled))
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }

    /// <summary>Calls every enabled handler of the type on one object; false when it has none.</summary>
    public bool Execute<T>(GameObject? go, Action<T, PointerEventData> call)
        where T : class, IEventHandler
    {
        if (go is null || !go)
        {
            return false;
        }

        if (m_Depth == m_Scratch.Count)
        {
            m_Scratch.Add([]);
        }

        var components = m_Scratch[m_Depth++];
        components.Clear();
        go.GetComponents(components);
        var any = false;
        try
        {
            foreach (var c in components)
            {
                if (c is T h && (c is not Behaviour b || b.IsActiveAndEnabled))
                {
                    any = true;
                    try
                    {
                        call(h, m_Data);
                    }
                    catch (Exception ex)
                    {
                        Debug.LogException(ex, typeof(T).Name + " on '" + go.Name + "'");
                    }
                }
            }
        }
        finally
        {
            components.Clear();
            m_Depth--;
        }

        return any;
    }

    private static readonly Action<IPointerDownHandler, PointerEventData> s_Down = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> s_Up = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> s_Click = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IPointerEnterHandler, PointerEventData> s_Enter = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> s_Exit = static (h, e) => h.OnPointerExit(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> s_BeginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> s_Drag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> s_EndDrag = static (h, e) => h.OnEndDrag(e);
    private static readonly Action<IScrollHandler, PointerEventData> s_Scroll = static (h, e) => h.OnScroll(e);
    private static readonly Action<ISelectHandler, PointerEventData> s_Select = static (h, e) => h.OnSelect(e);
    private static readonly Action<IDeselectHandler, PointerEventData> s_Deselect = static (h, e) => h.OnDeselect(e);

    public void Run(FramePhase phase)
    {
        if (!Enabled)
        {
            return;
        }

        var pos = Input.PointerPosition;
        var held = Input.PointerHeld;
        m_Data.Reset();
        m_Data.Delta = pos - m_Data.Position;
        m_Data.Position = pos;
        var hit = RaycastIfChanged(pos, held);
        m_Data.CurrentRaycast = hit;
        UpdateHover(hit);

        if (held && !m_WasHeld)
        {
            Press(hit, pos);
        }
        else if (held)
        {
            Move();
        }
        else if (m_WasHeld)
        {
            Release(hit);
        }

        if (Input.Wheel != Vector2.Zero)
        {
            m_Data.ScrollDelta = Input.Wheel;
            Execute(GetHandler<IScrollHandler>(hit), s_Scroll);
        }

        m_WasHeld = held;
    }

    /// <summary>
    /// The raycast under the pointer, walked afresh unless a pointer at rest (not moved, not pressed, not let go) looks
    /// at a UI in which nothing has changed since the last walk: a screen standing still costs no walk of its tree.
    /// </summary>
    private GameObject? RaycastIfChanged(Vector2 pos, bool held)
    {
        var canvases = Canvas.All;
        for (var i = 0; i < canvases.Count; i++)
        {
            // A resized screen refits the canvases here, which moves the stamp.
            canvases[i].Fit();
        }

        var stamp = EngineRuntime.Current.UIStamp;
        var atRest = !held && !m_WasHeld && m_Data.Delta == Vector2.Zero && Input.Wheel == Vector2.Zero;
        if (atRest && stamp == m_LastHitStamp && m_WorldRaycasters.Count == 0 && (m_LastHit is null || m_LastHit))
        {
            return m_LastHit;
        }

        m_LastHit = RaycastAll(pos);
        m_LastHitStamp = EngineRuntime.Current.UIStamp;
        return m_LastHit;
    }

    private void UpdateHover(GameObject? hit)
    {
        m_Hovered = hit;

        // The same object under a UI that has not changed has the same handler above it: no walk up its parents.
        var stamp = EngineRuntime.Current.UIStamp;
        if (ReferenceEquals(hit, m_HoverHit) && stamp == m_HoverStamp && (hit is null || hit))
        {
            return;
        }

        m_HoverHit = hit;
        m_HoverStamp = stamp;
        var handler = GetHandler<IPointerEnterHandler>(hit) ?? GetHandler<IPointerExitHandler>(hit);
        if (ReferenceEquals(handler, m_HoverHandler))
        {
            return;
        }

        if (m_HoverHandler is not null && m_HoverHandler)
        {
            Execute(m_HoverHandler, s_Exit);
        }

        m_HoverHandler = handler;
        m_Data.PointerEnter = handler;
        if (handler is not null)
        {
            Execute(handler, s_Enter);
        }
    }

    private void Press(GameObject? hit, Vector2 pos)
    {
        m_Data.PressPosition = pos;
        m_Data.Dragging = false;
        m_Data.EligibleForClick = true;
        m_Data.UseDragThreshold = true;

        // A press outside the selected object takes the selection away; a selectable pressed selects itself.
        var selectable = GetHandler<ISelectHandler>(hit);
        if (m_Selected is not null && !ReferenceEquals(selectable, m_Selected))
        {
            SetSelectedGameObject(null);
        }

        var down = GetHandler<IPointerDownHandler>(hit);
        if (down is not null)
        {
            Execute(down, s_Down);
        }

        m_Data.PointerPress = down ?? GetHandler<IPointerClickHandler>(hit);
        m_Data.PointerDrag = GetHandler<IDragHandler>(hit) ?? GetHandler<IBeginDragHandler>(hit);
    }

    private void Move()
    {
        var drag = m_Data.PointerDrag;
        if (drag is null || !drag)
        {
            return;
        }

        if (!m_Data.Dragging)
        {
            var waiting = m_Data.UseDragThreshold
                ? Vector2.Distance(m_Data.PressPosition, m_Data.Position) < DragThreshold
                : m_Data.Delta == Vector2.Zero;
            if (waiting)
            {
                return;
            }

            m_Data.Dragging = true;
            Execute(drag, s_BeginDrag);
            if (!ReferenceEquals(m_Data.PointerPress, drag) && m_Data.PointerPress is not null)
            {
                // Dragging something else (a list under a button) takes the press away from the button.
                Execute(m_Data.PointerPress, s_Up);
                m_Data.EligibleForClick = false;
                m_Data.PointerPress = null;
            }
        }

        if (m_Data.Delta != Vector2.Zero || m_Data.Dragging)
        {
            Execute(drag, s_Drag);
        }
    }

    private void Release(GameObject? hit)
    {
        var press = m_Data.PointerPress;
        if (press is not null)
        {
            Execute(press, s_Up);
            var clickHandler = GetHandler<IPointerClickHandler>(hit);
            if (m_Data.EligibleForClick && ReferenceEquals(clickHandler, press))
            {
                Execute(press, s_Click);
            }
            else if (m_Data.EligibleForClick && clickHandler is not null && ReferenceEquals(GetHandler<IPointerClickHandler>(press), clickHandler))
            {
                Execute(clickHandler, s_Click);
            }
        }

        if (m_Data.Dragging && m_Data.PointerDrag is not null)
        {
            Execute(m_Data.PointerDrag, s_EndDrag);
        }

        m_Data.Dragging = false;
        m_Data.PointerPress = null;
        m_Data.PointerDrag = null;
        m_Data.EligibleForClick = false;
    }
}
