using System.Numerics;
using Engine;

namespace App.Play.Objects;

/// <summary>
/// The burst of confetti that marks the moment the character reaches the goal: pieces in the five group colours
/// thrown up and out of the goal, falling and fading for a little over a second, then gone with their object.
/// It moves its pieces itself rather than through the physics, so it cannot touch the board or its result.
/// </summary>
public sealed class ClearBurst : Behaviour
{
    public const int PieceCount = 28;
    public const float Lifetime = 1.4f;

    private const float Gravity = -9f;

    private static readonly Color[] s_Palette = [UIStyle.Red, UIStyle.Orange, UIStyle.Yellow, UIStyle.Green, UIStyle.Blue];

    private readonly ShapeRenderer[] m_Pieces = new ShapeRenderer[PieceCount];
    private readonly Vector2[] m_Velocity = new Vector2[PieceCount];
    private readonly float[] m_Spin = new float[PieceCount];
    private float m_Age;

    /// <summary>Seconds since the burst began.</summary>
    public float Age => m_Age;

    /// <summary>Throws a burst from <paramref name="position"/> under <paramref name="parent"/>; it removes itself.</summary>
    public static ClearBurst Spawn(Vector3 position, Transform? parent)
    {
        var go = new GameObject("ClearBurst");
        go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        return go.AddComponent<ClearBurst>();
    }

    protected override void Awake()
    {
        // A burst of its own from where it stands: the same clear always looks the same, and the game's shared
        // random numbers are left alone.
        var p = Transform.Position;
        var random = new System.Random(HashCode.Combine(MathF.Round(p.X * 100f), MathF.Round(p.Y * 100f)));
        for (var i = 0; i < PieceCount; i++)
        {
            var piece = new GameObject("Piece", Transform);
            var round = (i % 3) == 0;
            var size = 0.09f + ((float)random.NextDouble() * 0.07f);
            m_Pieces[i] = piece.AddComponent<ShapeRenderer>(s =>
            {
                s.Shape = round ? ShapeKind.Circle : ShapeKind.RoundedRectangle;
                s.Size = round ? new Vector2(size, size) : new Vector2(size, size * 0.55f);
                s.CornerRadius = size * 0.2f;
                s.Color = s_Palette[i % s_Palette.Length];
                s.SortingOrder = 50;
            });

            // Up and out in a wide fan, the faster pieces nearer the middle.
            var angle = (MathF.PI / 2f) + (((float)random.NextDouble() - 0.5f) * 2.2f);
            var speed = 2.6f + ((float)random.NextDouble() * 2.4f);
            m_Velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            m_Spin[i] = ((float)random.NextDouble() - 0.5f) * 900f;
            piece.Transform.LocalRotation = Mathf.RotationZ((float)random.NextDouble() * 360f);
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        m_Age += dt;
        if (m_Age >= Lifetime)
        {
            Destroy(GameObject);
            return;
        }

        // Full colour for the first half, then fading out.
        var alpha = m_Age < Lifetime * 0.5f ? 1f : 1f - (((m_Age / Lifetime) - 0.5f) * 2f);
        for (var i = 0; i < PieceCount; i++)
        {
            var piece = m_Pieces[i];
            m_Velocity[i].Y += Gravity * dt;
            var t = piece.Transform;
            var local = t.LocalPosition;
            t.LocalPosition = new Vector3(local.X + (m_Velocity[i].X * dt), local.Y + (m_Velocity[i].Y * dt), local.Z);
            t.LocalRotation = Mathf.RotationZ(t.EulerZ + (m_Spin[i] * dt));
            var c = piece.Color;
            piece.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }
}
