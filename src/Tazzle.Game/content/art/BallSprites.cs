using System.Numerics;

namespace Tazzle.Content.Art;

/// <summary>
/// The ball pictures, generated once: shaded discs with a rim, the highlight ring, the bomb marking and
/// the bubble. Sizes are in the ball's local units, where a plain ball's body has radius <see cref="BallRadius"/>.
/// </summary>
public static class BallSprites
{
    public const float BallRadius = 2.5f;

    /// <summary>
    /// The highlight ring lies over the ball's rim, inside its edge: a neighbour's body never reaches it, and it never
    /// reaches a neighbour's number.
    /// </summary>
    public const float RingRadius = BallRadius;

    /// <summary>The bomb's spikes reach past the ball's edge but stay inside its bubble.</summary>
    public const float BombMarkRadius = 3.4f;

    /// <summary>Width of a ring's dark hairlines, as a share of the ring's radius.</summary>
    private const float RingHairline = 0.04f;

    /// <summary>Where a ring's band starts, as a share of its radius: clear of the widest number's ink.</summary>
    private const float RingInner = 0.8f;

    private const int DiscPixels = 128;
    private const int MarkPixels = 160;
    private const float RimStart = 0.86f;
    private const float RimShade = 0.72f;
    private const int BombSpikes = 10;
    private static readonly Vector2 LightAt = new(0.36f, 0.66f);

    /// <summary>A disc of <paramref name="color"/>, lit from the upper left, with a darker rim and a soft gloss.</summary>
    public static Sprite Disc(string name, Color color) => Generate(name, DiscPixels, BallRadius, (u, v, d) => Shade(color, u, v, d));

    /// <summary>A disc whose colour turns with the angle around its centre.</summary>
    public static Sprite RainbowDisc(string name) => Generate(name, DiscPixels, BallRadius, static (u, v, d) =>
    {
        var hue = (MathF.Atan2(v - 0.5f, u - 0.5f) / (2 * MathF.PI)) + 0.5f;
        var color = Color.Lerp(Hsv(hue, 0.85f, 1f), Color.White, MathF.Max(0f, 0.45f - d) * 1.6f);
        return Shade(color, u, v, d);
    });

    /// <summary>
    /// A white band between two dark hairlines, tinted with the chain's colour when shown; the tint leaves the
    /// hairlines dark, so the band stays apart from a ball of a similar colour.
    /// </summary>
    public static Sprite Ring(string name) => Generate(name, DiscPixels, RingRadius, static (_, _, d) =>
    {
        const float band = RingInner + RingHairline;
        const float outer = 1f - RingHairline;
        if (d < RingInner)
        {
            return Palette.Field.RingEdge.WithAlpha(MathF.Max(0f, 1f - (RingInner - d) * 14f) * 0.6f);
        }

        return d < band || d > outer ? Palette.Field.RingEdge : Color.White;
    });

    /// <summary>A dark ring of spikes around the ball with a spark on top; the number stays readable inside.</summary>
    public static Sprite BombMark(string name) => Generate(name, MarkPixels, BombMarkRadius, static (u, v, d) =>
    {
        const float ballEdge = BallRadius / BombMarkRadius;
        var angle = MathF.Atan2(v - 0.5f, u - 0.5f);
        var spike = MathF.Pow(MathF.Abs(MathF.Cos(angle * BombSpikes / 2f)), 6f);
        var reach = ballEdge * 0.97f + spike * (1f - ballEdge) * 0.85f;
        var spark = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f + ballEdge * 0.5f + 0.06f)) < 0.05f;
        if (spark)
        {
            return Palette.Balls.Spark;
        }

        return d > ballEdge * 0.9f && d < reach ? Palette.Balls.BombInk : Color.Clear;
    });

    /// <summary>A faint bubble with a bright rim, drawn behind rainbow balls and bombs.</summary>
    public static Sprite Bubble(string name) => Generate(name, DiscPixels, BallRadius, static (u, v, d) =>
    {
        var rim = MathF.Max(0f, (d - 0.8f) / 0.2f);
        var gloss = MathF.Max(0f, 1f - Vector2.Distance(new Vector2(u, v), new Vector2(0.3f, 0.72f)) * 7f);
        return new Color(0.85f, 0.93f, 1f, 0.12f + 0.5f * rim * rim + 0.4f * gloss);
    });

    /// <summary>A vertical gradient, stretched over the whole view.</summary>
    public static Sprite Gradient(string name, Color bottom, Color top) =>
        Sprite.Generate(name, 4, 128, (_, v) => Color.Lerp(bottom, top, v), 128f);

    public static Color Hsv(float hue, float saturation, float value)
    {
        var h = (hue - MathF.Floor(hue)) * 6f;
        var c = value * saturation;
        var x = c * (1f - MathF.Abs((h % 2f) - 1f));
        var m = value - c;
        var (r, g, b) = (int)h switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m);
    }

    private static Color Shade(Color color, float u, float v, float d)
    {
        var light = 1.12f - 0.4f * Vector2.Distance(new Vector2(u, v), LightAt);
        var rim = d > RimStart ? RimShade : 1f;
        var lit = new Color(Math.Clamp(color.R * light * rim, 0f, 1f), Math.Clamp(color.G * light * rim, 0f, 1f), Math.Clamp(color.B * light * rim, 0f, 1f));
        var gloss = MathF.Max(0f, 1f - Vector2.Distance(new Vector2(u, v), new Vector2(0.34f, 0.7f)) * 9f) * 0.45f;
        return Color.Lerp(lit, Color.White, gloss);
    }

    /// <summary>
    /// Evaluates <paramref name="shade"/> inside the unit disc (d = distance from the centre, 1 at the edge)
    /// with an anti-aliased edge; the sprite spans 2 × <paramref name="radius"/> local units.
    /// </summary>
    private static Sprite Generate(string name, int pixels, float radius, Func<float, float, float, Color> shade)
    {
        var edgeSoftness = pixels / 2f;
        return Sprite.Generate(name, pixels, pixels, (u, v) =>
        {
            var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) * 2f;
            if (d >= 1f)
            {
                return Color.Clear;
            }

            var c = shade(u, v, d);
            return c.WithAlpha(c.A * Math.Clamp((1f - d) * edgeSoftness, 0f, 1f));
        }, pixels / (2f * radius));
    }
}
