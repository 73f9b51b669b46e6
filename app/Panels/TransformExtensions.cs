using System.Numerics;
using Engine;

namespace App.Panels;

/// <summary>Small transform helpers.</summary>
public static class TransformExtensions
{
    /// <summary>Puts the transform back to its parent's origin, unrotated and unscaled.</summary>
    public static void Normalize(this Transform transform)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }
}
