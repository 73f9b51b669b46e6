using System.Numerics;
using Engine;
using Tessel.Caller;

namespace App.Editor;

/// <summary>
/// The stage editor's mark on every object placed on the board: which kind it is and whether it is a fixed part of
/// the board (layout) or something the future player must place (inventory). A small badge on the object says which,
/// so the author sees the whole board's split at a glance.
/// </summary>
public sealed partial class EditStageObject : Behaviour
{
    /// <summary>How an object takes part in a player-made stage.</summary>
    public enum Type
    {
        /// <summary>A fixed part of the board.</summary>
        Layout = 0,

        /// <summary>An object the player must place from the inventory.</summary>
        Inventory = 1,
    }

    private EventHandle? m_EventHandle;
    private Type m_EditType = Type.Layout;
    private StageEditBadge? m_Badge;

    public StageObjectMasterData? Master { get; set; }

    public Type EditType
    {
        get => m_EditType;
        set
        {
            m_EditType = value;
            m_Badge?.Show(Master, value);
        }
    }

    /// <summary>The badge drawn on the object; none on start and goal, which are neither.</summary>
    public StageEditBadge? Badge => m_Badge;

    public void Initialize(StageObjectMasterData? master, Type editType)
    {
        Master = master;
        EditType = editType;
    }

    /// <summary>The editor's layout button was pressed for an object; only that object changes.</summary>
    [Handle(UIStageEditLayoutButton.Event.Layout)]
    public void OnLayout(EditStageObject target)
    {
        if (ReferenceEquals(target, this))
        {
            EditType = Type.Layout;
        }
    }

    /// <summary>The editor's inventory button was pressed for an object; only that object changes.</summary>
    [Handle(UIStageEditLayoutButton.Event.Inventory)]
    public void OnInventory(EditStageObject target)
    {
        if (ReferenceEquals(target, this))
        {
            EditType = Type.Inventory;
        }
    }

    /// <summary>The badge is the editor's note, not part of the stage: play shows the board as a player will see it.</summary>
    [Handle(InGame.Event.Play)]
    public void OnPlay() => m_Badge?.SetVisible(false);

    [Handle(InGame.Event.Stop)]
    public void OnStop() => m_Badge?.SetVisible(true);

    protected override void Awake() => m_Badge = StageEditBadge.Create(Transform);

    protected override void Start()
    {
        m_Badge?.Show(Master, m_EditType);
        m_EventHandle?.Dispose();
        m_EventHandle = Game.InGame?.EventCall.Bind(this);
    }

    protected override void LateUpdate() => m_Badge?.Follow(Transform.Position);

    protected override void OnDestroy()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }

    /// <summary>Where the badge sits from the object's centre, whatever way the object is turned.</summary>
    internal static readonly Vector2 BadgeOffset = new(0.32f, 0.32f);
}
