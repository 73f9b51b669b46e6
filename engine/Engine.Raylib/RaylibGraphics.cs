/*
 * Implements the engine's drawing calls on top of raylib and rlgl. Each call converts its colour
 * with C and its points with F or Flip, then issues the raylib call at once. State kept between
 * calls is small: a scratch buffer for flipped points, a cache of decoded texts and the stack of
 * scissor rectangles. PushScissor and PopScissor must be paired, since whatever is drawn between
 * them is clipped to the top of that stack.
 */
using System.Numerics;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>Draws through raylib; engine coordinates (origin lower left, y up) are flipped to raylib's.</summary>
public sealed unsafe class RaylibGraphics : IGraphicsDevice
{
    private readonly Stack<Rect> m_Scissors = new();
    private readonly Dictionary<string, int[]> m_CodePoints = new(StringComparer.Ordinal);
    private Vector2[] m_Flip = new Vector2[256];

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    private static RColor C(EColor c) => new(c.RByte, c.GByte, c.BByte, c.AByte);

    /// <summary>
    /// On a screen 960 high, y = 100 from the bottom becomes 860 from the top.
    /// </summary>
    private Vector2 F(Vector2 p) => new(p.X, Height - p.Y);

    /// <summary>
    /// The span returned is a view of the shared m_Flip buffer, so it holds good only until the
    /// next call. Growing drops the old contents, which are about to be overwritten anyway; 300
    /// points would allocate 600.
    /// </summary>
    private Span<Vector2> Flip(ReadOnlySpan<Vector2> points)
    {
        if (m_Flip.Length < points.Length)
        {
            m_Flip = new Vector2[points.Length * 2];
        }

        var h = Height;
        for (var i = 0; i < points.Length; i++)
        {
            m_Flip[i] = new Vector2(points[i].X, h - points[i].Y);
        }

        return m_Flip.AsSpan(0, points.Length);
    }

    public void Clear(EColor color) => Raylib.ClearBackground(C(color));

    public void FillConvex(ReadOnlySpan<Vector2> points, EColor color)
    {
        if (points.Length < 3 || color.A <= 0f)
        {
            return;
        }

        var f = Flip(points);
        fixed (Vector2* p = f)
        {
            // raylib expects the fan counter-clockwise as seen on screen. The flip changes
            // coordinates, not the picture, so callers must already list points that way.
            Raylib.DrawTriangleFan(p, f.Length, C(color));
        }
    }

    public void FillTriangles(ReadOnlySpan<Vector2> points, EColor color)
    {
        var c = C(color);
        // Three points make a triangle and an incomplete last group is ignored: 7 points draw two
        // triangles.
        for (var i = 0; i + 2 < points.Length; i += 3)
        {
            Raylib.DrawTriangle(F(points[i]), F(points[i + 1]), F(points[i + 2]), c);
        }
    }

    public void FillGradient(Rect rect, EColor bottom, EColor top)
    {
        // raylib places a rectangle by its top edge, so the flip starts from YMax and not from Y.
        var y = Height - rect.YMax;
        Raylib.DrawRectangleGradientV((int)MathF.Floor(rect.X), (int)MathF.Floor(y), (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height), C(top), C(bottom));
    }

    public void FillCircle(Vector2 center, float radius, EColor color) => Raylib.DrawCircleV(F(center), radius, C(color));

    public void DrawPolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, EColor color)
    {
        if (points.Length < 2 || color.A <= 0f)
        {
            return;
        }

        var c = C(color);
        // Four points give four segments when closed, the modulo below joining the last point to
        // the first, and three when open.
        var n = closed ? points.Length : points.Length - 1;
        for (var i = 0; i < n; i++)
        {
            var a = F(points[i]);
            var b = F(points[(i + 1) % points.Length]);
            Raylib.DrawLineEx(a, b, thickness, c);
            if (thickness > 2.5f)
            {
                // Round joints hide the notches thick segments leave at corners.
                Raylib.DrawCircleV(b, thickness * 0.5f, c);
            }
        }
    }

    public void DrawTexture(Texture texture, Rect source, ReadOnlySpan<Vector2> corners, EColor tint)
    {
        if (texture is not RaylibTexture rt)
        {
            return;
        }

        var w = (float)rt.Width;
        var h = (float)rt.Height;
        var u0 = source.X / w;
        var u1 = (source.X + source.Width) / w;
        // Texture rows run downwards, source rectangles are given with y upwards from the bottom row.
        var v0 = 1f - (source.Y / h);
        var v1 = 1f - ((source.Y + source.Height) / h);
        // Corners must come as lower left, upper left, upper right, lower right. Fewer than four
        // throws, and another order would turn or mirror the picture.
        var ll = F(corners[0]);
        var ul = F(corners[1]);
        var ur = F(corners[2]);
        var lr = F(corners[3]);
        Rlgl.SetTexture(rt.Handle.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.RByte, tint.GByte, tint.BByte, tint.AByte);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(ul.X, ul.Y);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(ll.X, ll.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(lr.X, lr.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(ur.X, ur.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(Engine.Font font, string text, Vector2 position, float size, EColor color)
    {
        if (font is not RaylibFont rf || text.Length == 0 || color.A <= 0f)
        {
            return;
        }

        var cps = CodePointsOf(text);
        // The engine gives the lower-left of a line box of LineHeight(size); raylib wants the glyph box's top.
        var top = Height - (position.Y + font.LineHeight(size)) + ((font.LineHeight(size) - size) * 0.5f);
        fixed (int* p = cps)
        {
            // Rounding keeps glyphs on whole pixels. On a screen 960 high, position.Y 100, size 20
            // and a line height of 24 give top = 960 - 124 + 2 = 838, the spare 4 pixels being
            // split above and below.
            Raylib.DrawTextCodepoints(rf.Handle, p, cps.Length, new Vector2(MathF.Round(position.X), MathF.Round(top)), size, rf.Spacing, C(color));
        }
    }

    /// <summary>Texts repeat every frame, so their code points are decoded once and kept.</summary>
    private int[] CodePointsOf(string text)
    {
        if (m_CodePoints.TryGetValue(text, out var cps))
        {
            return cps;
        }

        // Changing texts such as counters would grow the cache without end, so it is emptied whole
        // past this size; texts still in use are simply decoded again.
        if (m_CodePoints.Count > 4096)
        {
            m_CodePoints.Clear();
        }

        var list = new List<int>(text.Length);
        foreach (var r in text.EnumerateRunes())
        {
            list.Add(r.Value);
        }

        cps = [.. list];
        m_CodePoints[text] = cps;
        return cps;
    }

    public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < width * height * 4)
        {
            throw new ArgumentException("Texture '" + name + "' has fewer pixels than its size needs", nameof(rgba));
        }

        // The image only borrows the pinned pixels while raylib uploads them. It must not be
        // passed to UnloadImage, which would free memory raylib did not allocate.
        fixed (byte* p = rgba)
        {
            var image = new Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return new RaylibTexture(name, tex);
        }
    }

    public void PushScissor(Rect rect)
    {
        // The top of the stack is already cut to the levels below it, so one intersection keeps a
        // nested area inside all its parents.
        var r = m_Scissors.Count > 0 ? rect.Intersect(m_Scissors.Peek()) : rect;
        m_Scissors.Push(r);
        Apply(r);
    }

    public void PopScissor()
    {
        if (m_Scissors.Count == 0)
        {
            return;
        }

        m_Scissors.Pop();
        Raylib.EndScissorMode();
        // raylib holds a single scissor rectangle, so the enclosing one has to be set again after
        // the inner one ends.
        if (m_Scissors.Count > 0)
        {
            Apply(m_Scissors.Peek());
        }
    }

    private void Apply(Rect r)
    {
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(Height - r.YMax), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }
}
