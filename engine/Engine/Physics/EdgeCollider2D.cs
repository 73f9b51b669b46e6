using System.Globalization;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>An open chain of line segments through the points (object space, shifted by the offset); one-sided shapes such as slopes and floors.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] m_Points = [new(-0.5f, 0f), new(0.5f, 0f)];

    /// <summary>A copy of the chain; setting it copies the given points.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])m_Points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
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

        RemoveConsecutiveRepeats(authored, Settings.LinearSlop);
        if (authored.Count < 2)
        {
            problem = string.Create(CultureInfo.InvariantCulture,
                $"needs at least 2 distinct points but has {authored.Count} (of {m_Points.Length} given)");
            return false;
        }

        problem = null;
        var v = MapPoints(frame, m_Points);
        RemoveConsecutiveRepeats(v, Settings.LinearSlop);
        if (v.Count < 2)
        {
            return true;
        }

        // One edge per segment, each knowing its neighbours' far ends so the joints stay smooth, as a chain's would.
        // The library's chain collides through one scratch edge for the whole process, which games stepping on
        // other threads would overwrite mid-collision; separate edges carry no shared state.
        for (var i = 0; i + 1 < v.Count; i++)
        {
            var edge = new EdgeShape(v[i], v[i + 1]);
            if (i > 0)
            {
                edge.Vertex0 = v[i - 1];
                edge.HasVertex0 = true;
            }

            if (i + 2 < v.Count)
            {
                edge.Vertex3 = v[i + 2];
                edge.HasVertex3 = true;
            }

            shapes.Add(edge);
        }

        return true;
    }
}
