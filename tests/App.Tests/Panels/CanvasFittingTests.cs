/*
 * Checks how the system UI's canvas adapts to the window size in a headless world. Each test sets
 * a size or an override, then reads the scale factor or the safe-area panel's rectangle. The
 * numbers fit a 540 by 960 reference: 1920 by 1080 matches height, giving 1080 / 960 = 1.125.
 */
using System.Numerics;
using Engine.UI;

namespace App.Tests.Panels;

public sealed class CanvasFittingTests : IDisposable
{
    private readonly AppUIWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private AppCanvasScaler Scaler => m_World.System.GetComponent<AppCanvasScaler>()!;

    private Canvas Canvas => m_World.System.GetComponent<Canvas>()!;

    /// <summary>
    /// The new size is read back only after one frame has run, so a test asserts after this call
    /// and never between the assignments.
    /// </summary>
    private void Resize(int width, int height)
    {
        m_World.Host.Graphics.Width = width;
        m_World.Host.Graphics.Height = height;
        m_World.Host.Step();
    }

    [Theory]
    [InlineData(540, 960, 0f, 1f)]
    [InlineData(1080, 1920, 0f, 2f)]
    [InlineData(540, 1170, 0f, 1f)]
    [InlineData(600, 960, 1f, 1f)]
    [InlineData(1920, 1080, 1f, 1.125f)]
    public void A_window_at_least_as_tall_as_9_16_matches_width_and_a_wider_one_matches_height(int width, int height, float match, float scale)
    {
        Resize(width, height);

        Assert.Equal(match, Scaler.MatchWidthOrHeight);
        Assert.Equal(scale, Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void The_safe_area_panel_fills_the_window_and_follows_a_resize()
    {
        var panel = m_World.System.GetComponentInChildren<CanvasAdjuster>()!.GameObject.RectTransform!;
        Resize(800, 600);

        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Assert.Equal(Vector2.One, panel.AnchorMax);
        Assert.Equal(new Vector2(800, 600), panel.WorldRect.Size);
    }

    [Fact]
    public void A_set_resolution_replaces_the_screen_size_at_once_until_cleared()
    {
        // No frame runs between this call and the assertion, so the override has to rescale the
        // canvas synchronously.
        Scaler.SetResolution((1080, 1920));
        Assert.Equal(2f, Canvas.ScaleFactor, 4);

        Scaler.SetResolution(null);
        Assert.Equal(1f, Canvas.ScaleFactor, 4);
    }
}
