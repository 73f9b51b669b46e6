using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of a transform's local scale and of a canvas group's alpha; the tween's target is the transform or group.</summary>
public static class TweenExtensions
{
    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) =>
        TweenRunner.For(EngineRuntime.Current).StartScale(transform, to, Axes.All, duration);

    /// <summary>Scales all three axes to the same value.</summary>
    public static Tween TweenScale(this Transform transform, float to, float duration) =>
        transform.TweenScale(new Vector3(to), duration);

    /// <summary>Tweens the x scale only; the other axes stay free for other code or tweens.</summary>
    public static Tween TweenScaleX(this Transform transform, float to, float duration) =>
        TweenRunner.For(EngineRuntime.Current).StartScale(transform, new Vector3(to, 0f, 0f), Axes.X, duration);

    public static Tween TweenScaleY(this Transform transform, float to, float duration) =>
        TweenRunner.For(EngineRuntime.Current).StartScale(transform, new Vector3(0f, to, 0f), Axes.Y, duration);

    public static Tween TweenScaleZ(this Transform transform, float to, float duration) =>
        TweenRunner.For(EngineRuntime.Current).StartScale(transform, new Vector3(0f, 0f, to), Axes.Z, duration);

    /// <summary>Tweens the group's alpha (which the group keeps within 0..1) from its value at start.</summary>
    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration) =>
        TweenRunner.For(EngineRuntime.Current).StartAlpha(group, to, duration);
}
