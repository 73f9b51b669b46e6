using System.Numerics;
using Engine;

namespace App.Play.Objects;

/// <summary>
/// Paints a kind's inventory icon from its look, in the house style: each shape filled, outlined in a darker tone,
/// over a soft shadow, fitted into a square picture.
/// </summary>
public static class StageObjectIcon
{
    public const int Size = 128;

    private const string StartPortrait = "Character/chara_0001";

    private const float Margin = 12f;
    private const float OutlinePixels = 3.5f;

    /// <summary>Long thin kinds are shown on a slant, so a plank fills its icon instead of being a line across it.</summary>
    private const float SlantAspect = 2.5f;
    private const float SlantDegrees = 30f;

    /// <summary>The longest plank's length and thickness, in world units: the slanted kinds' common scale.</summary>
    private const float SlantReferenceLength = 2.6f;
    private const float SlantReferenceThickness = 0.2f;
    private const float SlantMinThicknessPixels = 16f;

    public static PixelCanvas Paint(StageObjectKind kind)
    {
        PixelCanvas? done = null;
        foreach (var step in PaintInSteps(kind))
        {
            done = step ?? done;
        }

        return done!;
    }

    /// <summary>
    /// Paints the icon a shape at a time, so the pictures painted behind a running screen never make a long frame:
    /// each item but the last is null, after one more shape painted; the last is the finished picture.
    /// </summary>
    public static IEnumerable<PixelCanvas?> PaintInSteps(StageObjectKind kind)
    {
        if (kind.Role == "start" && CharacterLook.Load(StartPortrait) is { } look)
        {
            // The start stands for the character, so its icon is the character.
            yield return CharacterPortrait.Paint(look);
            yield break;
        }

        var layers = new List<(Vector2 Origin, ShapeSpec Shape)>();
        foreach (var s in kind.Look)
        {
            layers.Add((Vector2.Zero, s));
        }

        if (kind.Gimmick?.Part is { } part)
        {
            var at = Vec(part.Mount) + Vec(part.Position);
            foreach (var s in part.Look)
            {
                layers.Add((at, s));
            }
        }

        var c = new PixelCanvas(Size, Size);
        if (layers.Count == 0)
        {
            yield return c;
            yield break;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (origin, s) in layers)
        {
            foreach (var p in Outline(s))
            {
                min = Vector2.Min(min, p + origin);
                max = Vector2.Max(max, p + origin);
            }
        }

        var extent = max - min;
        var flat = extent;
        var slant = MathF.Max(extent.X, extent.Y) > SlantAspect * MathF.Max(MathF.Min(extent.X, extent.Y), 0.01f) ? SlantDegrees : 0f;
        if (slant != 0f)
        {
            min = new Vector2(float.MaxValue);
            max = new Vector2(float.MinValue);
            foreach (var (origin, s) in layers)
            {
                foreach (var p in Outline(s))
                {
                    var q = Mathf.Rotate(p + origin, slant);
                    min = Vector2.Min(min, q);
                    max = Vector2.Max(max, q);
                }
            }

            extent = max - min;
        }

        // A slanted kind is drawn to one scale with the longest plank, not fitted on its own: a short plank then shows
        // shorter than a long one instead of as the same picture.
        var fitted = MathF.Max(MathF.Max(extent.X, extent.Y), 0.01f);
        if (slant != 0f)
        {
            fitted = MathF.Max(fitted, SlantedReach(SlantReferenceLength, SlantReferenceThickness));
        }

        var scale = (Size - (2f * Margin)) / fitted;
        var centre = (min + max) * 0.5f;

        // Drawn to the longest plank's scale, a short plank would be little more than its outline: across its length
        // a slanted kind is drawn at least this thick.
        var thicken = Vector2.One;
        if (slant != 0f)
        {
            var k = MathF.Max(1f, SlantMinThicknessPixels / MathF.Max(MathF.Min(flat.X, flat.Y) * scale, 0.01f));
            thicken = flat.X >= flat.Y ? new Vector2(1f, k) : new Vector2(k, 1f);
        }

        Vector2 ToPixels(Vector2 p) => new Vector2(Size * 0.5f, Size * 0.5f) + ((Mathf.Rotate(p * thicken, slant) - centre) * scale);

        var shadow = new Color(0f, 0f, 0f, 0.18f);
        var drop = new Vector2(3f, -4f);
        foreach (var (origin, s) in layers.OrderBy(l => l.Shape.Order))
        {
            Draw(c, s, p => ToPixels(p + origin) + drop, shadow, null, scale);
            yield return null;
        }

        foreach (var (origin, s) in layers.OrderBy(l => l.Shape.Order))
        {
            Draw(c, s, p => ToPixels(p + origin), s.FillColor, s.OutlineColor, scale);
            yield return null;
        }

        yield return c;
    }

    /// <summary>The larger side of the box around a bar of the given length and thickness turned by the slant.</summary>
    private static float SlantedReach(float length, float thickness)
    {
        var r = SlantDegrees * MathF.PI / 180f;
        return (length * MathF.Cos(r)) + (thickness * MathF.Sin(r));
    }

    private static void Draw(PixelCanvas c, ShapeSpec s, Func<Vector2, Vector2> map, Color fill, Color? outline, float scale)
    {
        if (s.Shape == "arc")
        {
            var pts = ArcLine(s);
            if (outline is { } o)
            {
                Stroke(c, pts, map, (s.Thickness * scale) + (OutlinePixels * 2f), o, false);
            }

            Stroke(c, pts, map, s.Thickness * scale, fill, false);
            return;
        }

        if (s.Shape == "circle")
        {
            var r = MathF.Min(s.SizeVector.X, s.SizeVector.Y) * 0.5f * scale;
            var at = map(s.OffsetVector);
            if (outline is { } o)
            {
                c.FillCircle(at, r + OutlinePixels * 0.5f, o);
                c.FillCircle(at, r - OutlinePixels * 0.5f, fill);
            }
            else
            {
                c.FillCircle(at, r, fill);
            }

            return;
        }

        var poly = Outline(s);
        var mapped = new Vector2[poly.Length];
        for (var i = 0; i < poly.Length; i++)
        {
            mapped[i] = map(poly[i]);
        }

        c.FillPolygon(mapped, fill);
        if (outline is { } line)
        {
            Stroke(c, poly, map, OutlinePixels, line, true);
        }
    }

    private static void Stroke(PixelCanvas c, Vector2[] pts, Func<Vector2, Vector2> map, float width, Color color, bool closed)
    {
        var n = closed ? pts.Length : pts.Length - 1;
        for (var i = 0; i < n; i++)
        {
            c.FillCapsule(map(pts[i]), map(pts[(i + 1) % pts.Length]), width * 0.5f, color);
        }
    }

    /// <summary>The shape's outline in object units.</summary>
    internal static Vector2[] Outline(ShapeSpec s)
    {
        var size = s.SizeVector;
        var rect = new Rect(s.OffsetVector.X - (size.X * 0.5f), s.OffsetVector.Y - (size.Y * 0.5f), size.X, size.Y);
        Span<Vector2> buffer = stackalloc Vector2[64];
        int n;
        switch (s.Shape)
        {
            case "polygon":
                var pts = s.PointVectors();
                for (var i = 0; i < pts.Length; i++)
                {
                    pts[i] += s.OffsetVector;
                }

                return pts;
            case "arc":
                var line = ArcLine(s);
                var half = s.Thickness * 0.5f;
                var ring = new List<Vector2>();
                foreach (var p in line)
                {
                    var d = Vector2.Normalize(p - s.OffsetVector);
                    ring.Add(p + (d * half));
                    ring.Add(p - (d * half));
                }

                return [.. ring];
            case "circle":
                n = ShapeGeometry.Circle(s.OffsetVector, MathF.Min(size.X, size.Y) * 0.5f, buffer);
                break;
            case "rounded":
                n = ShapeGeometry.RoundedRectangle(rect, s.Radius, buffer);
                break;
            default:
                n = ShapeGeometry.Rectangle(rect, buffer);
                break;
        }

        return buffer[..n].ToArray();
    }

    private static Vector2[] ArcLine(ShapeSpec s)
    {
        var n = Math.Max(1, s.Segments) * 2;
        var line = new Vector2[n + 1];
        for (var i = 0; i <= n; i++)
        {
            var a = s.From + ((s.To - s.From) * i / n);
            line[i] = s.OffsetVector + (Mathf.Rotate(Vector2.UnitX, a) * s.Radius);
        }

        return line;
    }

    private static Vector2 Vec(float[] v) => new(v.Length > 0 ? v[0] : 0f, v.Length > 1 ? v[1] : 0f);
}
