using Engine;

namespace App.Play.Screens;

/// <summary>An inventory item built in code in the house style.</summary>
public sealed partial class UIInventoryItem
{
    internal static GameObject BuildLayout()
    {
        var (root, image) = UIPieces.ItemTile("UIInventoryItem", UIStyle.Blue);
        root.AddComponent<UIInventoryItem>(u => u.Icon = image);
        return root;
    }
}
