using Engine;

namespace App;

/// <summary>
/// The stage editor's mark on every object placed on the board: which kind it is and whether it is a fixed part of
/// the board (layout) or something the future player must place (inventory).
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

    public StageObjectMasterData? Master { get; set; }

    public Type EditType { get; set; } = Type.Layout;

    public void Initialize(StageObjectMasterData? master, Type editType)
    {
        Master = master;
        EditType = editType;
    }

    /// <summary>The editor's layout button was pressed for an object; only that object changes.</summary>
    public void OnLayout(EditStageObject target)
    {
        if (ReferenceEquals(target, this))
        {
            EditType = Type.Layout;
        }
    }

    /// <summary>The editor's inventory button was pressed for an object; only that object changes.</summary>
    public void OnInventory(EditStageObject target)
    {
        if (ReferenceEquals(target, this))
        {
            EditType = Type.Inventory;
        }
    }
}
