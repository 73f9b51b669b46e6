using System.Numerics;

namespace Engine;

/// <summary>An orthographic camera: OrthographicSize is half the view's height in world units.</summary>
public sealed class Camera : Behaviour
{
    private static readonly RuntimeLocal<List<Camera>> s_All = new(static () => []);

    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(0.53f, 0.8f, 0.95f);

    /// <summary>Cameras draw in ascending depth; the main camera is the lowest-depth enabled one.</summary>
    public int Depth { get; set; }

    public bool ClearBackground { get; set; } = true;

    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in All)
            {
                if (c.IsActiveAndEnabled && (best is null || c.Depth < best.Depth))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    /// <summary>The running game's enabled cameras.</summary>
    internal static List<Camera> All => s_All.Value;

    protected override void OnEnable() => All.Add(this);

    protected override void OnDisable() => All.Remove(this);

    private static Vector2 ScreenSize
    {
        get
        {
            var rt = EngineRuntime.CurrentOrNull;
            return rt is null ? new Vector2(540, 960) : new Vector2(rt.ScreenWidth, rt.ScreenHeight);
        }
    }

    /// <summary>Pixels per world unit at the current screen height.</summary>
    public float PixelsPerUnit => ScreenSize.Y / (OrthographicSize * 2f);

    /// <summary>World units across the screen's width.</summary>
    public float WorldWidth => ScreenSize.X / PixelsPerUnit;

    /// <summary>Maps world points to screen pixels (origin lower left).</summary>
    public Matrix4x4 WorldToScreenMatrix
    {
        get
        {
            var screen = ScreenSize;
            var ppu = PixelsPerUnit;
            var pos = Transform.Position;
            var view = Matrix4x4.CreateTranslation(-pos.X, -pos.Y, 0) * Matrix4x4.CreateRotationZ(-Transform.EulerZ * Mathf.Deg2Rad);
            return view * Matrix4x4.CreateScale(ppu, ppu, 1) * Matrix4x4.CreateTranslation(screen.X * 0.5f, screen.Y * 0.5f, 0);
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToScreenMatrix);
        return new Vector3(p.X, p.Y, world.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        Matrix4x4.Invert(WorldToScreenMatrix, out var inv);
        var p = Vector3.Transform(new Vector3(screen, 0), inv);
        return new Vector3(p.X, p.Y, 0);
    }

    /// <summary>The world rectangle the camera sees.</summary>
    public Rect WorldView
    {
        get
        {
            var min = ScreenToWorldPoint(Vector2.Zero);
            var max = ScreenToWorldPoint(ScreenSize);
            return Rect.MinMax(new Vector2(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y)), new Vector2(MathF.Max(min.X, max.X), MathF.Max(min.Y, max.Y)));
        }
    }
}
