using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace App.Panels;

/// <summary>Shrinks a button a little while it is pressed and lets it spring back on release, on unscaled time.</summary>
public sealed class UIButtonScaleAnimation : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private float m_DownSize = 0.9f;
    private float m_DownDuration = 0.1f;
    private Ease m_DownEase = Ease.InOutCubic;
    private float m_UpSize = 1f;
    private float m_UpDuration = 0.1f;
    private Ease m_UpEase = Ease.InOutCubic;
    private Selectable? m_Selectable;
    private RectTransform? m_RectArea;
    private Tween? m_Tween;

    public float DownSize
    {
        get => m_DownSize;
        set => m_DownSize = value;
    }

    public float DownDuration
    {
        get => m_DownDuration;
        set => m_DownDuration = value;
    }

    public Ease DownEase
    {
        get => m_DownEase;
        set => m_DownEase = value;
    }

    public float UpSize
    {
        get => m_UpSize;
        set => m_UpSize = value;
    }

    public float UpDuration
    {
        get => m_UpDuration;
        set => m_UpDuration = value;
    }

    public Ease UpEase
    {
        get => m_UpEase;
        set => m_UpEase = value;
    }

    /// <summary>The running scale tween, or null.</summary>
    public Tween? Tween => m_Tween;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (CanAct)
        {
            ScaleTo(m_DownSize, m_DownDuration, m_DownEase);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (CanAct)
        {
            ScaleTo(m_UpSize, m_UpDuration, m_UpEase);
        }
    }

    protected override void Awake()
    {
        m_Selectable = GetComponent<Selectable>();
        m_RectArea = GameObject.RectTransform;
    }

    protected override void OnDestroy() => m_Tween?.Kill();

    private bool CanAct => m_Selectable is not null && m_Selectable.IsInteractable();

    private void ScaleTo(float size, float duration, Ease ease)
    {
        var area = (Transform?)m_RectArea ?? Transform;
        m_Tween?.Kill();

        // Depth keeps its scale: a flat zero there would leave the button's matrix without an inverse, and the
        // pointer could no longer hit the button it is pressing.
        var tween = area.TweenScale(new Vector3(size, size, area.LocalScale.Z), duration).SetEase(ease).SetUpdate(true);
        m_Tween = tween;
        tween.OnKill(() =>
        {
            if (ReferenceEquals(m_Tween, tween))
            {
                m_Tween = null;
            }
        });
    }
}
