using System.Numerics;
using Engine;

namespace App.Play.Screens;

/// <summary>
/// The pictures of the in-game screens, painted by code once per runtime: the button icons and the three pictures
/// of the selection ring. They are white on transparent so that an image's colour tints them (the ring turns red).
/// </summary>
public static class InGameIcons
{
    /// <summary>Pixels along each side of an icon.</summary>
    public const int IconSize = 96;

    /// <summary>Pixels along each side of a ring picture.</summary>
    public const int RingSize = 256;

    private static readonly Color s_White = Color.White;
    private static readonly Color s_Edge = new(0f, 0f, 0f, 0.28f);

    public static Sprite? Play => Get(nameof(Play), IconSize, PaintPlay);

    public static Sprite? Stop => Get(nameof(Stop), IconSize, PaintStop);

    public static Sprite? Reset => Get(nameof(Reset), IconSize, PaintReset);

    public static Sprite? Back => Get(nameof(Back), IconSize, PaintBack);

    public static Sprite? Hint => Get(nameof(Hint), IconSize, PaintHint);

    public static Sprite? Skip => Get(nameof(Skip), IconSize, PaintSkip);

    public static Sprite? Lock => Get(nameof(Lock), IconSize, PaintLock);

    public static Sprite? Video => Get(nameof(Video), IconSize, PaintVideo);

    public static Sprite? Star => Get(nameof(Star), IconSize, PaintStar);

    /// <summary>A full ring with two turning arrows: the object turns any way.</summary>
    public static Sprite? RotateRing => Get(nameof(RotateRing), RingSize, PaintRotateRing);

    /// <summary>A ring whose upper half carries the arrows: the object turns at most a quarter either way.</summary>
    public static Sprite? RotateHalfRing => Get(nameof(RotateHalfRing), RingSize, PaintRotateHalfRing);

    /// <summary>A dashed ring without arrows: the object cannot be turned.</summary>
    public static Sprite? NoRotateRing => Get(nameof(NoRotateRing), RingSize, PaintNoRotateRing);

    /// <summary>A picture painted once per runtime and kept by name; none without a graphics device.</summary>
    internal static Sprite? Get(string name, int size, Action<PixelCanvas> paint)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        var device = runtime?.Graphics;
        if (runtime is null || device is null)
        {
            return null;
        }

        var cache = runtime.GetService(static _ => new IconCache()).Sprites;
        if (cache.TryGetValue(name, out var sprite))
        {
            return sprite;
        }

        var canvas = new PixelCanvas(size, size);
        paint(canvas);
        var path = "InGameIcons/" + name;
        var texture = device.CreateTexture(path, size, size, canvas.ToRgba());
        sprite = new Sprite(path, texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), size);
        cache[name] = sprite;
        return sprite;
    }

    // Each shape gets a soft dark rim first, so the white icon reads on any face colour.
    internal static void Shape(PixelCanvas c, ReadOnlySpan<Vector2> points)
    {
        Span<Vector2> rim = stackalloc Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            rim[i] = points[i] + new Vector2(0f, -3f);
        }

        c.FillPolygon(rim, s_Edge);
        c.FillPolygon(points, s_White);
    }

    private static void PaintPlay(PixelCanvas c) => Shape(c, [new(30f, 18f), new(30f, 78f), new(80f, 48f)]);

    private static void PaintStop(PixelCanvas c) => Shape(c, [new(24f, 24f), new(24f, 72f), new(72f, 72f), new(72f, 24f)]);

    private static void PaintReset(PixelCanvas c)
    {
        var centre = new Vector2(48f, 46f);
        c.StrokeArc(centre + new Vector2(0f, -3f), 26f, 70f, 380f, 12f, s_Edge);
        c.StrokeArc(centre, 26f, 70f, 380f, 12f, s_White);
        // The arrowhead at the arc's open end points along the turn.
        Shape(c, [new(46f, 88f), new(68f, 70f), new(42f, 60f)]);
    }

    private static void PaintBack(PixelCanvas c)
    {
        Shape(c, [new(14f, 48f), new(46f, 80f), new(46f, 60f), new(82f, 60f), new(82f, 36f), new(46f, 36f), new(46f, 16f)]);
    }

    private static void PaintHint(PixelCanvas c)
    {
        c.FillCircle(new Vector2(48f, 55f), 27f, s_Edge);
        c.FillCircle(new Vector2(48f, 58f), 27f, s_White);
        Shape(c, [new(36f, 20f), new(36f, 36f), new(60f, 36f), new(60f, 20f)]);
        c.FillCircle(new Vector2(40f, 66f), 7f, new Color(1f, 0.86f, 0.36f, 1f));
    }

    private static void PaintSkip(PixelCanvas c)
    {
        Shape(c, [new(14f, 20f), new(14f, 76f), new(46f, 48f)]);
        Shape(c, [new(44f, 20f), new(44f, 76f), new(76f, 48f)]);
        Shape(c, [new(74f, 20f), new(74f, 76f), new(84f, 76f), new(84f, 20f)]);
    }

    private static void PaintLock(PixelCanvas c)
    {
        c.StrokeArc(new Vector2(48f, 52f), 18f, 0f, 180f, 9f, s_White);
        Shape(c, [new(22f, 14f), new(22f, 54f), new(74f, 54f), new(74f, 14f)]);
        c.FillCircle(new Vector2(48f, 34f), 6f, new Color(0.17f, 0.23f, 0.29f, 1f));
    }

    private static void PaintVideo(PixelCanvas c)
    {
        Shape(c, [new(10f, 24f), new(10f, 72f), new(64f, 72f), new(64f, 24f)]);
        Shape(c, [new(66f, 48f), new(88f, 70f), new(88f, 26f)]);
        c.FillPolygon([new Vector2(28f, 34f), new Vector2(28f, 62f), new Vector2(50f, 48f)], new Color(0.97f, 0.63f, 0.33f, 1f));
    }

    private static void PaintStar(PixelCanvas c)
    {
        c.FillStar(new Vector2(48f, 45f), 44f, 20f, s_Edge);
        c.FillStar(new Vector2(48f, 48f), 44f, 20f, s_White);
        c.FillStar(new Vector2(48f, 50f), 30f, 13f, new Color(1f, 1f, 1f, 0.55f));
    }

    private const float RingRadius = 112f;
    private static readonly Vector2 s_RingCentre = new(RingSize * 0.5f, RingSize * 0.5f);

    private static void Ring(PixelCanvas c, float from, float to, float width, float step)
    {
        // StrokeArc splits any arc into the same number of pieces, so long arcs are laid in short ones to stay round.
        for (var a = from; a < to - 0.01f; a += step)
        {
            var end = MathF.Min(a + step, to);
            c.StrokeArc(s_RingCentre, RingRadius, a, end, width + 5f, s_Edge);
            c.StrokeArc(s_RingCentre, RingRadius, a, end, width, s_White);
        }
    }

    private static void Arrowhead(PixelCanvas c, float degrees, bool counterClockwise)
    {
        var along = Mathf.Rotate(Vector2.UnitX, degrees + (counterClockwise ? 90f : -90f));
        var outward = Mathf.Rotate(Vector2.UnitX, degrees);
        var tip = s_RingCentre + (outward * RingRadius) + (along * 22f);
        var back = s_RingCentre + (outward * RingRadius) - (along * 4f);
        Shape(c, [tip, back + (outward * 17f), back - (outward * 17f)]);
    }

    private static void PaintRotateRing(PixelCanvas c)
    {
        Ring(c, 0f, 360f, 10f, 30f);
        Arrowhead(c, 60f, counterClockwise: true);
        Arrowhead(c, 240f, counterClockwise: true);
        Arrowhead(c, 120f, counterClockwise: false);
        Arrowhead(c, 300f, counterClockwise: false);
    }

    private static void PaintRotateHalfRing(PixelCanvas c)
    {
        Ring(c, 0f, 180f, 10f, 30f);
        for (var a = 190f; a < 350f; a += 24f)
        {
            c.StrokeArc(s_RingCentre, RingRadius, a, a + 10f, 6f, s_White.WithAlpha(0.75f));
        }

        Arrowhead(c, 180f, counterClockwise: true);
        Arrowhead(c, 0f, counterClockwise: false);
    }

    private static void PaintNoRotateRing(PixelCanvas c)
    {
        for (var a = 0f; a < 360f; a += 20f)
        {
            c.StrokeArc(s_RingCentre, RingRadius, a, a + 12f, 13f, s_Edge);
            c.StrokeArc(s_RingCentre, RingRadius, a, a + 12f, 8f, s_White);
        }
    }

    /// <summary>The pictures painted for one runtime; textures belong to its graphics device.</summary>
    private sealed class IconCache
    {
        public Dictionary<string, Sprite> Sprites { get; } = new(StringComparer.Ordinal);
    }
}
