using System.Numerics;

namespace Engine;

/// <summary>
/// A transform laid out inside its parent's rectangle by anchors, pivot, anchored position and size delta.
/// Its local position is derived from those, so moving the parent's rectangle moves the children with it.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    private Vector2 m_Pivot = new(0.5f, 0.5f);
    private Vector2 m_AnchoredPosition;
    private Vector2 m_SizeDelta = new(100f, 100f);
    private float m_LocalZ;

    public Vector2 AnchorMin
    {
        get => m_AnchorMin;
        set
        {
            m_AnchorMin = value;
            Invalidate();
        }
    }

    public Vector2 AnchorMax
    {
        get => m_AnchorMax;
        set
        {
            m_AnchorMax = value;
            Invalidate();
        }
    }

    public Vector2 Pivot
    {
        get => m_Pivot;
        set
        {
            m_Pivot = value;
            Invalidate();
        }
    }

    public Vector2 AnchoredPosition
    {
        get => m_AnchoredPosition;
        set
        {
            m_AnchoredPosition = value;
            Invalidate();
        }
    }

    public Vector2 SizeDelta
    {
        get => m_SizeDelta;
        set
        {
            m_SizeDelta = value;
            Invalidate();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => m_AnchoredPosition - (m_SizeDelta * m_Pivot);
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => m_AnchoredPosition + (m_SizeDelta * (Vector2.One - m_Pivot));
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        m_SizeDelta = max - min;
        m_AnchoredPosition = min + (m_SizeDelta * m_Pivot);
        Invalidate();
    }

    /// <summary>Makes the rectangle fill its parent exactly (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        m_AnchorMin = Vector2.Zero;
        m_AnchorMax = Vector2.One;
        m_AnchoredPosition = Vector2.Zero;
        m_SizeDelta = Vector2.Zero;
        Invalidate();
    }

    /// <summary>The size of the parent's rectangle, or zero when the parent is not laid out by a rectangle.</summary>
    private Rect ParentRect => Parent is RectTransform rt ? rt.Rect : default;

    /// <summary>Width and height after anchors and size delta are applied.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect.Size;
            return (parent * (m_AnchorMax - m_AnchorMin)) + m_SizeDelta;
        }
    }

    /// <summary>The rectangle in this transform's own space, with the pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the change).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRect.Size;
        var d = m_SizeDelta;
        if (axis == 0)
        {
            d.X = size - (parent.X * (m_AnchorMax.X - m_AnchorMin.X));
        }
        else
        {
            d.Y = size - (parent.Y * (m_AnchorMax.Y - m_AnchorMin.Y));
        }

        SizeDelta = d;
    }

    public override Vector3 LocalPosition
    {
        get => new(AnchorReference + m_AnchoredPosition, m_LocalZ);

        set
        {
            m_AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            m_LocalZ = value.Z;
            Invalidate();
        }
    }

    /// <summary>Where, in the parent's space, the anchors put the pivot before the anchored position is added.</summary>
    private Vector2 AnchorReference
    {
        get
        {
            var pr = ParentRect;
            return new Vector2(
                pr.X + (pr.Width * Mathf.LerpUnclamped(m_AnchorMin.X, m_AnchorMax.X, m_Pivot.X)),
                pr.Y + (pr.Height * Mathf.LerpUnclamped(m_AnchorMin.Y, m_AnchorMax.Y, m_Pivot.Y)));
        }
    }

    /// <summary>World-space corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>The axis-aligned bounds of the world corners (the on-screen rectangle for screen-space canvases).</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return Rect.MinMax(min, max);
        }
    }

    /// <summary>True when a world (screen-space canvas) point lies inside the rectangle, rotation included.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = InverseTransformPoint(new Vector3(world, 0));
        return Rect.Contains(new Vector2(local.X, local.Y));
    }
}
