/*
 * Checks EaseFunctions.Evaluate at its ends and middle, then by the symmetries that tie the in,
 * out and in-out curves together, and last with progress outside the range.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class EaseFunctionsTests
{
    /// <summary>
    /// InQuad gives 0.5 * 0.5 = 0.25 and OutQuad 1 - 0.25 = 0.75. The back and elastic curves leave
    /// the 0 to 1 range on purpose, so results must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    public void Every_ease_starts_at_0_ends_at_1_and_has_its_known_midpoint(Ease ease, float mid)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 6);
        Assert.Equal(mid, EaseFunctions.Evaluate(ease, 0.5f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 6);
    }

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    public void An_out_ease_is_its_in_ease_mirrored(Ease inEase, Ease outEase)
    {
        // Steps of 0.125 are exact in binary, so the loop really reaches 1.
        for (var t = 0f; t <= 1f; t += 0.125f)
        {
            Assert.Equal(1f - EaseFunctions.Evaluate(inEase, 1f - t), EaseFunctions.Evaluate(outEase, t), 5);
        }
    }

    [Theory]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutBack)]
    public void In_out_eases_are_point_symmetric_about_the_middle(Ease ease)
    {
        for (var t = 0f; t <= 0.5f; t += 0.0625f)
        {
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, t) + EaseFunctions.Evaluate(ease, 1f - t), 5);
        }
    }

    /// <summary>
    /// The progress is clamped, not the result: OutBack itself goes above 1 on the way.
    /// </summary>
    [Fact]
    public void Progress_outside_0_to_1_is_clamped() =>
        Assert.Equal([0f, 1f], new[] { EaseFunctions.Evaluate(Ease.OutBack, -2f), EaseFunctions.Evaluate(Ease.OutBack, 3f) });
}
