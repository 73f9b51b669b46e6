using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Panels;

/// <summary>
/// The house look for interface pieces built in code: the five group colours, rounded shapes with a darker outline
/// and a soft shadow, and push-in buttons with a visible side that the face sinks into when pressed.
/// </summary>
public static class UIStyle
{
    /// <summary>The layout resolution of the game's canvases: a portrait phone screen.</summary>
    public static readonly Vector2 ReferenceResolution = new(540f, 960f);

    public static readonly Color Red = Color.FromBytes(0xFA, 0x6E, 0x59);
    public static readonly Color Orange = Color.FromBytes(0xF8, 0xA0, 0x55);
    public static readonly Color Yellow = Color.FromBytes(0xFF, 0xDB, 0x5C);
    public static readonly Color Green = Color.FromBytes(0x81, 0xBF, 0x8F);
    public static readonly Color Blue = Color.FromBytes(0x48, 0x97, 0xD8);

    /// <summary>The five group colours in stage-group order: the game's one palette.</summary>
    public static readonly IReadOnlyList<Color> Palette = [Red, Orange, Yellow, Green, Blue];

    /// <summary>The stage list's outline of each group colour, hand-picked rather than darkened.</summary>
    public static readonly IReadOnlyList<Color> GroupOutlines =
    [
        Color.FromBytes(0xE7, 0x73, 0x61),
        Color.FromBytes(0xE9, 0x99, 0x55),
        Color.FromBytes(0xF1, 0xD2, 0x67),
        Color.FromBytes(0x7D, 0xB0, 0x88),
        Color.FromBytes(0x4B, 0x91, 0xCA),
    ];

    /// <summary>Dark text on light cards.</summary>
    public static readonly Color Ink = Color.FromBytes(0x2B, 0x3A, 0x4A);

    /// <summary>How far a button's face stands above its side, in canvas units.</summary>
    public const float ButtonDepth = 6f;

    public static Color Outline(Color fill) => fill.Darken(0.35f);

    /// <summary>A rounded card: white by default, outlined a shade darker than its accent, with a soft shadow.</summary>
    public static Image Card(Transform parent, string name, Vector2 size, Color accent, Color? fill = null)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = size;
        return go.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 28f;
            i.Color = fill ?? Color.White;
            i.OutlineColor = Outline(accent);
            i.OutlineWidth = 4f;
            i.Shadow = true;
            i.ShadowOffset = new Vector2(0f, -8f);
            i.ShadowColor = new Color(0f, 0f, 0f, 0.22f);
        });
    }

    public static Text Label(Transform parent, string name, string value, float size, Color color)
    {
        var go = GameObject.CreateUI(name, parent);
        return go.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Color = color;
        });
    }

    /// <summary>
    /// A push-in button: the button's own image is the darker side, "Face" and "Text" sit on top of it and sink
    /// into it while it is held; it shrinks a little on press and plays the given click sound.
    /// </summary>
    public static PushInButton Button(Transform parent, string name, string label, Vector2 size, Color color, float fontSize = 30f)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = size;
        var side = go.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = size.Y * 0.36f;
            i.Color = Outline(color);
            i.Shadow = true;
            i.ShadowOffset = new Vector2(0f, -5f);
            i.ShadowColor = new Color(0f, 0f, 0f, 0.2f);
        });

        var face = GameObject.CreateUI("Face", go.Transform);
        Raise(face.RectTransform!);
        face.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = size.Y * 0.36f;
            i.Color = color;
            i.OutlineColor = Outline(color);
            i.OutlineWidth = 3f;
            i.RaycastTarget = false;
        });

        var text = Label(go.Transform, "Text", label, fontSize, Color.White);
        Raise(text.RectTransform);
        // A label never runs up to the button's rounded ends: a long translation shrinks to leave this margin.
        var margin = LabelMargin(size.Y);
        text.RectTransform.OffsetMin = new Vector2(margin, ButtonDepth);
        text.RectTransform.OffsetMax = new Vector2(-margin, 0f);
        text.OutlineColor = Outline(color);
        text.ShrinkToFit = true;

        var button = go.AddComponent<PushInButton>(b =>
        {
            b.Transition = TransitionMode.SpriteSwap;
            b.TargetGraphic = side;
        });
        go.AddComponent<UIButtonScaleAnimation>();
        return button;
    }

    /// <summary>
    /// How far a button's label keeps from each end of a button of the given height: a quarter of the height, which
    /// clears its rounded ends, and never less than 10 units (a button stretched by its parent is built at height 0).
    /// </summary>
    public static float LabelMargin(float height) => MathF.Max(10f, MathF.Min(20f, height * 0.25f));

    /// <summary>
    /// Pins the rect to the parent's top or bottom edge across its whole width: <paramref name="sizeDelta"/> is how much
    /// narrower than the parent and how tall it is, <paramref name="y"/> how far it stands off the edge (down is negative).
    /// </summary>
    public static void PinToEdge(RectTransform rt, bool top, Vector2 sizeDelta, float y = 0f)
    {
        var edge = top ? 1f : 0f;
        rt.AnchorMin = new Vector2(0f, edge);
        rt.AnchorMax = new Vector2(1f, edge);
        rt.Pivot = new Vector2(0.5f, edge);
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = new Vector2(0f, y);
    }

    /// <summary>A new child pinned to the parent's top or bottom edge (see <see cref="PinToEdge"/>).</summary>
    public static GameObject EdgeStrip(Transform parent, string name, bool top, Vector2 sizeDelta, float y = 0f)
    {
        var go = GameObject.CreateUI(name, parent);
        PinToEdge(go.RectTransform!, top, sizeDelta, y);
        return go;
    }

    /// <summary>A stretched child: it covers its parent.</summary>
    public static GameObject Stretched(string name, Transform? parent)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Stretch();
        return go;
    }

    /// <summary>Puts the rect at a point of its parent (anchor), centred there, at the given size.</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>Puts the component's rect at a point of its parent, keeping its size.</summary>
    public static T Place<T>(T component, Vector2 anchor, Vector2 position)
        where T : Component
    {
        var rt = component.GameObject.RectTransform!;
        Place(rt, anchor, position, rt.SizeDelta);
        return component;
    }

    /// <summary>
    /// The coloured band across the top of a card that carries its title in white; the title shrinks to fit on one
    /// line. Returns the title.
    /// </summary>
    public static Text TitleBand(Transform card, string title, Color accent, float height = 76f, float fontSize = 34f)
    {
        var band = EdgeStrip(card, "Band", top: true, new Vector2(-28f, height), -14f);
        band.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 20f;
            i.Color = accent;
            i.OutlineColor = Outline(accent);
            i.OutlineWidth = 3f;
            i.RaycastTarget = false;
        });
        var text = Label(band.Transform, "Title", title, fontSize, Color.White);
        text.RectTransform.Stretch();
        // A long title shrinks short of the band's rounded ends.
        text.RectTransform.OffsetMin = new Vector2(16f, 0f);
        text.RectTransform.OffsetMax = new Vector2(-16f, 0f);
        text.OutlineColor = Outline(accent);
        text.ShrinkToFit = true;
        text.Wrap = false;
        return text;
    }

    /// <summary>
    /// A scrolling grid filling a card below its header (<paramref name="top"/> units down from the card's top), on a
    /// pale orange ground, with the given cell size, spacing and number of columns.
    /// </summary>
    public static ScrollRect GridScroll(Transform card, string name, float top, Vector2 cellSize, Vector2 spacing, int columns)
    {
        var scroll = DefaultControls.CreateScrollView(name, card, Vector2.Zero);
        var srt = scroll.GameObject.RectTransform!;
        srt.Stretch();
        srt.OffsetMin = new Vector2(18f, 24f);
        srt.OffsetMax = new Vector2(-18f, top);
        scroll.GameObject.GetComponent<Image>()!.Color = Orange.Lighten(0.8f);
        var content = scroll.Content!.GameObject;
        if (content.GetComponent<VerticalLayoutGroup>() is { } stacked)
        {
            EngineObject.DestroyImmediate(stacked);
        }

        content.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = cellSize;
            g.Spacing = spacing;
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = columns;
            g.ChildAlignment = TextAnchor.UpperCenter;
            g.Padding = RectOffset.All(12f);
        });
        return scroll;
    }

    /// <summary>A crown's part in the house's yellow with its darker outline.</summary>
    public static void CrownShape(Image i, ShapeKind shape)
    {
        i.Shape = shape;
        i.CornerRadius = 6f;
        i.Color = Yellow;
        i.OutlineColor = Outline(Yellow);
        i.OutlineWidth = 3f;
        i.RaycastTarget = false;
    }

    /// <summary>A strip along the parent's bottom edge that lines its buttons up in the middle, each at its own size.</summary>
    public static GameObject ButtonRow(Transform parent, string name, Vector2 sizeDelta, float y, float spacing)
    {
        var row = EdgeStrip(parent, name, top: false, sizeDelta, y);
        row.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = spacing;
            g.ChildAlignment = TextAnchor.MiddleCenter;
            g.ChildControlWidth = false;
            g.ChildControlHeight = false;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
        });
        return row;
    }

    /// <summary>Fills the parent but stands <see cref="ButtonDepth"/> above its bottom edge.</summary>
    private static void Raise(RectTransform rt)
    {
        rt.Stretch();
        rt.OffsetMin = new Vector2(0f, ButtonDepth);
    }
}
