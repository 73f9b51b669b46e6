using Engine;
using Engine.UI;

namespace App.Play.Screens;

/// <summary>
/// One object waiting in the inventory strip. Dragging it out of the strip brings the object onto the board under
/// the finger; dropping it there lays the object out (and the item goes), dragging it back over the strip returns
/// the object and restores the item. Nothing moves while play runs.
/// </summary>
public sealed partial class UIInventoryItem : UIStripItem, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string AssetPath = "UI/InGame/UIInventoryItem";

    private StageObject? m_StageObject;
    private bool m_IsCreateObject;

    public StageObject? StageObject => m_StageObject;

    /// <summary>Makes an item for a waiting object at the end of the strip.</summary>
    public static UIInventoryItem Create(Transform parent, StageObject stageObject)
    {
        GameTemplates.Register();
        var item = EngineObject.Instantiate<UIInventoryItem>(Resources.LoadRequired<Template>(AssetPath), parent);
        item.Initialize(stageObject, parent.GameObject.GetComponentInParent<UIInventory>()?.IsPointerInside ?? false);
        return item;
    }

    public void Initialize(StageObject stageObject, bool isPointerInInventory)
    {
        Bind(isPointerInInventory);
        m_StageObject = stageObject;
        ShowIcon(stageObject.Icon);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (IsPlay)
        {
            return;
        }

        Hold();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsPlay || !IsDragging || IsInPointerInventory || !m_StageObject || ToWorld(eventData.Position) is not { } p)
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
        if (IsPlay || !IsDragging)
        {
            return;
        }

        // Lifted over the strip, or before the object ever came out: it keeps waiting. Laying out an object that
        // never left its parking place would lose it off the board.
        if (IsInPointerInventory || !m_IsCreateObject || !m_StageObject || ToWorld(eventData.Position) is not { } p)
        {
            Reset();
            return;
        }

        IsDragging = false;
        var stageObject = m_StageObject!;
        stageObject.OnEndDrag(p.X, p.Y);
        Game.InGame?.EventCall.Broadcast(UISpeechBubble.ReceiveEvent.Change, UISpeechBubble.Type.Play);
        EngineObject.Destroy(GameObject);
    }

    /// <summary>The held item lets go: its object waits in the inventory again and the item looks as it did.</summary>
    public void Reset()
    {
        m_IsCreateObject = false;
        if (m_StageObject)
        {
            m_StageObject!.OnReset();
        }

        RestoreLook();

        Game.InGame?.EventCall.Broadcast(StageObjectControler.Event.Release);
    }

    protected override void LetGo() => Reset();
}
