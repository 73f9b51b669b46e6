using System.Numerics;
using Engine;
using Engine.UI;
using Tessel.Audio;
using Tessel.Caller;

namespace App.Play.Screens;

/// <summary>
/// The inventory strip at the bottom of the in-game screen. In play it lists the board's objects still to be
/// placed; in the stage editor it lists every object kind the author may use. It tells the channel when the finger
/// enters or leaves it, which is how objects are dragged back into it.
/// </summary>
public sealed partial class UIInventory : IPointerEnterHandler, IPointerExitHandler, IScrollHandler, IBeginDragHandler, IDragHandler
{
    /// <summary>The widest an item gets; with many items they share the strip's width.</summary>
    public const float ItemSize = 80f;

    public const float ItemSpacing = 8f;

    /// <summary>How opaque the strip is while play runs and its items cannot be dragged.</summary>
    public const float PlayAlpha = 0.55f;

    private Transform? m_UIInventoryRoot;
    private CanvasGroup? m_Group;
    private Type m_CurrentType;
    private EventHandle? m_EventHandle;
    private bool m_IsPointerInside;
    private int m_LaidOutCount = -1;
    private float m_ScrollOffset;
    private float m_LaidOutOffset;
    private float m_Overflow;

    /// <summary>
    /// Builds one stage editor item under the strip for a stage-object row; the flag says whether the row is
    /// unlocked. The stage editor sets it; without it the editor types list nothing.
    /// </summary>
    public Func<Transform, StageObjectMasterData, bool, Component?>? EditItemFactory { get; set; }

    /// <summary>The parent of the items; set by the template.</summary>
    public Transform UIInventoryRoot
    {
        get => m_UIInventoryRoot ?? Transform;
        set => m_UIInventoryRoot = value;
    }

    /// <summary>Dims the strip while play runs; set by the template.</summary>
    public CanvasGroup? Group
    {
        get => m_Group;
        set => m_Group = value;
    }

    public Type CurrentType => m_CurrentType;

    /// <summary>
    /// The smallest an item may get. Zero (the in-game strip): items share the width however many there are. Above
    /// zero (the editor's many kinds): items keep this size and the strip scrolls sideways, by the wheel or by a
    /// sideways drag along it.
    /// </summary>
    public float MinItemSize { get; set; }

    /// <summary>How far the items are scrolled to the left, in canvas units.</summary>
    public float ScrollOffset => m_ScrollOffset;

    /// <summary>Scrolls the items by <paramref name="delta"/> canvas units (positive shows the ones further right).</summary>
    public void ScrollBy(float delta) => m_ScrollOffset = Math.Clamp(m_ScrollOffset + delta, 0f, m_Overflow);

    /// <summary>Scrolls by a finger's sideways movement in screen pixels: the items follow the finger.</summary>
    public void ScrollByScreen(float screenDeltaX)
    {
        if (UIInventoryRoot is not RectTransform area || area.Rect.Width <= 0f)
        {
            return;
        }

        var screenPerCanvas = area.WorldRect.Width / area.Rect.Width;
        ScrollBy(-screenDeltaX / (screenPerCanvas > 0f ? screenPerCanvas : 1f));
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData) => ScrollByScreen(eventData.Delta.X);

    public void OnScroll(PointerEventData eventData) => ScrollBy(-(eventData.ScrollDelta.Y + eventData.ScrollDelta.X) * (ItemSize * 0.5f));

    /// <summary>Whether the finger is over the strip now.</summary>
    public bool IsPointerInside => m_IsPointerInside;

    /// <summary>The in-play items, in strip order.</summary>
    public IReadOnlyList<UIInventoryItem> Items
    {
        get
        {
            var list = new List<UIInventoryItem>();
            var root = UIInventoryRoot;
            for (var i = 0; i < root.ChildCount; i++)
            {
                var item = root.GetChild(i).GameObject.GetComponent<UIInventoryItem>();
                if (item && !item!.IsDestroyed && !item.GameObject.IsDestroyed)
                {
                    list.Add(item);
                }
            }

            return list;
        }
    }

    public void Initialize(Type type)
    {
        m_CurrentType = type;
        m_EventHandle?.Dispose();
        m_EventHandle = Game.InGame?.EventCall.Bind(this);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        m_IsPointerInside = true;
        Game.InGame?.EventCall.Broadcast(Event.PointerEnter);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        m_IsPointerInside = false;
        Game.InGame?.EventCall.Broadcast(Event.PointerExit);
    }

    [Handle(InGame.Event.Prepare)]
    public void OnPrepare()
    {
        SetDimmed(false);
        Rebuild();
    }

    [Handle(InGame.Event.Play)]
    public void OnPlay() => SetDimmed(true);

    [Handle(InGame.Event.Stop)]
    public void OnStop() => SetDimmed(false);

    [Handle(InGame.Event.Reset)]
    public void OnReset()
    {
        if (m_CurrentType == Type.InGame)
        {
            Rebuild();
            return;
        }

        // The editor's reset empties the board: every placed object goes, start and goal included.
        m_CurrentType = Type.EditNew;
        Rebuild();
        if (Game.InGame?.StageController?.Current is { } stage)
        {
            var root = stage.InventoryObjectsRoot;
            for (var i = root.ChildCount - 1; i >= 0; i--)
            {
                EngineObject.Destroy(root.GetChild(i).GameObject);
            }

            stage.ClearEditObjects();
        }
    }

    /// <summary>An object comes back from the board.</summary>
    [Handle(StageObjectControler.Event.Inventory)]
    public void OnInventory(StageObject stageObject)
    {
        if (SoundManager.Se is not null)
        {
            SE.Play(SE.ID.Inventory);
        }

        m_LaidOutCount = -1;
        if (m_CurrentType == Type.InGame)
        {
            UIInventoryItem.Create(UIInventoryRoot, stageObject);
            return;
        }

        if (stageObject.Id is StageObjectMasterData.StartId or StageObjectMasterData.GoalId
            && DataAccess.Master?.Find<StageObjectMasterData>(stageObject.Id) is { } row)
        {
            EditItemFactory?.Invoke(UIInventoryRoot, row, true);
        }

        Game.InGame?.StageController?.Current?.RemoveEditObject(stageObject);
        EngineObject.Destroy(stageObject.GameObject);
    }

    protected override void LateUpdate()
    {
        var root = UIInventoryRoot;
        if (root.ChildCount != m_LaidOutCount || m_ScrollOffset != m_LaidOutOffset)
        {
            LayOut();
        }
    }

    protected override void OnDestroy()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }

    private void SetDimmed(bool dimmed)
    {
        if (m_Group is not null)
        {
            m_Group.Alpha = dimmed ? PlayAlpha : 1f;
        }
    }

    private void Rebuild()
    {
        Clear();
        m_LaidOutCount = -1;
        if (m_CurrentType == Type.InGame)
        {
            var objects = Game.InGame?.StageController?.Current?.InventoryObjects;
            if (objects is null)
            {
                return;
            }

            foreach (var o in objects)
            {
                if (o)
                {
                    UIInventoryItem.Create(UIInventoryRoot, o);
                }
            }

            return;
        }

        var clear = DataAccess.User?.ClearStageIndex ?? 0;
        foreach (var row in DataAccess.Master?.Get<StageObjectMasterData>() ?? [])
        {
            if (row.IsRequired && m_CurrentType != Type.EditNew)
            {
                continue;
            }

            EditItemFactory?.Invoke(UIInventoryRoot, row, clear >= row.UnlockStage);
        }
    }

    private void Clear()
    {
        var root = UIInventoryRoot;
        for (var i = root.ChildCount - 1; i >= 0; i--)
        {
            // Detached at once, so items made in the same frame line up behind nothing that is going away.
            var child = root.GetChild(i).GameObject;
            child.Transform.SetParent(null, false);
            EngineObject.Destroy(child);
        }
    }

    // Items sit side by side from the left; when there are more than fit, they share the width.
    private void LayOut()
    {
        var root = UIInventoryRoot;
        m_LaidOutCount = root.ChildCount;
        if (root is not RectTransform area || m_LaidOutCount == 0)
        {
            return;
        }

        var width = area.Rect.Width;
        var height = area.Rect.Height;
        var n = m_LaidOutCount;
        var size = MathF.Min(MathF.Min(ItemSize, height), (width - (ItemSpacing * (n + 1))) / n);
        if (size < MinItemSize)
        {
            size = MathF.Min(MinItemSize, height);
        }

        m_Overflow = MathF.Max(0f, (ItemSpacing * (n + 1)) + (size * n) - width);
        m_ScrollOffset = Math.Clamp(m_ScrollOffset, 0f, m_Overflow);
        m_LaidOutOffset = m_ScrollOffset;
        for (var i = 0; i < n; i++)
        {
            if (root.GetChild(i) is RectTransform rt)
            {
                rt.AnchorMin = new Vector2(0f, 0.5f);
                rt.AnchorMax = new Vector2(0f, 0.5f);
                rt.Pivot = new Vector2(0.5f, 0.5f);
                rt.SizeDelta = new Vector2(size, size);
                rt.AnchoredPosition = new Vector2(ItemSpacing + (size * 0.5f) + (i * (size + ItemSpacing)) - m_ScrollOffset, 0f);
            }
        }
    }
}
