/*
 * Builds a circle from a local radius and the base class's placement; a new radius marks the
 * collider dirty, so the shape follows at the next sync.
 */
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Tazzle.Engine;

public sealed class CircleCollider2D : Collider2D
{
    private const float MinRadius = 1e-5f;
    private float radius = 0.5f;

    /// <summary>In the object's local units; the world radius scales with the larger of its x and y scale.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (radius != value)
            {
                radius = value;
                MarkDirty();
            }
        }
    }

    /// <summary>
    /// Reads the live transform, so it can differ from the built shape until that sync.
    /// </summary>
    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    internal override Shape? CreateShape(ShapePlacement placement, out float area)
    {
        // A circle cannot stretch, so the larger scale wins: radius 0.5 at scale (2, 3) gives 1.5.
        var r = radius * MathF.Max(placement.Scale.X, placement.Scale.Y);
        area = MathF.PI * r * r;
        return r < MinRadius ? null : new CircleShape(r, 0f) { Position = Physics2D.ToAether(placement.Offset) };
    }
}
