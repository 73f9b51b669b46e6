using System.Numerics;

namespace Engine;

/// <summary>
/// A graphics device that keeps the frame's drawing instead of drawing it, then compares it with the last frame's
/// and draws onto the real device only the regions where some call changed. A software rasteriser pays for every
/// pixel it fills, and most frames change a few clouds and a button; everything else is already on the target.
/// </summary>
public sealed class FrameRecorder : IGraphicsDevice
{
    private readonly IGraphicsDevice m_Target;
    private readonly List<Rect> m_Clips = [];
    private readonly FrameDiff m_Diff = new();
    private DrawList m_Current = new();
    private DrawList m_Previous = new();
    private bool m_HasPrevious;

    public FrameRecorder(IGraphicsDevice target, DamageRegion? damage = null)
    {
        m_Target = target;
        Damage = damage ?? new DamageRegion();
    }

    public int Width => m_Target.Width;

    public int Height => m_Target.Height;

    /// <summary>What the last <see cref="Present"/> drew again.</summary>
    public DamageRegion Damage { get; }

    /// <summary>Calls recorded so far this frame (those that reach no pixel are not kept).</summary>
    public int CommandCount => m_Current.Count;

    /// <summary>
    /// Draws the recorded frame onto the target and starts the next one. When the target still shows the last
    /// presented frame only the damage is drawn (nothing at all for an unchanged frame); otherwise all of it.
    /// </summary>
    public void Present(bool targetHoldsLastFrame)
    {
        var frame = m_Current;
        frame.Width = Width;
        frame.Height = Height;
        Damage.Reset(frame.Width, frame.Height);
        if (!targetHoldsLastFrame || !m_HasPrevious || m_Previous.Width != frame.Width || m_Previous.Height != frame.Height)
        {
            Damage.AddFull();
        }
        else
        {
            m_Diff.Run(m_Previous, frame, Damage);
        }

        if (Damage.IsFull)
        {
            frame.Replay(m_Target, null);
        }
        else
        {
            foreach (var r in Damage.Rects)
            {
                frame.Replay(m_Target, r);
            }
        }

        m_Previous.Clear();
        (m_Previous, m_Current) = (frame, m_Previous);
        m_HasPrevious = true;
        m_Clips.Clear();
    }

    /// <summary>Draws the last presented frame whole onto the target again (a check of the partial drawing).</summary>
    public void ReplayLast()
    {
        if (m_HasPrevious)
        {
            m_Previous.Replay(m_Target, null);
        }
    }

    /// <summary>Forgets the last frame, so the next present draws everything (the target lost its pixels).</summary>
    public void Invalidate() => m_HasPrevious = false;

    public void Clear(Color color)
    {
        ref var c = ref m_Current.Add(DrawKind.Clear, []);
        c.ColorA = DrawList.Pack(color);
        Finish(ref c, new Rect(0f, 0f, Width, Height));
    }

    public void FillConvex(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3)
        {
            return;
        }

        ref var c = ref m_Current.Add(DrawKind.Convex, points);
        c.ColorA = DrawList.Pack(color);
        Finish(ref c, BoundsOf(points, 1f));
    }

    public void FillTriangles(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3)
        {
            return;
        }

        ref var c = ref m_Current.Add(DrawKind.Triangles, points);
        c.ColorA = DrawList.Pack(color);
        Finish(ref c, BoundsOf(points, 1f));
    }

    public void FillGradient(Rect rect, Color bottom, Color top)
    {
        ref var c = ref m_Current.Add(DrawKind.Gradient, []);
        c.ColorA = DrawList.Pack(bottom);
        c.ColorB = DrawList.Pack(top);
        c.Rect = rect;
        // A backend may widen the rectangle to whole pixels.
        Finish(ref c, new Rect(rect.X - 1f, rect.Y - 1f, rect.Width + 2f, rect.Height + 2f));
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        ref var c = ref m_Current.Add(DrawKind.Circle, [center]);
        c.ColorA = DrawList.Pack(color);
        c.Size = radius;
        var r = MathF.Abs(radius) + 1f;
        Finish(ref c, new Rect(center.X - r, center.Y - r, r * 2f, r * 2f));
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, bool closed, float thickness, Color color)
    {
        if (points.Length < 2)
        {
            return;
        }

        ref var c = ref m_Current.Add(DrawKind.Polyline, points);
        c.ColorA = DrawList.Pack(color);
        c.Size = thickness;
        c.Closed = closed;
        // Mitred joints reach out up to four half widths; round caps one half width.
        Finish(ref c, BoundsOf(points, (MathF.Abs(thickness) * 2f) + 1f));
    }

    public void DrawTexture(Texture texture, Rect source, ReadOnlySpan<Vector2> corners, Color tint)
    {
        if (corners.Length < 4)
        {
            return;
        }

        ref var c = ref m_Current.Add(DrawKind.Texture, corners[..4]);
        c.ColorA = DrawList.Pack(tint);
        c.Rect = source;
        c.Ref = texture;
        Finish(ref c, BoundsOf(corners[..4], 1f));
    }

    public void DrawText(Font font, string text, Vector2 position, float size, Color color)
    {
        if (text.Length == 0)
        {
            return;
        }

        ref var c = ref m_Current.Add(DrawKind.Text, [position]);
        c.ColorA = DrawList.Pack(color);
        c.Size = size;
        c.Ref = font;
        c.Text = text;
        SetClip(ref c);
        if (c.Clipped && !(c.Clip.Width > 0f && c.Clip.Height > 0f))
        {
            m_Current.RemoveLast();
            return;
        }

        // Measuring every label every frame would cost more than it saves: the box is made when first needed.
        m_Current.Seal(ref c);
    }

    public Texture CreateTexture(string name, int width, int height, ReadOnlySpan<byte> rgba) => m_Target.CreateTexture(name, width, height, rgba);

    /// <summary>
    /// Scissors are kept on whole pixels (the lower-left corner rounded down, the size up, as a device does), so a
    /// scissor cut again by a damaged rectangle leaves exactly the pixels it left when drawn whole.
    /// </summary>
    public void PushScissor(Rect rect)
    {
        var x = MathF.Floor(rect.X);
        var top = MathF.Ceiling(rect.YMax);
        var snapped = new Rect(x, top - MathF.Ceiling(rect.Height), MathF.Ceiling(rect.Width), MathF.Ceiling(rect.Height));
        m_Clips.Add(m_Clips.Count > 0 ? snapped.Intersect(m_Clips[^1]) : snapped);
    }

    public void PopScissor()
    {
        if (m_Clips.Count > 0)
        {
            m_Clips.RemoveAt(m_Clips.Count - 1);
        }
    }

    private void SetClip(ref DrawCommand c)
    {
        if (m_Clips.Count > 0)
        {
            c.Clipped = true;
            c.Clip = m_Clips[^1];
        }
    }

    private void Finish(ref DrawCommand c, Rect bounds)
    {
        SetClip(ref c);
        if (c.Clipped)
        {
            bounds = bounds.Intersect(c.Clip);
        }

        bounds = bounds.Intersect(new Rect(0f, 0f, Width, Height));
        if (!(bounds.Width > 0f && bounds.Height > 0f))
        {
            // Off the screen or outside its scissor: it would fill no pixel, now or when drawn again.
            m_Current.RemoveLast();
            return;
        }

        c.Bounds = bounds;
        c.BoundsKnown = true;
        m_Current.Seal(ref c);
    }

    private static Rect BoundsOf(ReadOnlySpan<Vector2> points, float pad)
    {
        var min = points[0];
        var max = points[0];
        for (var i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }

        return Rect.MinMax(min - new Vector2(pad), max + new Vector2(pad));
    }
}
