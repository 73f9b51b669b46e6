/*
 * Builds the in-game screens as object trees in code and registers each builder under its screen's
 * asset path. Register runs when the assembly's module is initialised and hands Resources the
 * builder methods. A builder creates the objects, places them with the helpers shared at the end
 * of the class, and adds the screen's own component after the parts it refers to. Siblings are
 * drawn in creation order, so that order decides what covers what. Icons come from InGameIcons,
 * which returns null without a graphics device, and fixed labels from TextMasterData, both read at
 * the moment a builder runs.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.UI;

namespace App.Play.Screens;

/// <summary>
/// The templates of the in-game interface, built in code in the house style on a portrait 540 x 960 canvas: the
/// interface root, the main screen, the result screen, the tutorial bubble, the inventory item and the advert
/// prompt.
/// </summary>
public static class InGameUITemplates
{
    /// <summary>Below the system canvas (dialogs, the blocker and the fader cover the in-game screens).</summary>
    public const int InGameSortingOrder = 10;

    /// <summary>Height of the title bar and of the bottom bar, in canvas units.</summary>
    public const float BarHeight = 92f;

    /// <summary>
    /// Guards s_Registered, which is read and written only while this lock is held.
    /// </summary>
    private static readonly object s_Gate = new();
    private static bool s_Registered;

    // The in-game play asks for its interface by path before any screen code runs, so the paths must be known as
    // soon as the game's assembly is.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The in-game interface templates must exist before the first play asks for them.")]
    internal static void RegisterOnLoad() => Register();

    /// <summary>Registers the in-game interface templates and "UI/UIAdDialog"; later calls do nothing.</summary>
    public static void Register()
    {
        lock (s_Gate)
        {
            // A second thread waits at the lock until the first has gone through the whole list,
            // so it does not return with only some of the paths known.
            if (s_Registered)
            {
                return;
            }

            Resources.RegisterTemplate(InGameUI.AssetPath, BuildInGameUI);
            Resources.RegisterTemplate(UIInGame.AssetPath, BuildInGame);
            Resources.RegisterTemplate(UIInGameResult.AssetPath, BuildResult);
            Resources.RegisterTemplate(UISpeechBubble.AssetPath, BuildSpeechBubble);
            Resources.RegisterTemplate(UIInventoryItem.AssetPath, BuildInventoryItem);
            Resources.RegisterTemplate(UIAdDialog.AssetPath, BuildAdDialog);
            // Set last: if a registration throws, the flag stays false and the next call goes
            // through the whole list again.
            s_Registered = true;
        }
    }

    /// <summary>The play button's two looks: green with a triangle offering play, red with a square offering stop.</summary>
    public static void PaintPlayButton(Button button, bool canPlay)
    {
        // Only colours change here. The triangle and the square are separate objects under the
        // button, handed to UIInGame as PlayIcon and StopIcon, and the label's wording is left
        // alone too.
        var color = canPlay ? UIStyle.Green : UIStyle.Red;
        if (button.Image is { } side)
        {
            side.Color = UIStyle.Outline(color);
        }

        // The face and the label are found by child name, and a missing one is skipped, so
        // renaming either child would leave it in its old colour without any error.
        var face = button.Transform.Find("Face")?.GameObject.GetComponent<Image>();
        if (face is not null)
        {
            face.Color = color;
            face.OutlineColor = UIStyle.Outline(color);
        }

        var text = button.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        if (text is not null)
        {
            text.OutlineColor = UIStyle.Outline(color);
        }
    }

    /// <summary>
    /// Builds the interface root. The children of the safe area are created in the order surface,
    /// ring, stack, so the ring shows over the surface and the panels show over both.
    /// </summary>
    private static GameObject BuildInGameUI()
    {
        var root = GameObject.CreateUI("InGameUI");
        var canvas = root.AddComponent<Canvas>(c => c.SortingOrder = InGameSortingOrder);
        root.AddComponent<AppCanvasScaler>(s =>
        {
            s.ReferenceResolution = UITemplates.ReferenceResolution;
            s.MatchWidthOrHeight = 0f;
        });

        var safe = UIStyle.Stretched("SafeArea", root.Transform);
        safe.AddComponent<CanvasAdjuster>();

        var surface = UIStyle.Stretched("StageObjectControler", safe.Transform);
        surface.AddComponent<FillPolygon>();

        var ring = GameObject.CreateUI("SelectedStageObject", safe.Transform);
        // The 256-pixel ring picture is fitted into 224 units, so its line, painted at radius 112,
        // appears 112 * 224 / 256 = 98 units from the centre.
        ring.RectTransform!.SizeDelta = new Vector2(224f, 224f);
        var circle = ring.AddComponent<RingImage>(i =>
        {
            i.Sprite = InGameIcons.RotateRing;
            i.PreserveAspect = true;
            // A freshly built root shows no ring until this image is enabled.
            i.Enabled = false;
        });
        var selected = ring.AddComponent<UISelectedStageObject>(s =>
        {
            s.Circle = circle;
            s.RotateCircleSprite = InGameIcons.RotateRing;
            s.RotateHalfCircleSprite = InGameIcons.RotateHalfRing;
            s.NoRotateCircleSprite = InGameIcons.NoRotateRing;
        });
        var controler = surface.AddComponent<StageObjectControler>(c => c.UISelectedStageObject = selected);

        var stack = UIStyle.Stretched("Stack", safe.Transform).AddComponent<DefaultUIStack>();
        // InGameUI initialises the touch surface given here when it awakes and disposes it when
        // destroyed; both steps pass over a missing reference silently, while the property getters
        // throw.
        root.AddComponent<InGameUI>(u =>
        {
            u.Canvas = canvas;
            u.StageObjectControler = controler;
            u.Stack = stack;
        });
        return root;
    }

    /// <summary>
    /// Builds the play screen: a bar along the top and one along the bottom, with nothing drawn
    /// between them. Place positions a button by its centre, so each x below is the margins and
    /// widths passed on the way from the edge plus half the button's own width.
    /// </summary>
    private static GameObject BuildInGame()
    {
        var root = UIStyle.Stretched("UIInGame", null);

        // Title bar: back on the left, the stage title, then skip and hint on the right.
        var top = UIStyle.EdgeStrip(root.Transform, "TopBar", top: true, new Vector2(-16f, BarHeight - 12f), -6f);
        // The bars differ in height: this one is 92 - 12 = 80, which leaves 8 units above and
        // below its 64-unit buttons.
        Band(top, UIStyle.Blue);
        var back = IconButton(top.Transform, "BackButton", InGameIcons.Back, string.Empty, new Vector2(76f, 64f), UIStyle.Blue);
        // The centre at 46 makes the 76-unit button span 8 to 84 from the bar's left end.
        Place(back.RectOf(), new Vector2(0f, 0.5f), new Vector2(8f + 38f, 0f));

        var hint = IconButton(top.Transform, "HintButton", InGameIcons.Hint, "0 / 0", new Vector2(116f, 64f), UIStyle.Yellow, iconLeft: true);
        Place(hint.RectOf(), new Vector2(1f, 0.5f), new Vector2(-8f - 58f, 0f));
        // The counter is the button's own "Text" child; if that child were renamed, building the
        // screen would fail here.
        var hintText = hint.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        // Created after the button's icon and label, so it covers both. Its images ignore touches,
        // which therefore still reach the button beneath.
        var mask = UIStyle.Stretched("Lock", hint.Transform);
        mask.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 22f;
            i.Color = new Color(0.17f, 0.23f, 0.29f, 0.55f);
            i.RaycastTarget = false;
        });
        var lockIcon = GameObject.CreateUI("Icon", mask.Transform);
        lockIcon.RectTransform!.SizeDelta = new Vector2(40f, 40f);
        lockIcon.AddComponent<Image>(i =>
        {
            i.Sprite = InGameIcons.Lock;
            i.RaycastTarget = false;
        });
        // Starts hidden; CustomButton receives it below as its MaskObject.
        mask.SetActive(false);
        var hintButton = hint.GameObject.AddComponent<CustomButton>(c =>
        {
            c.Button = hint;
            c.MaskObject = mask;
        });

        var skip = UIStyle.Button(top.Transform, "SkipButton", TextMasterData.Get("INGAME_BUTTON_SKIP"), new Vector2(96f, 64f), UIStyle.Orange, 24f);
        // The sum is 180, so the button spans 228 to 132 from the right end, 8 units clear of the
        // hint button, whose left edge is at 8 + 116 = 124.
        Place(skip.RectOf(), new Vector2(1f, 0.5f), new Vector2(-8f - 116f - 8f - 48f, 0f));

        var title = UIStyle.Label(top.Transform, "Title", string.Empty, 32f, UIStyle.Ink);
        var trt = title.RectTransform;
        trt.Stretch();
        // The title fills what the buttons leave: 92 is the back button's right edge at 84 plus 8,
        // and 232 is the skip button's left edge at 228 plus 4. Changing a button's width means
        // changing these two as well.
        trt.OffsetMin = new Vector2(92f, 6f);
        trt.OffsetMax = new Vector2(-232f, -6f);
        // With wrapping off, a long title is made smaller to stay on one line between the buttons.
        title.ShrinkToFit = true;
        title.Wrap = false;

        // Bottom bar: the strip, then reset and play at the right hand.
        var bottom = UIStyle.EdgeStrip(root.Transform, "BottomBar", top: false, new Vector2(-16f, BarHeight + 8f), 6f);
        // This bar is 92 + 8 = 100 high, which leaves 8 units above and below its 84-unit buttons.
        Band(bottom, UIStyle.Blue);

        var play = IconButton(bottom.Transform, "PlayButton", InGameIcons.Play, TextMasterData.Get("INGAME_BUTTON_PLAY"), new Vector2(112f, 84f), UIStyle.Green);
        Place(play.RectOf(), new Vector2(1f, 0.5f), new Vector2(-8f - 56f, 0f));
        var playIcon = play.Transform.Find("Icon")!.GameObject;
        var stopIcon = GameObject.CreateUI("StopIcon", play.Transform);
        // Takes over the place IconButton worked out for the triangle, so the two icons swap
        // without a shift.
        CopyRect(playIcon.RectTransform!, stopIcon.RectTransform!);
        stopIcon.AddComponent<Image>(i =>
        {
            i.Sprite = InGameIcons.Stop;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        // The button is built in its green play look, so the square starts hidden.
        stopIcon.SetActive(false);

        var reset = IconButton(bottom.Transform, "ResetButton", InGameIcons.Reset, TextMasterData.Get("INGAME_BUTTON_RESET"), new Vector2(92f, 84f), UIStyle.Orange);
        // The sum is 174, so the button spans 220 to 128 from the right end, 8 units clear of the
        // play button's left edge at 120.
        Place(reset.RectOf(), new Vector2(1f, 0.5f), new Vector2(-8f - 112f - 8f - 46f, 0f));

        var strip = GameObject.CreateUI("Inventory", bottom.Transform);
        var srt = strip.RectTransform!;
        srt.Stretch();
        srt.OffsetMin = new Vector2(8f, 8f);
        // The right inset is 230: the reset button's left edge at 220 plus a gap of 10. It repeats
        // both button widths and must follow them.
        srt.OffsetMax = new Vector2(-(8f + 112f + 8f + 92f + 10f), -8f);
        strip.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 18f;
            i.Color = Color.FromBytes(0xE6, 0xF1, 0xFB);
            i.OutlineColor = UIStyle.Outline(UIStyle.Blue).WithAlpha(0.5f);
            i.OutlineWidth = 2f;
        });
        var stripGroup = strip.AddComponent<CanvasGroup>();
        var inventory = strip.AddComponent<UIInventory>(v => v.Group = stripGroup);

        var playText = play.Transform.Find("Text")!.GameObject.GetComponent<Text>();
        root.AddComponent<UIInGame>(u =>
        {
            u.HeaderText = title;
            u.PlayButton = play;
            u.PlayIcon = playIcon;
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
    /// Builds the result screen. Measured from the card's top, the band takes 14 to 98, the header
    /// 108 to 156 and the stars 152 to 208; the buttons are stacked up from the bottom instead.
    /// </summary>
    private static GameObject BuildResult()
    {
        var root = UIStyle.Stretched("UIInGameResult", null);
        var group = root.AddComponent<CanvasGroup>();
        UIStyle.Stretched("Backdrop", root.Transform).AddComponent<Image>(i => i.Color = new Color(0.1f, 0.14f, 0.2f, 0.45f));

        var card = UIStyle.Card(root.Transform, "Card", new Vector2(440f, 560f), UIStyle.Green);
        var ct = card.Transform;
        var band = UIStyle.EdgeStrip(ct, "Band", top: true, new Vector2(-28f, 84f), -14f);
        band.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 20f;
            i.Color = UIStyle.Green;
            i.OutlineColor = UIStyle.Outline(UIStyle.Green);
            i.OutlineWidth = 3f;
            i.RaycastTarget = false;
        });
        var clear = UIStyle.Label(band.Transform, "Clear", TextMasterData.Get("INGAME_RESULT_CLEAR"), 38f, Color.White);
        clear.RectTransform.Stretch();
        clear.OutlineColor = UIStyle.Outline(UIStyle.Green);
        clear.ShrinkToFit = true;
        clear.Wrap = false;

        var header = UIStyle.Label(ct, "Header", string.Empty, 30f, UIStyle.Ink);
        UIStyle.PinToEdge(header.RectTransform, top: true, new Vector2(-40f, 48f), -108f);
        header.ShrinkToFit = true;
        header.Wrap = false;

        var stars = UIStyle.EdgeStrip(ct, "Stars", top: true, new Vector2(-40f, 56f), -152f);
        for (var i = 0; i < 3; i++)
        {
            var star = GameObject.CreateUI("Star" + i, stars.Transform);
            // The middle star is larger, and the line for its position also raises it by 6; the
            // three centres lie at x = -60, 0 and 60.
            var side = i == 1 ? 56f : 44f;
            star.RectTransform!.SizeDelta = new Vector2(side, side);
            star.RectTransform.AnchoredPosition = new Vector2((i - 1) * 60f, i == 1 ? 6f : 0f);
            star.AddComponent<Image>(img =>
            {
                img.Sprite = InGameIcons.Star;
                img.PreserveAspect = true;
                img.Color = UIStyle.Yellow.Darken(0.05f);
                img.RaycastTarget = false;
            });
        }

        // Four buttons need 4 * 68 + 3 * 14 = 314 of the 340 units. Aligned to the bottom, the
        // stack ends 24 + 314 = 338 above the card's lower edge, which is 222 below its top and so
        // clear of the stars at 208.
        var list = UIStyle.EdgeStrip(ct, "Buttons", top: false, new Vector2(-60f, 340f), 24f);
        list.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 14f;
            g.ChildAlignment = TextAnchor.LowerCenter;
            // The group only positions the buttons; they keep the size they are created with.
            g.ChildControlWidth = false;
            g.ChildControlHeight = false;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
        });
        var size = new Vector2(300f, 68f);
        var next = UIStyle.Button(list.Transform, "NextStageButton", TextMasterData.Get("INGAME_RESULT_NEXT"), size, UIStyle.Green);
        var character = UIStyle.Button(list.Transform, "GetCharacterButton", TextMasterData.Get("INGAME_RESULT_GET_CHARACTER"), size, UIStyle.Yellow);
        var retry = UIStyle.Button(list.Transform, "RetryButton", TextMasterData.Get("INGAME_RESULT_RETRY"), size, UIStyle.Orange);
        var back = UIStyle.Button(list.Transform, "BackButton", TextMasterData.Get("BUTTON_BACK"), size, UIStyle.Blue);

        root.AddComponent<UIInGameResult>(r =>
        {
            r.Card = card.RectTransform;
            // The distance from one button to the next, 68 + 14 = 82. The 14 repeats the list's
            // Spacing, so the two must change together.
            r.ButtonStep = size.Y + 14f;
            r.HeaderText = header;
            r.NextStageButton = next;
            r.GetCharacterButton = character;
            r.RetryButton = retry;
            r.BackButton = back;
        });
        root.AddComponent<UITransitionHeightScale>(t =>
        {
            // The transition gets the card as its rectangle but the root's group, which takes in
            // the backdrop as well.
            t.TargetRectArea = card.RectTransform;
            t.TargetCanvasGroup = group;
        });
        return root;
    }

    // Touches pass through the bubbles to the strip and the play button they point at.
    private static GameObject BuildSpeechBubble()
    {
        // Everything here is anchored to the bottom corners at a height of 92 + 36 = 128, which is
        // 22 above the bottom bar's upper edge at 6 + 100 = 106.
        var root = UIStyle.Stretched("UISpeechBubble", null);

        // Each tail comes before its bubble, so the bubble covers the tail's upper half.
        var leftArrow = Arrow(root.Transform, "LeftArrow", new Vector2(0f, 0f), new Vector2(110f, BarHeight + 36f));
        var left = Bubble(root.Transform, "LeftBubble", new Vector2(0f, 0f), new Vector2(20f, BarHeight + 36f), new Vector2(300f, 112f));
        // The tail points at the play button's centre: 64 from the bar's right end plus the bar's
        // own inset of 8 gives 72.
        var rightArrow = Arrow(root.Transform, "RightArrow", new Vector2(1f, 0f), new Vector2(-72f, BarHeight + 36f));
        var right = Bubble(root.Transform, "RightBubble", new Vector2(1f, 0f), new Vector2(-20f, BarHeight + 36f), new Vector2(300f, 112f));

        root.AddComponent<UISpeechBubble>(b =>
        {
            b.LeftBubble = left.GameObject;
            b.LeftMessage = left.GetComponentInChildren<Text>(true);
            b.LeftArrow = leftArrow;
            b.RightBubble = right.GameObject;
            b.RightMessage = right.GetComponentInChildren<Text>(true);
            b.RightArrow = rightArrow;
        });
        return root;
    }

    /// <summary>
    /// The tile is built without a sprite; the component keeps the image in which the item's
    /// picture is to appear.
    /// </summary>
    private static GameObject BuildInventoryItem()
    {
        var (root, image) = ItemTile("UIInventoryItem", UIStyle.Blue);
        root.AddComponent<UIInventoryItem>(u => u.Icon = image);
        return root;
    }

    /// <summary>A strip item's tile: a white rounded square outlined in the accent colour, with the icon inside.</summary>
    internal static (GameObject Root, Image Icon) ItemTile(string name, Color accent)
    {
        // The icon is returned beside the root so that callers need not look it up by name. It
        // ignores touches, which leaves them to the tile's own image.
        var root = GameObject.CreateUI(name);
        root.RectTransform!.SizeDelta = new Vector2(UIInventory.ItemSize, UIInventory.ItemSize);
        root.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 16f;
            i.Color = Color.White;
            i.OutlineColor = UIStyle.Outline(accent);
            i.OutlineWidth = 3f;
            i.Shadow = true;
            i.ShadowOffset = new Vector2(0f, -4f);
        });
        var icon = UIStyle.Stretched("Icon", root.Transform);
        // An inset of 8 on every side makes the picture's area 16 units smaller than the tile each
        // way.
        icon.RectTransform!.OffsetMin = new Vector2(8f, 8f);
        icon.RectTransform.OffsetMax = new Vector2(-8f, -8f);
        var image = icon.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        return (root, image);
    }

    /// <summary>
    /// Builds the advert prompt on a card 400 high. The picture takes 100 to 172 from the top, the
    /// message starts at 180 and ends 108 above the bottom, which gives it 112 units, and the
    /// buttons take 22 to 106 above the bottom.
    /// </summary>
    private static GameObject BuildAdDialog()
    {
        var root = UIStyle.Stretched("UIAdDialog", null);
        var group = root.AddComponent<CanvasGroup>();
        UIStyle.Stretched("Backdrop", root.Transform).AddComponent<Image>(i => i.Color = new Color(0.1f, 0.14f, 0.2f, 0.45f));

        var card = UIStyle.Card(root.Transform, "Card", new Vector2(468f, 400f), UIStyle.Orange);
        var ct = card.Transform;
        var title = UIStyle.TitleBand(ct, string.Empty, UIStyle.Orange, 76f, 34f);

        var video = GameObject.CreateUI("Video", ct);
        // The width is relative to the card: 468 - 388 = 80 units.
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
        mrt.OffsetMin = new Vector2(32f, 108f);
        mrt.OffsetMax = new Vector2(-32f, -180f);
        message.ShrinkToFit = true;

        // Two buttons of 184 and the spacing of 28 need 396 units, and the row offers 468 - 40 =
        // 428.
        var row = UIStyle.ButtonRow(ct, "Buttons", new Vector2(-40f, 84f), 22f, spacing: 28f);
        var no = UIStyle.Button(row.Transform, "NoButton", string.Empty, new Vector2(184f, 76f), UIStyle.Red, 26f);
        no.GameObject.AddComponent<UIButtonSound>(s => s.ClickSeId = SE.ID.No);
        var yes = UIStyle.Button(row.Transform, "YesButton", string.Empty, new Vector2(184f, 76f), UIStyle.Green, 26f);
        yes.GameObject.AddComponent<UIButtonSound>(s => s.ClickSeId = SE.ID.Yes);

        // The title, the message and both button labels are empty as built, so the component is
        // given all four texts to fill in.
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

    /// <summary>A house-style button with an icon over (or beside) a small label.</summary>
    internal static PushInButton IconButton(Transform parent, string name, Sprite? icon, string label, Vector2 size, Color color, bool iconLeft = false)
    {
        // Starts from a plain button and rearranges its label around an added icon in one of three
        // ways. The icon goes to the left if asked for, whatever the label; otherwise it is
        // centred when the label is empty, or set above the label. Callers find the parts again as
        // "Icon" and "Text".
        var button = UIStyle.Button(parent, name, label, size, color, 20f);
        var text = button.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        var image = GameObject.CreateUI("Icon", button.Transform);
        var irt = image.RectTransform!;
        var trt = text.RectTransform;
        if (iconLeft)
        {
            // For a height of 64 the icon is 42 square with its centre at 8 + 21 = 29, so it spans
            // 8 to 50 and the label starts at 54.
            irt.AnchorMin = irt.AnchorMax = new Vector2(0f, 0.5f);
            irt.SizeDelta = new Vector2(size.Y - 22f, size.Y - 22f);
            irt.AnchoredPosition = new Vector2(8f + ((size.Y - 22f) * 0.5f), UIStyle.ButtonDepth * 0.5f);
            trt.OffsetMin = new Vector2(size.Y - 10f, UIStyle.ButtonDepth);
            trt.OffsetMax = new Vector2(-6f, 0f);
            text.FontSize = 24f;
        }
        else if (string.IsNullOrEmpty(label))
        {
            irt.SizeDelta = new Vector2(size.Y - 20f, size.Y - 20f);
            // Raising the icon by half of ButtonDepth centres it on the area above the lowest
            // ButtonDepth units, the same strip the labels in the other two cases stay out of.
            irt.AnchoredPosition = new Vector2(0f, UIStyle.ButtonDepth * 0.5f);
        }
        else
        {
            // For a height of 84 the icon is 42 square with its centre 6 + 21 = 27 below the top,
            // so it spans 6 to 48 and the label's area begins at 48.
            irt.AnchorMin = irt.AnchorMax = new Vector2(0.5f, 1f);
            irt.SizeDelta = new Vector2(size.Y * 0.5f, size.Y * 0.5f);
            irt.AnchoredPosition = new Vector2(0f, -6f - (size.Y * 0.25f));
            trt.OffsetMin = new Vector2(4f, UIStyle.ButtonDepth + 2f);
            trt.OffsetMax = new Vector2(-4f, -(size.Y * 0.5f) - 6f);
        }

        image.AddComponent<Image>(i =>
        {
            i.Sprite = icon;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        return button;
    }

    /// <summary>
    /// For interface objects only: the null-forgiving mark checks nothing at run time, so an object
    /// without a RectTransform yields null here.
    /// </summary>
    internal static RectTransform RectOf(this Component c) => c.GameObject.RectTransform!;

    internal static void Place(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        // Both anchors meet in one point and the pivot is the centre, so the position is the
        // distance from that point to the centre of the rectangle. SizeDelta is left alone, so the
        // size given at creation stays.
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
    }

    internal static void CopyRect(RectTransform from, RectTransform to)
    {
        // Rotation and scale are not copied. The result covers the source only if both have the
        // same parent, as the two play icons do.
        to.AnchorMin = from.AnchorMin;
        to.AnchorMax = from.AnchorMax;
        to.Pivot = from.Pivot;
        to.SizeDelta = from.SizeDelta;
        to.AnchoredPosition = from.AnchoredPosition;
    }

    /// <summary>The translucent white band behind a bar, outlined in the bar's accent.</summary>
    internal static void Band(GameObject go, Color accent)
    {
        // The image goes on the bar's own object, so the buttons and labels created under it are
        // drawn over the band.
        go.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 24f;
            i.Color = Color.White.WithAlpha(0.92f);
            i.OutlineColor = UIStyle.Outline(accent);
            i.OutlineWidth = 3f;
            i.Shadow = true;
            i.ShadowOffset = new Vector2(0f, -5f);
            i.ShadowColor = new Color(0f, 0f, 0f, 0.18f);
        });
    }

    /// <summary>
    /// Builds one bubble: a card standing on the given point, with a message label inside. Neither
    /// the card nor the label takes touches.
    /// </summary>
    private static Image Bubble(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var bubble = UIStyle.Card(parent, name, size, UIStyle.Orange);
        var rt = bubble.RectTransform;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        // The pivot follows the anchor's side, so the position is the gap between the screen's
        // edge and the bubble's nearer edge: 20 with anchor 0 puts the left edge 20 in, and -20
        // with anchor 1 puts the right edge 20 in.
        rt.Pivot = new Vector2(anchor.X, 0f);
        rt.AnchoredPosition = position;
        bubble.RaycastTarget = false;
        var text = UIStyle.Label(bubble.Transform, "Message", string.Empty, 24f, UIStyle.Ink);
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMin = new Vector2(16f, 10f);
        text.RectTransform.OffsetMax = new Vector2(-16f, -10f);
        text.ShrinkToFit = true;
        text.RaycastTarget = false;
        return bubble;
    }

    // A diamond half tucked under its bubble reads as the bubble's tail.
    private static GameObject Arrow(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        var arrow = GameObject.CreateUI(name, parent);
        var rt = arrow.RectTransform!;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.SizeDelta = new Vector2(30f, 30f);
        // Callers pass the same height as for the bubble, whose pivot is at its bottom, so the
        // tail's centre lies on the bubble's lower edge.
        rt.AnchoredPosition = position;
        // Turned by 45 degrees, the 30-unit square reaches 30 * 1.414 / 2, about 21 units, below
        // its centre, and that is the part left showing.
        rt.LocalRotation = Mathf.RotationZ(45f);
        arrow.AddComponent<Image>(i =>
        {
            i.Color = Color.White;
            i.OutlineColor = UIStyle.Outline(UIStyle.Orange);
            i.OutlineWidth = 4f;
            i.RaycastTarget = false;
        });
        return arrow;
    }
}
