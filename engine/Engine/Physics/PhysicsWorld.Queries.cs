using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Longest ray cast; an unbounded ray is cut here.</summary>
    public const float MaxRayDistance = 10000f;

    private readonly QueryReportFixtureDelegate m_OverlapCallback;
    private readonly QueryReportFixtureDelegate m_PointCallback;
    private readonly RayCastReportFixtureDelegate m_RayCallback;
    private readonly AVector2[] m_CoreA = new AVector2[Settings.MaxPolygonVertices];
    private readonly AVector2[] m_CoreB = new AVector2[Settings.MaxPolygonVertices];
    private readonly List<Collider2D> m_PointScratch = new(4);
    private int m_QueryMark;

    // The running query's state (queries do not nest: no game code runs inside one).
    private Collider2D? m_QuerySource;
    private List<Collider2D>? m_QueryResults;
    private int m_CoreCountA;
    private float m_RadiusA;
    private AVector2 m_QueryPoint;
    private bool m_RayTriggers;
    private Fixture? m_RayFixture;
    private AVector2 m_RayPoint;
    private AVector2 m_RayNormal;
    private float m_RayFraction;

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider overlapping <paramref name="collider"/>:
    /// sensors included, every layer, colliders moving with the same body left out. A shape counts as overlapping from
    /// the solver's contact margin on, as it would start to touch. Returns the count; allocates nothing.
    /// </summary>
    public int OverlapCollider(Collider2D collider, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(collider);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        SyncTransforms();
        if (collider.Body is not { } body || !body.Native.Enabled || collider.Fixtures.Count == 0)
        {
            return 0;
        }

        m_QueryMark++;
        m_QuerySource = collider;
        m_QueryResults = results;
        body.Native.GetTransform(out var xf);
        try
        {
            foreach (var f in collider.Fixtures)
            {
                for (var child = 0; child < f.Shape.ChildCount; child++)
                {
                    m_CoreCountA = ShapeOverlap.LoadCore(f.Shape, child, ref xf, m_CoreA, out m_RadiusA);
                    var aabb = ShapeOverlap.Bounds(m_CoreA, m_CoreCountA, m_RadiusA + ShapeOverlap.Tolerance);
                    m_Native.QueryAABB(m_OverlapCallback, ref aabb);
                }
            }
        }
        finally
        {
            m_QuerySource = null;
            m_QueryResults = null;
        }

        return results.Count;
    }

    private bool OverlapCandidate(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D other || other.QueryMark == m_QueryMark)
        {
            return true;
        }

        var source = m_QuerySource!;
        if (ReferenceEquals(other, source) || ReferenceEquals(other.Body, source.Body))
        {
            return true;
        }

        fixture.Body.GetTransform(out var xf);
        for (var child = 0; child < fixture.Shape.ChildCount; child++)
        {
            var countB = ShapeOverlap.LoadCore(fixture.Shape, child, ref xf, m_CoreB, out var radiusB);
            if (ShapeOverlap.Overlaps(m_CoreA.AsSpan(0, m_CoreCountA), m_RadiusA, m_CoreB.AsSpan(0, countB), radiusB))
            {
                other.QueryMark = m_QueryMark;
                m_QueryResults!.Add(other);
                break;
            }
        }

        return true;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider containing the world point, sensors included.</summary>
    public int OverlapPoint(Vector2 point, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        SyncTransforms();
        m_QueryMark++;
        m_QueryResults = results;
        m_QueryPoint = AetherMath.ToAether(point);
        var e = new AVector2(Settings.Epsilon, Settings.Epsilon);
        var aabb = new AABB(m_QueryPoint - e, m_QueryPoint + e);
        try
        {
            m_Native.QueryAABB(m_PointCallback, ref aabb);
        }
        finally
        {
            m_QueryResults = null;
        }

        return results.Count;
    }

    /// <summary>A collider containing the world point (for picking what is under the pointer), or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point)
    {
        var found = OverlapPoint(point, m_PointScratch) > 0 ? m_PointScratch[0] : null;
        m_PointScratch.Clear();
        return found;
    }

    private bool PointCandidate(Fixture fixture)
    {
        if (fixture.Tag is Collider2D c && c.QueryMark != m_QueryMark && fixture.TestPoint(ref m_QueryPoint))
        {
            c.QueryMark = m_QueryMark;
            m_QueryResults!.Add(c);
        }

        return true;
    }

    /// <summary>
    /// The nearest collider along a ray from <paramref name="origin"/>. A ray starting inside a shape does not hit
    /// that shape. Sensors are hit unless <paramref name="includeTriggers"/> is false.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, bool includeTriggers = true)
    {
        var lengthSquared = direction.LengthSquared();
        if (!(lengthSquared > 0f) || !(distance > 0f) || !float.IsFinite(lengthSquared))
        {
            return default;
        }

        SyncTransforms();
        var length = MathF.Min(distance, MaxRayDistance);
        var dir = direction / MathF.Sqrt(lengthSquared);
        m_RayTriggers = includeTriggers;
        m_RayFixture = null;
        m_RayFraction = 1f;
        m_Native.RayCast(m_RayCallback, AetherMath.ToAether(origin), AetherMath.ToAether(origin + (dir * length)));
        var hit = m_RayFixture;
        m_RayFixture = null;
        if (hit?.Tag is not Collider2D c)
        {
            return default;
        }

        return new RaycastHit2D(c, AetherMath.ToNumerics(m_RayPoint), AetherMath.ToNumerics(m_RayNormal), m_RayFraction * length, m_RayFraction);
    }

    private float RayCandidate(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider2D c || (!m_RayTriggers && c.IsTrigger))
        {
            // Filtered out: the ray goes on as if the fixture were not there.
            return -1f;
        }

        m_RayFixture = fixture;
        m_RayPoint = point;
        m_RayNormal = normal;
        m_RayFraction = fraction;
        return fraction;
    }

    /// <summary>Exact overlap of two child shapes, without the physics library's per-call allocations.</summary>
    private static class ShapeOverlap
    {
        /// <summary>Touching counts as overlapping down to this gap beyond the shapes' margins.</summary>
        public const float Tolerance = 10f * 1.1920929E-07f;

        /// <summary>Loads a child shape's core (a point, segment or convex polygon) in world space; the margin comes back as a radius.</summary>
        public static int LoadCore(nkast.Aether.Physics2D.Collision.Shapes.Shape shape, int child, ref AXf xf, AVector2[] into, out float radius)
        {
            radius = shape.Radius;
            switch (shape)
            {
                case nkast.Aether.Physics2D.Collision.Shapes.PolygonShape polygon:
                {
                    var v = polygon.Vertices;
                    for (var i = 0; i < v.Count; i++)
                    {
                        into[i] = AXf.Multiply(v[i], ref xf);
                    }

                    return v.Count;
                }

                case nkast.Aether.Physics2D.Collision.Shapes.CircleShape circle:
                    into[0] = AXf.Multiply(circle.Position, ref xf);
                    return 1;
                case nkast.Aether.Physics2D.Collision.Shapes.EdgeShape edge:
                    into[0] = AXf.Multiply(edge.Vertex1, ref xf);
                    into[1] = AXf.Multiply(edge.Vertex2, ref xf);
                    return 2;
                case nkast.Aether.Physics2D.Collision.Shapes.ChainShape chain:
                {
                    var v = chain.Vertices;
                    into[0] = AXf.Multiply(v[child], ref xf);
                    into[1] = AXf.Multiply(v[child + 1 < v.Count ? child + 1 : 0], ref xf);
                    return 2;
                }

                default:
                    return 0;
            }
        }

        public static AABB Bounds(AVector2[] core, int count, float margin)
        {
            var lo = core[0];
            var hi = core[0];
            for (var i = 1; i < count; i++)
            {
                lo = new AVector2(MathF.Min(lo.X, core[i].X), MathF.Min(lo.Y, core[i].Y));
                hi = new AVector2(MathF.Max(hi.X, core[i].X), MathF.Max(hi.Y, core[i].Y));
            }

            var m = new AVector2(margin, margin);
            return new AABB(lo - m, hi + m);
        }

        public static bool Overlaps(ReadOnlySpan<AVector2> a, float radiusA, ReadOnlySpan<AVector2> b, float radiusB)
        {
            if (a.Length == 0 || b.Length == 0)
            {
                return false;
            }

            var reach = radiusA + radiusB + Tolerance;
            return Intersects(a, b) || Distance(a, b) < reach;
        }

        /// <summary>Whether two convex cores share a point: one holds the other, or their edges cross.</summary>
        private static bool Intersects(ReadOnlySpan<AVector2> a, ReadOnlySpan<AVector2> b)
        {
            if ((a.Length >= 3 && Contains(a, b[0])) || (b.Length >= 3 && Contains(b, a[0])))
            {
                return true;
            }

            var edgesA = EdgeCount(a.Length);
            var edgesB = EdgeCount(b.Length);
            for (var i = 0; i < edgesA; i++)
            {
                var a0 = a[i];
                var a1 = a[(i + 1) % a.Length];
                for (var j = 0; j < edgesB; j++)
                {
                    if (Cross(a0, a1, b[j], b[(j + 1) % b.Length]))
                    {
                        return true;
                    }
                }
            }

            return false;
        }

        /// <summary>Least distance between two convex cores known not to intersect: from a corner of one to the other.</summary>
        private static float Distance(ReadOnlySpan<AVector2> a, ReadOnlySpan<AVector2> b)
        {
            var best = float.MaxValue;
            foreach (var p in a)
            {
                best = MathF.Min(best, DistanceTo(p, b));
            }

            foreach (var p in b)
            {
                best = MathF.Min(best, DistanceTo(p, a));
            }

            return best;
        }

        private static float DistanceTo(AVector2 p, ReadOnlySpan<AVector2> core)
        {
            if (core.Length == 1)
            {
                return (p - core[0]).Length();
            }

            var best = float.MaxValue;
            var edges = EdgeCount(core.Length);
            for (var i = 0; i < edges; i++)
            {
                best = MathF.Min(best, SegmentDistance(p, core[i], core[(i + 1) % core.Length]));
            }

            return best;
        }

        private static int EdgeCount(int vertices) => vertices switch
        {
            1 => 0,
            2 => 1,
            _ => vertices,
        };

        /// <summary>Counter-clockwise convex polygon (the solver keeps them so) containing a point, edges included.</summary>
        private static bool Contains(ReadOnlySpan<AVector2> polygon, AVector2 p)
        {
            for (var i = 0; i < polygon.Length; i++)
            {
                var v0 = polygon[i];
                var v1 = polygon[(i + 1) % polygon.Length];
                if (Orient(v0, v1, p) < 0f)
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>Proper crossing of two segments; touching and collinear cases are left to the distance test.</summary>
        private static bool Cross(AVector2 a0, AVector2 a1, AVector2 b0, AVector2 b1)
        {
            var d1 = Orient(a0, a1, b0);
            var d2 = Orient(a0, a1, b1);
            var d3 = Orient(b0, b1, a0);
            var d4 = Orient(b0, b1, a1);
            return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
        }

        private static float Orient(AVector2 a, AVector2 b, AVector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

        private static float SegmentDistance(AVector2 p, AVector2 a, AVector2 b)
        {
            var ab = b - a;
            var len2 = ab.LengthSquared();
            var t = len2 > 0f ? Math.Clamp((((p.X - a.X) * ab.X) + ((p.Y - a.Y) * ab.Y)) / len2, 0f, 1f) : 0f;
            var closest = new AVector2(a.X + (ab.X * t), a.Y + (ab.Y * t));
            return (p - closest).Length();
        }
    }
}
