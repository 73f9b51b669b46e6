/*
 * Builds the object tree of the message dialog and wires it to the UIDialog and
 * UITransitionHeightScale components on the root. Texts, button colours and which buttons show are
 * settled later, in OnCreated, from the parameter of the dialog being opened.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Panels;

/// <summary>The message dialog built in code in the house style.</summary>
public sealed partial class UIDialog
{
    /// <summary>A dimmed backdrop that takes every touch, and a card with the title, the message and the buttons.</summary>
    internal static GameObject BuildLayout()
    {
        var root = UIStyle.Stretched("UIDialog", null);
        var group = root.AddComponent<CanvasGroup>();
        UIStyle.Stretched("Backdrop", root.Transform).AddComponent<Image>(i => i.Color = new Color(0.1f, 0.14f, 0.2f, 0.45f));

        var card = UIStyle.Card(root.Transform, "Card", new Vector2(468f, 340f), UIStyle.Blue);
        var ct = card.Transform;

        var title = UIStyle.TitleBand(ct, string.Empty, UIStyle.Blue, 76f, 34f);

        var message = UIStyle.Label(ct, "Message", string.Empty, 26f, UIStyle.Ink);
        var mrt = message.RectTransform;
        mrt.Stretch();
        // Leaves the message 404 by 124 units of the 468 by 340 card: 468 - 32 - 32 and 340 - 112
        // - 104.
        mrt.OffsetMin = new Vector2(32f, 112f);
        mrt.OffsetMax = new Vector2(-32f, -104f);
        message.ShrinkToFit = true;

        var (yes, no) = UIPieces.ChoiceButtons(ct);

        root.AddComponent<UIDialog>(d =>
        {
            d.TitleText = title;
            d.MessageText = message;
            d.YesButton = yes;
            d.NoButton = no;
            d.YesButtonText = yes.GetComponentInChildren<Text>(true);
            d.NoButtonText = no.GetComponentInChildren<Text>(true);
        });
        // The transition gets two different scopes: the rectangle is the card alone, while the
        // group sits on the root and so covers the backdrop as well.
        root.AddComponent<UITransitionHeightScale>(t =>
        {
            t.TargetRectArea = card.RectTransform;
            t.TargetCanvasGroup = group;
        });
        return root;
    }
}
