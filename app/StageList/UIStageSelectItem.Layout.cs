using System.Numerics;
using Engine;
using Engine.UI;

namespace App.StageList;

/// <summary>A stage list item built in code in the house style.</summary>
public sealed partial class UIStageSelectItem
{
    /// <summary>A square push-in button with the stage number, a crown above its corner and a lock mask.</summary>
    internal static GameObject BuildLayout()
    {
        var button = UIStyle.Button(null!, "UIStageSelectItem", "0", new Vector2(104f, 104f), UIStyle.Red, 40f);
        var go = button.GameObject;
        var face = go.Transform.Find("Face")!.GetComponent<Image>()!;
        var text = go.GetComponentInChildren<Text>(true)!;
        var custom = UIPieces.Locked(button);

        var crown = UIPieces.Crown(go.Transform, new Vector2(-16f, -10f));

        go.AddComponent<UIStageSelectItem>(item =>
        {
            item.StageIndexText = text;
            item.SelectButton = custom;
            item.CrownObject = crown;
            item.ButtonFace = face;
        });
        return go;
    }
}
