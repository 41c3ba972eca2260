/*
 * Builds a rectangle from a local size and the placement worked out by the base class; a new size
 * only marks the collider dirty, and the next sync rebuilds the shape.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Tazzle.Engine;

public sealed class BoxCollider2D : Collider2D
{
    private const float MinExtent = 1e-5f;
    private Vector2 size = Vector2.One;

    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            if (size != value)
            {
                size = value;
                MarkDirty();
            }
        }
    }

    internal override Shape? CreateShape(ShapePlacement placement, out float area)
    {
        var w = size.X * placement.Scale.X;
        var h = size.Y * placement.Scale.Y;
        area = w * h;
        // Placement scale is absolute, so only a tiny or negative Size ends here, leaving the
        // collider without a shape.
        if (w < MinExtent || h < MinExtent)
        {
            return null;
        }

        // CreateRectangle takes half extents: size (2, 1) at scale (3, 1) passes 3 and 0.5.
        var vertices = PolygonTools.CreateRectangle(w / 2, h / 2, Physics2D.ToAether(placement.Offset), placement.Angle);
        return new PolygonShape(vertices, 0f);
    }
}
