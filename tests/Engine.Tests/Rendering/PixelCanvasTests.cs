using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>
/// Every pixel of a shape painted alone on a clear canvas carries exactly the coverage its distance from the true
/// edge gives, however much of the shape the painter passes over without measuring.
/// </summary>
public sealed class PixelCanvasTests
{
    private static readonly Color s_Paint = new(0.2f, 0.6f, 0.9f, 0.8f);

    private static void AssertCoverage(PixelCanvas canvas, Func<Vector2, float> trueDistance)
    {
        for (var y = 0; y < canvas.Height; y++)
        {
            for (var x = 0; x < canvas.Width; x++)
            {
                var expected = Math.Clamp(0.5f - trueDistance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f) * s_Paint.A;
                var alpha = canvas.GetPixel(x, y).A;
                Assert.True(MathF.Abs(alpha - expected) < 1e-4f, $"pixel ({x}, {y}): alpha {alpha}, expected {expected}");
            }
        }
    }

    [Theory]
    [InlineData(32f, 32f, 20f)]
    [InlineData(10.3f, 50.7f, 30f)]
    [InlineData(-5f, 30f, 12.5f)]
    [InlineData(40f, 40f, 0.4f)]
    [InlineData(32f, 32f, 90f)]
    public void A_circle_is_covered_by_its_distance_from_the_rim(float cx, float cy, float radius)
    {
        var canvas = new PixelCanvas(64, 64);
        var centre = new Vector2(cx, cy);
        canvas.FillCircle(centre, radius, s_Paint);
        AssertCoverage(canvas, p => Vector2.Distance(p, centre) - radius);
    }

    [Theory]
    [InlineData(4f, 4f, 60f, 50f, 6f)]
    [InlineData(10f, 32f, 54f, 32f, 0.7f)]
    [InlineData(32f, 2f, 33f, 62f, 15f)]
    [InlineData(-10f, 70f, 70f, -10f, 3f)]
    public void A_capsule_is_covered_by_its_distance_from_the_segment(float ax, float ay, float bx, float by, float radius)
    {
        var canvas = new PixelCanvas(64, 64);
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        canvas.FillCapsule(a, b, radius, s_Paint);
        AssertCoverage(canvas, p =>
        {
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector2.Distance(p, a + (ab * t)) - radius;
        });
    }

    [Fact]
    public void A_concave_polygon_leaves_its_notch_clear_and_fills_its_arms()
    {
        // An L: the notch's corner is inside the bounds, far from every filled pixel but the ones along its sides.
        var canvas = new PixelCanvas(64, 64);
        Vector2[] l = [new(4f, 4f), new(60.5f, 4f), new(60.5f, 20f), new(20f, 20f), new(20f, 60f), new(4f, 60f)];
        canvas.FillPolygon(l, s_Paint);
        Assert.Equal(0f, canvas.GetPixel(45, 45).A);
        Assert.Equal(0f, canvas.GetPixel(22, 22).A);
        Assert.Equal(s_Paint.A, canvas.GetPixel(12, 50).A, 4);
        Assert.Equal(s_Paint.A, canvas.GetPixel(50, 12).A, 4);
        Assert.Equal(s_Paint.A, canvas.GetPixel(18, 18).A, 4);
        Assert.Equal(s_Paint.A * 0.5f, canvas.GetPixel(60, 12).A, 2);
    }
}
