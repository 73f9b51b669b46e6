using System.Numerics;
using Engine;
using Engine.UI;

namespace App.StageList;

/// <summary>The stage list built in code in the house style.</summary>
public sealed partial class UIStageSelect
{
    /// <summary>Columns of the stage grid.</summary>
    public const int StageColumns = 4;

    /// <summary>A full-screen card with a title band, the clear count, the grid of stages and a close button.</summary>
    internal static GameObject BuildLayout()
    {
        var root = UIStyle.Stretched("UIStageSelect", null);
        var group = root.AddComponent<CanvasGroup>();
        UIStyle.Stretched("Backdrop", root.Transform).AddComponent<Image>(i => i.Color = new Color(0.1f, 0.14f, 0.2f, 0.35f));

        var card = UIStyle.Card(root.Transform, "Card", Vector2.Zero, UIStyle.Orange);
        var crt = card.RectTransform;
        crt.Stretch();
        // The banner takes the bottom strip while the list is open; the card and its button stay above it.
        crt.OffsetMin = new Vector2(22f, 196f);
        crt.OffsetMax = new Vector2(-22f, -40f);
        var ct = card.Transform;

        var band = UIStyle.EdgeStrip(ct, "Band", top: true, new Vector2(-28f, 76f), -14f);
        band.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 20f;
            i.Color = UIStyle.Orange;
            i.OutlineColor = UIStyle.Outline(UIStyle.Orange);
            i.OutlineWidth = 3f;
            i.RaycastTarget = false;
        });
        var title = UIStyle.Label(band.Transform, "Title", TextMasterData.Get("OUTGAME_STAGESELECT_TITLE"), 34f, Color.White);
        title.RectTransform.Stretch();
        title.OutlineColor = UIStyle.Outline(UIStyle.Orange);
        title.ShrinkToFit = true;

        var countRow = UIStyle.EdgeStrip(ct, "CountRow", top: true, new Vector2(-40f, 40f), -100f);
        var caption = UIStyle.Label(countRow.Transform, "Caption", TextMasterData.Get("OUTGAME_STAGESELECT_CLEAR_COUNT"), 24f, UIStyle.Ink);
        caption.RectTransform.Stretch();
        caption.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        caption.Alignment = TextAnchor.MiddleRight;
        var count = UIStyle.Label(countRow.Transform, "ClearStageCount", "0 / 0", 28f, UIStyle.Orange);
        count.RectTransform.Stretch();
        count.RectTransform.AnchorMin = new Vector2(0.5f, 0f);
        count.RectTransform.OffsetMin = new Vector2(14f, 0f);
        count.Alignment = TextAnchor.MiddleLeft;
        count.OutlineColor = UIStyle.Outline(UIStyle.Yellow);

        // Four columns with their padding take the grid's whole width, so each crown standing over its item's corner
        // stays inside the grid.
        var scroll = UIStyle.GridScroll(ct, "StageScroll", -150f, new Vector2(100f, 100f), new Vector2(12f, 14f), StageColumns);
        var content = scroll.Content!.GameObject;

        var close = UIStyle.Button(root.Transform, "CloseButton", TextMasterData.Get("BUTTON_CLOSE"), new Vector2(220f, 72f), UIStyle.Blue);
        UIStyle.Place(close, new Vector2(0.5f, 0f), new Vector2(0f, 142f));

        root.AddComponent<UIStageSelect>(s =>
        {
            s.ClearStageCount = count;
            s.ScrollContentsRoot = content.Transform;
            s.ScrollRect = scroll;
            s.CloseButton = close;
        });
        root.AddComponent<UITransitionHeightScale>(tr =>
        {
            tr.TargetRectArea = crt;
            tr.TargetCanvasGroup = group;
        });
        return root;
    }
}
