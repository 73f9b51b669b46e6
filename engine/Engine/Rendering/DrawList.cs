using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>The device call a recorded command stands for.</summary>
internal enum DrawKind : byte
{
    Clear,
    Convex,
    Triangles,
    Gradient,
    Circle,
    Polyline,
    Texture,
    Text,
}

/// <summary>One recorded device call: its arguments, the scissor it was drawn under and the pixels it can touch.</summary>
internal struct DrawCommand
{
    public DrawKind Kind;
    public bool Closed;
    public bool Clipped;
    public bool BoundsKnown;
    public uint ColorA;
    public uint ColorB;
    public int Start;
    public int Count;
    public float Size;
    public Rect Rect;
    public Rect Clip;
    public Rect Bounds;
    public object? Ref;
    public string? Text;
    public int Hash;
}

/// <summary>
/// A frame's drawing kept as data: the calls in order with copies of their points, so it can be compared with
/// another frame's call by call and drawn again, whole or only inside a rectangle.
/// </summary>
internal sealed class DrawList
{
    private DrawCommand[] m_Commands = new DrawCommand[256];
    private Vector2[] m_Points = new Vector2[4096];
    private int m_PointCount;

    public int Count { get; private set; }

    /// <summary>The size of the screen the frame was drawn for.</summary>
    public int Width { get; set; }

    public int Height { get; set; }

    public ref DrawCommand this[int index] => ref m_Commands[index];

    public ReadOnlySpan<Vector2> PointsOf(in DrawCommand c) => m_Points.AsSpan(c.Start, c.Count);

    public void Clear()
    {
        // The references would keep destroyed textures and old strings alive until the slot is reused.
        Array.Clear(m_Commands, 0, Count);
        Count = 0;
        m_PointCount = 0;
    }

    /// <summary>Appends a command with a copy of its points; the caller fills the rest and seals it.</summary>
    public ref DrawCommand Add(DrawKind kind, ReadOnlySpan<Vector2> points)
    {
        if (Count == m_Commands.Length)
        {
            Array.Resize(ref m_Commands, Count * 2);
        }

        if (m_PointCount + points.Length > m_Points.Length)
        {
            Array.Resize(ref m_Points, Math.Max(m_Points.Length * 2, m_PointCount + points.Length));
        }

        points.CopyTo(m_Points.AsSpan(m_PointCount));
        ref var c = ref m_Commands[Count++];
        c = default;
        c.Kind = kind;
        c.Start = m_PointCount;
        c.Count = points.Length;
        m_PointCount += points.Length;
        return ref c;
    }

    /// <summary>Drops the last command (one that turned out to touch no pixel).</summary>
    public void RemoveLast()
    {
        ref var c = ref m_Commands[--Count];
        m_PointCount = c.Start;
        c = default;
    }

    /// <summary>Computes the command's hash once its fields are set.</summary>
    public void Seal(ref DrawCommand c)
    {
        var h = new HashCode();
        h.Add(c.Kind);
        h.Add(c.Closed);
        h.Add(c.Clipped);
        h.Add(c.ColorA);
        h.Add(c.ColorB);
        h.Add(c.Size);
        h.Add(c.Rect);
        h.Add(c.Clip);
        h.Add(c.Ref is null ? 0 : RuntimeHelpers.GetHashCode(c.Ref));
        h.Add(c.Text is null ? 0 : string.GetHashCode(c.Text, StringComparison.Ordinal));
        h.AddBytes(MemoryMarshal.AsBytes(PointsOf(c)));
        c.Hash = h.ToHashCode();
    }

    /// <summary>True when two commands draw exactly the same pixels the same way.</summary>
    public static bool Same(DrawList a, int i, DrawList b, int j)
    {
        ref var x = ref a.m_Commands[i];
        ref var y = ref b.m_Commands[j];
        return x.Hash == y.Hash && x.Kind == y.Kind && x.Count == y.Count && x.ColorA == y.ColorA && x.ColorB == y.ColorB &&
            x.Size.Equals(y.Size) && x.Closed == y.Closed && x.Clipped == y.Clipped && x.Rect == y.Rect && x.Clip == y.Clip &&
            ReferenceEquals(x.Ref, y.Ref) && string.Equals(x.Text, y.Text, StringComparison.Ordinal) &&
            a.PointsOf(x).SequenceEqual(b.PointsOf(y));
    }

    /// <summary>The screen pixels the command can touch; a text is measured only when first asked.</summary>
    public Rect BoundsOf(int index)
    {
        ref var c = ref m_Commands[index];
        if (!c.BoundsKnown)
        {
            c.Bounds = TextBounds(c);
            c.BoundsKnown = true;
        }

        return c.Bounds;
    }

    private Rect TextBounds(in DrawCommand c)
    {
        var font = (Font)c.Ref!;
        var text = c.Text!;
        var p = m_Points[c.Start];
        // Glyphs reach past their advance (padding, accents, italics), and a line break runs downwards: the box
        // errs wide, which costs only a few pixels more when the text changes.
        var pad = (c.Size * 0.5f) + 2f;
        var lines = text.AsSpan().Count('\n');
        var line = font.LineHeight(c.Size);
        var width = font.MeasureWidth(text, c.Size);
        var below = lines * ((c.Size * 1.5f) + 4f);
        var box = Rect.MinMax(new Vector2(p.X - pad, p.Y - below - pad), new Vector2(p.X + width + pad, p.Y + line + pad));
        return c.Clipped ? box.Intersect(c.Clip) : box;
    }

    /// <summary>
    /// True when the command paints every pixel of the rectangle with a colour that does not depend on what was
    /// there before, so nothing drawn earlier can show through there.
    /// </summary>
    public bool Covers(int index, Rect r)
    {
        ref var c = ref m_Commands[index];
        if (c.Clipped && !Contains(c.Clip, r))
        {
            return false;
        }

        return c.Kind switch
        {
            DrawKind.Clear => true,
            // Only a rectangle on whole pixels is known to fill exactly itself on every backend.
            DrawKind.Gradient => (c.ColorA >> 24) == 255 && (c.ColorB >> 24) == 255 && IsWhole(c.Rect) && Contains(c.Rect, r),
            DrawKind.Convex => (c.ColorA >> 24) == 255 && ConvexCovers(PointsOf(c), r),
            _ => false,
        };
    }

    /// <summary>
    /// Draws the commands onto a device. With a region, only the commands that reach into it are drawn, under a
    /// scissor of it, from the last one that paints all of it; without, all of them from the last that paints the
    /// whole screen.
    /// </summary>
    public void Replay(IGraphicsDevice target, Rect? region)
    {
        var area = region ?? new Rect(0f, 0f, Width, Height);
        var start = 0;
        for (var k = Count - 1; k > 0; k--)
        {
            if (Covers(k, area))
            {
                start = k;
                break;
            }
        }

        if (region is { } outer)
        {
            target.PushScissor(outer);
        }

        var clipped = false;
        var clip = default(Rect);
        for (var k = start; k < Count; k++)
        {
            if (region is { } r && !BoundsOf(k).Overlaps(r))
            {
                continue;
            }

            ref var c = ref m_Commands[k];
            if (c.Clipped != clipped || (clipped && c.Clip != clip))
            {
                if (clipped)
                {
                    target.PopScissor();
                }

                clipped = c.Clipped;
                clip = c.Clip;
                if (clipped)
                {
                    target.PushScissor(clip);
                }
            }

            Draw(target, c);
        }

        if (clipped)
        {
            target.PopScissor();
        }

        if (region is not null)
        {
            target.PopScissor();
        }
    }

    private void Draw(IGraphicsDevice target, in DrawCommand c)
    {
        var a = Unpack(c.ColorA);
        var points = PointsOf(c);
        switch (c.Kind)
        {
            case DrawKind.Clear:
                target.Clear(a);
                break;
            case DrawKind.Convex:
                target.FillConvex(points, a);
                break;
            case DrawKind.Triangles:
                target.FillTriangles(points, a);
                break;
            case DrawKind.Gradient:
                target.FillGradient(c.Rect, a, Unpack(c.ColorB));
                break;
            case DrawKind.Circle:
                target.FillCircle(points[0], c.Size, a);
                break;
            case DrawKind.Polyline:
                target.DrawPolyline(points, c.Closed, c.Size, a);
                break;
            case DrawKind.Texture:
                target.DrawTexture((Texture)c.Ref!, c.Rect, points, a);
                break;
            case DrawKind.Text:
                target.DrawText((Font)c.Ref!, c.Text!, points[0], c.Size, a);
                break;
        }
    }

    /// <summary>Colours are kept as the bytes every device draws with, so a change too small to show is no change.</summary>
    public static uint Pack(Color c) => c.RByte | ((uint)c.GByte << 8) | ((uint)c.BByte << 16) | ((uint)c.AByte << 24);

    private static Color Unpack(uint v) => Color.FromBytes((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));

    /// <summary>
    /// True when an opaque convex fill paints every pixel of the rectangle: a panel or a list's backing under a
    /// damaged region hides everything drawn before it. An upright rectangle fills every pixel wholly inside it;
    /// any other shape is trusted a pixel in from its edges, where every backend's rasteriser has filled.
    /// </summary>
    private static bool ConvexCovers(ReadOnlySpan<Vector2> p, Rect r)
    {
        if (p.Length == 4 && IsUpright(p))
        {
            var min = Vector2.Min(Vector2.Min(p[0], p[1]), Vector2.Min(p[2], p[3]));
            var max = Vector2.Max(Vector2.Max(p[0], p[1]), Vector2.Max(p[2], p[3]));
            var inner = Rect.MinMax(new Vector2(MathF.Ceiling(min.X), MathF.Ceiling(min.Y)), new Vector2(MathF.Floor(max.X), MathF.Floor(max.Y)));
            return inner.Width > 0f && inner.Height > 0f && Contains(inner, r);
        }

        var area = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        if (!(MathF.Abs(area) > 0f))
        {
            return false;
        }

        var turn = area > 0f ? 1f : -1f;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var edge = p[(i + 1) % p.Length] - a;
            var length = edge.Length();
            if (length <= 0f)
            {
                continue;
            }

            // Each corner's distance to the inner side of the edge's line must be at least a pixel.
            if (Inside(a, edge, length, turn, new Vector2(r.XMin, r.YMin)) < 1f || Inside(a, edge, length, turn, new Vector2(r.XMin, r.YMax)) < 1f ||
                Inside(a, edge, length, turn, new Vector2(r.XMax, r.YMin)) < 1f || Inside(a, edge, length, turn, new Vector2(r.XMax, r.YMax)) < 1f)
            {
                return false;
            }
        }

        return true;
    }

    private static float Inside(Vector2 a, Vector2 edge, float length, float turn, Vector2 q)
    {
        var d = q - a;
        return turn * ((edge.X * d.Y) - (edge.Y * d.X)) / length;
    }

    private static bool IsUpright(ReadOnlySpan<Vector2> p)
    {
        for (var i = 0; i < 4; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % 4];
            if (a.X != b.X && a.Y != b.Y)
            {
                return false;
            }
        }

        return true;
    }

    private static bool Contains(Rect outer, Rect inner) =>
        outer.XMin <= inner.XMin && outer.YMin <= inner.YMin && outer.XMax >= inner.XMax && outer.YMax >= inner.YMax;

    private static bool IsWhole(Rect r) =>
        r.X == MathF.Floor(r.X) && r.Y == MathF.Floor(r.Y) && r.Width == MathF.Floor(r.Width) && r.Height == MathF.Floor(r.Height);
}
