/*
 * Checks how CanvasScaler turns the screen size into a canvas scale factor, first through the
 * static ComputeScaleFactor alone and then through a scaler component on a live canvas. The
 * component tests step the host after each change, because the canvas takes its new scale and size
 * during a frame.
 */
using System.Numerics;
using Engine.Headless;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasScalerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(540, 960);

    public void Dispose() => m_Host.Dispose();

    // Reference 1080 x 1920 against a 1080 x 960 screen: the width quotient is 1, the height quotient 0.5,
    // so in log2 space the weight blends between 0 and -1.
    [Theory]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0f, 1f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0.5f, 0.70710677f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 0.25f, 0.8408964f)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 2f, 0.5f)]
    [InlineData(ScreenMatchMode.Expand, 0f, 0.5f)]
    [InlineData(ScreenMatchMode.Shrink, 0f, 1f)]
    public void Scale_factor_follows_mode_and_weight(ScreenMatchMode mode, float match, float expected)
    {
        // A weight of 0.25 gives 2^-0.25, about 0.8409, and 0.5 gives 2^-0.5, about 0.7071. A
        // weight of 2 is clamped to 1 and yields 0.5. Expand takes the smaller quotient and Shrink
        // the larger.
        var factor = CanvasScaler.ComputeScaleFactor(new Vector2(1080f, 960f), new Vector2(1080f, 1920f), mode, match);
        Assert.Equal(expected, factor, 5);
    }

    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(720, 960, 0f, 0.6666667f)]
    [InlineData(720, 960, 1f, 0.5f)]
    public void Scaler_sets_the_canvas_scale_and_size_each_frame(int width, int height, float match, float expected)
    {
        var canvas = UITest.Canvas();
        canvas.GameObject.AddComponent<CanvasScaler>(s =>
        {
            s.UIScaleMode = ScaleMode.ScaleWithScreenSize;
            s.ReferenceResolution = new Vector2(1080f, 1920f);
            s.MatchWidthOrHeight = match;
            s.ReferencePixelsPerUnit = 64f;
        });
        // One frame runs at 540 x 960 before the resize, so the 720-wide rows pass only if the
        // scaler reads the screen size again later.
        m_Host.Step();

        m_Host.Graphics.Width = width;
        m_Host.Graphics.Height = height;
        m_Host.Step();

        Assert.Equal(expected, canvas.ScaleFactor, 5);
        Assert.Equal(64f, canvas.ReferencePixelsPerUnit);
        var size = canvas.RectTransform.Size;
        // Canvas units are pixels divided by the scale: 720 x 960 at weight 0 scales by 720 /
        // 1080, giving a canvas of 1080 x 1440.
        Assert.Equal(width / expected, size.X, 2);
        Assert.Equal(height / expected, size.Y, 2);

        // The canvas still covers the screen exactly.
        var r = canvas.RectTransform.WorldRect;
        Assert.Equal(0f, r.XMin, 3);
        Assert.Equal(height, r.YMax, 3);
    }

    [Fact]
    public void Constant_pixel_size_uses_its_own_factor_and_disabling_restores_one()
    {
        var canvas = UITest.Canvas();
        // No scale mode is set, so this relies on constant pixel size being the default. A factor
        // of 2 halves 540 x 960 to 270 x 480.
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>(s => s.ScaleFactor = 2f);
        m_Host.Step();
        Assert.Equal(2f, canvas.ScaleFactor);
        Assert.Equal(new Vector2(270f, 480f), canvas.RectTransform.Size);

        scaler.Enabled = false;
        m_Host.Step();
        Assert.Equal(1f, canvas.ScaleFactor);
    }
}
