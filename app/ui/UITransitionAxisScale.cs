using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Tessel.UI;

namespace App;

/// <summary>
/// Unfolds the panel's area along one axis while its canvas group fades in during the first part of the show, and
/// folds it away while the group fades out during the last part of the hide.
/// </summary>
public abstract class UITransitionAxisScale : Behaviour, ITransition
{
    private RectTransform? m_TargetRectArea;
    private float m_ShowDuration = 0.2f;
    private Ease m_ShowEase = Ease.InOutCubic;
    private float m_HideDuration = 0.2f;
    private Ease m_HideEase = Ease.InOutCubic;
    private CanvasGroup? m_TargetCanvasGroup;
    private float m_FadeDurationRatio = 0.5f;

    public RectTransform? TargetRectArea
    {
        get => m_TargetRectArea;
        set => m_TargetRectArea = value;
    }

    public float ShowDuration
    {
        get => m_ShowDuration;
        set => m_ShowDuration = value;
    }

    public Ease ShowEase
    {
        get => m_ShowEase;
        set => m_ShowEase = value;
    }

    public float HideDuration
    {
        get => m_HideDuration;
        set => m_HideDuration = value;
    }

    public Ease HideEase
    {
        get => m_HideEase;
        set => m_HideEase = value;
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

    public void OnPreCreated()
    {
        Group.Alpha = 0f;
        Area.LocalScale = FoldedScale;
    }

    public async Task Show(bool open)
    {
        _ = Group.TweenAlpha(1f, m_ShowDuration * m_FadeDurationRatio);
        await TweenAxis(Area, 1f, m_ShowDuration).SetEase(m_ShowEase);
    }

    public async Task Hide(bool close)
    {
        var group = Group;
        var fade = m_HideDuration * m_FadeDurationRatio;

        // The panel may be gone by the time the fade is due; a destroyed group is left alone.
        _ = Tweener.DelayedCall(m_HideDuration - fade, () =>
        {
            if (EngineObject.IsAlive(group))
            {
                _ = group.TweenAlpha(0f, fade);
            }
        }, unscaled: true);
        await TweenAxis(Area, 0f, m_HideDuration).SetEase(m_HideEase);
    }

    private RectTransform Area => m_TargetRectArea ?? throw new InvalidOperationException(GetType().Name + " on '" + HierarchyPath + "' has no target area");

    private CanvasGroup Group => m_TargetCanvasGroup ?? throw new InvalidOperationException(GetType().Name + " on '" + HierarchyPath + "' has no canvas group");
}
