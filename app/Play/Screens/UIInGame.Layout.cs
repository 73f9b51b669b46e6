using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Play.Screens;

/// <summary>The in-game main screen built in code in the house style.</summary>
public sealed partial class UIInGame
{
    private const float SkipWidth = 116f;

    internal static GameObject BuildLayout()
    {
        var root = UIStyle.Stretched("UIInGame", null);

        // Title bar: back on the left, the stage title, then skip and hint on the right.
        var top = UIStyle.EdgeStrip(root.Transform, "TopBar", top: true, new Vector2(-16f, UIPieces.BarHeight - 12f), -6f);
        UIPieces.BarBand(top, UIStyle.Blue);
        var back = UIPieces.IconButton(top.Transform, "BackButton", InGameIcons.Back, string.Empty, new Vector2(76f, 64f), UIStyle.Blue);
        UIPieces.Anchor(back, new Vector2(0f, 0.5f), new Vector2(8f + 38f, 0f));

        var hint = UIPieces.IconButton(top.Transform, "HintButton", InGameIcons.Hint, "0 / 0", new Vector2(116f, 64f), UIStyle.Yellow, iconLeft: true);
        UIPieces.Anchor(hint, new Vector2(1f, 0.5f), new Vector2(-8f - 58f, 0f));
        var hintText = hint.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        var mask = UIStyle.Stretched("Lock", hint.Transform);
        mask.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 22f;
            i.Color = new Color(0.17f, 0.23f, 0.29f, 0.3f);
            i.RaycastTarget = false;
        });
        // The padlock takes the bulb's place, so the count beside it stays readable.
        var lockIcon = GameObject.CreateUI("Icon", mask.Transform);
        UIPieces.CopyRect(hint.Transform.Find("Icon")!.GameObject.RectTransform!, lockIcon.RectTransform!);
        lockIcon.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.Circle;
            i.Color = UIStyle.Ink;
            i.RaycastTarget = false;
        });
        var lockPicture = UIStyle.Stretched("Lock", lockIcon.Transform);
        lockPicture.RectTransform!.OffsetMin = new Vector2(7f, 7f);
        lockPicture.RectTransform.OffsetMax = new Vector2(-7f, -7f);
        lockPicture.AddComponent<Image>(i =>
        {
            i.Sprite = InGameIcons.Lock;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        mask.SetActive(false);
        var hintButton = hint.GameObject.AddComponent<CustomButton>(c =>
        {
            c.Button = hint;
            c.MaskObject = mask;
        });

        // Wide enough for the longest word of its label (German Überspringen) at a size that still reads.
        var skip = UIStyle.Button(top.Transform, "SkipButton", TextMasterData.Get("INGAME_BUTTON_SKIP"), new Vector2(SkipWidth, 64f), UIStyle.Orange, 24f);
        UIPieces.Anchor(skip, new Vector2(1f, 0.5f), new Vector2(-8f - 116f - 8f - (SkipWidth * 0.5f), 0f));

        var title = UIStyle.Label(top.Transform, "Title", string.Empty, 32f, UIStyle.Ink);
        title.RectTransform.Stretch();
        PlaceTitle(title.RectTransform, withSkip: true);
        title.ShrinkToFit = true;
        title.Wrap = false;

        // Bottom bar: the strip, then reset and play at the right hand.
        var (_, play, stopIcon, reset, strip) = PlayBar.Build(root.Transform, UIStyle.Blue, Color.FromBytes(0xE6, 0xF1, 0xFB));
        var stripGroup = strip.AddComponent<CanvasGroup>();
        var inventory = strip.AddComponent<UIInventory>(v => v.Group = stripGroup);

        var playText = play.Transform.Find("Text")!.GameObject.GetComponent<Text>();
        root.AddComponent<UIInGame>(u =>
        {
            u.HeaderText = title;
            u.PlayButton = play;
            u.PlayIcon = play.Transform.Find("Icon")!.GameObject;
            u.StopIcon = stopIcon;
            u.PlayText = playText;
            u.BackButton = back;
            u.ResetButton = reset;
            u.SkipButton = skip;
            u.HintButton = hintButton;
            u.HintText = hintText;
            u.Inventory = inventory;
        });
        return root;
    }

    /// <summary>
    /// The title between back and skip while skip is offered; without skip, centred on the bar, as far from its right
    /// end (the hint button) as from its left.
    /// </summary>
    internal static void PlaceTitle(RectTransform title, bool withSkip)
    {
        const float hintEnd = 8f + 116f + 8f;
        title.OffsetMin = new Vector2(withSkip ? 92f : hintEnd, 6f);
        title.OffsetMax = new Vector2(withSkip ? -(hintEnd + SkipWidth + 4f) : -hintEnd, -6f);
    }
}
