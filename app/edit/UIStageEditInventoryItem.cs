using System.Numerics;
using Engine;
using Engine.UI;
using Tessel.Audio;
using Tessel.Caller;

namespace App;

/// <summary>
/// One object kind in the editor's strip. Dragging it out of the strip makes a new object of the kind under the
/// finger; dropping it on a free spot places it. Start and goal stand on the board once each, so their item goes
/// when they are placed (and comes back when they are returned); every other kind can be placed again and again.
/// Kinds the player has not unlocked yet show a lock and do not move.
/// </summary>
public sealed class UIStageEditInventoryItem : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string AssetPath = "UI/StageEdit/UIStageEditInventoryItem";

    public const float DragScale = 1.1f;

    private static readonly Color s_AwayColor = new(1f, 1f, 1f, 0.5f);

    private Image? m_Icon;
    private GameObject? m_LockIconObject;
    private StageObjectMasterData? m_Master;
    private EventHandle? m_EventHandle;
    private StageObject? m_StageObject;
    private bool m_Dragging;
    private bool m_IsInPointerInventory;
    private bool m_IsPlay;
    private bool m_IsUnlock;
    private bool m_IsScrollingOnly;

    /// <summary>The kind's icon; set by the template.</summary>
    public Image? Icon
    {
        get => m_Icon;
        set => m_Icon = value;
    }

    /// <summary>The lock drawn over a kind not unlocked yet; set by the template.</summary>
    public GameObject? LockIconObject
    {
        get => m_LockIconObject;
        set => m_LockIconObject = value;
    }

    public StageObjectMasterData? Master => m_Master;

    public bool IsUnlock => m_IsUnlock;

    public bool IsDragging => m_Dragging;

    /// <summary>The object being dragged out of the strip, or none.</summary>
    public StageObject? StageObject => m_StageObject;

    /// <summary>Makes the item of a kind at the end of the strip under <paramref name="parent"/>.</summary>
    public static UIStageEditInventoryItem Create(Transform parent, StageObjectMasterData stageObjectMaster, bool isUnlock)
    {
        ArgumentNullException.ThrowIfNull(stageObjectMaster);
        StageEditTemplates.Register();
        var item = EngineObject.Instantiate<UIStageEditInventoryItem>(Resources.LoadRequired<Template>(AssetPath), parent);
        item.Initialize(stageObjectMaster, isUnlock, parent.GameObject.GetComponentInParent<UIInventory>()?.IsPointerInside ?? false);
        return item;
    }

    public void Initialize(StageObjectMasterData master, bool isUnlock, bool isPointerInInventory)
    {
        m_EventHandle?.Dispose();
        m_EventHandle = Game.InGame?.EventCall.Bind(this);
        m_Master = master;
        m_IsUnlock = isUnlock;
        m_IsInPointerInventory = isPointerInInventory;
        m_IsPlay = Game.InGame?.UI?.StageObjectControler.IsPlay ?? false;
        GameObject.Name = "UIStageEditInventoryItem " + master.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_Icon is not null)
        {
            m_Icon.Sprite = IconOf(master);
            m_Icon.Color = Color.White;
        }

        m_LockIconObject?.SetActive(!isUnlock);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (m_IsPlay)
        {
            return;
        }

        if (!m_IsUnlock)
        {
            // A locked kind does not move, but the strip under it still scrolls.
            m_IsScrollingOnly = true;
            return;
        }

        m_Dragging = true;
        Transform.LocalScale = new Vector3(DragScale, DragScale, 1f);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (m_IsScrollingOnly || (m_Dragging && m_IsInPointerInventory && !m_StageObject))
        {
            // Sideways along the strip scrolls it; only leaving the strip brings an object out.
            ScrollStrip(eventData.Delta.X);
            return;
        }

        if (!m_IsUnlock || m_IsPlay || !m_Dragging || m_IsInPointerInventory || ToWorld(eventData.Position) is not { } p)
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
        if (!m_IsUnlock || m_IsPlay || !m_Dragging)
        {
            return;
        }

        if (m_IsInPointerInventory)
        {
            Reset(true);
            return;
        }

        m_Dragging = false;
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
        m_Dragging = false;
        if (m_StageObject)
        {
            Game.InGame?.StageController?.Current?.RemoveEditObject(m_StageObject!);
            EngineObject.Destroy(m_StageObject!.GameObject);
        }

        m_StageObject = null;
        Transform.LocalScale = Vector3.One;
        if (m_Icon is not null)
        {
            m_Icon.Color = Color.White;
        }

        if (isRelease)
        {
            Game.InGame?.EventCall.Broadcast(StageObjectControler.Event.Release);
        }
    }

    [Handle(UIInventory.Event.PointerEnter)]
    public void OnPointerEnterInventory()
    {
        if (m_Dragging)
        {
            PlayInventorySe();
            Reset(true);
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
