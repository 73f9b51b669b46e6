using System.Numerics;
using Engine;

namespace App.Panels;

/// <summary>The house background: a sky gradient behind everything, with soft clouds drifting across it.</summary>
public sealed class SkyBackdrop : Renderer
{
    private readonly Vector2[] m_Blob = new Vector2[ShapeGeometry.CircleSegments];
    private Cloud[] m_Clouds = [];

    public Color Top { get; set; } = Color.FromBytes(0x7E, 0xC8, 0xF2);

    public Color Bottom { get; set; } = Color.FromBytes(0xDF, 0xF3, 0xFF);

    /// <summary>Drift speed as a fraction of the screen width per second.</summary>
    public float DriftSpeed { get; set; } = 0.015f;

    public int CloudCount { get; set; } = 5;

    protected override void Awake()
    {
        SortingOrder = -1000;
        m_Clouds = new Cloud[CloudCount];
        for (var i = 0; i < m_Clouds.Length; i++)
        {
            // Fixed placement, so the sky looks the same at every start and in screenshots.
            m_Clouds[i] = new Cloud(((i * 0.37f) + 0.1f) % 1f, 0.55f + (((i * 0.53f) % 1f) * 0.4f), 0.6f + ((i % 3) * 0.25f));
        }
    }

    protected override void Update()
    {
        for (var i = 0; i < m_Clouds.Length; i++)
        {
            ref var c = ref m_Clouds[i];
            c.X += DriftSpeed * (0.6f + (c.Scale * 0.5f)) * Time.DeltaTime;
            if (c.X > 1.25f)
            {
                c.X -= 1.5f;
            }
        }
    }

    public override void Draw(IGraphicsDevice device, in Matrix4x4 worldToScreen)
    {
        var w = device.Width;
        var h = device.Height;
        device.FillGradient(new Rect(0, 0, w, h), Bottom, Top);
        var unit = MathF.Min(w, h) * 0.08f;
        var white = new Color(0.97f, 0.99f, 1f);
        foreach (var c in m_Clouds)
        {
            // On whole pixels: a cloud drifts a fraction of a pixel a frame, and the window draws again only what
            // changed, so a cloud that has not yet moved a whole pixel costs nothing.
            var center = new Vector2(MathF.Round(c.X * w), MathF.Round(c.Y * h));
            var r = unit * c.Scale;
            Puff(device, center + new Vector2(-r * 1.1f, -r * 0.2f), r * 0.8f, white);
            Puff(device, center + new Vector2(r * 1.1f, -r * 0.25f), r * 0.75f, white);
            Puff(device, center, r, white);
        }
    }

    private void Puff(IGraphicsDevice device, Vector2 center, float radius, Color color)
    {
        var n = ShapeGeometry.Circle(center, radius, m_Blob);
        device.FillConvex(m_Blob.AsSpan(0, n), color);
    }

    private struct Cloud(float x, float y, float scale)
    {
        public float X = x;
        public float Y = y;
        public readonly float Scale = scale;
    }
}
