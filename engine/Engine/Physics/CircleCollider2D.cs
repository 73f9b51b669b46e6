/*
 * Supplies the circle geometry for a collider, as one solver circle in the body's space. A new
 * radius only marks the geometry dirty, and CreateShapes later reads it.
 */
using System.Globalization;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A circle of <see cref="Radius"/> around the offset; the larger of the object's x and y scales applies.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float m_Radius = 0.5f;

    public float Radius
    {
        get => m_Radius;
        set
        {
            if (m_Radius != value)
            {
                m_Radius = value;
                MarkGeometryDirty();
            }
        }
    }

    internal override bool CreateShapes(in ShapeFrame frame, List<Shape> shapes, out string? problem)
    {
        if (!(m_Radius > 0f) || !float.IsFinite(m_Radius) || !IsFinite(Offset))
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"has a zero, negative or non-finite radius ({m_Radius})");
            return false;
        }

        problem = null;
        // The radius is scaled here, while the centre goes through the frame's mapping: radius 0.5
        // at scale 2 gives 1.
        var r = m_Radius * frame.RadiusScale;
        if (r < ShapeFrame.MinExtent)
        {
            // Too small after scaling: success with no shape, unlike the bad authored radius
            // above.
            return true;
        }

        shapes.Add(new CircleShape(r, Density) { Position = frame.Map(Offset) });
        return true;
    }
}
