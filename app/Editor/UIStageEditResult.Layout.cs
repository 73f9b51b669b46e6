/*
 * Builds the dialog shown after the author clears a stage in the editor: a dimmed backdrop and a
 * card with a message above save and back buttons. The buttons go to the result component, which
 * broadcasts the chosen answer on the in-game channel and ignores further clicks until it is
 * created again. The card and the root's canvas group go to the transition component.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Editor;

/// <summary>The dialog after a clear in the editor, built in code in the house style.</summary>
public sealed partial class UIStageEditResult
{
    internal static GameObject BuildLayout()
    {
        var root = UIStyle.Stretched("UIStageEditResult", null);
        // Sits on the root so that it spans both backdrop and card; the transition below receives
        // it.
        var group = root.AddComponent<CanvasGroup>();
        UIStyle.Stretched("Backdrop", root.Transform).AddComponent<Image>(i => i.Color = new Color(0.1f, 0.14f, 0.2f, 0.45f));

        var card = UIStyle.Card(root.Transform, "Card", new Vector2(440f, 420f), UIStyle.Green);
        var ct = card.Transform;
        var title = UIStyle.TitleBand(ct, TextMasterData.Get("STAGEEDIT_RESULT_TITLE"), UIStyle.Green, 84f, 38f);

        var message = UIStyle.Label(ct, "Message", TextMasterData.Get("STAGEEDIT_RESULT_MESSAGE"), 26f, UIStyle.Ink);
        var mrt = message.RectTransform;
        mrt.Stretch();
        // The insets keep the message clear of its neighbours: 200 at the bottom for the buttons
        // and 110 at the top for the title band, leaving 110 of the card's 420.
        mrt.OffsetMin = new Vector2(32f, 200f);
        mrt.OffsetMax = new Vector2(-32f, -110f);
        message.ShrinkToFit = true;

        var list = UIStyle.EdgeStrip(ct, "Buttons", top: false, new Vector2(-60f, 160f), 24f);
        // Controls only position, so the buttons keep their own size. Two of 68 with the 14 gap
        // take 150 of the strip's 160; a third would overflow it.
        list.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 14f;
            g.ChildAlignment = TextAnchor.LowerCenter;
            g.ChildControlWidth = false;
            g.ChildControlHeight = false;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
        });
        var size = new Vector2(300f, 68f);
        var save = UIStyle.Button(list.Transform, "SaveButton", TextMasterData.Get("STAGEEDIT_RESULT_SAVE"), size, UIStyle.Green);
        save.GameObject.AddComponent<UIButtonSound>(s => s.ClickSeId = SE.ID.Yes);
        var back = UIStyle.Button(list.Transform, "BackButton", TextMasterData.Get("BUTTON_BACK"), size, UIStyle.Blue);

        root.AddComponent<UIStageEditResult>(r =>
        {
            r.SaveButton = save;
            r.BackButton = back;
        });
        root.AddComponent<UITransitionHeightScale>(t =>
        {
            t.TargetRectArea = card.RectTransform;
            t.TargetCanvasGroup = group;
        });
        return root;
    }
}
