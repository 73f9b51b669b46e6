using System.Numerics;
using Engine;
using Engine.Tweening;

namespace App.Panels;

/// <summary>Unfolds the panel horizontally while it fades in; folds it back while it fades out.</summary>
public sealed class UITransitionWideScale : UITransitionAxisScale
{
    protected override Vector3 FoldedScale => new(0f, 1f, 1f);

    protected override Tween TweenAxis(Transform area, float to, float duration) => area.TweenScaleX(to, duration);
}
