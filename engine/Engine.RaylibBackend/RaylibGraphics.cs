using System.Globalization;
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
    private readonly Texture2D m_ShapesTexture;
    private readonly Vector2 m_ShapesUv;
    private Vector2[] m_Flip = new Vector2[256];
    private Vector2[] m_Ring = new Vector2[512];

    /// <summary>Needs the window: shapes are drawn with raylib's shapes texture so they batch with its own.</summary>
    public RaylibGraphics()
    {
        m_ShapesTexture = Raylib.GetShapesTexture();
        var rec = Raylib.GetShapesTextureRectangle();
        var w = Math.Max(1, m_ShapesTexture.Width);
        var h = Math.Max(1, m_ShapesTexture.Height);
        m_ShapesUv = new Vector2((rec.X + (rec.Width * 0.5f)) / w, (rec.Y + (rec.Height * 0.5f)) / h);
    }

    /// <summary>
    /// While set, each drawing call is written here as well, in window pixels as raylib is given them, one line per
    /// clear, shape quad, circle, gradient, textured quad, text and scissor: the bare window replays such a frame
    /// (bench/WindowBaseline --replay) to show what drawing the same amount costs with nothing of the game around it.
    /// </summary>
    public TextWriter? Trace { get; set; }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    private static RColor C(EColor c) => new(c.RByte, c.GByte, c.BByte, c.AByte);

    private Vector2 F(Vector2 p) => new(p.X, Height - p.Y);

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

    public void Clear(EColor color)
    {
        // Clearing does not wait for the batch: shapes still queued would land on top of the cleared screen.
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(C(color));
        Trace?.WriteLine(Invariant($"clear {Rgba(color)}"));
    }

    public void FillConvex(ReadOnlySpan<Vector2> points, EColor color)
    {
        if (points.Length < 3 || color.A <= 0f)
        {
            return;
        }

        var f = Flip(points);
        BeginShapes(color);
        // A fan as quads whose last corner repeats: the same mode and texture as every other shape, so the whole
        // frame's shapes share draw calls.
        for (var i = 1; i + 1 < f.Length; i++)
        {
            Vertex(f[0]);
            Vertex(f[i]);
            Vertex(f[i + 1]);
            Vertex(f[i + 1]);
            TraceQuad(color, f[0], f[i], f[i + 1], f[i + 1]);
        }

        Rlgl.End();
    }

    public void FillTriangles(ReadOnlySpan<Vector2> points, EColor color)
    {
        if (points.Length < 3 || color.A <= 0f)
        {
            return;
        }

        var h = Height;
        BeginShapes(color);
        for (var i = 0; i + 2 < points.Length; i += 3)
        {
            // Quads are wound as raylib's own shapes are; back faces are not culled, so either order fills.
            Vertex(points[i], h);
            Vertex(points[i + 1], h);
            Vertex(points[i + 2], h);
            Vertex(points[i + 2], h);
            if (Trace is not null)
            {
                var a = new Vector2(points[i].X, h - points[i].Y);
                var b = new Vector2(points[i + 1].X, h - points[i + 1].Y);
                var c = new Vector2(points[i + 2].X, h - points[i + 2].Y);
                TraceQuad(color, a, b, c, c);
            }
        }

        Rlgl.End();
    }

    public void FillGradient(Rect rect, EColor bottom, EColor top)
    {
        var y = Height - rect.YMax;
        Raylib.DrawRectangleGradientV((int)MathF.Floor(rect.X), (int)MathF.Floor(y), (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height), C(top), C(bottom));
        Trace?.WriteLine(Invariant($"gradient {MathF.Floor(rect.X)} {MathF.Floor(y)} {MathF.Ceiling(rect.Width)} {MathF.Ceiling(rect.Height)} {Rgba(top)} {Rgba(bottom)}"));
    }

    public void FillCircle(Vector2 center, float radius, EColor color)
    {
        var c = F(center);
        Raylib.DrawCircleV(c, radius, C(color));
        Trace?.WriteLine(Invariant($"circle {c.X} {c.Y} {radius} {Rgba(color)}"));
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, EColor color)
    {
        if (points.Length < 2 || color.A <= 0f || !(thickness > 0f))
        {
            return;
        }

        var f = Flip(points);
        var ring = Ring(f, closed, thickness * 0.5f);
        BeginShapes(color);
        var segments = closed ? f.Length : f.Length - 1;
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % f.Length;
            Vertex(ring[i * 2]);
            Vertex(ring[i * 2 + 1]);
            Vertex(ring[j * 2 + 1]);
            Vertex(ring[j * 2]);
            TraceQuad(color, ring[i * 2], ring[i * 2 + 1], ring[j * 2 + 1], ring[j * 2]);
        }

        Rlgl.End();
        if (!closed && thickness > 2.5f)
        {
            // Round caps on the two ends of an open line; the joints between are mitred.
            Raylib.DrawCircleV(f[0], thickness * 0.5f, C(color));
            Raylib.DrawCircleV(f[^1], thickness * 0.5f, C(color));
            Trace?.WriteLine(Invariant($"circle {f[0].X} {f[0].Y} {thickness * 0.5f} {Rgba(color)}"));
            Trace?.WriteLine(Invariant($"circle {f[^1].X} {f[^1].Y} {thickness * 0.5f} {Rgba(color)}"));
        }
    }

    /// <summary>
    /// Each point's two edges of a line of the given half width, mitred at the joints (an outer and an inner point
    /// per input point), so an outline is one quad per segment instead of a line and a round joint per segment.
    /// </summary>
    private Span<Vector2> Ring(ReadOnlySpan<Vector2> p, bool closed, float half)
    {
        var n = p.Length;
        if (m_Ring.Length < n * 2)
        {
            m_Ring = new Vector2[n * 4];
        }

        var prev = closed ? EdgeNormal(p, n - 1, 0, Vector2.Zero) : Vector2.Zero;
        for (var i = 0; i < n; i++)
        {
            var next = closed || i + 1 < n ? EdgeNormal(p, i, (i + 1) % n, prev) : prev;
            if (prev == Vector2.Zero)
            {
                prev = next;
            }

            var sum = prev + next;
            var len = sum.Length();
            Vector2 offset;
            if (len < 1e-4f)
            {
                // The line turns back on itself: a miter would be infinite, so this joint stays square.
                offset = next * half;
            }
            else
            {
                var miter = sum / len;
                var cos = Vector2.Dot(miter, next);
                // Sharp corners would throw the miter far out; past four half widths it is cut.
                offset = miter * (half / MathF.Max(cos, 0.25f));
            }

            m_Ring[i * 2] = p[i] + offset;
            m_Ring[i * 2 + 1] = p[i] - offset;
            prev = next;
        }

        return m_Ring.AsSpan(0, n * 2);
    }

    /// <summary>The unit normal of the edge from a to b, or the fallback when the two points coincide.</summary>
    private static Vector2 EdgeNormal(ReadOnlySpan<Vector2> p, int a, int b, Vector2 fallback)
    {
        var d = p[b] - p[a];
        var len = d.Length();
        return len < 1e-5f ? fallback : new Vector2(-d.Y / len, d.X / len);
    }

    private void BeginShapes(EColor color)
    {
        Rlgl.SetTexture(m_ShapesTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.RByte, color.GByte, color.BByte, color.AByte);
        Rlgl.Normal3f(0f, 0f, 1f);
    }

    private void Vertex(Vector2 p)
    {
        Rlgl.TexCoord2f(m_ShapesUv.X, m_ShapesUv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void Vertex(Vector2 p, int height)
    {
        Rlgl.TexCoord2f(m_ShapesUv.X, m_ShapesUv.Y);
        Rlgl.Vertex2f(p.X, height - p.Y);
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
        Trace?.WriteLine(Invariant($"texture {rt.Handle.Id} {rt.Width} {rt.Height} {Rgba(tint)} {u0} {v0} {u1} {v1} {ul.X} {ul.Y} {ll.X} {ll.Y} {lr.X} {lr.Y} {ur.X} {ur.Y}"));
    }

    public void DrawText(Engine.Font font, string text, Vector2 position, float size, EColor color)
    {
        if (font is not RaylibFont rf || text.Length == 0 || color.A <= 0f)
        {
            return;
        }

        var cps = CodePointsOf(text);
        rf.Require(cps);
        // The engine gives the lower-left of a line box of LineHeight(size); raylib wants the glyph box's top.
        var top = Height - (position.Y + font.LineHeight(size)) + ((font.LineHeight(size) - size) * 0.5f);
        fixed (int* p = cps)
        {
            Raylib.DrawTextCodepoints(rf.Handle, p, cps.Length, new Vector2(MathF.Round(position.X), MathF.Round(top)), size, rf.Spacing, C(color));
        }

        Trace?.WriteLine(Invariant($"text {MathF.Round(position.X)} {MathF.Round(top)} {size} {rf.Spacing} {Rgba(color)} {text.ReplaceLineEndings(" ")}"));
    }

    /// <summary>Texts repeat every frame, so their code points are decoded once and kept.</summary>
    private int[] CodePointsOf(string text)
    {
        if (m_CodePoints.TryGetValue(text, out var cps))
        {
            return cps;
        }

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
        Trace?.WriteLine("endscissor");
        if (m_Scissors.Count > 0)
        {
            Apply(m_Scissors.Peek());
        }
    }

    private void Apply(Rect r)
    {
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(Height - r.YMax), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        Trace?.WriteLine(Invariant($"scissor {(int)MathF.Floor(r.X)} {(int)MathF.Floor(Height - r.YMax)} {(int)MathF.Ceiling(r.Width)} {(int)MathF.Ceiling(r.Height)}"));
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static string Rgba(EColor c) => Invariant($"{c.RByte} {c.GByte} {c.BByte} {c.AByte}");

    private void TraceQuad(EColor color, Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        Trace?.WriteLine(Invariant($"quad {Rgba(color)} {a.X} {a.Y} {b.X} {b.Y} {c.X} {c.Y} {d.X} {d.Y}"));
}
