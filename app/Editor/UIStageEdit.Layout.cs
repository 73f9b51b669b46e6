using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Editor;

/// <summary>The stage editor screen built in code in the house style.</summary>
public sealed partial class UIStageEdit
{
    /// <summary>The editor's items keep this size; the strip scrolls when there are more kinds than fit.</summary>
    public const float EditItemSize = 64f;

    internal static GameObject BuildLayout()
    {
        var root = UIStyle.Stretched("UIStageEdit", null);
        const float bar = UIPieces.BarHeight;

        // Title bar, as high as the in-game one so the whole layout area stays in view: back on the left, the
        // slot's title, and under it the reminder of what a stage needs.
        var top = UIStyle.EdgeStrip(root.Transform, "TopBar", top: true, new Vector2(-16f, bar - 12f), -6f);
        UIPieces.BarBand(top, UIStyle.Green);
        var back = UIPieces.IconButton(top.Transform, "BackButton", InGameIcons.Back, string.Empty, new Vector2(76f, 64f), UIStyle.Blue);
        UIPieces.Anchor(back, new Vector2(0f, 0.5f), new Vector2(8f + 38f, 0f));

        var title = UIStyle.Label(top.Transform, "Title", string.Empty, 30f, UIStyle.Ink);
        var trt = title.RectTransform;
        trt.Stretch();
        trt.OffsetMin = new Vector2(96f, 30f);
        trt.OffsetMax = new Vector2(-16f, -4f);
        title.ShrinkToFit = true;
        title.Wrap = false;

        var guide = UIStyle.Label(top.Transform, "Guide", TextMasterData.Get("STAGEEDIT_GUIDE"), 18f, UIStyle.Ink.WithAlpha(0.8f));
        var grt = guide.RectTransform;
        grt.Stretch();
        grt.OffsetMin = new Vector2(96f, 4f);
        grt.OffsetMax = new Vector2(-48f, -44f);

        // Long in some languages: it may take two lines rather than run out of the bar.
        guide.ShrinkToFit = true;
        guide.Wrap = true;
        guide.RaycastTarget = false;

        // Bottom bar: the strip of kinds, then reset and play at the right hand.
        var (_, play, stopIcon, reset, strip) = PlayBar.Build(root.Transform, UIStyle.Green, Color.FromBytes(0xEA, 0xF5, 0xEC));
        strip.AddComponent<RectMask>();
        var inventory = strip.AddComponent<UIInventory>(u => u.MinItemSize = EditItemSize);

        var playText = play.Transform.Find("Text")!.GameObject.GetComponent<Text>();
        root.AddComponent<UIStageEdit>(u =>
        {
            u.HeaderText = title;
            u.PlayButton = play;
            u.PlayIcon = play.Transform.Find("Icon")!.GameObject;
            u.StopIcon = stopIcon;
            u.PlayText = playText;
            u.BackButton = back;
            u.ResetButton = reset;
            u.Inventory = inventory;
        });
        return root;
    }
}
