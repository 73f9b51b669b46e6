using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Base of the components that place their children: padding, child alignment and the bookkeeping shared by the
/// vertical, horizontal and grid groups. Layout runs once a frame after late update (widths first, then heights,
/// parents before children) and writes a child's rectangle only when a value changes.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    private readonly List<RectTransform> m_Children = [];
    private readonly float[] m_TotalMin = new float[2];
    private readonly float[] m_TotalPreferred = new float[2];
    private readonly float[] m_TotalFlexible = new float[2];
    private readonly int[] m_CachedPass = new int[2];

    public RectOffset Padding { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => GameObject.RectTransform ?? throw new InvalidOperationException(GetType().Name + " on '" + Name + "' needs a rect transform (GameObject.CreateUI)");

    /// <summary>The active children that take part in the layout, in sibling order (refreshed on every use).</summary>
    protected List<RectTransform> RectChildren
    {
        get
        {
            m_Children.Clear();
            var t = Transform;
            for (var i = 0; i < t.ChildCount; i++)
            {
                if (t.GetChild(i) is RectTransform rt && rt.GameObject.ActiveInHierarchy && !LayoutUtility.IsIgnored(rt))
                {
                    m_Children.Add(rt);
                }
            }

            return m_Children;
        }
    }

    int ILayoutController.Order => 1;

    public float GetMinSize(int axis)
    {
        EnsureInput(axis);
        return m_TotalMin[axis];
    }

    public float GetPreferredSize(int axis)
    {
        EnsureInput(axis);
        return m_TotalPreferred[axis];
    }

    public float GetFlexibleSize(int axis)
    {
        EnsureInput(axis);
        return m_TotalFlexible[axis];
    }

    void ILayoutController.SetLayout(int axis)
    {
        EnsureInput(axis);
        SetLayout(axis);
    }

    protected override void OnEnable() => UIUpdateSystem.Current.Register(this);

    protected override void OnDisable() => UIUpdateSystem.Existing?.Unregister(this);

    /// <summary>Works out the group's own minimum, preferred and flexible size along an axis.</summary>
    protected abstract void CalculateLayoutInput(int axis);

    /// <summary>Places and sizes the children along an axis.</summary>
    protected abstract void SetLayout(int axis);

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        m_TotalMin[axis] = min;
        m_TotalPreferred[axis] = preferred;
        m_TotalFlexible[axis] = flexible;
    }

    private void EnsureInput(int axis)
    {
        // Within one layout pass a group's sizes cannot change, so nested groups are measured once per pass.
        var pass = LayoutRebuilder.CurrentPass;
        if (pass != 0 && m_CachedPass[axis] == pass)
        {
            return;
        }

        CalculateLayoutInput(axis);
        m_CachedPass[axis] = pass;
    }

    /// <summary>0 for the left/top edge, 0.5 for the middle, 1 for the right/bottom edge.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;

    /// <summary>Where content of the given size starts (from the left or top edge) so it sits as aligned.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        var available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + (surplus * GetAlignmentOnAxis(axis));
    }

    protected static float SizeOf(RectTransform child, int axis) => axis == 0 ? child.Size.X : child.Size.Y;

    /// <summary>Places a child at a distance from the left (x) or top (y) edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos) =>
        SetChildAlongAxis(child, axis, pos, SizeOf(child, axis));

    /// <summary>Places a child at a distance from the left (x) or top (y) edge with the given size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        AnchorTopLeft(child);
        var delta = child.SizeDelta;
        var p = child.AnchoredPosition;
        if (axis == 0)
        {
            delta.X = size;
            p.X = pos + (size * child.Pivot.X);
        }
        else
        {
            delta.Y = size;
            p.Y = -pos - (size * (1f - child.Pivot.Y));
        }

        if (child.SizeDelta != delta)
        {
            child.SizeDelta = delta;
        }

        if (child.AnchoredPosition != p)
        {
            child.AnchoredPosition = p;
        }
    }

    /// <summary>Laid-out children hang from the parent's upper-left corner; their size is kept through the change.</summary>
    private static void AnchorTopLeft(RectTransform child)
    {
        var up = new Vector2(0f, 1f);
        if (child.AnchorMin == up && child.AnchorMax == up)
        {
            return;
        }

        var size = child.Size;
        var topLeftFromParent = ParentTopLeftOffset(child);
        child.AnchorMin = up;
        child.AnchorMax = up;
        child.SizeDelta = size;
        child.AnchoredPosition = topLeftFromParent;
    }

    private static Vector2 ParentTopLeftOffset(RectTransform child)
    {
        // The pivot's position measured from the parent's upper-left corner, so the first layout does not jump.
        var local = child.LocalPosition;
        var pr = child.Parent is RectTransform p ? p.Rect : default;
        return new Vector2(local.X - pr.XMin, local.Y - pr.YMax);
    }
}
