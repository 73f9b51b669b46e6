using System.Numerics;

namespace Engine;

/// <summary>Tessellates the house shapes (rectangles, rounded rectangles, circles) into point lists.</summary>
public static class ShapeGeometry
{
    /// <summary>Corner segments used for rounded shapes; enough to look round at phone sizes.</summary>
    public const int CornerSegments = 6;

    public const int CircleSegments = 40;

    public static int RoundedRectCount => (CornerSegments + 1) * 4;

    // Every panel and button is tessellated every frame: the angles are always the same, so their sines and
    // cosines are worked out once, by the very expressions the shapes used, so the points do not move by a bit.
    private static readonly Vector2[] s_CornerUnit = MakeCornerUnit();
    private static readonly Vector2[] s_CircleUnit = MakeCircleUnit(CircleSegments);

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
        var unit = s_CornerUnit;
        for (var corner = 0; corner < 4; corner++)
        {
            for (var i = 0; i <= CornerSegments; i++)
            {
                var u = unit[n];
                into[n++] = centers[corner] + new Vector2(u.X * radius, u.Y * radius);
            }
        }

        return n;
    }

    public static int Circle(Vector2 center, float radius, Span<Vector2> into, int segments = CircleSegments)
    {
        if (segments == CircleSegments)
        {
            var unit = s_CircleUnit;
            for (var i = 0; i < segments; i++)
            {
                into[i] = center + new Vector2(unit[i].X * radius, unit[i].Y * radius);
            }

            return segments;
        }

        for (var i = 0; i < segments; i++)
        {
            var a = i / (float)segments * MathF.PI * 2f;
            into[i] = center + new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }

        return segments;
    }

    private static Vector2[] MakeCornerUnit()
    {
        var unit = new Vector2[(CornerSegments + 1) * 4];
        var n = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            var start = (-90f + (corner * 90f)) * Mathf.Deg2Rad;
            for (var i = 0; i <= CornerSegments; i++)
            {
                var a = start + (i / (float)CornerSegments * MathF.PI * 0.5f);
                unit[n++] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
        }

        return unit;
    }

    private static Vector2[] MakeCircleUnit(int segments)
    {
        var unit = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = i / (float)segments * MathF.PI * 2f;
            unit[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        return unit;
    }

    /// <summary>
    /// The part of a convex shape's shadow (the shape moved by the offset) that an opaque copy of the shape drawn on
    /// top leaves to be seen: each edge facing the offset swept along it, as consecutive triangles. The sweeps do not
    /// overlap, so a translucent shadow has no darker seams, and the hidden middle is never filled.
    /// Returns the number of points written (six per swept edge); the buffer needs six per shape point.
    /// </summary>
    public static int ShadowBand(ReadOnlySpan<Vector2> shape, Vector2 offset, Span<Vector2> into)
    {
        var n = shape.Length;
        if (n < 3 || offset == Vector2.Zero)
        {
            return 0;
        }

        // The outward side of an edge depends on the winding, which a mirroring transform reverses.
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = shape[i];
            var b = shape[(i + 1) % n];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        var outward = area >= 0f ? 1f : -1f;
        var k = 0;
        for (var i = 0; i < n; i++)
        {
            var a = shape[i];
            var b = shape[(i + 1) % n];
            var normal = new Vector2(b.Y - a.Y, a.X - b.X) * outward;
            if (Vector2.Dot(normal, offset) <= 0f)
            {
                continue;
            }

            into[k++] = a;
            into[k++] = b;
            into[k++] = b + offset;
            into[k++] = a;
            into[k++] = b + offset;
            into[k++] = a + offset;
        }

        return k;
    }

    public static void Transform(Span<Vector2> points, in Matrix4x4 m)
    {
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = Vector2.Transform(points[i], m);
        }
    }
}
