using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>
/// One body in the physics world and the transform it follows or drives: a rigid body's, or the fixed body
/// a collider without a rigid body above it gets for itself.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(Body native, Transform transform, Rigidbody2D? rigidbody, Collider2D? owner)
    {
        Native = native;
        Transform = transform;
        Rigidbody = rigidbody;
        Owner = owner;
    }

    public Body Native { get; }

    public Transform Transform { get; }

    /// <summary>The component that owns the body; null for a lone collider's fixed body.</summary>
    public Rigidbody2D? Rigidbody { get; }

    /// <summary>The lone collider a fixed body was made for.</summary>
    public Collider2D? Owner { get; }

    public List<Collider2D> Colliders { get; } = new(2);

    // Mirrors of the native body's enabled flag and type, which only this layer changes: the per-step passes read
    // them here instead of reaching into the native body for every body.
    public bool Simulated { get; set; } = true;

    public bool IsStatic { get; set; }

    /// <summary>How many of the colliders sit on objects below the body's own (they need their relative pose watched).</summary>
    public int DescendantColliders { get; set; }

    // The transform chain as it stood when body and transform last agreed.
    public long StampSum { get; private set; }

    public int Depth { get; private set; }

    public Transform? Parent { get; private set; }

    public Transform? Root { get; private set; }

    /// <summary>Set when the next sync must read the transform whatever its stamps say (body re-enabled).</summary>
    public bool ForcePoseSync { get; set; }

    /// <summary>Whether the body slept going into the current step; a body asleep on both sides did not move.</summary>
    public bool AsleepBeforeStep { get; set; }

    // The pose both sides held at the last sync: the body's position and angle, and the transform's rotation.
    public AVector2 SyncedPosition { get; set; }

    public float SyncedAngle { get; set; }

    public Quaternion SyncedRotation { get; set; }

    /// <summary>True when the transform chain changed since the last stored signature; refreshes depth either way.</summary>
    public bool ChainChanged()
    {
        var t = Transform;
        var parent = t.Parent;
        if (parent is null)
        {
            // Most bodies sit at the root of the scene: one stamp to look at.
            Depth = 1;
            return t.ChangeStamp != StampSum || Parent is not null || !ReferenceEquals(Root, t);
        }

        var sum = AetherMath.ChainStamp(t, out var depth, out var root);
        var changed = sum != StampSum || depth != Depth || !ReferenceEquals(root, Root) || !ReferenceEquals(parent, Parent);
        Depth = depth;
        return changed;
    }

    public void StoreSignature()
    {
        StampSum = AetherMath.ChainStamp(Transform, out var depth, out var root);
        Depth = depth;
        Root = root;
        Parent = Transform.Parent;
    }

    /// <summary>Places the body where the transform is and records that both agree.</summary>
    public void TakePoseFromTransform()
    {
        var p = Transform.Position;
        var q = Transform.Rotation;
        var position = new AVector2(p.X, p.Y);
        var angle = AetherMath.AngleOf(q);
        Native.SetTransformIgnoreContacts(ref position, angle);
        SyncedPosition = position;
        SyncedAngle = angle;
        SyncedRotation = q;
        StoreSignature();
    }
}
