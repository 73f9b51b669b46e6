using System.Numerics;

namespace Engine.UI;

/// <summary>Base of everything drawn in a canvas; it can take the pointer when it is a raycast target.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GameObject.RectTransform ?? throw new InvalidOperationException(GetType().Name + " on '" + Name + "' needs a rect transform (GameObject.CreateUI)");

    /// <summary>Draws in screen space; alpha is the product of the canvas groups above.</summary>
    public abstract void Draw(UIDrawContext context);

    /// <summary>True when the screen point hits this graphic (by default: inside its rectangle).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransform.ContainsWorldPoint(screenPoint);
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
