using System.Numerics;
using Engine;
using Engine.UI;
using Tessel.Audio;
using Tessel.Caller;

namespace App;

/// <summary>
/// One object waiting in the inventory strip. Dragging it out of the strip brings the object onto the board under
/// the finger; dropping it there lays the object out (and the item goes), dragging it back over the strip returns
/// the object and restores the item. Nothing moves while play runs.
/// </summary>
public sealed class UIInventoryItem : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string AssetPath = "UI/InGame/UIInventoryItem";

    /// <summary>How much the item grows while it is held.</summary>
    public const float DragScale = 1.1f;

    private static readonly Color s_AwayColor = new(1f, 1f, 1f, 0.5f);

    private Image? m_Icon;
    private StageObject? m_StageObject;
    private EventHandle? m_EventHandle;
    private bool m_Dragging;
    private bool m_IsInPointerInventory;
    private bool m_IsCreateObject;
    private bool m_IsPlay;

    /// <summary>The icon picture; set by the template.</summary>
    public Image? Icon
    {
        get => m_Icon;
        set => m_Icon = value;
    }

    public StageObject? StageObject => m_StageObject;

    public bool IsDragging => m_Dragging;

    public bool IsPlay => m_IsPlay;

    /// <summary>Makes an item for a waiting object at the end of the strip.</summary>
    public static UIInventoryItem Create(Transform parent, StageObject stageObject)
    {
        InGameUITemplates.Register();
        var item = EngineObject.Instantiate<UIInventoryItem>(Resources.LoadRequired<Template>(AssetPath), parent);
        item.Initialize(stageObject, parent.GameObject.GetComponentInParent<UIInventory>()?.IsPointerInside ?? false);
        return item;
    }

    public void Initialize(StageObject stageObject, bool isPointerInInventory)
    {
        m_EventHandle?.Dispose();
        m_EventHandle = Game.InGame?.EventCall.Bind(this);
        m_StageObject = stageObject;
        m_IsInPointerInventory = isPointerInInventory;
        m_IsPlay = Game.InGame?.UI?.StageObjectControler.IsPlay ?? false;
        if (m_Icon is not null)
        {
            m_Icon.Sprite = stageObject.Icon;
            m_Icon.Color = Color.White;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (m_IsPlay)
        {
            return;
        }

        m_Dragging = true;
        Transform.LocalScale = new Vector3(DragScale, DragScale, 1f);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (m_IsPlay || !m_Dragging || m_IsInPointerInventory || !m_StageObject || ToWorld(eventData.Position) is not { } p)
        {
            return;
        }

        if (!m_IsCreateObject)
        {
            PlayInventorySe();
            m_StageObject!.OnBeginDrag(p.X, p.Y);
            m_IsCreateObject = true;
        }
        else
        {
            m_StageObject!.OnDrag(p.X, p.Y);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (m_IsPlay || !m_Dragging)
        {
            return;
        }

        // Lifted over the strip, or before the object ever came out: it keeps waiting. Laying out an object that
        // never left its parking place would lose it off the board.
        if (m_IsInPointerInventory || !m_IsCreateObject || !m_StageObject || ToWorld(eventData.Position) is not { } p)
        {
            Reset();
            return;
        }

        m_Dragging = false;
        var stageObject = m_StageObject!;
        stageObject.OnEndDrag(p.X, p.Y);
        Game.InGame?.EventCall.Broadcast(UISpeechBubble.ReceiveEvent.Change, UISpeechBubble.Type.Play);
        EngineObject.Destroy(GameObject);
    }

    /// <summary>The held item lets go: its object waits in the inventory again and the item looks as it did.</summary>
    public void Reset()
    {
        m_Dragging = false;
        m_IsCreateObject = false;
        if (m_StageObject)
        {
            m_StageObject!.OnReset();
        }

        Transform.LocalScale = Vector3.One;
        if (m_Icon is not null)
        {
            m_Icon.Color = Color.White;
        }

        Game.InGame?.EventCall.Broadcast(StageObjectControler.Event.Release);
    }

    [Handle(UIInventory.Event.PointerEnter)]
    public void OnPointerEnterInventory()
    {
        if (m_Dragging)
        {
            PlayInventorySe();
            Reset();
        }

        m_IsInPointerInventory = true;
    }

    [Handle(UIInventory.Event.PointerExit)]
    public void OnPointerExitInventory()
    {
        if (m_Dragging && m_Icon is not null)
        {
            m_Icon.Color = s_AwayColor;
        }

        m_IsInPointerInventory = false;
    }

    [Handle(InGame.Event.Play)]
    public void OnPlay() => m_IsPlay = true;

    [Handle(InGame.Event.Stop)]
    public void OnStop() => m_IsPlay = false;

    [Handle(InGame.Event.Prepare)]
    public void OnPrepare() => m_IsPlay = false;

    protected override void OnDestroy()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }

    private static void PlayInventorySe()
    {
        if (SoundManager.Se is not null)
        {
            SE.Play(SE.ID.Inventory);
        }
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
}
