/*
 * Drives one rect transform's scale between 0 and 1: OnPreCreated collapses it, then Show and Hide
 * tween it with their own duration and ease, and their tasks wait for the tween.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Tessel.UI;

namespace App;

/// <summary>Grows the panel's area from nothing when it shows and shrinks it away when it hides.</summary>
public sealed class UITransitionScale : Behaviour, ITransition
{
    private RectTransform? m_TargetRectArea;
    private float m_ShowDuration = 0.2f;
    private Ease m_ShowEase = Ease.InOutCubic;
    private float m_HideDuration = 0.1f;
    private Ease m_HideEase = Ease.InOutCubic;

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

    /// <summary>
    /// Show tweens from the current scale, so without this zero an area already at 1 would not
    /// visibly grow.
    /// </summary>
    public void OnPreCreated() => Area.LocalScale = Vector3.Zero;

    /// <summary>
    /// The flag is not read: the tween is the same for either value.
    /// </summary>
    public async Task Show(bool open) => await Area.TweenScale(1f, m_ShowDuration).SetEase(m_ShowEase);

    public async Task Hide(bool close) => await Area.TweenScale(0f, m_HideDuration).SetEase(m_HideEase);

    /// <summary>
    /// Checked on each use, so a missing area throws straight out of OnPreCreated but faults the
    /// returned task in Show and Hide.
    /// </summary>
    private RectTransform Area => m_TargetRectArea ?? throw new InvalidOperationException("UITransitionScale on '" + HierarchyPath + "' has no target area");
}
