using System.Numerics;
using Engine.UI;

namespace Engine.Ads;

/// <summary>
/// Builds the stand-in adverts' screens: friendly placeholder cards in the colours of the advert settings' palette,
/// an "Ad" badge, and a close button. Each advert draws on a canvas of its own laid out 360 ad units wide, above the game.
/// </summary>
internal static class AdLook
{
    public static readonly Vector2 ReferenceResolution = new(360f, 640f);

    public static readonly Color Ink = new(0.2f, 0.2f, 0.2f);

    private static readonly string[] s_Headlines = ["Sample advert", "Your advert here", "Test advert", "Advert of the day"];

    private static readonly string[] s_Numbers = CreateNumbers(100);

    public static Color Accent(int content)
    {
        var palette = MobileAds.Settings.Palette;
        return palette[content % palette.Count];
    }

    public static string Headline(int content) => s_Headlines[content % s_Headlines.Length];

    /// <summary>A whole number as text without allocating for the small ones countdowns show.</summary>
    public static string Number(int n) => (uint)n < (uint)s_Numbers.Length ? s_Numbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A root canvas that survives scene changes, drawn above the game at the given order.</summary>
    public static GameObject CreateLayer(string name, int sortingOrder)
    {
        var go = GameObject.CreateUI(name);
        go.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
        go.AddComponent<CanvasScaler>(s =>
        {
            s.UIScaleMode = ScaleMode.ScaleWithScreenSize;
            s.ReferenceResolution = ReferenceResolution;
            s.MatchWidthOrHeight = 0f;
        });
        EngineObject.DontDestroyOnLoad(go);
        return go;
    }

    public static RectTransform Place(GameObject go, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = go.RectTransform!;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public static Image AddShape(GameObject go, ShapeKind shape, Color color, float cornerRadius = 12f) => go.AddComponent<Image>(i =>
    {
        i.Shape = shape;
        i.Color = color;
        i.CornerRadius = cornerRadius;
    });

    public static Text AddLabel(Transform parent, string name, string value, float size, Color color)
    {
        var text = DefaultControls.CreateText(name, parent, value, size);
        text.Color = color;
        text.RectTransform.Stretch();
        return text;
    }

    /// <summary>The small yellow "Ad" mark every advert carries, pinned at an anchor of the parent.</summary>
    public static void CreateBadge(Transform parent, Vector2 anchor, Vector2 position, float height)
    {
        var badge = GameObject.CreateUI("AdBadge", parent);
        Place(badge, anchor, position, new Vector2(height * 1.6f, height));
        var image = AddShape(badge, ShapeKind.RoundedRectangle, Accent(2), height * 0.3f);
        image.RaycastTarget = false;
        AddLabel(badge.Transform, "Text", "Ad", height * 0.7f, Ink);
    }

    /// <summary>A round close button pinned at the top right of the screen.</summary>
    public static Button CreateCloseButton(Transform parent, Action onClick)
    {
        var button = DefaultControls.CreateButton("AdCloseButton", parent, "\u00D7", new Vector2(40f, 40f));
        Place(button.GameObject, new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(40f, 40f));
        var image = button.GameObject.GetComponent<Image>()!;
        image.Shape = ShapeKind.Circle;
        image.Color = new Color(1f, 1f, 1f, 0.9f);
        image.OutlineColor = new Color(0.6f, 0.6f, 0.6f);
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// The full-screen backdrop that swallows every touch, with the advert's card: a round face, a headline and a
    /// line of body text.
    /// </summary>
    public static void CreateFullScreen(Transform layer, int content, string body)
    {
        var backdrop = GameObject.CreateUI("Backdrop", layer);
        backdrop.RectTransform!.Stretch();
        AddShape(backdrop, ShapeKind.Rectangle, new Color(0.12f, 0.15f, 0.22f, 0.97f)).GradientTop = new Color(0.2f, 0.26f, 0.38f, 0.97f);

        var card = GameObject.CreateUI("Card", layer);
        Place(card, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(300f, 340f));
        var cardImage = AddShape(card, ShapeKind.RoundedRectangle, Color.White, 24f);
        cardImage.Shadow = true;
        cardImage.OutlineColor = new Color(0.8f, 0.8f, 0.8f);
        cardImage.RaycastTarget = false;

        CreateFace(card.Transform, content, new Vector2(0f, -30f), 120f);

        var headline = AddLabel(card.Transform, "Headline", Headline(content), 26f, Ink);
        Place(headline.GameObject, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(280f, 40f));
        var text = AddLabel(card.Transform, "Body", body, 16f, new Color(0.4f, 0.4f, 0.4f));
        Place(text.GameObject, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(260f, 60f));

        CreateBadge(layer, new Vector2(0f, 1f), new Vector2(12f, -20f), 22f);
    }

    /// <summary>A round, smiling face in the advert's colour, hanging from the top of its parent.</summary>
    public static void CreateFace(Transform parent, int content, Vector2 position, float size)
    {
        var face = GameObject.CreateUI("Icon", parent);
        Place(face, new Vector2(0.5f, 1f), position, new Vector2(size, size));
        var image = AddShape(face, ShapeKind.Circle, Accent(content));
        image.OutlineColor = Accent(content) * new Color(0.75f, 0.75f, 0.75f);
        image.RaycastTarget = false;
        for (var side = -1; side <= 1; side += 2)
        {
            var eye = GameObject.CreateUI("Eye", face.Transform);
            Place(eye, new Vector2(0.5f, 0.5f), new Vector2(side * size * 0.18f, size * 0.08f), new Vector2(size * 0.1f, size * 0.14f));
            AddShape(eye, ShapeKind.Circle, Ink).RaycastTarget = false;
        }

        var mouth = GameObject.CreateUI("Mouth", face.Transform);
        Place(mouth, new Vector2(0.5f, 0.5f), new Vector2(0f, -size * 0.16f), new Vector2(size * 0.3f, size * 0.08f));
        AddShape(mouth, ShapeKind.RoundedRectangle, Ink, size * 0.04f).RaycastTarget = false;
    }

    private static string[] CreateNumbers(int count)
    {
        var numbers = new string[count];
        for (var i = 0; i < count; i++)
        {
            numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return numbers;
    }
}
