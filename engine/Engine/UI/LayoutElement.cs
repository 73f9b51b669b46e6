namespace Engine.UI;

/// <summary>
/// Overrides the sizes a layout group reads for its object; a negative value leaves that size to the other
/// components (a text's own size, a nested group's children).
/// </summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    /// <summary>Keeps the object out of its parent's layout altogether (an overlay badge).</summary>
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1f;

    public float MinHeight { get; set; } = -1f;

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    public float FlexibleWidth { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;

    public float GetMinSize(int axis) => axis == 0 ? MinWidth : MinHeight;

    public float GetPreferredSize(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;

    public float GetFlexibleSize(int axis) => axis == 0 ? FlexibleWidth : FlexibleHeight;
}
