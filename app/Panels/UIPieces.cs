using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Panels;

/// <summary>
/// Pieces the screens' layouts share, built in the house style: the screen and dialog cards with their title band,
/// labels that follow the player's language, the crown, the lock masks, the bar bands and buttons of the play and
/// editor screens, and the strip's item tile.
/// </summary>
public static class UIPieces
{
    /// <summary>Height of the in-game and editor title bar and bottom bar, in canvas units.</summary>
    public const float BarHeight = 92f;

    /// <summary>A dimmed backdrop and a full-screen card with a title band; the card leaves <paramref name="bottom"/> free.</summary>
    public static (GameObject Root, Image Card) Screen(string name, Color accent, string titleKey, float bottom)
    {
        var root = UIStyle.Stretched(name, null);
        root.AddComponent<CanvasGroup>();
        UIStyle.Stretched("Backdrop", root.Transform).AddComponent<Image>(i => i.Color = new Color(0.1f, 0.14f, 0.2f, 0.35f));
        var card = UIStyle.Card(root.Transform, "Card", Vector2.Zero, accent);
        var crt = card.RectTransform;
        crt.Stretch();
        // The banner takes the bottom strip while the screen is open; the card and its close button stay above it.
        crt.OffsetMin = new Vector2(22f, bottom);
        crt.OffsetMax = new Vector2(-22f, -40f);
        Band(card.Transform, accent, titleKey, live: true);
        return (root, card);
    }

    /// <summary>A dimmed backdrop that takes every touch and a centred card of the given size with a title band.</summary>
    public static (GameObject Root, Image Card) Dialog(string name, Color accent, string titleKey, Vector2 size, float bottom = 0f, bool live = true)
    {
        var (root, card) = DialogCard(name, accent, size);
        card.RectTransform.AnchoredPosition = new Vector2(0f, bottom * 0.5f);
        Band(card.Transform, accent, titleKey, live);
        return (root, card);
    }

    /// <summary>A dimmed backdrop that takes every touch and a centred card of the given size, without a title.</summary>
    public static (GameObject Root, Image Card) DialogCard(string name, Color accent, Vector2 size)
    {
        var root = UIStyle.Stretched(name, null);
        root.AddComponent<CanvasGroup>();
        UIStyle.Stretched("Backdrop", root.Transform).AddComponent<Image>(i => i.Color = new Color(0.1f, 0.14f, 0.2f, 0.45f));
        return (root, UIStyle.Card(root.Transform, "Card", size, accent));
    }

    /// <summary>Puts the component's rect centred at a point of its parent, leaving its size as it is.</summary>
    public static void Anchor(Component component, Vector2 anchor, Vector2 position)
    {
        var rt = component.GameObject.RectTransform!;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
    }

    /// <summary>The card grows in and out with the screen, the whole screen fading with it.</summary>
    public static GameObject Finish(GameObject root, Image card)
    {
        root.AddComponent<UITransitionHeightScale>(t =>
        {
            t.TargetRectArea = card.RectTransform;
            t.TargetCanvasGroup = root.GetComponent<CanvasGroup>();
        });
        return root;
    }

    /// <summary>The blue close button under a full-screen card.</summary>
    public static PushInButton CloseButton(Transform parent, string key, float y)
    {
        var close = UIStyle.Button(parent, "CloseButton", TextMasterData.Get(key), new Vector2(220f, 72f), UIStyle.Blue);
        UIStyle.Place(close, new Vector2(0.5f, 0f), new Vector2(0f, y));
        return close;
    }

    /// <summary>A label that fills itself from the text table and follows language changes in the out-game scene.</summary>
    public static Text Live(Text label, string key)
    {
        label.Value = TextMasterData.Get(key);
        label.GameObject.AddComponent<UIMultilingualSupport>(m =>
        {
            m.Key = key;
            m.IsRealTimeUpdate = true;
        });
        return label;
    }

    /// <summary>A crown of three points on a band at a top-right corner; hidden until the stage is cleared.</summary>
    public static GameObject Crown(Transform parent, Vector2 position)
    {
        var crown = GameObject.CreateUI("Crown", parent);
        UIStyle.Place(crown.RectTransform!, new Vector2(1f, 1f), position, new Vector2(44f, 34f));
        foreach (var (x, y, r) in new[] { (6f, 26f, 7f), (22f, 32f, 8f), (38f, 26f, 7f) })
        {
            var point = GameObject.CreateUI("Point", crown.Transform);
            UIStyle.Place(point.RectTransform!, Vector2.Zero, new Vector2(x, y), new Vector2(r * 2f, r * 2f));
            point.AddComponent<Image>(i => UIStyle.CrownShape(i, ShapeKind.Circle));
        }

        var band = GameObject.CreateUI("Band", crown.Transform);
        UIStyle.Place(band.RectTransform!, Vector2.Zero, new Vector2(22f, 11f), new Vector2(44f, 22f));
        band.AddComponent<Image>(i => UIStyle.CrownShape(i, ShapeKind.RoundedRectangle));
        crown.SetActive(false);
        return crown;
    }

    /// <summary>Anchors the rect between two points of the parent, with offsets from them.</summary>
    public static void Pin(RectTransform rt, float minX, float minY, float maxX, float maxY, Vector2 offsetMin, Vector2 offsetMax)
    {
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
    }

    /// <summary>Lets a main-screen label read its text again when the player picks another language in the menu.</summary>
    public static Text Follow(Text label, string key)
    {
        label.GameObject.AddComponent<UIMultilingualSupport>(m =>
        {
            m.Key = key;
            m.IsRealTimeUpdate = true;
        });
        return label;
    }

    /// <summary>The button's label follows the player's language, as <see cref="Follow(Text, string)"/>.</summary>
    public static PushInButton Follow(PushInButton button, string key)
    {
        Follow(button.GetComponentInChildren<Text>(true)!, key);
        return button;
    }

    /// <summary>
    /// Wraps a push-in button as a <see cref="CustomButton"/> whose lock mask pales it while it cannot be pressed; the
    /// padlock sits on the button's lower right corner, so the label stays readable.
    /// </summary>
    public static CustomButton Locked(PushInButton button)
    {
        var mask = GameObject.CreateUI("LockMask", button.Transform);
        mask.RectTransform!.Stretch();
        mask.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = button.GameObject.RectTransform!.SizeDelta.Y * 0.36f;
            i.Color = new Color(0.93f, 0.95f, 0.98f, 0.45f);
            i.RaycastTarget = false;
        });
        LockBadge(mask.Transform, 30f);
        mask.SetActive(false);
        return button.GameObject.AddComponent<CustomButton>(c =>
        {
            c.Button = button;
            c.MaskObject = mask;
        });
    }

    /// <summary>
    /// A padlock on a dark disc at the lower right corner of its parent, standing a little over the corner, below
    /// where a centred label's line begins.
    /// </summary>
    public static GameObject LockBadge(Transform parent, float size)
    {
        var badge = GameObject.CreateUI("LockBadge", parent);
        UIStyle.Place(badge.RectTransform!, new Vector2(1f, 0f), new Vector2(-size * 0.45f, size * 0.2f), new Vector2(size, size));
        badge.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.Circle;
            i.Color = UIStyle.Ink;
            i.OutlineColor = Color.White;
            i.OutlineWidth = 2f;
            i.RaycastTarget = false;
        });
        var icon = GameObject.CreateUI("Lock", badge.Transform);
        icon.RectTransform!.Stretch();
        icon.RectTransform.OffsetMin = new Vector2(size * 0.18f, size * 0.18f);
        icon.RectTransform.OffsetMax = new Vector2(-size * 0.18f, -size * 0.18f);
        icon.AddComponent<Image>(i =>
        {
            i.Sprite = InGameIcons.Lock;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        return badge;
    }

    /// <summary>The play button's two looks: green with a triangle offering play, red with a square offering stop.</summary>
    public static void PaintPlayButton(Button button, bool canPlay) => PaintButton(button, canPlay ? UIStyle.Green : UIStyle.Red);

    /// <summary>Gives a house-style button another colour: its side, its face and its label's outline.</summary>
    public static void PaintButton(Button button, Color color)
    {
        if (button.Image is { } side)
        {
            side.Color = UIStyle.Outline(color);
        }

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

    /// <summary>A strip item's tile: a white rounded square outlined in the accent colour, with the icon inside.</summary>
    public static (GameObject Root, Image Icon) ItemTile(string name, Color accent)
    {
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
        icon.RectTransform!.OffsetMin = new Vector2(8f, 8f);
        icon.RectTransform.OffsetMax = new Vector2(-8f, -8f);
        var image = icon.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        return (root, image);
    }

    /// <summary>A house-style button with an icon over (or beside) a small label.</summary>
    public static PushInButton IconButton(Transform parent, string name, Sprite? icon, string label, Vector2 size, Color color, bool iconLeft = false)
    {
        var button = UIStyle.Button(parent, name, label, size, color, 20f);
        var text = button.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        var image = GameObject.CreateUI("Icon", button.Transform);
        var irt = image.RectTransform!;
        var trt = text.RectTransform;
        if (iconLeft)
        {
            irt.AnchorMin = irt.AnchorMax = new Vector2(0f, 0.5f);
            irt.SizeDelta = new Vector2(size.Y - 22f, size.Y - 22f);
            irt.AnchoredPosition = new Vector2(8f + ((size.Y - 22f) * 0.5f), UIStyle.ButtonDepth * 0.5f);
            trt.OffsetMin = new Vector2(size.Y - 10f, UIStyle.ButtonDepth);
            trt.OffsetMax = new Vector2(-10f, 0f);
            text.FontSize = 24f;
        }
        else if (string.IsNullOrEmpty(label))
        {
            irt.SizeDelta = new Vector2(size.Y - 20f, size.Y - 20f);
            irt.AnchoredPosition = new Vector2(0f, UIStyle.ButtonDepth * 0.5f);
        }
        else
        {
            irt.AnchorMin = irt.AnchorMax = new Vector2(0.5f, 1f);
            irt.SizeDelta = new Vector2(size.Y * 0.5f, size.Y * 0.5f);
            irt.AnchoredPosition = new Vector2(0f, -6f - (size.Y * 0.25f));
            trt.OffsetMin = new Vector2(10f, UIStyle.ButtonDepth + 2f);
            trt.OffsetMax = new Vector2(-10f, -(size.Y * 0.5f) - 6f);
        }

        image.AddComponent<Image>(i =>
        {
            i.Sprite = icon;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        return button;
    }

    public static void CopyRect(RectTransform from, RectTransform to)
    {
        to.AnchorMin = from.AnchorMin;
        to.AnchorMax = from.AnchorMax;
        to.Pivot = from.Pivot;
        to.SizeDelta = from.SizeDelta;
        to.AnchoredPosition = from.AnchoredPosition;
    }

    /// <summary>The translucent white band behind a bar, outlined in the bar's accent.</summary>
    public static void BarBand(GameObject go, Color accent)
    {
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

    private static void Band(Transform card, Color accent, string titleKey, bool live)
    {
        var title = UIStyle.TitleBand(card, TextMasterData.Get(titleKey), accent, 76f, 34f);
        if (live)
        {
            Live(title, titleKey);
        }
    }

    /// <summary>The row of a choice dialog: No on the left, Yes on the right, each with its sound.</summary>
    public static (PushInButton Yes, PushInButton No) ChoiceButtons(Transform card, float fontSize = 30f)
    {
        var row = UIStyle.ButtonRow(card, "Buttons", new Vector2(-40f, 84f), 22f, spacing: 28f);
        var no = UIStyle.Button(row.Transform, "NoButton", string.Empty, new Vector2(184f, 76f), UIStyle.Red, fontSize);
        no.GameObject.AddComponent<UIButtonSound>(s => s.ClickSeId = SE.ID.No);
        var yes = UIStyle.Button(row.Transform, "YesButton", string.Empty, new Vector2(184f, 76f), UIStyle.Green, fontSize);
        yes.GameObject.AddComponent<UIButtonSound>(s => s.ClickSeId = SE.ID.Yes);
        return (yes, no);
    }
}
