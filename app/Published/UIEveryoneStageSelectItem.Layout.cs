/*
 * Builds the object tree for one row of the published-stage browser: a push-in button with its
 * labels and a crown. The parts are made first and then handed to a UIEveryoneStageSelectItem on
 * the same object. The texts start empty; that component's UpdateData later fills in the number,
 * title and author, paints the face and toggles the crown.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Published;

/// <summary>A published stage's item built in code in the house style.</summary>
public sealed partial class UIEveryoneStageSelectItem
{
    /// <summary>A wide push-in button: the number at its left, the title and the author, a crown at its corner.</summary>
    internal static GameObject BuildLayout()
    {
        var button = UIStyle.Button(null!, "UIEveryoneStageSelectItem", string.Empty, new Vector2(440f, 96f), UIStyle.Green, 24f);
        var go = button.GameObject;
        go.AddComponent<LayoutElement>(e => e.PreferredHeight = 96f);
        var face = go.Transform.Find("Face")!.GetComponent<Image>()!;
        // Drops the button's own label. This has to come before the labels below are added,
        // because the search takes whichever Text it finds under the button.
        EngineObject.DestroyImmediate(go.GetComponentInChildren<Text>(true)!.GameObject);

        var number = UIStyle.Label(go.Transform, "StageNumber", string.Empty, 24f, Color.White);
        // The number takes the left 22% of the width, about 97 of 440 units, and the other texts
        // start where it ends.
        UIPieces.Pin(number.RectTransform, 0f, 0f, 0.22f, 1f, new Vector2(8f, UIStyle.ButtonDepth), Vector2.Zero);
        number.OutlineColor = UIStyle.Ink;
        number.ShrinkToFit = true;
        var title = UIStyle.Label(go.Transform, "Title", string.Empty, 28f, Color.White);
        UIPieces.Pin(title.RectTransform, 0.22f, 0.5f, 0.97f, 1f, new Vector2(4f, 0f), new Vector2(-10f, -6f));
        title.Alignment = TextAnchor.MiddleLeft;
        title.OutlineColor = UIStyle.Ink;
        title.ShrinkToFit = true;
        title.Wrap = false;
        var author = UIStyle.Label(go.Transform, "UserName", string.Empty, 20f, UIStyle.Ink);
        UIPieces.Pin(author.RectTransform, 0.22f, 0f, 0.68f, 0.5f, new Vector2(4f, UIStyle.ButtonDepth + 4f), new Vector2(-4f, 0f));
        author.Alignment = TextAnchor.MiddleLeft;
        author.ShrinkToFit = true;
        author.Wrap = false;
        var clears = UIStyle.Label(go.Transform, "ClearCount", string.Empty, 18f, UIStyle.Ink);
        // Shares the lower half with the author: that label ends at 0.68 of the width, where this
        // one begins.
        UIPieces.Pin(clears.RectTransform, 0.68f, 0f, 0.97f, 0.5f, new Vector2(4f, UIStyle.ButtonDepth + 4f), new Vector2(-10f, 0f));
        clears.Alignment = TextAnchor.MiddleRight;
        clears.ShrinkToFit = true;
        clears.Wrap = false;
        clears.GameObject.SetActive(false);

        // Over the corner but inside the list's padding, so the first row's crown is whole.
        var crown = UIPieces.Crown(go.Transform, new Vector2(-26f, -14f));
        // Awake adds the click listener to SelectButton and skips a null one, so a button not set
        // by then would ignore clicks.
        go.AddComponent<UIEveryoneStageSelectItem>(item =>
        {
            item.StageNumber = number;
            item.Title = title;
            item.UserName = author;
            item.ClearCount = clears;
            item.SelectButton = button;
            item.CrownObject = crown;
            item.ButtonFace = face;
            // Order matters: UpdateData picks by group id minus 1, so group 2 gets the darkened
            // yellow.
            item.ButtonSprites = [UIStyle.Green, UIStyle.Yellow.Darken(0.08f), UIStyle.Red];
        });
        return go;
    }
}
