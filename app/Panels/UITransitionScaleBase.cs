using Engine;
using Engine.Tweening;
using Tessel.UI;

namespace App.Panels;

/// <summary>
/// What every transition that scales the panel's area has: the area and how long and with which ease it shows and
/// hides. Only the hide time's default differs between them, so each passes its own.
/// </summary>
public abstract class UITransitionScaleBase : Behaviour, ITransition
{
    private RectTransform? m_TargetRectArea;
    private float m_ShowDuration = 0.2f;
    private Ease m_ShowEase = Ease.InOutCubic;
    private float m_HideDuration;
    private Ease m_HideEase = Ease.InOutCubic;

    protected UITransitionScaleBase(float hideDuration) => m_HideDuration = hideDuration;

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

    public abstract void OnPreCreated();

    public abstract Task Show(bool open);

    public abstract Task Hide(bool close);

    protected RectTransform Area => m_TargetRectArea ?? throw new InvalidOperationException(GetType().Name + " on '" + HierarchyPath + "' has no target area");
}
