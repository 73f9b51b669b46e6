using System.Numerics;

namespace Engine.UI;

/// <summary>Base of everything drawn in a canvas; it can take the pointer when it is a raycast target.</summary>
public abstract class Graphic : Behaviour
{
    private bool m_RaycastTarget = true;
    private Color m_Tint = Color.White;
    private Color m_FadeFrom;
    private Color m_FadeTo;
    private float m_FadeElapsed;
    private float m_FadeDuration;
    private bool m_FadeUnscaled;

    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// A colour multiplied over everything the graphic draws. Selectable transitions write it, so the graphic's own
    /// colour survives any number of state changes. Setting it stops a running cross-fade.
    /// </summary>
    public Color TintColor
    {
        get => m_Tint;
        set
        {
            m_Tint = value;
            StopFade();
        }
    }

    /// <summary>True while a cross-fade of the tint is running.</summary>
    public bool IsFading => FadeSlot >= 0;

    internal int FadeSlot { get; set; } = -1;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => m_RaycastTarget;
        set => EngineRuntime.SetUIValue(ref m_RaycastTarget, value);
    }

    public RectTransform RectTransform => GameObject.RectTransform ?? throw new InvalidOperationException(GetType().Name + " on '" + Name + "' needs a rect transform (GameObject.CreateUI)");

    /// <summary>Draws in screen space; alpha is the product of the canvas groups above.</summary>
    public abstract void Draw(UIDrawContext context);

    /// <summary>
    /// The screen rectangle outside which this graphic paints nothing (by default its own rectangle), or null when
    /// it cannot tell. A mask skips a graphic whose bounds miss it, so a long scrolled list pays only for the rows
    /// that show: a graphic that paints past its rectangle must widen this.
    /// </summary>
    public virtual Rect? PaintBounds => RectTransform.WorldRect;

    /// <summary>True when the screen point hits this graphic (by default: inside its rectangle).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransform.ContainsWorldPoint(screenPoint);

    /// <summary>
    /// Fades the tint to a colour over a duration (at once for zero or less). Without useAlpha the tint keeps its
    /// current alpha; with ignoreTimeScale the fade runs on unscaled time, so a paused game still animates its buttons.
    /// </summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha)
        {
            target = target.WithAlpha(m_Tint.A);
        }

        if (duration <= 0f || EngineRuntime.CurrentOrNull is null)
        {
            TintColor = target;
            return;
        }

        if (target == m_Tint && !IsFading)
        {
            return;
        }

        m_FadeFrom = m_Tint;
        m_FadeTo = target;
        m_FadeElapsed = 0f;
        m_FadeDuration = duration;
        m_FadeUnscaled = ignoreTimeScale;
        GraphicFades.Current.Add(this);
    }

    /// <summary>Advances the fade; false when it has ended.</summary>
    internal bool StepFade()
    {
        m_FadeElapsed += m_FadeUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (m_FadeElapsed >= m_FadeDuration)
        {
            m_Tint = m_FadeTo;
            return false;
        }

        m_Tint = Color.Lerp(m_FadeFrom, m_FadeTo, m_FadeElapsed / m_FadeDuration);
        return true;
    }

    private void StopFade()
    {
        if (FadeSlot >= 0)
        {
            EngineRuntime.CurrentOrNull?.FindService<GraphicFades>()?.Remove(this);
        }
    }

    /// <summary>A colour as this graphic draws it: tinted, then faded by the canvas groups above.</summary>
    protected Color Paint(UIDrawContext context, Color color) => context.Apply(color * m_Tint);

    /// <summary>The screen bounds of a rectangle in this graphic's own space.</summary>
    private protected Rect WorldBoundsOf(Rect local)
    {
        var m = Transform.LocalToWorldMatrix;
        var a = Vector2.Transform(new Vector2(local.XMin, local.YMin), m);
        var b = Vector2.Transform(new Vector2(local.XMin, local.YMax), m);
        var c = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        var d = Vector2.Transform(new Vector2(local.XMax, local.YMin), m);
        return Rect.MinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>How much the matrix scales lengths in the drawing plane (the root of its 2D area factor).</summary>
    private protected static float PlaneScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Abs((m.M11 * m.M22) - (m.M12 * m.M21)));
}

/// <summary>A graphic that draws nothing but takes touches (a full-screen blocker, a drag area).</summary>
public sealed class TouchArea : Graphic
{
    public override void Draw(UIDrawContext context)
    {
    }
}

/// <summary>What a graphic draws with: the device and the inherited alpha.</summary>
public sealed class UIDrawContext
{
    private readonly Vector2[] m_Buffer = new Vector2[256];

    internal UIDrawContext(IGraphicsDevice device)
    {
        Device = device;
    }

    public IGraphicsDevice Device { get; }

    public float Alpha { get; internal set; } = 1f;

    /// <summary>A scratch buffer for tessellation, reused every frame.</summary>
    public Span<Vector2> Scratch => m_Buffer;

    public Color Apply(Color c) => c.WithAlpha(c.A * Alpha);
}
