using System.Numerics;
using Engine;
using Engine.Tweening;

namespace App.Panels;

/// <summary>Unfolds the panel vertically while it fades in; folds it back while it fades out.</summary>
public sealed class UITransitionHeightScale : UITransitionAxisScale
{
    protected override Vector3 FoldedScale => new(1f, 0f, 1f);

    protected override Tween TweenAxis(Transform area, float to, float duration) => area.TweenScaleY(to, duration);
}
