/*
 * Builds the object tree of the advert prompt, then hands its pieces to the UIAdDialog and
 * UITransitionHeightScale components on the root. The title and message start empty because
 * OnCreated fills them from the dialog's parameter.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Panels;

/// <summary>The advert prompt built in code in the house style.</summary>
public sealed partial class UIAdDialog
{
    internal static GameObject BuildLayout()
    {
        var root = UIStyle.Stretched("UIAdDialog", null);
        var group = root.AddComponent<CanvasGroup>();
        UIStyle.Stretched("Backdrop", root.Transform).AddComponent<Image>(i => i.Color = new Color(0.1f, 0.14f, 0.2f, 0.45f));

        var card = UIStyle.Card(root.Transform, "Card", new Vector2(468f, 400f), UIStyle.Orange);
        var ct = card.Transform;
        var title = UIStyle.TitleBand(ct, string.Empty, UIStyle.Orange, 76f, 34f);

        var video = GameObject.CreateUI("Video", ct);
        UIStyle.PinToEdge(video.RectTransform!, top: true, new Vector2(-388f, 72f), -100f);
        video.AddComponent<Image>(i =>
        {
            i.Sprite = InGameIcons.Video;
            i.PreserveAspect = true;
            i.Color = UIStyle.Orange;
            i.RaycastTarget = false;
        });

        var message = UIStyle.Label(ct, "Message", string.Empty, 24f, UIStyle.Ink);
        var mrt = message.RectTransform;
        mrt.Stretch();
        // The insets leave the message 404 by 112 units of the 468 by 400 card: 468 - 32 - 32 and
        // 400 - 108 - 180. The large top inset keeps it below the title band and the video icon.
        mrt.OffsetMin = new Vector2(32f, 108f);
        mrt.OffsetMax = new Vector2(-32f, -180f);
        message.ShrinkToFit = true;

        var (yes, no) = UIPieces.ChoiceButtons(ct, 26f);

        // Both buttons must be set by the time Awake runs, since it adds the click listeners and
        // passes over a null button without an error.
        root.AddComponent<UIAdDialog>(d =>
        {
            d.TitleText = title;
            d.MessageText = message;
            d.YesButton = yes;
            d.NoButton = no;
            d.YesButtonText = yes.GetComponentInChildren<Text>(true);
            d.NoButtonText = no.GetComponentInChildren<Text>(true);
        });
        root.AddComponent<UITransitionHeightScale>(t =>
        {
            t.TargetRectArea = card.RectTransform;
            t.TargetCanvasGroup = group;
        });
        return root;
    }
}
