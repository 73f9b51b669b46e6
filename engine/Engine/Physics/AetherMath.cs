using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>Conversions between the engine's numerics types and the physics library's own.</summary>
internal static class AetherMath
{
    public static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);

    /// <summary>The angle about the screen axis in radians, unsnapped, in (-pi, pi].</summary>
    public static float AngleOf(Quaternion q) =>
        MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z))));

    public static Quaternion RotationOf(float radians)
    {
        var half = radians * 0.5f;
        return new Quaternion(0f, 0f, MathF.Sin(half), MathF.Cos(half));
    }

    /// <summary>Wraps an angle difference into [-pi, pi), so a body's continuous angle does not jump by whole turns.</summary>
    public static float WrapPi(float radians)
    {
        var r = (radians + MathF.PI) % (2f * MathF.PI);
        if (r < 0f)
        {
            r += 2f * MathF.PI;
        }

        return r - MathF.PI;
    }

    /// <summary>Sum of the change stamps up a transform's parent chain, with its depth and root.</summary>
    public static long ChainStamp(Transform transform, out int depth, out Transform root)
    {
        long sum = 0;
        var d = 0;
        var last = transform;
        for (var t = transform; t is not null; t = t.Parent)
        {
            sum += t.ChangeStamp;
            d++;
            last = t;
        }

        depth = d;
        root = last;
        return sum;
    }

    /// <summary>
    /// Stamps from a collider's transform up to (not including) its body's, with the number of levels folded in;
    /// -1 when the body's transform is no longer above it.
    /// </summary>
    public static long RelativeStamp(Transform from, Transform bodyTransform)
    {
        long sum = 0;
        long levels = 0;
        for (var t = from; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, bodyTransform))
            {
                return sum + (levels << 40);
            }

            sum += t.ChangeStamp;
            levels++;
        }

        return -1;
    }
}
