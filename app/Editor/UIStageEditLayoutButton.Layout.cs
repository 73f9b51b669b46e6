/*
 * Builds the switch that turns the selected object into a fixed part of the board or into one the
 * player places. Two buttons of equal size share one root, and the component's Show method
 * activates at most one of them, according to the selected object's current type. AddButtonIcon
 * makes room in each button for a picture beside its text.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Editor;

/// <summary>The layout switch built in code in the house style.</summary>
public sealed partial class UIStageEditLayoutButton
{
    // A pill under the title bar, with the badge colours of the choice it makes.
    internal static GameObject BuildLayout()
    {
        var root = GameObject.CreateUI("UIStageEditLayoutButton");
        var rt = root.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(280f, 64f);
        // With anchor and pivot both at the top, the negative offset puts the pill's upper edge 10
        // units below the title bar.
        rt.AnchoredPosition = new Vector2(0f, -(UIPieces.BarHeight + 10f));

        var layout = UIStyle.Button(root.Transform, "SetLayoutButton", TextMasterData.Get("STAGEEDIT_BUTTON_LAYOUT"), new Vector2(280f, 64f), StageEditBadge.ColorOf(EditStageObject.Type.Layout), 26f);
        var inventory = UIStyle.Button(root.Transform, "SetInventoryButton", TextMasterData.Get("STAGEEDIT_BUTTON_INVENTORY"), new Vector2(280f, 64f), StageEditBadge.ColorOf(EditStageObject.Type.Inventory), 26f);
        AddButtonIcon(layout, InGameIcons.Lock);
        AddButtonIcon(inventory, StageEditIcons.Move);
        // Both start hidden, since nothing is selected yet; Show later reveals the button for the
        // type the object does not have.
        layout.GameObject.SetActive(false);
        inventory.GameObject.SetActive(false);
        root.AddComponent<UIStageEditLayoutButton>(u =>
        {
            u.SetLayoutButton = layout;
            u.SetInventoryButton = inventory;
        });
        return root;
    }

    private static void AddButtonIcon(PushInButton button, Sprite? sprite)
    {
        // Relies on the button having a child named "Text"; if that name changes, the lookup fails
        // here.
        var text = button.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        // The icon covers 14 to 50 from the left edge, so text starting at 56 leaves a gap of 6.
        text.RectTransform.OffsetMin = new Vector2(56f, UIStyle.ButtonDepth);
        text.RectTransform.OffsetMax = new Vector2(-14f, 0f);
        var icon = GameObject.CreateUI("Icon", button.Transform);
        var irt = icon.RectTransform!;
        irt.AnchorMin = irt.AnchorMax = new Vector2(0f, 0.5f);
        irt.SizeDelta = new Vector2(36f, 36f);
        // The x is the 14 margin plus half of the 36 icon; the y is raised by half the button's
        // depth to centre the icon on the same face as the text.
        irt.AnchoredPosition = new Vector2(14f + 18f, UIStyle.ButtonDepth * 0.5f);
        icon.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
    }
}
