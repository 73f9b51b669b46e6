using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>
/// Maps a collider's authored points (in its object's space, before scale) into its body's space:
/// scale first, then the collider object's pose relative to the body.
/// </summary>
internal readonly struct ShapeFrame : IEquatable<ShapeFrame>
{
    /// <summary>Below this a scaled extent counts as collapsed: the collider is scaled away, not broken.</summary>
    public const float MinExtent = 1e-4f;

    private readonly float m_Cos;
    private readonly float m_Sin;

    public ShapeFrame(Vector2 scale)
    {
        Scale = scale;
        m_Cos = 1f;
        m_Sin = 0f;
        Translation = Vector2.Zero;
        HasPose = false;
    }

    public ShapeFrame(Vector2 scale, float angle, Vector2 translation)
    {
        Scale = scale;
        m_Cos = MathF.Cos(angle);
        m_Sin = MathF.Sin(angle);
        Translation = translation;
        HasPose = true;
    }

    public Vector2 Scale { get; }

    public Vector2 Translation { get; }

    /// <summary>False for a collider on its body's own object, where only scale applies.</summary>
    public bool HasPose { get; }

    public float RadiusScale => MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));

    public bool IsCollapsed => MathF.Abs(Scale.X) < MinExtent || MathF.Abs(Scale.Y) < MinExtent;

    public AVector2 Map(Vector2 local)
    {
        var s = local * Scale;
        if (!HasPose)
        {
            return new AVector2(s.X, s.Y);
        }

        return new AVector2((m_Cos * s.X) - (m_Sin * s.Y) + Translation.X, (m_Sin * s.X) + (m_Cos * s.Y) + Translation.Y);
    }

    public bool Equals(ShapeFrame other) =>
        Scale == other.Scale && m_Cos == other.m_Cos && m_Sin == other.m_Sin && Translation == other.Translation && HasPose == other.HasPose;

    public override bool Equals(object? obj) => obj is ShapeFrame f && Equals(f);

    public override int GetHashCode() => HashCode.Combine(Scale, m_Cos, m_Sin, Translation, HasPose);
}
