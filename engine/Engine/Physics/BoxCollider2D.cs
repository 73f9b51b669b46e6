/*
 * Supplies the box geometry for a collider, as one four-cornered polygon in the body's space.
 * Changing the size only marks the geometry dirty; the shape is made anew when CreateShapes is
 * next called.
 */
using System.Globalization;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> centred on the offset, turned and scaled with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 m_Size = Vector2.One;

    public Vector2 Size
    {
        get => m_Size;
        set
        {
            if (m_Size != value)
            {
                m_Size = value;
                MarkGeometryDirty();
            }
        }
    }

    internal override bool CreateShapes(in ShapeFrame frame, List<Shape> shapes, out string? problem)
    {
        // The negated comparisons also reject NaN, for which every ordering test is false.
        if (!(m_Size.X > 0f) || !(m_Size.Y > 0f) || !IsFinite(m_Size) || !IsFinite(Offset))
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"has a zero, negative or non-finite size ({m_Size.X}, {m_Size.Y})");
            return false;
        }

        problem = null;
        if (frame.IsCollapsed)
        {
            // Scaled away to nothing is not an authoring error, so this succeeds without adding a
            // shape.
            return true;
        }

        var h = m_Size * 0.5f;
        var o = Offset;
        // Corners run counter-clockwise from the lower left before mapping: size (2, 1) at offset
        // (3, 0) spans x 2 to 4 and y -0.5 to 0.5.
        var v = new Vertices(4)
        {
            frame.Map(o + new Vector2(-h.X, -h.Y)),
            frame.Map(o + new Vector2(h.X, -h.Y)),
            frame.Map(o + new Vector2(h.X, h.Y)),
            frame.Map(o + new Vector2(-h.X, h.Y)),
        };
        shapes.Add(new PolygonShape(v, Density));
        return true;
    }
}
