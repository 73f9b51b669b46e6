using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Panels;

/// <summary>The game's canvas scaler: scales with the screen size, or with a fixed resolution when one is set.</summary>
public sealed class AppCanvasScaler : CanvasScaler
{
    private const float kLogBase = 2f;

    private (int Width, int Height)? m_ScreenResolution;

    public AppCanvasScaler()
    {
        UIScaleMode = ScaleMode.ScaleWithScreenSize;
    }

    /// <summary>Sets (or with null clears) the size used instead of the screen's, and rescales at once.</summary>
    public void SetResolution((int Width, int Height)? size = null)
    {
        m_ScreenResolution = size;
        Handle();
    }

    protected override Vector2 ScreenSize =>
        m_ScreenResolution is { } r ? new Vector2(r.Width, r.Height) : base.ScreenSize;

    protected override float HandleScaleWithScreenSize()
    {
        var screen = ScreenSize;
        var reference = ReferenceResolution;
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }

        var w = screen.X / reference.X;
        var h = screen.Y / reference.Y;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            _ => MathF.Pow(kLogBase, Mathf.LerpUnclamped(MathF.Log(w, kLogBase), MathF.Log(h, kLogBase), MatchWidthOrHeight)),
        };
    }
}
