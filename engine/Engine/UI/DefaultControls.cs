using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Builds the standard controls as object trees wired the way their components expect (a scroll view's viewport
/// and content, a slider's fill and handle, an input's label and placeholder), for templates and tools to restyle.
/// </summary>
public static class DefaultControls
{
    public static readonly Color TextColor = new(0.2f, 0.2f, 0.2f);

    /// <summary>The filled part of a new slider; a game recolours its controls in its own style.</summary>
    public static readonly Color FillColor = new(0.35f, 0.55f, 0.85f);

    /// <summary>A root canvas, optionally scaled from a reference resolution (matching width, as portrait screens want).</summary>
    public static Canvas CreateCanvas(string name, Vector2? referenceResolution = null)
    {
        var go = GameObject.CreateUI(name);
        var canvas = go.AddComponent<Canvas>();
        if (referenceResolution is { } reference)
        {
            go.AddComponent<CanvasScaler>(s =>
            {
                s.UIScaleMode = ScaleMode.ScaleWithScreenSize;
                s.ReferenceResolution = reference;
                s.MatchWidthOrHeight = 0f;
            });
        }

        return canvas;
    }

    public static Text CreateText(string name, Transform parent, string value, float fontSize = 32f)
    {
        var go = GameObject.CreateUI(name, parent);
        return go.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = fontSize;
            t.Color = TextColor;
        });
    }

    /// <summary>A rounded button with a centred label child named "Text".</summary>
    public static Button CreateButton(string name, Transform parent, string label, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = size;
        var image = go.AddComponent<Image>(i => i.Shape = ShapeKind.RoundedRectangle);
        var button = go.AddComponent<Button>(b => b.TargetGraphic = image);
        var text = CreateText("Text", go.Transform, label, MathF.Min(32f, size.Y * 0.5f));
        text.RectTransform.Stretch();
        return button;
    }

    /// <summary>
    /// A vertical scroll view: the root takes drags over empty space, "Viewport" clips, and "Content" hangs from the
    /// top, stacks its children and grows to fit them.
    /// </summary>
    public static ScrollRect CreateScrollView(string name, Transform parent, Vector2 size, float spacing = 0f)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = size;
        go.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.Rectangle;
            i.Color = new Color(1f, 1f, 1f, 0.5f);
        });
        var crt = CreateScrollContent(go.Transform, spacing, 0f, out var viewport);
        return go.AddComponent<ScrollRect>(s =>
        {
            s.Viewport = viewport;
            s.Content = crt;
        });
    }

    /// <summary>A horizontal slider: a track, "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider CreateSlider(string name, Transform parent, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = size;
        var track = CreateBand("Background", go.Transform);
        AddBar(track, size.Y * 0.25f, new Color(0.8f, 0.8f, 0.8f));

        var fillArea = CreateBand("Fill Area", go.Transform);
        var fill = GameObject.CreateUI("Fill", fillArea.Transform);
        fill.RectTransform!.Stretch();
        AddBar(fill, size.Y * 0.25f, FillColor);

        var handleArea = GameObject.CreateUI("Handle Slide Area", go.Transform);
        handleArea.RectTransform!.Stretch();
        var handle = GameObject.CreateUI("Handle", handleArea.Transform);
        var hrt = handle.RectTransform!;
        hrt.AnchorMin = new Vector2(0f, 0f);
        hrt.AnchorMax = new Vector2(0f, 1f);
        hrt.SizeDelta = new Vector2(size.Y, 0f);
        var knob = handle.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.Circle;
            i.OutlineColor = new Color(0.6f, 0.6f, 0.6f);
        });

        return go.AddComponent<Slider>(s =>
        {
            s.FillRect = fill.RectTransform;
            s.HandleRect = hrt;
            s.TargetGraphic = knob;
        });
    }

    /// <summary>A one-line input: a rounded box with the "Text" label and a grey "Placeholder".</summary>
    public static InputField CreateInputField(string name, Transform parent, Vector2 size, string placeholder = "")
    {
        var box = CreateFieldBox(name, parent, size);
        var go = box.GameObject;
        go.AddComponent<RectMask>();
        var fontSize = MathF.Min(32f, size.Y * 0.55f);
        var text = CreateFieldText("Text", go.Transform, string.Empty, fontSize);
        var hint = CreateFieldText("Placeholder", go.Transform, placeholder, fontSize);
        hint.Color = new Color(0.6f, 0.6f, 0.6f);
        return go.AddComponent<InputField>(f =>
        {
            f.TargetGraphic = box;
            f.TextComponent = text;
            f.Placeholder = hint;
        });
    }

    /// <summary>A dropdown: a box with the caption "Label" and a small arrow.</summary>
    public static Dropdown CreateDropdown(string name, Transform parent, Vector2 size, IEnumerable<string> options)
    {
        var box = CreateFieldBox(name, parent, size);
        var go = box.GameObject;
        var caption = CreateFieldText("Label", go.Transform, string.Empty, MathF.Min(32f, size.Y * 0.5f));
        caption.RectTransform.OffsetMax = new Vector2(-size.Y, 0f);
        caption.Wrap = false;
        // Drawn, not typed: the shipped font carries only the game's own characters.
        var arrow = GameObject.CreateUI("Arrow", go.Transform);
        var art = arrow.RectTransform!;
        art.AnchorMin = new Vector2(1f, 0.5f);
        art.AnchorMax = new Vector2(1f, 0.5f);
        art.Pivot = new Vector2(1f, 0.5f);
        art.AnchoredPosition = new Vector2(-size.Y * 0.3f, 0f);
        art.SizeDelta = new Vector2(size.Y * 0.4f, size.Y * 0.25f);
        arrow.AddComponent<DownArrow>(a =>
        {
            a.Color = TextColor;
            a.RaycastTarget = false;
        });
        var dropdown = go.AddComponent<Dropdown>(d =>
        {
            d.TargetGraphic = box;
            d.CaptionText = caption;
            d.ItemHeight = size.Y;
        });
        dropdown.AddOptions(options);
        return dropdown;
    }

    /// <summary>A filled triangle pointing down, the dropdown's "opens below" mark.</summary>
    private sealed class DownArrow : Graphic
    {
        public override void Draw(UIDrawContext context)
        {
            var r = RectTransform.Rect;
            var m = Transform.LocalToWorldMatrix;
            Span<Vector2> tri =
            [
                Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
                Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
                Vector2.Transform(new Vector2(r.Center.X, r.YMin), m),
            ];
            context.Device.FillConvex(tri, Paint(context, Color));
        }
    }

    /// <summary>
    /// A stretched, clipping "Viewport" under the parent and its "Content", which hangs from the top, stacks its
    /// children and grows to fit them.
    /// </summary>
    internal static RectTransform CreateScrollContent(Transform parent, float spacing, float height, out RectTransform viewport)
    {
        var view = GameObject.CreateUI("Viewport", parent);
        viewport = view.RectTransform!;
        viewport.Stretch();
        view.AddComponent<RectMask>();
        var content = GameObject.CreateUI("Content", view.Transform);
        var crt = content.RectTransform!;
        crt.AnchorMin = new Vector2(0f, 1f);
        crt.AnchorMax = new Vector2(1f, 1f);
        crt.Pivot = new Vector2(0.5f, 1f);
        crt.SizeDelta = new Vector2(0f, height);
        content.AddComponent<VerticalLayoutGroup>(g => g.Spacing = spacing);
        content.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        return crt;
    }

    /// <summary>The rounded, outlined box of a field-like control, on a new object of the given size.</summary>
    private static Image CreateFieldBox(string name, Transform parent, Vector2 size)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = size;
        return go.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 12f;
            i.OutlineColor = new Color(0.7f, 0.7f, 0.7f);
        });
    }

    /// <summary>A left-aligned label filling a field box, inset from its sides.</summary>
    private static Text CreateFieldText(string name, Transform parent, string value, float fontSize)
    {
        var text = CreateText(name, parent, value, fontSize);
        Inset(text.RectTransform, 16f);
        text.Alignment = TextAnchor.MiddleLeft;
        return text;
    }

    /// <summary>A full-width band over the middle half of a slider's height.</summary>
    private static GameObject CreateBand(string name, Transform parent)
    {
        var band = GameObject.CreateUI(name, parent);
        var rt = band.RectTransform!;
        rt.AnchorMin = new Vector2(0f, 0.25f);
        rt.AnchorMax = new Vector2(1f, 0.75f);
        rt.SizeDelta = Vector2.Zero;
        return band;
    }

    private static void AddBar(GameObject go, float cornerRadius, Color color) => go.AddComponent<Image>(i =>
    {
        i.Shape = ShapeKind.RoundedRectangle;
        i.CornerRadius = cornerRadius;
        i.Color = color;
    });

    private static void Inset(RectTransform rt, float horizontal)
    {
        rt.Stretch();
        rt.OffsetMin = new Vector2(horizontal, 0f);
        rt.OffsetMax = new Vector2(-horizontal, 0f);
    }
}
