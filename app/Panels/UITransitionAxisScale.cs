using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace App.Panels;

/// <summary>
/// Unfolds the panel's area along one axis while its canvas group fades in during the first part of the show, and
/// folds it away while the group fades out during the last part of the hide.
/// </summary>
public abstract class UITransitionAxisScale : UITransitionScaleBase
{
    private CanvasGroup? m_TargetCanvasGroup;
    private float m_FadeDurationRatio = 0.5f;

    protected UITransitionAxisScale()
        : base(hideDuration: 0.2f)
    {
    }

    public CanvasGroup? TargetCanvasGroup
    {
        get => m_TargetCanvasGroup;
        set => m_TargetCanvasGroup = value;
    }

    /// <summary>The share of the show or hide time the fade takes.</summary>
    public float FadeDurationRatio
    {
        get => m_FadeDurationRatio;
        set => m_FadeDurationRatio = value;
    }

    /// <summary>The folded scale: 0 on the animated axis, 1 on the others.</summary>
    protected abstract Vector3 FoldedScale { get; }

    protected abstract Tween TweenAxis(Transform area, float to, float duration);

    public override void OnPreCreated()
    {
        Group.Alpha = 0f;
        Area.LocalScale = FoldedScale;
    }

    public override async Task Show(bool open)
    {
        _ = Group.TweenAlpha(1f, ShowDuration * m_FadeDurationRatio);
        await TweenAxis(Area, 1f, ShowDuration).SetEase(ShowEase);
    }

    public override async Task Hide(bool close)
    {
        var group = Group;
        var fade = HideDuration * m_FadeDurationRatio;

        // The panel may be gone by the time the fade is due; a destroyed group is left alone.
        _ = Tweener.DelayedCall(HideDuration - fade, () =>
        {
            if (EngineObject.IsAlive(group))
            {
                _ = group.TweenAlpha(0f, fade);
            }
        }, unscaled: true);
        await TweenAxis(Area, 0f, HideDuration).SetEase(HideEase);
    }

    private CanvasGroup Group => m_TargetCanvasGroup ?? throw new InvalidOperationException(GetType().Name + " on '" + HierarchyPath + "' has no canvas group");
}
