using System.Numerics;

namespace Tazzle.Content.Art;

/// <summary>
/// Signed distances (negative inside, in pixels) of simple shapes around the origin, and the helpers that
/// turn them into anti-aliased pictures for <see cref="Sprite.Generate"/>.
/// </summary>
public static class Shapes
{
    /// <summary>A square sprite of <paramref name="pixels"/> whose shade gets points in pixels from its centre, y up.</summary>
    public static Sprite Draw(string name, int pixels, Func<Vector2, Color> shade, Vector4 border = default) =>
        Sprite.Generate(name, pixels, pixels, (u, v) => shade(new Vector2((u - 0.5f) * pixels, (v - 0.5f) * pixels)), 100f, border);

    /// <summary>How much of a pixel lies inside a shape at distance <paramref name="d"/>.</summary>
    public static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary><paramref name="top"/> painted over <paramref name="bottom"/> with the given coverage.</summary>
    public static Color Over(Color bottom, Color top, float coverage)
    {
        var a = top.A * coverage;
        var outA = a + bottom.A * (1f - a);
        if (outA <= 0f)
        {
            return Color.Clear;
        }

        float Mix(float t, float b) => (t * a + b * bottom.A * (1f - a)) / outA;
        return new Color(Mix(top.R, bottom.R), Mix(top.G, bottom.G), Mix(top.B, bottom.B), outA);
    }

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A box of half size <paramref name="half"/> with corners rounded by <paramref name="radius"/>.</summary>
    public static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A ring of the given radius and thickness, kept to the angles within <paramref name="halfAngle"/> radians of +x.</summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float thickness, float halfAngle)
    {
        var d = p - centre;
        var ring = MathF.Abs(d.Length() - radius) - thickness / 2f;
        var outside = MathF.Abs(MathF.Atan2(d.Y, d.X)) - halfAngle;
        return MathF.Max(ring, outside * radius);
    }

    /// <summary>A convex polygon with its corners in counter-clockwise order; called for every pixel, so the corners stay off the heap.</summary>
    public static float Polygon(Vector2 p, params ReadOnlySpan<Vector2> corners)
    {
        var d = float.NegativeInfinity;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var edge = Vector2.Normalize(corners[(i + 1) % corners.Length] - a);
            var outward = new Vector2(edge.Y, -edge.X);
            d = MathF.Max(d, Vector2.Dot(p - a, outward));
        }

        return d;
    }

    /// <summary>A straight bar from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - thickness / 2f;
    }

    public static Vector2 Rotate(Vector2 p, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }
}
