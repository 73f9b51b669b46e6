using System.Numerics;
using Engine;
using Engine.UI;
using Tessel.Caller;

namespace App.Play.Board;

/// <summary>
/// The invisible touch surface over the board: a finger picks up the nearest placed object, a tap selects it, a
/// drag moves it, and dragging it onto the inventory strip sends it back. Nothing is touched while play runs.
/// Objects still waiting in the inventory are dragged out from the strip instead.
/// </summary>
public sealed partial class StageObjectControler : IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>How far from a placed object (world units) a finger may go down and still pick it.</summary>
    public const float CanSelectDistance = 0.5f;

    private UISelectedStageObject? m_UISelectedStageObject;
    private GameObject? m_UIStageEditLayoutButton;
    private EventHandle? m_EventHandle;
    private StageObject? m_SelectedObject;
    private bool m_IsTouchOnly;

    // Where the picked object stands from the finger, less the lift every drag adds (it holds a piece from the strip
    // above the finger): a placed object picked up keeps its place under the finger instead of jumping up by it.
    private Vector2 m_GrabOffset;
    private bool m_IsPlay;

    /// <summary>The selection ring; set by the template.</summary>
    public UISelectedStageObject? UISelectedStageObject
    {
        get => m_UISelectedStageObject;
        set => m_UISelectedStageObject = value;
    }

    /// <summary>The stage editor's layout/inventory switch, shown only in the editor; set by the editor's template.</summary>
    public GameObject? UIStageEditLayoutButton
    {
        get => m_UIStageEditLayoutButton;
        set => m_UIStageEditLayoutButton = value;
    }

    /// <summary>The object under the finger since it went down, or none.</summary>
    public StageObject? SelectedObject => m_SelectedObject;

    public bool IsPlay => m_IsPlay;

    /// <summary>Joins the in-game channel, readies the ring and hides the editor's switch.</summary>
    public void Initialize()
    {
        Subscribe();
        m_UISelectedStageObject?.Initialize(this);
        m_UIStageEditLayoutButton?.SetActive(false);
    }

    /// <summary>The stage editor's start: as <see cref="Initialize"/>, with the layout switch shown.</summary>
    public void EditInitialize()
    {
        Subscribe();
        m_UISelectedStageObject?.Initialize(this);
        m_UIStageEditLayoutButton?.SetActive(true);
    }

    public void Dispose()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
        m_SelectedObject = null;
    }

    /// <summary>
    /// The nearest object the player has placed, if one lies within <see cref="CanSelectDistance"/> of the world
    /// point; on equal distance the earlier one in the list wins.
    /// </summary>
    public static StageObject? FindNearest(IReadOnlyList<StageObject> objects, Vector2 world)
    {
        StageObject? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o || !o.CanTouch)
            {
                continue;
            }

            var d = Vector2.Distance(o.Position, world);
            if (d < bestDistance)
            {
                best = o;
                bestDistance = d;
            }
        }

        return bestDistance > CanSelectDistance ? null : best;
    }

    public void OnPointerDown(PointerEventData eventData) => OnFingerDown(eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => OnFingerUp();

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (m_IsPlay)
        {
            return;
        }

        m_IsTouchOnly = false;
        if (m_SelectedObject && ToWorld(eventData.Position) is { } p)
        {
            p += m_GrabOffset;
            m_SelectedObject!.OnBeginDrag(p.X, p.Y);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (m_IsPlay)
        {
            return;
        }

        if (m_SelectedObject && ToWorld(eventData.Position) is { } p)
        {
            p += m_GrabOffset;
            m_SelectedObject!.OnDrag(p.X, p.Y);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (m_IsPlay)
        {
            return;
        }

        var selected = m_SelectedObject;
        m_SelectedObject = null;
        if (selected && ToWorld(eventData.Position) is { } p)
        {
            p += m_GrabOffset;
            selected!.OnEndDrag(p.X, p.Y);
        }
    }

    /// <summary>A finger went down at a screen point: the ring lets go, and the object under the finger is picked.</summary>
    public void OnFingerDown(Vector2 screen)
    {
        if (m_IsPlay)
        {
            return;
        }

        m_IsTouchOnly = true;
        Game.InGame?.EventCall.Broadcast(Event.Release);
        m_SelectedObject = null;
        m_GrabOffset = Vector2.Zero;
        var objects = Game.InGame?.StageController?.Current?.InventoryObjects;
        if (objects is not null && ToWorld(screen) is { } p)
        {
            m_SelectedObject = FindNearest(objects, p);
            if (m_SelectedObject)
            {
                // Half a snap step more, so that a finger that has not moved yet lands the object on its own place.
                m_GrabOffset = m_SelectedObject!.Position - p - new Vector2(0f, StageObject.DiffDragingY) + new Vector2(StageObject.SnapStep * 0.5f);
            }
        }
    }

    /// <summary>A finger that went down and came up without dragging selects what it picked, without moving it.</summary>
    public void OnFingerUp()
    {
        if (m_IsPlay || !m_IsTouchOnly)
        {
            return;
        }

        m_IsTouchOnly = false;
        var selected = m_SelectedObject;
        m_SelectedObject = null;
        if (selected)
        {
            selected!.OnSelect();
        }
    }

    protected override void OnDestroy() => Dispose();

    [Handle(InGame.Event.Play)]
    public void OnPlay()
    {
        m_IsPlay = true;
        m_IsTouchOnly = false;
        m_SelectedObject = null;
    }

    [Handle(InGame.Event.Stop)]
    public void OnStop() => m_IsPlay = false;

    [Handle(InGame.Event.Prepare)]
    public void OnPrepare() => m_IsPlay = false;

    /// <summary>The finger carried the picked object onto the inventory strip: it goes back there.</summary>
    [Handle(UIInventory.Event.PointerEnter)]
    public void OnPointerEnterInventory()
    {
        if (!m_SelectedObject)
        {
            return;
        }

        var selected = m_SelectedObject!;
        m_SelectedObject = null;
        var channel = Game.InGame?.EventCall;
        channel?.Broadcast(Event.Inventory, selected);
        channel?.Broadcast(Event.Release);
    }

    private static Vector2? ToWorld(Vector2 screen)
    {
        if (Game.InGame?.Camera?.Camera is not { } camera || !camera)
        {
            return null;
        }

        var w = camera.ScreenToWorldPoint(screen);
        return new Vector2(w.X, w.Y);
    }

    private void Subscribe()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = Game.InGame?.EventCall.Bind(this);
    }
}
