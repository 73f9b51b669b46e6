namespace Engine.UI;

/// <summary>How a content size fitter sizes one axis.</summary>
public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>
/// Sizes its own rectangle to what its layout group or text asks for, so a scroll view's content grows with its
/// items. It runs before the group on the same object, so the group lays out inside the final size.
/// </summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;

    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    public RectTransform RectTransform => GameObject.RectTransform ?? throw new InvalidOperationException("ContentSizeFitter on '" + Name + "' needs a rect transform (GameObject.CreateUI)");

    int ILayoutController.Order => 0;

    void ILayoutController.SetLayout(int axis)
    {
        var mode = axis == 0 ? HorizontalFit : VerticalFit;
        if (mode == FitMode.Unconstrained)
        {
            return;
        }

        var rt = RectTransform;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        var current = axis == 0 ? rt.Size.X : rt.Size.Y;
        if (current != size)
        {
            rt.SetSizeWithCurrentAnchors(axis, size);
        }
    }

    protected override void OnEnable() => UIUpdateSystem.Current.Register(this);

    protected override void OnDisable() => UIUpdateSystem.Existing?.Unregister(this);
}
