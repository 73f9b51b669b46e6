/*
 * Turns an authored outline into solver shapes, telling bad input apart from an outline that
 * merely scales away to nothing. CreateShapes first checks the points as authored and returns
 * false with a problem text if they are unusable. It then maps them through the frame, where a
 * flattened result returns true with no shapes added. What survives becomes one convex polygon or
 * a set of convex parts.
 */
using System.Globalization;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// A closed outline of points (in the object's space, shifted by the offset). Concave outlines and outlines with more
/// corners than the solver takes are split into convex parts.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] m_Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>A copy of the outline; setting it copies the given points.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])m_Points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            // Copying keeps later edits to the caller's array from changing the outline without
            // marking the geometry dirty.
            m_Points = (Vector2[])value.Clone();
            MarkGeometryDirty();
        }
    }

    public int PointCount => m_Points.Length;

    internal override bool CreateShapes(in ShapeFrame frame, List<Shape> shapes, out string? problem)
    {
        if (!TryReadAuthored(m_Points, out var authored, out problem))
        {
            return false;
        }

        RemoveRepeats(authored, Settings.LinearSlop);
        if (authored.Count < 3)
        {
            problem = string.Create(CultureInfo.InvariantCulture,
                $"needs at least 3 distinct points but has {authored.Count} (of {m_Points.Length} given)");
            return false;
        }

        if (!authored.IsSimple())
        {
            problem = "has an outline that crosses itself";
            return false;
        }

        // The area's sign follows the winding, so only its size is tested.
        if (MathF.Abs(authored.GetSignedArea()) < 1e-6f)
        {
            problem = "has points that enclose no area";
            return false;
        }

        problem = null;
        // Checked after the validation above, so a bad outline is still reported while the object
        // is collapsed.
        if (frame.IsCollapsed)
        {
            return true;
        }

        // Starts again from the raw points, so repeats are dropped a second time: points distinct
        // as authored may merge once scaled down.
        var v = MapPoints(frame, m_Points);
        RemoveRepeats(v, Settings.LinearSlop);
        if (v.Count < 3 || MathF.Abs(v.GetSignedArea()) < 1e-6f)
        {
            // Scaled flat: nothing left to collide with.
            return true;
        }

        // A clockwise or mirrored outline arrives reversed; the convexity test and the partition
        // expect counter-clockwise order.
        if (!v.IsCounterClockWise())
        {
            v.Reverse();
        }

        if (v.Count <= Settings.MaxPolygonVertices && v.IsConvex())
        {
            shapes.Add(new PolygonShape(v, Density));
            return true;
        }

        List<Vertices> parts;
        try
        {
            parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            problem = "could not be split into convex parts (" + ex.Message + ")";
            return false;
        }

        foreach (var part in parts)
        {
            if (part.Count >= 3 && part.Count <= Settings.MaxPolygonVertices)
            {
                shapes.Add(new PolygonShape(part, Density));
            }
        }

        // Counts the whole list, so it relies on the list being empty on entry.
        if (shapes.Count == 0)
        {
            problem = "could not be split into convex parts";
            return false;
        }

        return true;
    }

    /// <summary>Drops points closer than the solver's slop to their predecessor (closing edge included).</summary>
    internal static void RemoveRepeats(Vertices v, float slop)
    {
        RemoveConsecutiveRepeats(v, slop);
        // Handles a closed outline: a square given as five points, the last equal to the first,
        // ends with four.
        if (v.Count > 1 && (v[^1] - v[0]).LengthSquared() < slop * slop)
        {
            v.RemoveAt(v.Count - 1);
        }
    }
}
