using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>
/// A tiny rasteriser for checking partial redraws: every call paints the pixels whose centres lie in its box, and
/// the new value depends on the old one (as blending does), so drawing in another order gives another picture.
/// It also logs its calls, so tests can see what was drawn again.
/// </summary>
internal sealed class GridDevice : IGraphicsDevice
{
    private readonly Stack<(int X0, int Y0, int X1, int Y1)> m_Scissors = new();

    public GridDevice(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new long[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public long[] Pixels { get; }

    public List<string> Calls { get; } = [];

    /// <summary>The scissors in force at each drawing call, innermost last.</summary>
    public List<(int X0, int Y0, int X1, int Y1)?> ScissorAtCall { get; } = [];

    public void Clear(Color color)
    {
        Log("Clear", color);
        var (x0, y0, x1, y1) = Limit(0, 0, Width, Height);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                Pixels[(y * Width) + x] = DrawList.Pack(color);
            }
        }
    }

    /// <summary>An opaque fill replaces what was there; the box stands for the shape, so it is for upright rectangles.</summary>
    public void FillConvex(ReadOnlySpan<Vector2> points, Color color) => Paint("Convex", Box(points), color, color.AByte == 255);

    public void FillTriangles(ReadOnlySpan<Vector2> points, Color color) => Paint("Triangles", Box(points), color);

    /// <summary>An opaque gradient replaces what was there, as blending a fully opaque colour does.</summary>
    public void FillGradient(Rect rect, Color bottom, Color top) => Paint("Gradient", rect, bottom, bottom.AByte == 255 && top.AByte == 255);

    public void FillCircle(Vector2 center, float radius, Color color) => Paint("Circle", new Rect(center.X - radius, center.Y - radius, radius * 2f, radius * 2f), color);

    public void DrawPolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, Color color)
    {
        var b = Box(points);
        Paint("Polyline", new Rect(b.X - (thickness * 0.5f), b.Y - (thickness * 0.5f), b.Width + thickness, b.Height + thickness), color);
    }

    public void DrawTexture(Texture texture, Rect source, ReadOnlySpan<Vector2> corners, Color tint) => Paint("Texture", Box(corners), tint);

    /// <summary>Glyphs as wide as the counting font's, measured here so the font counts only the recorder's asks.</summary>
    public void DrawText(Font font, string text, Vector2 position, float size, Color color) =>
        Paint("Text " + text, new Rect(position.X, position.Y, text.Length * size * 0.5f, font.LineHeight(size)), color);

    public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba) => new Engine.Headless.HeadlessTexture(name, width, height, rgba.ToArray());

    public void PushScissor(Rect rect)
    {
        var x0 = (int)MathF.Floor(rect.X);
        var y0 = (int)MathF.Ceiling(rect.YMax) - (int)MathF.Ceiling(rect.Height);
        var s = (x0, y0, x0 + (int)MathF.Ceiling(rect.Width), y0 + (int)MathF.Ceiling(rect.Height));
        if (m_Scissors.Count > 0)
        {
            var o = m_Scissors.Peek();
            s = (Math.Max(s.Item1, o.X0), Math.Max(s.Item2, o.Y0), Math.Min(s.Item3, o.X1), Math.Min(s.Item4, o.Y1));
        }

        m_Scissors.Push(s);
    }

    public void PopScissor() => m_Scissors.Pop();

    private void Paint(string what, Rect box, Color color, bool opaque = false)
    {
        Log(what, color);
        // Pixel centres inside the box, as a rasteriser without anti-aliasing decides coverage.
        var (x0, y0, x1, y1) = Limit((int)MathF.Ceiling(box.XMin - 0.5f), (int)MathF.Ceiling(box.YMin - 0.5f), (int)MathF.Ceiling(box.XMax - 0.5f), (int)MathF.Ceiling(box.YMax - 0.5f));
        var c = DrawList.Pack(color);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                ref var p = ref Pixels[(y * Width) + x];
                p = opaque ? c : (p * 31) + c;
            }
        }
    }

    private (int, int, int, int) Limit(int x0, int y0, int x1, int y1)
    {
        x0 = Math.Max(x0, 0);
        y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, Width);
        y1 = Math.Min(y1, Height);
        if (m_Scissors.Count > 0)
        {
            var s = m_Scissors.Peek();
            x0 = Math.Max(x0, s.X0);
            y0 = Math.Max(y0, s.Y0);
            x1 = Math.Min(x1, s.X1);
            y1 = Math.Min(y1, s.Y1);
        }

        return (x0, y0, x1, y1);
    }

    private void Log(string what, Color color)
    {
        Calls.Add(what);
        ScissorAtCall.Add(m_Scissors.Count > 0 ? m_Scissors.Peek() : null);
    }

    private static Rect Box(ReadOnlySpan<Vector2> points)
    {
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return Rect.MinMax(min, max);
    }
}

/// <summary>A font of fixed-width glyphs that counts how often it is measured.</summary>
internal sealed class CountingFont : Font
{
    public CountingFont()
        : base("counting")
    {
    }

    public int Measured { get; private set; }

    public override float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        Measured++;
        return text.Length * size * 0.5f;
    }

    public override bool HasGlyph(int codePoint) => true;
}
