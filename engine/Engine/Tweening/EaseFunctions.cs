/*
 * Computes each easing curve from a closed formula and keeps no state, so a result depends only on
 * the arguments. Evaluate picks the formula by ease, and the in-out curves switch formula at t =
 * 0.5. A new Ease member needs a case here, because Tween.SetEase accepts any defined value.
 */
namespace Engine.Tweening;

/// <summary>The easing curves: progress in 0..1 to eased progress (back and elastic overshoot the ends).</summary>
public static class EaseFunctions
{
    // The usual overshoot of the back eases: about 10% past the end.
    private const float BackOvershoot = 1.70158f;
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    /// <summary>
    /// Radians per unit of t * 10, so one full swing takes 0.3 of progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;

    /// <summary>Eases progress <paramref name="t"/>, clamped to 0..1 first; 0 maps to 0 and 1 to 1 for every ease.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                // The second half mirrors the first: 0.75 gives 1 - 0.5² / 2 = 0.875, and both
                // halves meet at 0.5.
                return t < 0.5f ? 2f * t * t : 1f - (Square((-2f * t) + 2f) / 2f);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Cube(1f - t);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (Cube((-2f * t) + 2f) / 2f);
            case Ease.InBack:
                return ((BackOvershoot + 1f) * t * t * t) - (BackOvershoot * t * t);
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    // u runs from -1 to 0; the curve peaks near 1.1 at t ≈ 0.58, then settles back
                    // to 1.
                    return 1f + ((BackOvershoot + 1f) * u * u * u) + (BackOvershoot * u * u);
                }

            case Ease.InOutBack:
                {
                    const float c = BackInOutOvershoot;
                    return t < 0.5f
                        ? Square(2f * t) * (((c + 1f) * 2f * t) - c) / 2f
                        : ((Square((2f * t) - 2f) * (((c + 1f) * ((t * 2f) - 2f)) + c)) + 2f) / 2f;
                }

            case Ease.OutElastic:
                // The ends are returned directly because the formula gives about 1.0005 at t = 1.
                if (t <= 0f || t >= 1f)
                {
                    return t;
                }

                return (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * ElasticPeriod)) + 1f;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease");
        }
    }

    private static float Square(float v) => v * v;

    private static float Cube(float v) => v * v * v;
}
