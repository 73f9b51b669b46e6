namespace Engine.Physics;

/// <summary>How a rigid body moves: not at all, only as code drives it, or under forces and contacts.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity and by code; pushes dynamic bodies but is never pushed.</summary>
    Kinematic,

    /// <summary>Does not move under simulation; may still be placed by its transform.</summary>
    Static,
}

/// <summary>How <see cref="Rigidbody2D.AddForce"/> applies its amount.</summary>
public enum ForceMode2D
{
    /// <summary>A force over the coming step (newtons).</summary>
    Force,

    /// <summary>An instant change of momentum (newton-seconds).</summary>
    Impulse,
}
