using System.Numerics;

namespace Engine;

/// <summary>Tessellates the house shapes (rectangles, rounded rectangles, circles) into point lists.</summary>
public static class ShapeGeometry
{
    /// <summary>Corner segments used for rounded shapes; enough to look round at phone sizes.</summary>
    public const int CornerSegments = 6;

    public const int CircleSegments = 40;

    public static int RoundedRectCount => (CornerSegments + 1) * 4;

    /// <summary>Writes a rectangle's four corners counter-clockwise from the lower left.</summary>
    public static int Rectangle(Rect r, Span<Vector2> into)
    {
        into[0] = new Vector2(r.XMin, r.YMin);
        into[1] = new Vector2(r.XMax, r.YMin);
        into[2] = new Vector2(r.XMax, r.YMax);
        into[3] = new Vector2(r.XMin, r.YMax);
        return 4;
    }

    /// <summary>Writes a rounded rectangle outline counter-clockwise; radius is clamped to half the shorter side.</summary>
    public static int RoundedRectangle(Rect r, float radius, Span<Vector2> into)
    {
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f));
        if (radius <= 0.0001f)
        {
            return Rectangle(r, into);
        }

        var n = 0;
        Span<Vector2> centers =
        [
            new(r.XMax - radius, r.YMin + radius),
            new(r.XMax - radius, r.YMax - radius),
            new(r.XMin + radius, r.YMax - radius),
            new(r.XMin + radius, r.YMin + radius),
        ];
        for (var corner = 0; corner < 4; corner++)
        {
            var start = (-90f + (corner * 90f)) * Mathf.Deg2Rad;
            for (var i = 0; i <= CornerSegments; i++)
            {
                var a = start + (i / (float)CornerSegments * MathF.PI * 0.5f);
                into[n++] = centers[corner] + new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
            }
        }

        return n;
    }

    public static int Circle(Vector2 center, float radius, Span<Vector2> into, int segments = CircleSegments)
    {
        for (var i = 0; i < segments; i++)
        {
            var a = i / (float)segments * MathF.PI * 2f;
            into[i] = center + new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }

        return segments;
    }

    public static void Transform(Span<Vector2> points, in Matrix4x4 m)
    {
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = Vector2.Transform(points[i], m);
        }
    }
}
