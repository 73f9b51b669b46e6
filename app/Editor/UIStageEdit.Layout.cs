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
        var bottom = UIStyle.EdgeStrip(root.Transform, "BottomBar", top: false, new Vector2(-16f, bar + 8f), 6f);
        UIPieces.BarBand(bottom, UIStyle.Green);

        var play = UIPieces.IconButton(bottom.Transform, "PlayButton", InGameIcons.Play, TextMasterData.Get("INGAME_BUTTON_PLAY"), new Vector2(112f, 84f), UIStyle.Green);
        UIPieces.Anchor(play, new Vector2(1f, 0.5f), new Vector2(-8f - 56f, 0f));
        var playIcon = play.Transform.Find("Icon")!.GameObject;
        var stopIcon = GameObject.CreateUI("StopIcon", play.Transform);
        UIPieces.CopyRect(playIcon.RectTransform!, stopIcon.RectTransform!);
        stopIcon.AddComponent<Image>(i =>
        {
            i.Sprite = InGameIcons.Stop;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        stopIcon.SetActive(false);

        var reset = UIPieces.IconButton(bottom.Transform, "ResetButton", InGameIcons.Reset, TextMasterData.Get("INGAME_BUTTON_RESET"), new Vector2(92f, 84f), UIStyle.Orange);
        UIPieces.Anchor(reset, new Vector2(1f, 0.5f), new Vector2(-8f - 112f - 8f - 46f, 0f));

        var strip = GameObject.CreateUI("Inventory", bottom.Transform);
        var srt = strip.RectTransform!;
        srt.Stretch();
        srt.OffsetMin = new Vector2(8f, 8f);
        srt.OffsetMax = new Vector2(-(8f + 112f + 8f + 92f + 10f), -8f);
        strip.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 18f;
            i.Color = Color.FromBytes(0xEA, 0xF5, 0xEC);
            i.OutlineColor = UIStyle.Outline(UIStyle.Green).WithAlpha(0.5f);
            i.OutlineWidth = 2f;
        });
        strip.AddComponent<RectMask>();
        var inventory = strip.AddComponent<UIInventory>(u => u.MinItemSize = EditItemSize);

        var playText = play.Transform.Find("Text")!.GameObject.GetComponent<Text>();
        root.AddComponent<UIStageEdit>(u =>
        {
            u.HeaderText = title;
            u.PlayButton = play;
            u.PlayIcon = playIcon;
            u.StopIcon = stopIcon;
            u.PlayText = playText;
            u.BackButton = back;
            u.ResetButton = reset;
            u.Inventory = inventory;
        });
        return root;
    }
}
