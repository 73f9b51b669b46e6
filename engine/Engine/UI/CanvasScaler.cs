using System.Numerics;

namespace Engine.UI;

/// <summary>How a canvas scaler picks the canvas's scale factor.</summary>
public enum ScaleMode
{
    /// <summary>A fixed scale factor: canvas units stay screen pixels times that factor.</summary>
    ConstantPixelSize,

    /// <summary>The canvas is laid out at a reference resolution and scaled to the screen.</summary>
    ScaleWithScreenSize,
}

/// <summary>How a screen whose aspect differs from the reference resolution is fitted.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends between fitting the width (0) and fitting the height (1) by the match weight.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area stays visible; the canvas grows along one axis.</summary>
    Expand,

    /// <summary>The reference area fills the screen; the canvas is cropped along one axis.</summary>
    Shrink,
}

/// <summary>
/// Sets its canvas's scale factor every frame from the screen size, so a layout made for one resolution fits every
/// window; also sets the canvas's reference pixels per unit. Put it on the canvas's object.
/// </summary>
public class CanvasScaler : Behaviour
{
    private const float LogBase = 2f;
    private float m_MatchWidthOrHeight;
    private float m_ScaleFactor = 1f;

    public ScaleMode UIScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    /// <summary>The scale factor in constant-pixel-size mode.</summary>
    public float ScaleFactor
    {
        get => m_ScaleFactor;
        set => m_ScaleFactor = MathF.Max(0.01f, value);
    }

    /// <summary>The resolution the layout was designed for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(800f, 600f);

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 fits the width, 1 fits the height, in between blends in log space.</summary>
    public float MatchWidthOrHeight
    {
        get => m_MatchWidthOrHeight;
        set => m_MatchWidthOrHeight = Mathf.Clamp01(value);
    }

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public Canvas? Canvas => GetComponent<Canvas>();

    /// <summary>The screen size the scale is computed for; a subclass may substitute a fixed size.</summary>
    protected virtual Vector2 ScreenSize
    {
        get
        {
            var rt = EngineRuntime.CurrentOrNull;
            return rt is null ? Vector2.Zero : new Vector2(rt.ScreenWidth, rt.ScreenHeight);
        }
    }

    /// <summary>The scale factor for a screen, by mode and weight (the reference resolution must be positive).</summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, ScreenMatchMode mode, float matchWidthOrHeight)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
        {
            return 1f;
        }

        var w = screen.X / reference.X;
        var h = screen.Y / reference.Y;
        switch (mode)
        {
            case ScreenMatchMode.Expand:
                return MathF.Min(w, h);
            case ScreenMatchMode.Shrink:
                return MathF.Max(w, h);
            default:
                // Averaging in log space treats doubling one axis and halving the other symmetrically.
                var logW = MathF.Log(w, LogBase);
                var logH = MathF.Log(h, LogBase);
                var blended = Mathf.LerpUnclamped(logW, logH, Mathf.Clamp01(matchWidthOrHeight));
                return MathF.Pow(LogBase, blended);
        }
    }

    protected override void OnEnable()
    {
        UIUpdateSystem.Current.Register(this);
        Handle();
    }

    protected override void OnDisable()
    {
        UIUpdateSystem.Existing?.Unregister(this);
        var canvas = Canvas;
        if (canvas is not null)
        {
            canvas.ScaleFactor = 1f;
            canvas.ReferencePixelsPerUnit = 100f;
        }
    }

    /// <summary>Recomputes and applies the scale at once (the frame loop calls it every frame).</summary>
    public void Handle()
    {
        var canvas = Canvas;
        if (canvas is null)
        {
            return;
        }

        var factor = UIScaleMode == ScaleMode.ScaleWithScreenSize ? HandleScaleWithScreenSize() : m_ScaleFactor;
        if (factor > 0f && float.IsFinite(factor) && canvas.ScaleFactor != factor)
        {
            canvas.ScaleFactor = factor;
        }

        if (canvas.ReferencePixelsPerUnit != ReferencePixelsPerUnit)
        {
            canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
        }
    }

    /// <summary>The scale factor in scale-with-screen-size mode.</summary>
    protected virtual float HandleScaleWithScreenSize() =>
        ComputeScaleFactor(ScreenSize, ReferenceResolution, ScreenMatchMode, m_MatchWidthOrHeight);
}
