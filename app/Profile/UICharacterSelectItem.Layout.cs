using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Profile;

/// <summary>A character's tile built in code in the house style.</summary>
public sealed partial class UICharacterSelectItem
{
    /// <summary>
    /// A light push-in tile with the character's picture, and its name on a plate over the tile: the plate is not
    /// part of the button, so a locked tile's greying does not darken the name into its plate.
    /// </summary>
    internal static GameObject BuildLayout()
    {
        var size = new Vector2(136f, 164f);
        var go = GameObject.CreateUI("UICharacterSelectItem");
        go.RectTransform!.SizeDelta = size;
        var button = UIStyle.Button(go.Transform, "Button", string.Empty, size, Color.White, 20f);
        button.GameObject.RectTransform!.Stretch();
        EngineObject.DestroyImmediate(button.GetComponentInChildren<Text>(true)!.GameObject);
        var iconGo = GameObject.CreateUI("Icon", button.Transform);
        UIPieces.Pin(iconGo.RectTransform!, 0.5f, 1f, 0.5f, 1f, new Vector2(-54f, -114f), new Vector2(54f, -6f));
        var icon = iconGo.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        var plate = GameObject.CreateUI("RootName", go.Transform);
        UIPieces.Pin(plate.RectTransform!, 0f, 0f, 1f, 0f, new Vector2(8f, UIStyle.ButtonDepth + 6f), new Vector2(-8f, UIStyle.ButtonDepth + 42f));
        var plateImage = plate.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 14f;
            i.RaycastTarget = false;
        });
        var name = UIStyle.Label(plate.Transform, "CharacterName", string.Empty, 20f, Color.White);
        name.RectTransform.Stretch();
        name.RectTransform.OffsetMin = new Vector2(8f, 0f);
        name.RectTransform.OffsetMax = new Vector2(-8f, 0f);
        name.OutlineColor = UIStyle.Ink;
        name.ShrinkToFit = true;
        name.Wrap = false;
        go.AddComponent<UICharacterSelectItem>(item =>
        {
            item.Icon = icon;
            item.RootName = plateImage;
            item.CharacterName = name;
            item.SelectButton = button;
            item.NamePlateColor = UIStyle.Orange;
        });
        return go;
    }
}
