using System.Numerics;

namespace Engine.Ads;

/// <summary>
/// A banner's size in ad units (a phone's density-independent pixels: the advert layer is laid out 360 units wide,
/// whatever the window). A width of <see cref="FullWidth"/> spans the screen; adaptive sizes pick their own height.
/// </summary>
public readonly record struct AdSize(int Width, int Height, bool IsAdaptive = false)
{
    /// <summary>A width meaning "as wide as the screen".</summary>
    public const int FullWidth = -1;

    public static AdSize Banner => new(320, 50);

    public static AdSize LargeBanner => new(320, 100);

    public static AdSize MediumRectangle => new(300, 250);

    /// <summary>The anchored adaptive size for a portrait screen: the given width, and a height that grows with it.</summary>
    public static AdSize PortraitAnchoredAdaptive(int width) => new(width, 0, true);

    /// <summary>The size in ad units on a screen of the given width (in ad units).</summary>
    public Vector2 Resolve(float screenWidth)
    {
        var w = Width == FullWidth ? screenWidth : MathF.Min(Width, screenWidth);
        var h = IsAdaptive ? AdaptiveHeight(w) : Height;
        return new Vector2(w, h);
    }

    /// <summary>Adaptive banners keep the 320 x 50 proportion, bounded the way phone ad networks bound them.</summary>
    public static float AdaptiveHeight(float width) => MathF.Round(Math.Clamp(width * (50f / 320f), 50f, 90f));
}
