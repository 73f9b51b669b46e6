using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What a collision call is told about the contact. One instance is reused for every call, so read it during the call
/// and copy what must be kept.
/// </summary>
public sealed class Collision2D
{
    private ContactPoint2D m_Contact0;
    private ContactPoint2D m_Contact1;

    internal Collision2D()
    {
        Collider = null!;
        OtherCollider = null!;
    }

    /// <summary>The other collider, the one this object ran into.</summary>
    public Collider2D Collider { get; private set; }

    /// <summary>This object's own collider in the contact.</summary>
    public Collider2D OtherCollider { get; private set; }

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody2D? Rigidbody { get; private set; }

    /// <summary>This side's rigid body, if it has one.</summary>
    public Rigidbody2D? OtherRigidbody { get; private set; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other body's velocity as seen from this one, when the contact began.</summary>
    public Vector2 RelativeVelocity { get; private set; }

    /// <summary>Contact points when the contact began (none for an ending contact).</summary>
    public int ContactCount { get; private set; }

    public ContactPoint2D GetContact(int index) => index switch
    {
        0 when ContactCount > 0 => m_Contact0,
        1 when ContactCount > 1 => m_Contact1,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "The collision has " + ContactCount + " contact points"),
    };

    internal void Set(Collider2D other, Rigidbody2D? otherBody, Collider2D self, Rigidbody2D? selfBody, Vector2 relativeVelocity)
    {
        Collider = other;
        Rigidbody = otherBody;
        OtherCollider = self;
        OtherRigidbody = selfBody;
        RelativeVelocity = relativeVelocity;
        ContactCount = 0;
    }

    internal void SetContacts(int count, ContactPoint2D first, ContactPoint2D second)
    {
        ContactCount = count;
        m_Contact0 = first;
        m_Contact1 = second;
    }
}

/// <summary>A point where two colliders touch, with the normal pointing from the other collider towards this one.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);
