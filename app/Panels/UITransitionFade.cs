/*
 * Tweens one canvas group's alpha, with the same duration both ways; OnPreCreated sets it to 0 so
 * that a following Show fades up from transparent.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using Tessel.UI;

namespace App.Panels;

/// <summary>Fades the panel's canvas group in and out.</summary>
public sealed class UITransitionFade : Behaviour, ITransition
{
    private CanvasGroup? m_TargetCanvasGroup;
    private float m_Duration = 0.1f;

    public CanvasGroup? TargetCanvasGroup
    {
        get => m_TargetCanvasGroup;
        set => m_TargetCanvasGroup = value;
    }

    public float Duration
    {
        get => m_Duration;
        set => m_Duration = value;
    }

    public void OnPreCreated() => Group.Alpha = 0f;

    public async Task Show(bool open) => await Group.TweenAlpha(1f, m_Duration);

    public async Task Hide(bool close) => await Group.TweenAlpha(0f, m_Duration);

    /// <summary>
    /// Checked at each use, not on assignment: without a group, OnPreCreated throws directly, while
    /// Show and Hide, being async, deliver the exception through their task.
    /// </summary>
    private CanvasGroup Group => m_TargetCanvasGroup ?? throw new InvalidOperationException("UITransitionFade on '" + HierarchyPath + "' has no canvas group");
}
