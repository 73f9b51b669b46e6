using System.Numerics;

namespace Engine;

/// <summary>
/// Paints anti-aliased shapes into an RGBA pixel buffer on the CPU, for pictures drawn by code once and then used
/// as textures (character portraits, icons). Coordinates are pixels with y upwards from the lower-left corner.
/// </summary>
public sealed class PixelCanvas
{
    // Rounding in the distance functions is far below this, so a skipped pixel is never one the edge reaches.
    private const float SkipMargin = 0.01f;

    private readonly float[] m_Pixels;

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A canvas needs a positive size");
        }

        Width = width;
        Height = height;
        m_Pixels = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The colour at a pixel (premultiplied alpha undone), for checks.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        var a = m_Pixels[i + 3];
        return a <= 0f ? Color.Clear : new Color(m_Pixels[i] / a, m_Pixels[i + 1] / a, m_Pixels[i + 2] / a, a);
    }

    public void FillCircle(Vector2 center, float radius, Color color) => FillEllipse(center, new Vector2(radius, radius), color);

    public void FillEllipse(Vector2 center, Vector2 radii, Color color)
    {
        var k = MathF.Min(radii.X, radii.Y);
        Fill(center - radii - Vector2.One, center + radii + Vector2.One, color, p =>
        {
            // Scaled distance: exact for circles, close enough at the edge of a mild ellipse.
            var q = (p - center) / radii;
            return (q.Length() - 1f) * k;
        });
    }

    /// <summary>A line segment with round ends.</summary>
    public void FillCapsule(Vector2 a, Vector2 b, float radius, Color color)
    {
        var min = Vector2.Min(a, b) - new Vector2(radius + 1f);
        var max = Vector2.Max(a, b) + new Vector2(radius + 1f);
        Fill(min, max, color, p =>
        {
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            return Vector2.Distance(p, a + (ab * t)) - radius;
        });
    }

    /// <summary>A stroke along a circular arc from one angle to another (degrees, counter-clockwise).</summary>
    public void StrokeArc(Vector2 center, float radius, float fromDegrees, float toDegrees, float width, Color color)
    {
        const int Segments = 16;
        var prev = center + (Mathf.Rotate(Vector2.UnitX, fromDegrees) * radius);
        for (var i = 1; i <= Segments; i++)
        {
            var a = fromDegrees + ((toDegrees - fromDegrees) * i / Segments);
            var next = center + (Mathf.Rotate(Vector2.UnitX, a) * radius);
            FillCapsule(prev, next, width * 0.5f, color);
            prev = next;
        }
    }

    /// <summary>A convex or concave polygon (even-odd), edges anti-aliased.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        var pts = points.ToArray();
        var min = pts[0];
        var max = pts[0];
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        Fill(min - Vector2.One, max + Vector2.One, color, p =>
        {
            var d = float.MaxValue;
            var inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[j];
                var b = pts[i];
                var ab = b - a;
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                d = MathF.Min(d, Vector2.Distance(p, a + (ab * t)));
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)))
                {
                    inside = !inside;
                }
            }

            return inside ? -d : d;
        });
    }

    /// <summary>A five-pointed star.</summary>
    public void FillStar(Vector2 center, float outer, float inner, Color color)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = center + (Mathf.Rotate(Vector2.UnitY, i * 36f) * r);
        }

        FillPolygon(pts, color);
    }

    /// <summary>Rows from the top, four bytes a pixel (RGBA, straight alpha), as textures want them.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            var src = (Height - 1 - y) * Width * 4;
            var dst = y * Width * 4;
            for (var x = 0; x < Width * 4; x += 4)
            {
                var a = m_Pixels[src + x + 3];
                var inv = a > 0f ? 1f / a : 0f;
                bytes[dst + x] = ToByte(m_Pixels[src + x] * inv);
                bytes[dst + x + 1] = ToByte(m_Pixels[src + x + 1] * inv);
                bytes[dst + x + 2] = ToByte(m_Pixels[src + x + 2] * inv);
                bytes[dst + x + 3] = ToByte(a);
            }
        }

        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Blends the colour over every pixel of the box by the coverage a signed distance gives (negative inside).</summary>
    private void Fill(Vector2 min, Vector2 max, Color color, Func<Vector2, float> distance)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(min.X));
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y));
        for (var y = y0; y <= y1; y++)
        {
            var x = x0;
            while (x <= x1)
            {
                var d = distance(new Vector2(x + 0.5f, y + 0.5f));
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);

                // A distance changes by at most one a pixel, so this far from the edge the next pixels are as
                // wholly outside (or inside) as this one: they are not measured, with the same picture as a result.
                var same = Math.Min(x1, x + Math.Max(0, (int)(MathF.Abs(d) - 0.5f - SkipMargin)));
                if (coverage >= 1f)
                {
                    for (; x <= same; x++)
                    {
                        Blend(((y * Width) + x) * 4, color, color.A);
                    }
                }
                else if (coverage <= 0f)
                {
                    x = same + 1;
                }
                else
                {
                    Blend(((y * Width) + x) * 4, color, color.A * coverage);
                    x++;
                }
            }
        }
    }

    private void Blend(int i, Color color, float a)
    {
        // Premultiplied "over": what is painted later covers what is beneath.
        m_Pixels[i] = (color.R * a) + (m_Pixels[i] * (1f - a));
        m_Pixels[i + 1] = (color.G * a) + (m_Pixels[i + 1] * (1f - a));
        m_Pixels[i + 2] = (color.B * a) + (m_Pixels[i + 2] * (1f - a));
        m_Pixels[i + 3] = a + (m_Pixels[i + 3] * (1f - a));
    }
}
