namespace Engine.UI;

/// <summary>
/// Lays children out in a row or a column with spacing. Along the cross axis a controlled child fills the group (or
/// takes its preferred size); along the main axis it takes its preferred size plus its share of the spare room.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>The group sets its children's widths (from their layout sizes), not only their positions.</summary>
    public bool ChildControlWidth { get; set; } = true;

    public bool ChildControlHeight { get; set; } = true;

    /// <summary>Children share the spare width even without a flexible size of their own.</summary>
    public bool ChildForceExpandWidth { get; set; } = true;

    public bool ChildForceExpandHeight { get; set; } = true;

    /// <summary>Lays the children out last to first.</summary>
    public bool ReverseArrangement { get; set; }

    private protected abstract bool IsVertical { get; }

    private bool ControlSize(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    private bool ForceExpand(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private void GetChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (!ControlSize(axis))
        {
            min = SizeOf(child, axis);
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }

        if (ForceExpand(axis))
        {
            flexible = MathF.Max(flexible, 1f);
        }
    }

    protected override void CalculateLayoutInput(int axis)
    {
        var combined = PaddingOf(axis);
        var totalMin = combined;
        var totalPreferred = combined;
        var totalFlexible = 0f;
        var alongOtherAxis = IsVertical ^ (axis == 1);
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combined, totalMin);
                totalPreferred = MathF.Max(preferred + combined, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }

        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }

        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    private float PaddingOf(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    protected override void SetLayout(int axis)
    {
        var rect = RectTransform.Rect;
        var size = axis == 0 ? rect.Width : rect.Height;
        var alongOtherAxis = IsVertical ^ (axis == 1);
        var totalMin = GetMinSize(axis);
        var totalPreferred = GetPreferredSize(axis);
        var totalFlexible = GetFlexibleSize(axis);
        var children = RectChildren;
        var count = children.Count;
        if (alongOtherAxis)
        {
            var innerSize = size - PaddingOf(axis);
            for (var n = 0; n < count; n++)
            {
                var child = children[ReverseArrangement ? count - 1 - n : n];
                GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
                // A child whose minimum exceeds the group keeps its minimum and overflows.
                var max = flexible > 0f ? size : preferred;
                var required = innerSize < min ? min : MathF.Min(innerSize, max);
                PlaceChild(child, axis, GetStartOffset(axis, required), required);
            }

            return;
        }

        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var flexibleMultiplier = 0f;
        var surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            if (totalFlexible == 0f)
            {
                pos = GetStartOffset(axis, totalPreferred - PaddingOf(axis));
            }
            else
            {
                flexibleMultiplier = surplus / totalFlexible;
            }
        }

        // Between the minimum and the preferred total the children shrink together towards their minimums.
        var minMaxLerp = totalMin != totalPreferred ? Mathf.Clamp01((size - totalMin) / (totalPreferred - totalMin)) : 0f;
        for (var n = 0; n < count; n++)
        {
            var child = children[ReverseArrangement ? count - 1 - n : n];
            GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var childSize = Mathf.Lerp(min, preferred, minMaxLerp) + (flexible * flexibleMultiplier);
            PlaceChild(child, axis, pos, childSize);
            pos += childSize + Spacing;
        }
    }

    /// <summary>Sizes the child to its cell when the group controls its size, else aligns it within the cell.</summary>
    private void PlaceChild(RectTransform child, int axis, float start, float cell)
    {
        if (ControlSize(axis))
        {
            SetChildAlongAxis(child, axis, start, cell);
        }
        else
        {
            var offsetInCell = (cell - SizeOf(child, axis)) * GetAlignmentOnAxis(axis);
            SetChildAlongAxis(child, axis, start + offsetInCell);
        }
    }
}
