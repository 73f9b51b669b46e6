/*
 * Checks the triangles that ShapeGeometry.ShadowBand writes for a shape and an offset, in both
 * windings. One test compares their summed area with a value worked out from the shape's extent,
 * the other pins the vertex count and position for a plain rectangle.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class ShadowBandTests
{
    // The band is the shape swept along the offset minus the shape itself: its area is the offset's length times
    // the shape's width across the offset, whatever the winding and however many edges face the offset.
    [Theory]
    [InlineData(0f, -6f, false)]
    [InlineData(4f, -6f, false)]
    [InlineData(-5f, 3f, false)]
    [InlineData(4f, -6f, true)]
    [InlineData(0f, 8f, true)]
    public void Band_area_is_the_sweep_outside_the_shape(float dx, float dy, bool clockwise)
    {
        Span<Vector2> shape = stackalloc Vector2[ShapeGeometry.RoundedRectCount];
        var n = ShapeGeometry.RoundedRectangle(new Rect(10f, 20f, 200f, 80f), 24f, shape);
        shape = shape[..n];
        if (clockwise)
        {
            shape.Reverse();
        }

        var offset = new Vector2(dx, dy);
        // Room for two triangles, six vertices, per edge of the outline.
        var band = new Vector2[n * 6];
        var k = ShapeGeometry.ShadowBand(shape, offset, band);

        Assert.Equal(0, k % 3);
        // A unit vector at right angles to the offset. For (0, -6) it is (1, 0), so the extent is
        // the full 200 width and the expected area 200 * 6 = 1200.
        var across = Vector2.Normalize(new Vector2(-dy, dx));
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var p in shape)
        {
            min = MathF.Min(min, Vector2.Dot(p, across));
            max = MathF.Max(max, Vector2.Dot(p, across));
        }

        var area = 0f;
        for (var i = 0; i < k; i += 3)
        {
            var e1 = band[i + 1] - band[i];
            var e2 = band[i + 2] - band[i];
            // The absolute value makes triangle winding irrelevant, and overlapping triangles
            // would be counted twice and push the sum too high.
            area += MathF.Abs((e1.X * e2.Y) - (e1.Y * e2.X)) * 0.5f;
        }

        Assert.Equal((max - min) * offset.Length(), area, 0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Band_never_reaches_into_the_shape_and_is_empty_without_an_offset(bool clockwise)
    {
        Span<Vector2> shape = stackalloc Vector2[4];
        ShapeGeometry.Rectangle(new Rect(0f, 0f, 100f, 50f), shape);
        if (clockwise)
        {
            shape.Reverse();
        }
        var band = new Vector2[24];

        Assert.Equal(0, ShapeGeometry.ShadowBand(shape, Vector2.Zero, band));

        var k = ShapeGeometry.ShadowBand(shape, new Vector2(0f, -6f), band);
        // Only the bottom edge faces a downward offset, which gives one quad of two triangles.
        Assert.Equal(6, k);
        foreach (var p in band.AsSpan(0, k))
        {
            Assert.InRange(p.Y, -6f, 0f);
        }
    }
}
