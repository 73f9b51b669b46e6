using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Panels;

/// <summary>
/// Fits a full-canvas panel to the device's safe area, and makes the canvas match its height on screens wider than
/// 9:16 and its width on 9:16 or taller ones, so a portrait layout is never cut off.
/// </summary>
public sealed class CanvasAdjuster : Behaviour
{
    /// <summary>Height over width of a 9:16 portrait screen.</summary>
    public const float PortraitRatio = 1.7777778f;

    // These fields keep the names the game's screens were written against, over the house style.
#pragma warning disable IDE1006
    private RectTransform? panel;
    private CanvasScaler? canvasScaler;
    private Rect lastSafeArea;
    private float lastResolutionRatio;
#pragma warning restore IDE1006

    protected override void Start()
    {
        panel = GameObject.RectTransform;
        canvasScaler = GetComponentInParent<CanvasScaler>();
        Apply();
    }

    // The desktop window can be resized at any time; the checks are cheap comparisons, so they run every frame.
    protected override void Update() => Apply();

    /// <summary>The area of the screen not covered by notches or bars: the whole window on a desktop.</summary>
    public static Rect SafeArea
    {
        get
        {
            var runtime = EngineRuntime.Current;
            return new Rect(0f, 0f, runtime.ScreenWidth, runtime.ScreenHeight);
        }
    }

    private void Apply()
    {
        var runtime = EngineRuntime.Current;
        float width = runtime.ScreenWidth;
        float height = runtime.ScreenHeight;
        if (width <= 0f || height <= 0f)
        {
            return;
        }

        var safe = SafeArea;
        if (panel is not null && safe != lastSafeArea)
        {
            panel.AnchoredPosition = Vector2.Zero;
            panel.SizeDelta = Vector2.Zero;
            panel.AnchorMin = new Vector2(safe.XMin / width, safe.YMin / height);
            panel.AnchorMax = new Vector2(safe.XMax / width, safe.YMax / height);
            lastSafeArea = safe;
        }

        var ratio = height / width;
        if (canvasScaler is not null && ratio != lastResolutionRatio)
        {
            canvasScaler.MatchWidthOrHeight = ratio < PortraitRatio ? 1f : 0f;
            lastResolutionRatio = ratio;
        }
    }
}
