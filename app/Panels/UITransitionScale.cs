using System.Numerics;
using Engine.Tweening;

namespace App.Panels;

/// <summary>Grows the panel's area from nothing when it shows and shrinks it away when it hides.</summary>
public sealed class UITransitionScale : UITransitionScaleBase
{
    public UITransitionScale()
        : base(hideDuration: 0.1f)
    {
    }

    public override void OnPreCreated() => Area.LocalScale = Vector3.Zero;

    public override async Task Show(bool open) => await Area.TweenScale(1f, ShowDuration).SetEase(ShowEase);

    public override async Task Hide(bool close) => await Area.TweenScale(0f, HideDuration).SetEase(HideEase);
}
