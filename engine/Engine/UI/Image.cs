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
        if (Shadow)
        {
            Span<Vector2> shadow = stackalloc Vector2[n];
            for (var i = 0; i < n; i++)
            {
                shadow[i] = Vector2.Transform(shape[i] + ShadowOffset, m);
            }

            device.FillConvex(shadow, Paint(context, ShadowColor));
        }

        ShapeGeometry.Transform(shape, m);
        device.FillConvex(shape, Paint(context, Color));
        if (OutlineColor is { } oc && OutlineWidth > 0f)
        {
            device.DrawPolyline(shape, true, OutlineWidth * scale, Paint(context, oc));
        }
    }
}
