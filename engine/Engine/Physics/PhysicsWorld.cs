using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NativeBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Engine.Physics;

/// <summary>
/// The 2D physics of one runtime. Each fixed step it carries transform changes into the bodies, steps the solver,
/// writes moved bodies back into their transforms, then delivers contact and sensor calls, so game code never runs
/// inside the solver and may add, move or destroy anything from a call.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem, IDisposable
{
    private static readonly Func<EngineRuntime, PhysicsWorld> s_Create = static r => new PhysicsWorld(r);

    private readonly World m_Native;

    // Kept in hierarchy depth order, so a parent body's transform is written before its children's.
    private readonly List<PhysicsBody> m_Bodies = new(64);
    private readonly List<Collider2D> m_Pending = new(16);
    private readonly List<Rigidbody2D> m_Driven = new(16);
    private readonly List<Collider2D> m_ColliderScratch = new(16);
    private readonly List<Shape> m_Shapes = new(4);
    private int m_NextColliderId;
    private bool m_Disposed;

    private PhysicsWorld(EngineRuntime runtime)
    {
        m_Native = new World(new AVector2(0f, -9.81f));
        m_Native.ContactManager.BeginContact = OnBeginContact;
        m_Native.ContactManager.EndContact = OnEndContact;
        m_OverlapCallback = OverlapCandidate;
        m_PointCallback = PointCandidate;
        m_RayCallback = RayCandidate;
        runtime.AddSystem(FramePhase.FixedStep, this);
    }

    /// <summary>The runtime's physics world, made on first use.</summary>
    public static PhysicsWorld Get(EngineRuntime runtime) => runtime.GetService(s_Create);

    internal static PhysicsWorld? ForCurrent() => EngineRuntime.CurrentOrNull is { } r ? Get(r) : null;

    /// <summary>World units per second squared; (0, -9.81) unless set.</summary>
    public Vector2 Gravity
    {
        get => AetherMath.ToNumerics(m_Native.Gravity);
        set
        {
            m_Native.Gravity = AetherMath.ToAether(value);

            // Resting bodies would otherwise sleep through the change.
            foreach (var b in m_Bodies)
            {
                if (b.Native.BodyType == NativeBodyType.Dynamic)
                {
                    b.Native.Awake = true;
                }
            }
        }
    }

    /// <summary>Bodies in the simulation: rigid bodies on active objects plus one per lone collider.</summary>
    public int BodyCount
    {
        get
        {
            FlushPending();
            return m_Native.BodyList.Count;
        }
    }

    /// <summary>True while the solver runs; nothing outside the physics layer ever sees it set.</summary>
    public bool IsStepping { get; private set; }

    /// <summary>The physics library's world, for benchmarks and diagnostics.</summary>
    internal World Native => m_Native;

    void IFrameSystem.Run(FramePhase phase)
    {
        if (phase == FramePhase.FixedStep && !m_Disposed)
        {
            Step(Time.FixedDeltaTime);
        }
    }

    internal void Step(float dt)
    {
        Sync(true, dt);
        IsStepping = true;
        try
        {
            m_Native.Step(dt);
        }
        finally
        {
            IsStepping = false;
        }

        WriteBack();
        DeliverContacts();
    }

    /// <summary>
    /// Brings the world up to date with the scene: colliders enabled or reshaped since the last step, and transforms
    /// moved by code. Steps and queries call it first, so a query right after a move sees the move.
    /// </summary>
    public void SyncTransforms() => Sync(false, 0f);

    private void Sync(bool stepping, float dt)
    {
        if (m_Disposed)
        {
            return;
        }

        FlushPending();
        var gravity = m_Native.Gravity;
        var ordered = true;
        var previousDepth = 0;

        // Nothing in the loop adds or removes bodies, so a span over the list is safe.
        foreach (var b in CollectionsMarshal.AsSpan(m_Bodies))
        {
            // The common case, nothing moved, stays in this loop.
            if (b.Simulated && (b.ChainChanged() || b.ForcePoseSync))
            {
                SyncMovedBody(b);
            }
            else if (b.DescendantColliders > 0)
            {
                CheckColliders(b, false);
            }

            ordered &= b.Depth >= previousDepth;
            previousDepth = b.Depth;

            if (stepping && !b.IsStatic)
            {
                b.AsleepBeforeStep = !b.Native.Awake;
            }
        }

        if (stepping)
        {
            // Only bodies with a move to make or a gravity of their own are visited; the rest cost nothing here.
            foreach (var rb in CollectionsMarshal.AsSpan(m_Driven))
            {
                if (rb.Body is { } body)
                {
                    rb.BeforeStep(dt, gravity);
                    body.AsleepBeforeStep = !body.Native.Awake;
                }
            }
        }

        // Syncing can find colliders moved under another body.
        FlushPending();
        if (!ordered)
        {
            SortByDepth();
        }
    }

    private void SyncMovedBody(PhysicsBody b)
    {
        var n = b.Native;
        b.ForcePoseSync = false;
        b.StoreSignature();
        var t = b.Transform;
        var p = t.Position;
        var q = t.Rotation;
        var position = new AVector2(p.X, p.Y);
        var rotated = q != b.SyncedRotation;
        if (position != b.SyncedPosition || rotated)
        {
            // Keep the body's angle continuous: a transform reads 0..360, the body may have turned many times.
            var angle = rotated ? n.Rotation + AetherMath.WrapPi(AetherMath.AngleOf(q) - n.Rotation) : n.Rotation;
            n.SetTransformIgnoreContacts(ref position, angle);
            b.SyncedPosition = position;
            b.SyncedAngle = angle;
            b.SyncedRotation = q;
            Wake(n);
        }

        CheckColliders(b, true);
    }

    /// <summary>Wakes a teleported body and whatever rests on it, which would otherwise sleep in mid-air.</summary>
    private static void Wake(Body n)
    {
        if (n.BodyType != NativeBodyType.Static)
        {
            n.Awake = true;
        }

        for (var e = n.ContactList; e is not null; e = e.Next)
        {
            e.Other.Awake = true;
        }
    }

    /// <summary>Rebuilds colliders whose scale (when the chain above moved) or whose place under the body changed.</summary>
    private void CheckColliders(PhysicsBody b, bool chainChanged)
    {
        var list = b.Colliders;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var t = c.Transform;
            if (ReferenceEquals(t, b.Transform))
            {
                if (chainChanged && ScaleOf(t) != c.BuiltScale)
                {
                    c.GeometryDirty = true;
                    AddPending(c);
                }

                continue;
            }

            var rel = AetherMath.RelativeStamp(t, b.Transform);
            if (rel < 0 || rel != c.RelativeStamp || (chainChanged && ScaleOf(t) != c.BuiltScale))
            {
                // Moved under the body, rescaled, or taken out from under it: the pending pass sorts out which.
                c.GeometryDirty = true;
                AddPending(c);
            }
        }
    }

    private static Vector2 ScaleOf(Transform t)
    {
        var s = t.LossyScale;
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Insertion sort: the list is almost always in order already, and ties keep their order.</summary>
    private void SortByDepth()
    {
        for (var i = 1; i < m_Bodies.Count; i++)
        {
            var b = m_Bodies[i];
            var j = i - 1;
            while (j >= 0 && m_Bodies[j].Depth > b.Depth)
            {
                m_Bodies[j + 1] = m_Bodies[j];
                j--;
            }

            m_Bodies[j + 1] = b;
        }
    }

    /// <summary>Writes bodies the solver moved into their transforms, parents before children.</summary>
    private void WriteBack()
    {
        var kept = 0;
        for (var i = 0; i < m_Driven.Count; i++)
        {
            var rb = m_Driven[i];
            rb.AfterStep();
            if (rb.Body is not null && rb.NeedsDriving)
            {
                m_Driven[kept++] = rb;
            }
            else
            {
                rb.Driven = false;
            }
        }

        m_Driven.RemoveRange(kept, m_Driven.Count - kept);

        // Writing transforms runs no game code, so the list cannot change under the span.
        foreach (var b in CollectionsMarshal.AsSpan(m_Bodies))
        {
            if (!b.Simulated || b.IsStatic)
            {
                continue;
            }

            var n = b.Native;

            // Asleep before and after: the solver did not touch it (waking resets the time it takes to fall asleep).
            if (b.AsleepBeforeStep && !n.Awake && b.Depth <= 1)
            {
                continue;
            }

            var position = n.Position;
            var angle = n.Rotation;
            if (position == b.SyncedPosition && angle == b.SyncedAngle)
            {
                // A dynamic body owns its world pose: if a parent body's write dragged its transform along, put it back.
                // A kinematic one follows its transform, so it picks the move up at the next sync instead.
                if (b.Depth <= 1 || n.BodyType != NativeBodyType.Dynamic || !b.ChainChanged())
                {
                    continue;
                }
            }

            WritePose(b, position, angle);
        }
    }

    private static void WritePose(PhysicsBody b, AVector2 position, float angle)
    {
        var t = b.Transform;
        var turned = angle != b.SyncedAngle;
        if (t.Parent is null)
        {
            if (turned)
            {
                t.LocalRotation = AetherMath.RotationOf(angle);
            }

            t.LocalPosition = new Vector3(position.X, position.Y, t.LocalPosition.Z);
        }
        else
        {
            if (turned)
            {
                t.Rotation = AetherMath.RotationOf(angle);
            }

            t.Position = new Vector3(position.X, position.Y, t.Position.Z);
        }

        b.SyncedPosition = position;
        b.SyncedAngle = angle;
        b.SyncedRotation = t.Rotation;
        b.StoreSignature();
    }

    /// <summary>Visits the body around the next step: it has a move to make or a gravity scale to apply.</summary>
    internal void Drive(Rigidbody2D rb)
    {
        if (!rb.Driven && !m_Disposed)
        {
            rb.Driven = true;
            m_Driven.Add(rb);
        }
    }

    internal void AddPending(Collider2D c)
    {
        if (!c.Pending)
        {
            c.Pending = true;
            m_Pending.Add(c);
        }
    }

    /// <summary>Attaches, moves and rebuilds the colliders that asked for it.</summary>
    internal void FlushPending()
    {
        if (m_Disposed)
        {
            return;
        }

        for (var i = 0; i < m_Pending.Count; i++)
        {
            var c = m_Pending[i];
            c.Pending = false;
            if (c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }

            var target = FindBodyFor(c);
            if (target is null)
            {
                if (c.Body is null || c.Body.Owner != c)
                {
                    Detach(c);
                    AttachAlone(c);
                }
                else if (c.GeometryDirty)
                {
                    Build(c);
                }
            }
            else if (!ReferenceEquals(c.Body, target))
            {
                Detach(c);
                Attach(c, target);
            }
            else if (c.GeometryDirty)
            {
                Build(c);
            }
        }

        m_Pending.Clear();
    }

    /// <summary>The body of the nearest rigid body on the collider's object or above it.</summary>
    private static PhysicsBody? FindBodyFor(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody2D>();
            if (rb?.Body is { } body)
            {
                return body;
            }
        }

        return null;
    }

    internal void RegisterCollider(Collider2D c)
    {
        if (m_Disposed)
        {
            return;
        }

        if (c.Id == 0)
        {
            c.Id = ++m_NextColliderId;
        }

        c.GeometryDirty = true;
        AddPending(c);
    }

    internal void UnregisterCollider(Collider2D c)
    {
        if (!m_Disposed)
        {
            Detach(c);
        }
    }

    internal void RegisterRigidbody(Rigidbody2D rb)
    {
        if (m_Disposed)
        {
            return;
        }

        var t = rb.Transform;
        var p = t.Position;
        var q = t.Rotation;
        var native = m_Native.CreateBody(new AVector2(p.X, p.Y), AetherMath.AngleOf(q), NativeBodyType.Static);
        rb.Configure(native);
        var body = new PhysicsBody(native, t, rb, null)
        {
            Simulated = native.Enabled,
            IsStatic = native.BodyType == NativeBodyType.Static,
        };
        AddBody(body, q);
        rb.Body = body;

        // Colliders already on and below may have stood alone or on a body further up; they move to this one.
        m_ColliderScratch.Clear();
        rb.GameObject.GetComponentsInChildren(m_ColliderScratch);
        foreach (var c in m_ColliderScratch)
        {
            if (c.IsActiveAndEnabled)
            {
                AddPending(c);
            }
        }

        m_ColliderScratch.Clear();
        rb.ApplyMass();
        if (rb.NeedsDriving)
        {
            Drive(rb);
        }
    }

    internal void UnregisterRigidbody(Rigidbody2D rb)
    {
        if (rb.Body is not { } body)
        {
            return;
        }

        if (!m_Disposed)
        {
            // Colliders still enabled (the component alone is going) find another body or stand alone.
            m_ColliderScratch.Clear();
            m_ColliderScratch.AddRange(body.Colliders);
            foreach (var c in m_ColliderScratch)
            {
                Detach(c);
                AddPending(c);
            }

            m_ColliderScratch.Clear();
            rb.Capture(body.Native);
            m_Native.Remove(body.Native);
            m_Bodies.Remove(body);
        }

        rb.Body = null;
    }

    private void AttachAlone(Collider2D c)
    {
        var t = c.Transform;
        var p = t.Position;
        var q = t.Rotation;
        var native = m_Native.CreateBody(new AVector2(p.X, p.Y), AetherMath.AngleOf(q), NativeBodyType.Static);
        native.Tag = c;
        var body = new PhysicsBody(native, t, null, c) { IsStatic = true };
        AddBody(body, q);
        Attach(c, body);
    }

    /// <summary>Records the pose body and transform agree on from the start, and keeps the bodies in depth order.</summary>
    private void AddBody(PhysicsBody body, Quaternion rotation)
    {
        body.SyncedPosition = body.Native.Position;
        body.SyncedAngle = body.Native.Rotation;
        body.SyncedRotation = rotation;
        body.StoreSignature();
        m_Bodies.Add(body);
        if (m_Bodies.Count > 1 && m_Bodies[^2].Depth > body.Depth)
        {
            SortByDepth();
        }
    }

    private void Attach(Collider2D c, PhysicsBody body)
    {
        c.Body = body;
        body.Colliders.Add(c);
        if (!ReferenceEquals(c.Transform, body.Transform))
        {
            body.DescendantColliders++;
        }

        Build(c);
    }

    private void Detach(Collider2D c)
    {
        if (c.Body is not { } body)
        {
            return;
        }

        RemoveFixtures(c);
        body.Colliders.Remove(c);
        if (!ReferenceEquals(c.Transform, body.Transform))
        {
            body.DescendantColliders--;
        }

        c.Body = null;
        if (body.Owner == c)
        {
            m_Native.Remove(body.Native);
            m_Bodies.Remove(body);
        }
        else
        {
            body.Rigidbody?.ApplyMass();
        }
    }

    private static void RemoveFixtures(Collider2D c)
    {
        if (c.Fixtures.Count == 0)
        {
            return;
        }

        var native = c.Body!.Native;
        foreach (var f in c.Fixtures)
        {
            native.Remove(f);
        }

        c.Fixtures.Clear();
        Wake(native);
    }

    /// <summary>(Re)creates a collider's fixtures on its body from its geometry and where it sits under the body.</summary>
    private void Build(Collider2D c)
    {
        var body = c.Body!;
        RemoveFixtures(c);
        c.GeometryDirty = false;
        var t = c.Transform;
        var scale = ScaleOf(t);
        ShapeFrame frame;
        if (ReferenceEquals(t, body.Transform))
        {
            frame = new ShapeFrame(scale);
            c.RelativeStamp = 0;
        }
        else
        {
            var bt = body.Transform;
            var bp = bt.Position;
            var cp = t.Position;
            var bodyAngle = AetherMath.AngleOf(bt.Rotation);
            var d = Mathf.Rotate(new Vector2(cp.X - bp.X, cp.Y - bp.Y), -bodyAngle * Mathf.Rad2Deg);
            frame = new ShapeFrame(scale, AetherMath.AngleOf(t.Rotation) - bodyAngle, d);
            c.RelativeStamp = AetherMath.RelativeStamp(t, bt);
        }

        c.BuiltScale = scale;
        m_Shapes.Clear();
        if (!c.CreateShapes(frame, m_Shapes, out var problem))
        {
            c.ReportProblem(problem ?? "has unusable geometry");
        }

        foreach (var shape in m_Shapes)
        {
            var f = new Fixture(shape)
            {
                Friction = c.Friction,
                Restitution = c.Bounciness,
                IsSensor = c.IsTrigger,
                Tag = c,
            };
            body.Native.Add(f);
            c.Fixtures.Add(f);
        }

        m_Shapes.Clear();
        body.Rigidbody?.ApplyMass();
        Wake(body.Native);
    }

    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        m_Disposed = true;
        m_Native.ContactManager.BeginContact = null;
        m_Native.ContactManager.EndContact = null;
        m_Bodies.Clear();
        m_Pending.Clear();
        m_Driven.Clear();
        ClearPairs();
    }
}
