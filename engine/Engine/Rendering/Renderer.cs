using System.Numerics;

namespace Engine;

/// <summary>Something drawn in the world by the cameras, ordered by sorting order and then by creation.</summary>
public abstract class Renderer : Behaviour
{
    private static readonly RuntimeLocal<Registry> s_Registry = new(static () => new Registry());

    public int SortingOrder { get; set; }

    public Color Color { get; set; } = Color.White;

    internal int Sequence { get; private set; }

    /// <summary>The running game's enabled renderers.</summary>
    internal static List<Renderer> All => s_Registry.Value.All;

    protected override void OnEnable()
    {
        var registry = s_Registry.Value;
        Sequence = ++registry.Sequence;
        registry.All.Add(this);
    }

    protected override void OnDisable() => All.Remove(this);

    /// <summary>Draws with the given world-to-screen matrix.</summary>
    public abstract void Draw(IGraphicsDevice device, in Matrix4x4 worldToScreen);

    /// <summary>One game's renderers and the count that orders them by enabling.</summary>
    private sealed class Registry
    {
        public readonly List<Renderer> All = [];
        public int Sequence;
    }
}

/// <summary>The kinds of shape a shape renderer or a UI image draws.</summary>
public enum ShapeKind
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Polygon,
    Polyline,
}

/// <summary>Draws a filled shape with an optional darker outline and soft shadow, the house style.</summary>
public sealed class ShapeRenderer : Renderer
{
    private Vector2[] m_Buffer = new Vector2[64];

    public ShapeKind Shape { get; set; } = ShapeKind.Rectangle;

    /// <summary>Width and height in local units (a circle uses the smaller half as radius).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; }

    public float CornerRadius { get; set; } = 0.1f;

    /// <summary>Local points for polygons (convex) and polylines.</summary>
    public Vector2[] Points { get; set; } = [];

    public Color? OutlineColor { get; set; }

    /// <summary>Outline thickness in local units.</summary>
    public float OutlineWidth { get; set; } = 0.05f;

    /// <summary>Draws a translucent copy offset down-right beneath the shape.</summary>
    public bool Shadow { get; set; }

    public Vector2 ShadowOffset { get; set; } = new(0.06f, -0.08f);

    public float LineWidth { get; set; } = 0.05f;

    public override void Draw(IGraphicsDevice device, in Matrix4x4 worldToScreen)
    {
        var n = BuildLocal();
        if (n == 0)
        {
            return;
        }

        var local = m_Buffer.AsSpan(0, n);
        var toScreen = Transform.LocalToWorldMatrix * worldToScreen;
        var scale = MathF.Sqrt(MathF.Abs(toScreen.GetDeterminant()));
        Span<Vector2> pts = n <= 256 ? stackalloc Vector2[n] : new Vector2[n];
        if (Shape == ShapeKind.Polyline)
        {
            Project(local, pts, toScreen, Vector2.Zero);
            device.DrawPolyline(pts, false, LineWidth * scale, Color);
            return;
        }

        Project(local, pts, toScreen, Vector2.Zero);
        if (Shadow)
        {
            UI.Image.DrawShadow(device, pts, ShadowOffset * PixelsPerUnitGuess(toScreen), Color.A >= 0.999f, new Color(0f, 0f, 0f, 0.18f * Color.A));
        }

        device.FillConvex(pts, Color);
        if (OutlineColor is { } oc && OutlineWidth > 0f)
        {
            device.DrawPolyline(pts, true, OutlineWidth * scale, oc);
        }
    }

    private void Project(ReadOnlySpan<Vector2> local, Span<Vector2> into, in Matrix4x4 toScreen, Vector2 worldOffset)
    {
        for (var i = 0; i < local.Length; i++)
        {
            var p = Vector2.Transform(local[i], toScreen);
            into[i] = p + (worldOffset * PixelsPerUnitGuess(toScreen));
        }
    }

    private static float PixelsPerUnitGuess(in Matrix4x4 m) => MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12));

    private int BuildLocal()
    {
        var rect = new Rect(Offset.X - (Size.X * 0.5f), Offset.Y - (Size.Y * 0.5f), Size.X, Size.Y);
        switch (Shape)
        {
            case ShapeKind.Rectangle:
                return ShapeGeometry.Rectangle(rect, m_Buffer);
            case ShapeKind.RoundedRectangle:
                return ShapeGeometry.RoundedRectangle(rect, CornerRadius, m_Buffer);
            case ShapeKind.Circle:
                return ShapeGeometry.Circle(Offset, MathF.Min(Size.X, Size.Y) * 0.5f, m_Buffer);
            default:
                if (Points.Length > m_Buffer.Length)
                {
                    m_Buffer = new Vector2[Points.Length];
                }

                for (var i = 0; i < Points.Length; i++)
                {
                    m_Buffer[i] = Points[i] + Offset;
                }

                return Points.Length;
        }
    }
}

/// <summary>Draws a sprite centred on its pivot, sized by its pixels per unit.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public bool FlipX { get; set; }

    public override void Draw(IGraphicsDevice device, in Matrix4x4 worldToScreen)
    {
        if (Sprite is null || !Sprite)
        {
            return;
        }

        var size = Sprite.WorldSize;
        var min = -Sprite.Pivot * size;
        var m = Transform.LocalToWorldMatrix * worldToScreen;
        Span<Vector2> corners =
        [
            Vector2.Transform(new Vector2(min.X, min.Y), m),
            Vector2.Transform(new Vector2(min.X, min.Y + size.Y), m),
            Vector2.Transform(new Vector2(min.X + size.X, min.Y + size.Y), m),
            Vector2.Transform(new Vector2(min.X + size.X, min.Y), m),
        ];
        if (FlipX)
        {
            (corners[0], corners[3]) = (corners[3], corners[0]);
            (corners[1], corners[2]) = (corners[2], corners[1]);
        }

        device.DrawTexture(Sprite.Texture, Sprite.Region, corners, Color);
    }
}
