using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// A shape that takes part in 2D physics: it joins the nearest <see cref="Rigidbody2D"/> on its object or above it,
/// or stands as a fixed shape of its own. Sensors (<see cref="IsTrigger"/>) detect overlaps without pushing.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private Vector2 m_Offset;
    private bool m_IsTrigger;
    private float m_Friction = 0.4f;
    private float m_Bounciness;
    private float m_Density = 1f;
    private int m_GeometryVersion;
    private int m_ReportedVersion = -1;

    private protected Collider2D()
    {
    }

    /// <summary>Centre of the shape in the object's space (scaled with the object).</summary>
    public Vector2 Offset
    {
        get => m_Offset;
        set
        {
            if (m_Offset != value)
            {
                m_Offset = value;
                MarkGeometryDirty();
            }
        }
    }

    /// <summary>A sensor: reports trigger enter, stay and exit instead of colliding.</summary>
    public bool IsTrigger
    {
        get => m_IsTrigger;
        set
        {
            if (m_IsTrigger == value)
            {
                return;
            }

            m_IsTrigger = value;
            foreach (var f in Fixtures)
            {
                f.IsSensor = value;
            }

            World?.NoteTriggerChanged();
        }
    }

    public float Friction
    {
        get => m_Friction;
        set
        {
            m_Friction = value;
            foreach (var f in Fixtures)
            {
                f.Friction = value;
            }
        }
    }

    /// <summary>Restitution: 0 stops dead, 1 bounces back with full speed.</summary>
    public float Bounciness
    {
        get => m_Bounciness;
        set
        {
            m_Bounciness = value;
            foreach (var f in Fixtures)
            {
                f.Restitution = value;
            }
        }
    }

    /// <summary>Mass per unit area, used when the body takes its mass from its shapes.</summary>
    public float Density
    {
        get => m_Density;
        set
        {
            if (m_Density != value)
            {
                m_Density = value;
                MarkGeometryDirty();
            }
        }
    }

    /// <summary>The rigid body this collider moves with, or null when it stands as a fixed shape of its own.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            World?.FlushPending();
            return Body?.Rigidbody;
        }
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider overlapping this one, sensors included.</summary>
    public int Overlap(List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var world = World ?? PhysicsWorld.ForCurrent();
        if (world is null)
        {
            results.Clear();
            return 0;
        }

        return world.OverlapCollider(this, results);
    }

    /// <summary>True when the world point lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        World?.SyncTransforms();
        var p = AetherMath.ToAether(point);
        foreach (var f in Fixtures)
        {
            if (f.Body is { Enabled: true } && f.TestPoint(ref p))
            {
                return true;
            }
        }

        return false;
    }

    internal PhysicsWorld? World { get; private set; }

    /// <summary>The body the collider's fixtures are on, or null while it is not part of the world.</summary>
    internal PhysicsBody? Body { get; set; }

    internal List<Fixture> Fixtures { get; } = new(1);

    /// <summary>Orders the two sides of a contact pair; given when the collider first joins a world.</summary>
    internal int Id { get; set; }

    internal bool Pending { get; set; }

    internal bool GeometryDirty { get; set; } = true;

    internal Vector2 BuiltScale { get; set; }

    internal long RelativeStamp { get; set; }

    /// <summary>Marks the collider as already reported by the running query.</summary>
    internal int QueryMark { get; set; }

    protected sealed override void OnEnable()
    {
        World = PhysicsWorld.ForCurrent();
        World?.RegisterCollider(this);
    }

    protected sealed override void OnDisable() => World?.UnregisterCollider(this);

    protected sealed override void OnDestroy() => World?.UnregisterCollider(this);

    /// <summary>Geometry changed: the fixtures are rebuilt before the next step or query.</summary>
    private protected void MarkGeometryDirty()
    {
        m_GeometryVersion++;
        GeometryDirty = true;
        if (IsActiveAndEnabled)
        {
            World?.AddPending(this);
        }
    }

    /// <summary>
    /// Builds the collider's shapes in its body's space. Returns false with a message when the authored geometry is
    /// unusable; a shape scaled down to nothing yields no shapes and no complaint.
    /// </summary>
    internal abstract bool CreateShapes(in ShapeFrame frame, List<Shape> shapes, out string? problem);

    /// <summary>Logs a geometry problem once per authored version, so a broken shape does not flood the log each rebuild.</summary>
    internal void ReportProblem(string problem)
    {
        if (m_ReportedVersion == m_GeometryVersion)
        {
            return;
        }

        m_ReportedVersion = m_GeometryVersion;
        Debug.LogError(GetType().Name + " on '" + HierarchyPath + "' " + problem + "; it takes no part in physics");
    }

    private protected static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    /// <summary>The authored points as solver vertices, before scale and offset; false with a message when the offset or a point is not finite.</summary>
    private protected bool TryReadAuthored(Vector2[] points, out Vertices authored, out string? problem)
    {
        authored = new Vertices(points.Length);
        if (!IsFinite(Offset))
        {
            problem = "has a non-finite offset";
            return false;
        }

        foreach (var p in points)
        {
            if (!IsFinite(p))
            {
                problem = "has a non-finite point";
                return false;
            }

            authored.Add(AetherMath.ToAether(p));
        }

        problem = null;
        return true;
    }

    /// <summary>The points shifted by the offset and mapped into the body's space.</summary>
    private protected Vertices MapPoints(in ShapeFrame frame, Vector2[] points)
    {
        var v = new Vertices(points.Length);
        foreach (var p in points)
        {
            v.Add(frame.Map(p + Offset));
        }

        return v;
    }

    /// <summary>Drops points closer than the slop to their predecessor.</summary>
    private protected static void RemoveConsecutiveRepeats(Vertices v, float slop)
    {
        var slop2 = slop * slop;
        for (var i = v.Count - 1; i >= 1; i--)
        {
            if ((v[i] - v[i - 1]).LengthSquared() < slop2)
            {
                v.RemoveAt(i);
            }
        }
    }
}
