/*
 * Builds the tile for one object kind in the editor's strip, with a translucent lock overlay that
 * Initialize shows or hides by whether the kind is unlocked.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Editor;

/// <summary>An item of the editor's strip built in code in the house style.</summary>
public sealed partial class UIStageEditInventoryItem
{
    internal static GameObject BuildLayout()
    {
        var (root, image) = UIPieces.ItemTile("UIStageEditInventoryItem", UIStyle.Green);

        var mask = UIStyle.Stretched("Lock", root.Transform);
        mask.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 16f;
            i.Color = new Color(0.17f, 0.23f, 0.29f, 0.6f);
            // The overlay covers the tile but lets the pointer through to it, as a drag on a
            // locked item still has to scroll the strip.
            i.RaycastTarget = false;
        });
        var lockIcon = GameObject.CreateUI("Icon", mask.Transform);
        var lrt = lockIcon.RectTransform!;
        lrt.AnchorMin = lrt.AnchorMax = new Vector2(0.5f, 0.5f);
        lrt.SizeDelta = new Vector2(40f, 40f);
        lockIcon.AddComponent<Image>(i =>
        {
            i.Sprite = InGameIcons.Lock;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        // Hidden until Initialize decides, so the tile starts out looking unlocked.
        mask.SetActive(false);

        root.AddComponent<UIStageEditInventoryItem>(u =>
        {
            u.Icon = image;
            u.LockIconObject = mask;
        });
        return root;
    }
}
