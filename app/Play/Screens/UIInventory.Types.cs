namespace App.Play.Screens;

/// <summary>The inventory strip: what it lists, and the keys it reports the finger entering and leaving by.</summary>
public sealed partial class UIInventory : Engine.Behaviour
{
    public enum Type
    {
        InGame = 0,
        EditNew = 1,
        Edit = 2,
    }

    public enum Event
    {
        PointerEnter = 0,
        PointerExit = 1,
    }
}
