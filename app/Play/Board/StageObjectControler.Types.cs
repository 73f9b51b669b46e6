namespace App.Play.Board;

/// <summary>The touch surface over the board; the keys it sends objects back and releases the selection by.</summary>
public sealed partial class StageObjectControler : Engine.Behaviour
{
    public enum Event
    {
        /// <summary>Argument: the <see cref="StageObject"/> to send back to the inventory.</summary>
        Inventory = 0,

        /// <summary>The selection is released.</summary>
        Release = 1,
    }
}
