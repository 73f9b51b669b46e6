/*
 * Builds the screen that lists the player's edit slots: a card with a title, a help button and a
 * scroll view, and a close button beneath it. The scroll view is left empty here. When the screen
 * is created, its component fills the content with one item per slot, and it does so again
 * whenever a slot changes.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Editor;

/// <summary>The edit-stage list built in code in the house style.</summary>
public sealed partial class UIStageEditSelect
{
    internal static GameObject BuildLayout()
    {
        var root = UIStyle.Stretched("UIStageEditSelect", null);
        var group = root.AddComponent<CanvasGroup>();
        UIStyle.Stretched("Backdrop", root.Transform).AddComponent<Image>(i => i.Color = new Color(0.1f, 0.14f, 0.2f, 0.35f));

        // The zero size is only a placeholder, as the card is stretched to the screen and inset
        // just below.
        var card = UIStyle.Card(root.Transform, "Card", Vector2.Zero, UIStyle.Green);
        var crt = card.RectTransform;
        crt.Stretch();

        // The banner takes the bottom strip while the list is open; the card and its button stay above it.
        crt.OffsetMin = new Vector2(22f, 196f);
        crt.OffsetMax = new Vector2(-22f, -40f);
        var ct = card.Transform;
        UIStyle.TitleBand(ct, TextMasterData.Get("OUTGAME_STAGEEDIT_TITLE"), UIStyle.Green, 76f, 34f);

        var help = UIStyle.Button(ct, "HelpButton", TextMasterData.Get("OUTGAME_STAGEEDIT_HELP"), new Vector2(220f, 52f), UIStyle.Yellow, 24f);
        UIPieces.Anchor(help, new Vector2(0.5f, 1f), new Vector2(0f, -124f));

        var scroll = DefaultControls.CreateScrollView("SlotScroll", ct, Vector2.Zero, spacing: 12f);
        var srt = scroll.GameObject.RectTransform!;
        srt.Stretch();
        srt.OffsetMin = new Vector2(18f, 24f);
        // Starts the list 164 below the card's top, under the title band and the help button.
        srt.OffsetMax = new Vector2(-18f, -164f);
        scroll.GameObject.GetComponent<Image>()!.Color = UIStyle.Green.Lighten(0.8f);
        var content = scroll.Content!.GameObject;
        if (content.GetComponent<VerticalLayoutGroup>() is { } stacked)
        {
            stacked.Padding = RectOffset.All(10f);
            // Items keep the height they were built with, and a short list is not spread out to
            // fill the view.
            stacked.ChildControlHeight = false;
            stacked.ChildForceExpandHeight = false;
        }

        // Belongs to the root, not the card: its offset of 142 lies below the card's lower edge at
        // 196.
        var close = UIStyle.Button(root.Transform, "CloseButton", TextMasterData.Get("BUTTON_CLOSE"), new Vector2(220f, 72f), UIStyle.Blue);
        UIPieces.Anchor(close, new Vector2(0.5f, 0f), new Vector2(0f, 142f));

        root.AddComponent<UIStageEditSelect>(s =>
        {
            // Only slot items belong under this transform, because UpdateEditStage detaches and
            // destroys every child before listing the slots again.
            s.ScrollContentsRoot = content.Transform;
            s.HelpButton = help;
            s.CloseButton = close;
        });
        root.AddComponent<UITransitionHeightScale>(t =>
        {
            t.TargetRectArea = crt;
            t.TargetCanvasGroup = group;
        });
        return root;
    }
}
