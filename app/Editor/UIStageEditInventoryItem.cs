using Engine;
using Engine.UI;

namespace App.Editor;

/// <summary>
/// One object kind in the editor's strip. Dragging it out of the strip makes a new object of the kind under the
/// finger; dropping it on a free spot places it. Start and goal stand on the board once each, so their item goes
/// when they are placed (and comes back when they are returned); every other kind can be placed again and again.
/// Kinds the player has not unlocked yet show a lock and do not move.
/// </summary>
public sealed partial class UIStageEditInventoryItem : UIStripItem, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string AssetPath = "UI/StageEdit/UIStageEditInventoryItem";

    private GameObject? m_LockIconObject;
    private StageObjectMasterData? m_Master;
    private StageObject? m_StageObject;
    private bool m_IsUnlock;
    private bool m_IsScrollingOnly;

    /// <summary>The lock drawn over a kind not unlocked yet; set by the template.</summary>
    public GameObject? LockIconObject
    {
        get => m_LockIconObject;
        set => m_LockIconObject = value;
    }

    public StageObjectMasterData? Master => m_Master;

    public bool IsUnlock => m_IsUnlock;

    /// <summary>The object being dragged out of the strip, or none.</summary>
    public StageObject? StageObject => m_StageObject;

    /// <summary>Makes the item of a kind at the end of the strip under <paramref name="parent"/>.</summary>
    public static UIStageEditInventoryItem Create(Transform parent, StageObjectMasterData stageObjectMaster, bool isUnlock)
    {
        ArgumentNullException.ThrowIfNull(stageObjectMaster);
        GameTemplates.Register();
        var item = EngineObject.Instantiate<UIStageEditInventoryItem>(Resources.LoadRequired<Template>(AssetPath), parent);
        item.Initialize(stageObjectMaster, isUnlock, parent.GameObject.GetComponentInParent<UIInventory>()?.IsPointerInside ?? false);
        return item;
    }

    public void Initialize(StageObjectMasterData master, bool isUnlock, bool isPointerInInventory)
    {
        Bind(isPointerInInventory);
        m_Master = master;
        m_IsUnlock = isUnlock;
        GameObject.Name = "UIStageEditInventoryItem " + master.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ShowIcon(IconOf(master));

        m_LockIconObject?.SetActive(!isUnlock);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (IsPlay)
        {
            return;
        }

        if (!m_IsUnlock)
        {
            // A locked kind does not move, but the strip under it still scrolls.
            m_IsScrollingOnly = true;
            return;
        }

        Hold();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (m_IsScrollingOnly || (IsDragging && IsInPointerInventory && !m_StageObject))
        {
            // Sideways along the strip scrolls it; only leaving the strip brings an object out.
            ScrollStrip(eventData.Delta.X);
            return;
        }

        if (!m_IsUnlock || IsPlay || !IsDragging || IsInPointerInventory || ToWorld(eventData.Position) is not { } p)
        {
            return;
        }

        if (!m_StageObject)
        {
            m_StageObject = CreateObject();
            m_StageObject?.OnBeginDrag(p.X, p.Y);
        }
        else
        {
            m_StageObject!.OnDrag(p.X, p.Y);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        m_IsScrollingOnly = false;
        if (!m_IsUnlock || IsPlay || !IsDragging)
        {
            return;
        }

        if (IsInPointerInventory)
        {
            Reset(true);
            return;
        }

        IsDragging = false;
        var placed = m_StageObject;
        if (placed && ToWorld(eventData.Position) is { } p)
        {
            placed!.OnEndDrag(p.X, p.Y);
        }

        if (placed is not null && m_Master is { IsRequired: true })
        {
            // Start and goal stand on the board once; when a drop on an occupied spot sends one back, the strip has
            // already made its new item.
            EngineObject.Destroy(GameObject);
            return;
        }

        m_StageObject = null;
        Reset(false);
    }

    /// <summary>Lets go: an object still held is taken off the board again, and the item looks as it did.</summary>
    public void Reset(bool isRelease)
    {
        if (m_StageObject)
        {
            Game.InGame?.StageController?.Current?.RemoveEditObject(m_StageObject!);
            EngineObject.Destroy(m_StageObject!.GameObject);
        }

        m_StageObject = null;
        RestoreLook();

        if (isRelease)
        {
            Game.InGame?.EventCall.Broadcast(StageObjectControler.Event.Release);
        }
    }

    /// <summary>The kind's painted icon, or the picture its master row names.</summary>
    public static Sprite? IconOf(StageObjectMasterData master)
    {
        ArgumentNullException.ThrowIfNull(master);
        var painted = StageObjectTemplates.GetIconPath(master.Id);
        if (Resources.Exists(painted))
        {
            return Resources.Load<Sprite>(painted);
        }

        return master.Icon is { Length: > 0 } named && Resources.Exists(named) ? Resources.Load<Sprite>(named) : null;
    }

    // The new object waits in the inventory (parked, colliders off) until the drag brings it onto the board.
    private StageObject? CreateObject()
    {
        if (m_Master is not { } master || Game.InGame?.StageController?.Current is not { } stage)
        {
            return null;
        }

        var template = Resources.Load<Template>(master.ResourcePath);
        var go = template is null ? null : EngineObject.Instantiate(template, stage.InventoryObjectsRoot, worldPositionStays: false);
        var stageObject = go?.GetComponent<StageObject>();
        if (stageObject is null)
        {
            Debug.LogWarning("[UIStageEditInventoryItem] No object template at \"" + master.ResourcePath + "\"; the kind cannot be placed.");
            if (go is not null)
            {
                EngineObject.Destroy(go);
            }

            return null;
        }

        PlayInventorySe();
        go!.AddComponent<EditStageObject>().Initialize(master, EditStageObject.Type.Layout);
        stageObject.SetInventory();
        stage.AddEditObject(stageObject);
        return stageObject;
    }

    private void ScrollStrip(float screenDeltaX) => GameObject.GetComponentInParent<UIInventory>()?.ScrollByScreen(screenDeltaX);

    protected override void LetGo() => Reset(true);
}
