using System.Numerics;

namespace Engine.UI;

/// <summary>Fills its rectangle with a shape (rounded by default) or a sprite, in the house style.</summary>
public class Image : Graphic
{
    public ShapeKind Shape { get; set; } = ShapeKind.Rectangle;

    /// <summary>Corner radius in canvas units for rounded rectangles.</summary>
    public float CornerRadius { get; set; } = 16f;

    public Sprite? Sprite { get; set; }

    /// <summary>Drawn instead of the sprite while set (a button's sprite-swap states); null shows the sprite again.</summary>
    public Sprite? OverrideSprite { get; set; }

    /// <summary>The sprite actually drawn.</summary>
    public Sprite? ActiveSprite => OverrideSprite is not null && OverrideSprite ? OverrideSprite : Sprite;

    /// <summary>Keeps the sprite's aspect inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    public Color? OutlineColor { get; set; }

    public float OutlineWidth { get; set; } = 3f;

    public bool Shadow { get; set; }

    public Vector2 ShadowOffset { get; set; } = new(0f, -6f);

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.2f);

    /// <summary>A second colour for a vertical gradient (top), drawn only for plain rectangles.</summary>
    public Color? GradientTop { get; set; }

    public override Rect? PaintBounds
    {
        get
        {
            var rect = RectTransform.Rect;
            if (Shadow)
            {
                var moved = new Rect(rect.X + ShadowOffset.X, rect.Y + ShadowOffset.Y, rect.Width, rect.Height);
                rect = Rect.MinMax(Vector2.Min(rect.Min, moved.Min), Vector2.Max(rect.Max, moved.Max));
            }

            // An outline is stroked on the edge and its mitred corners reach out two widths.
            var pad = OutlineColor is not null ? (MathF.Abs(OutlineWidth) * 2f) + 1f : 1f;
            return WorldBoundsOf(new Rect(rect.X - pad, rect.Y - pad, rect.Width + (pad * 2f), rect.Height + (pad * 2f)));
        }
    }

    public override void Draw(UIDrawContext context)
    {
        var device = context.Device;
        var rect = RectTransform.Rect;
        var m = Transform.LocalToWorldMatrix;
        var scale = PlaneScale(m);
        var sprite = ActiveSprite;
        if (sprite is not null && sprite)
        {
            var r = rect;
            if (PreserveAspect && sprite.Region.Height > 0)
            {
                var aspect = sprite.Region.Width / sprite.Region.Height;
                var w = MathF.Min(r.Width, r.Height * aspect);
                var h = w / aspect;
                r = new Rect(r.Center.X - (w * 0.5f), r.Center.Y - (h * 0.5f), w, h);
            }

            Span<Vector2> corners =
            [
                Vector2.Transform(new Vector2(r.XMin, r.YMin), m),
                Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
                Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
                Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
            ];
            device.DrawTexture(sprite.Texture, sprite.Region, corners, Paint(context, Color));
            return;
        }

        if (GradientTop is { } top && Shape == ShapeKind.Rectangle)
        {
            var wr = RectTransform.WorldRect;
            device.FillGradient(wr, Paint(context, Color), Paint(context, top));
            return;
        }

        var pts = context.Scratch;
        var n = Shape switch
        {
            ShapeKind.RoundedRectangle => ShapeGeometry.RoundedRectangle(rect, CornerRadius, pts),
            ShapeKind.Circle => ShapeGeometry.Circle(rect.Center, MathF.Min(rect.Width, rect.Height) * 0.5f, pts),
            _ => ShapeGeometry.Rectangle(rect, pts),
        };
        var shape = pts[..n];
        ShapeGeometry.Transform(shape, m);
        var fill = Paint(context, Color);
        if (Shadow)
        {
            DrawShadow(device, shape, Vector2.TransformNormal(ShadowOffset, m), fill.A >= 0.999f, Paint(context, ShadowColor));
        }

        device.FillConvex(shape, fill);
        if (OutlineColor is { } oc && OutlineWidth > 0f)
        {
            device.DrawPolyline(shape, true, OutlineWidth * scale, Paint(context, oc));
        }
    }

    /// <summary>
    /// Under an opaque shape only the band the shape does not cover is drawn: a software rasteriser pays for every
    /// blended pixel, and a panel's shadow is nearly all hidden.
    /// </summary>
    internal static void DrawShadow(IGraphicsDevice device, ReadOnlySpan<Vector2> shape, Vector2 offset, bool coveredByOpaqueShape, Color color)
    {
        if (coveredByOpaqueShape && shape.Length <= 64)
        {
            Span<Vector2> band = stackalloc Vector2[shape.Length * 6];
            var k = ShapeGeometry.ShadowBand(shape, offset, band);
            device.FillTriangles(band[..k], color);
            return;
        }

        Span<Vector2> moved = shape.Length <= 256 ? stackalloc Vector2[shape.Length] : new Vector2[shape.Length];
        for (var i = 0; i < shape.Length; i++)
        {
            moved[i] = shape[i] + offset;
        }

        device.FillConvex(moved, color);
    }
}
