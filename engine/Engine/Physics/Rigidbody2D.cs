using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NativeBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Engine.Physics;

/// <summary>
/// Puts its object under 2D physics. Colliders on the object and below it (down to the next rigid body) move with it.
/// Settings live on the component, so they may be set before the object is active; the simulated body exists while
/// the object is active in the hierarchy.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D m_BodyType = RigidbodyType2D.Dynamic;
    private Vector2 m_Velocity;
    private float m_AngularVelocity;
    private float m_GravityScale = 1f;
    private float m_Mass = 1f;
    private bool m_UseAutoMass;
    private float m_LinearDrag;
    private float m_AngularDrag = 0.05f;
    private bool m_Simulated = true;
    private bool m_FreezeRotation;
    private bool m_AllowSleep = true;

    // A kinematic move asked for this step; the body is driven there by velocity so it pushes what is in the way.
    private bool m_MovePosition;
    private bool m_MoveRotation;
    private AVector2 m_TargetPosition;
    private float m_TargetAngle;
    private bool m_MoveUnderway;
    private AVector2 m_HeldVelocity;
    private float m_HeldAngularVelocity;

    public RigidbodyType2D BodyType
    {
        get => m_BodyType;
        set
        {
            if (m_BodyType == value)
            {
                return;
            }

            m_BodyType = value;
            if (Body is { Native: var n } b)
            {
                n.BodyType = ToNative(value);
                b.IsStatic = value == RigidbodyType2D.Static;
                n.IgnoreGravity = m_GravityScale != 1f;
                ApplyMass();

                // The switch tore down the body's contacts; find them again now, or they would be missing for a whole
                // step (the body sinking into what it rests on, and a spurious exit and enter).
                var p = n.Position;
                n.SetTransform(ref p, n.Rotation);
            }
        }
    }

    /// <summary>Shorthand for switching between kinematic and dynamic.</summary>
    public bool IsKinematic
    {
        get => m_BodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Linear velocity in world units per second (always zero on a static body).</summary>
    public Vector2 Velocity
    {
        get => Native is { } n ? AetherMath.ToNumerics(n.LinearVelocity) : m_Velocity;
        set
        {
            m_Velocity = m_BodyType == RigidbodyType2D.Static ? Vector2.Zero : value;
            if (Native is { } n)
            {
                n.LinearVelocity = AetherMath.ToAether(value);
            }
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => Native is { } n ? n.AngularVelocity * Mathf.Rad2Deg : m_AngularVelocity;
        set
        {
            m_AngularVelocity = m_BodyType == RigidbodyType2D.Static ? 0f : value;
            if (Native is { } n)
            {
                n.AngularVelocity = value * Mathf.Deg2Rad;
            }
        }
    }

    /// <summary>How much of the world's gravity acts on the body: 0 floats, 1 is normal, 2 falls twice as hard.</summary>
    public float GravityScale
    {
        get => m_GravityScale;
        set
        {
            m_GravityScale = value;
            if (Native is { } n)
            {
                n.IgnoreGravity = value != 1f;
                n.Awake = true;
                if (NeedsDriving)
                {
                    World?.Drive(this);
                }
            }
        }
    }

    /// <summary>The body's mass; with <see cref="UseAutoMass"/> it is read from the colliders' density and area instead.</summary>
    public float Mass
    {
        get => m_UseAutoMass && Native is { BodyType: NativeBodyType.Dynamic } n ? n.Mass : m_Mass;
        set
        {
            m_Mass = MathF.Max(value, 1e-4f);
            ApplyMass();
        }
    }

    public bool UseAutoMass
    {
        get => m_UseAutoMass;
        set
        {
            m_UseAutoMass = value;
            ApplyMass();
        }
    }

    /// <summary>Linear damping: velocity loses this fraction per second, roughly.</summary>
    public float LinearDrag
    {
        get => m_LinearDrag;
        set
        {
            m_LinearDrag = MathF.Max(value, 0f);
            if (Native is { } n)
            {
                n.LinearDamping = m_LinearDrag;
            }
        }
    }

    public float AngularDrag
    {
        get => m_AngularDrag;
        set
        {
            m_AngularDrag = MathF.Max(value, 0f);
            if (Native is { } n)
            {
                n.AngularDamping = m_AngularDrag;
            }
        }
    }

    /// <summary>False takes the body and its colliders out of the simulation and queries while keeping its settings.</summary>
    public bool Simulated
    {
        get => m_Simulated;
        set
        {
            if (m_Simulated == value)
            {
                return;
            }

            m_Simulated = value;
            if (Body is { } b)
            {
                b.Native.Enabled = value;
                b.Simulated = value;
                b.ForcePoseSync = value;
            }
        }
    }

    public bool FreezeRotation
    {
        get => m_FreezeRotation;
        set
        {
            m_FreezeRotation = value;
            if (Native is { } n)
            {
                n.FixedRotation = value;
                ApplyMass();
            }
        }
    }

    /// <summary>The body's world position (its transform's while the body is not in the world).</summary>
    public Vector2 Position
    {
        get
        {
            if (Native is { } n)
            {
                return AetherMath.ToNumerics(n.Position);
            }

            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The body's angle in degrees (continuous: it does not wrap at 360).</summary>
    public float Rotation => Native is { } n ? n.Rotation * Mathf.Rad2Deg : Transform.EulerZ;

    /// <summary>False keeps the body awake even at rest (the solver then works on it every step).</summary>
    public bool AllowSleep
    {
        get => m_AllowSleep;
        set
        {
            m_AllowSleep = value;
            if (Native is { } n)
            {
                n.SleepingAllowed = value;
            }
        }
    }

    public bool IsAwake => Native?.Awake ?? false;

    public void WakeUp()
    {
        if (Native is { } n)
        {
            n.Awake = true;
        }
    }

    public void Sleep()
    {
        if (Native is { } n)
        {
            n.Awake = false;
        }
    }

    /// <summary>
    /// Moves the body to a world position over the next step. A kinematic body travels there, pushing dynamic bodies
    /// aside; other bodies are placed there directly.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        m_TargetPosition = AetherMath.ToAether(position);
        m_MovePosition = true;
        if (Body is not null)
        {
            World?.Drive(this);
        }
    }

    /// <summary>Turns the body to an angle in degrees over the next step, as <see cref="MovePosition"/> does.</summary>
    public void MoveRotation(float degrees)
    {
        m_TargetAngle = degrees * Mathf.Deg2Rad;
        m_MoveRotation = true;
        if (Body is not null)
        {
            World?.Drive(this);
        }
    }

    /// <summary>Pushes a dynamic body at its centre of mass; ignored while the body is not in the world.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Native is not { } n)
        {
            return;
        }

        var f = AetherMath.ToAether(force);
        var centre = n.WorldCenter;
        if (mode == ForceMode2D.Impulse)
        {
            n.ApplyLinearImpulse(ref f, ref centre);
        }
        else
        {
            n.ApplyForce(ref f, ref centre);
        }
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Native is not { } n)
        {
            return;
        }

        if (mode == ForceMode2D.Impulse)
        {
            n.ApplyAngularImpulse(torque);
        }
        else
        {
            n.ApplyTorque(torque);
        }
    }

    public int AttachedColliderCount
    {
        get
        {
            World?.FlushPending();
            return Body?.Colliders.Count ?? 0;
        }
    }

    /// <summary>Adds the colliders moving with this body to <paramref name="results"/> (cleared first).</summary>
    public int GetAttachedColliders(List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        World?.FlushPending();
        if (Body is { } b)
        {
            results.AddRange(b.Colliders);
        }

        return results.Count;
    }

    internal PhysicsWorld? World { get; private set; }

    /// <summary>The simulated body; present while the component is registered with a world.</summary>
    internal PhysicsBody? Body { get; set; }

    private Body? Native => Body?.Native;

    internal override void InvokeEnable()
    {
        if (Body is not null || IsDestroyed)
        {
            return;
        }

        World = PhysicsWorld.ForCurrent();
        World?.RegisterRigidbody(this);
    }

    internal override void InvokeDisable()
    {
        if (Body is not null)
        {
            World?.UnregisterRigidbody(this);
        }
    }

    internal override void InvokeDestroy() => InvokeDisable();

    /// <summary>Builds the simulated body from the component's settings.</summary>
    internal void Configure(Body n)
    {
        n.Tag = this;
        n.BodyType = ToNative(m_BodyType);
        n.LinearDamping = m_LinearDrag;
        n.AngularDamping = m_AngularDrag;
        n.FixedRotation = m_FreezeRotation;
        n.SleepingAllowed = m_AllowSleep;
        n.IgnoreGravity = m_GravityScale != 1f;
        n.LinearVelocity = AetherMath.ToAether(m_Velocity);
        n.AngularVelocity = m_AngularVelocity * Mathf.Deg2Rad;
        n.Enabled = m_Simulated;
    }

    /// <summary>Keeps what the body knew, for the next time it enters the world.</summary>
    internal void Capture(Body n)
    {
        m_Velocity = AetherMath.ToNumerics(n.LinearVelocity);
        m_AngularVelocity = n.AngularVelocity * Mathf.Rad2Deg;
        m_MoveUnderway = false;
    }

    /// <summary>The mass from the colliders (automatic) or the one set, with rotational inertia scaled to match.</summary>
    internal void ApplyMass()
    {
        if (Native is not { BodyType: NativeBodyType.Dynamic } n)
        {
            return;
        }

        n.ResetMassData();
        if (m_UseAutoMass)
        {
            return;
        }

        var shapeMass = n.Mass;
        var shapeInertia = n.Inertia;
        n.Mass = m_Mass;
        if (!m_FreezeRotation && shapeMass > 0f && shapeInertia > 0f)
        {
            n.Inertia = shapeInertia * (m_Mass / shapeMass);
        }
    }

    /// <summary>Before the step: scaled gravity and requested moves.</summary>
    /// <summary>In the world's list of bodies it visits around each step.</summary>
    internal bool Driven { get; set; }

    /// <summary>A move waits or is underway, or gravity acts on the body at a scale of its own.</summary>
    internal bool NeedsDriving => m_MovePosition || m_MoveRotation || m_MoveUnderway || (m_GravityScale != 1f && m_GravityScale != 0f);

    internal void BeforeStep(float dt, AVector2 gravity)
    {
        var n = Native!;
        if (!n.Enabled)
        {
            return;
        }

        if (m_MovePosition || m_MoveRotation)
        {
            var target = m_MovePosition ? m_TargetPosition : n.Position;
            var angle = m_MoveRotation ? n.Rotation + AetherMath.WrapPi(m_TargetAngle - n.Rotation) : n.Rotation;
            if (n.BodyType == NativeBodyType.Kinematic && dt > 0f)
            {
                m_HeldVelocity = n.LinearVelocity;
                m_HeldAngularVelocity = n.AngularVelocity;
                n.LinearVelocity = (target - n.Position) * (1f / dt);
                n.AngularVelocity = (angle - n.Rotation) / dt;
                m_TargetPosition = target;
                m_TargetAngle = angle;
                m_MoveUnderway = true;
            }
            else
            {
                n.SetTransformIgnoreContacts(ref target, angle);
                n.Awake = true;
            }

            m_MovePosition = false;
            m_MoveRotation = false;
        }

        if (m_GravityScale != 1f && m_GravityScale != 0f && n.BodyType == NativeBodyType.Dynamic && n.Awake)
        {
            var force = gravity * (m_GravityScale * n.Mass);
            var centre = n.WorldCenter;
            n.ApplyForce(ref force, ref centre);
        }
    }

    /// <summary>After the step: a kinematic move lands exactly on its target and the body keeps its own velocity.</summary>
    internal void AfterStep()
    {
        if (!m_MoveUnderway)
        {
            return;
        }

        m_MoveUnderway = false;
        var n = Native!;
        n.SetTransformIgnoreContacts(ref m_TargetPosition, m_TargetAngle);
        n.LinearVelocity = m_HeldVelocity;
        n.AngularVelocity = m_HeldAngularVelocity;
    }

    private static NativeBodyType ToNative(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => NativeBodyType.Kinematic,
        RigidbodyType2D.Static => NativeBodyType.Static,
        _ => NativeBodyType.Dynamic,
    };
}
