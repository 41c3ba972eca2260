namespace Tazzle.Gameplay.Board;

/// <summary>
/// Whether a highlight ring stands out from the ball it surrounds. Colours are compared as the eye sees
/// them (distance in the OKLab space), so a light orange ring on an orange ball counts as the same colour
/// although their channel values differ.
/// </summary>
public static class ChainRings
{
    /// <summary>Distance below which a ring reads as part of its ball; about ten times the smallest visible step.</summary>
    public const float MinContrast = 0.2f;

    public static bool Contrasts(Color ring, Color ball) => Distance(ring, ball) >= MinContrast;

    /// <summary>Perceptual distance of two opaque colours; alpha is ignored.</summary>
    public static float Distance(Color a, Color b)
    {
        var (l1, a1, b1) = OkLab(a);
        var (l2, a2, b2) = OkLab(b);
        return MathF.Sqrt(((l1 - l2) * (l1 - l2)) + ((a1 - a2) * (a1 - a2)) + ((b1 - b2) * (b1 - b2)));
    }

    private static (float L, float A, float B) OkLab(Color c)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        var l = MathF.Cbrt((0.4122214708f * r) + (0.5363325363f * g) + (0.0514459929f * b));
        var m = MathF.Cbrt((0.2119034982f * r) + (0.6806995451f * g) + (0.1073969566f * b));
        var s = MathF.Cbrt((0.0883024619f * r) + (0.2817188376f * g) + (0.6299787005f * b));
        return (
            (0.2104542553f * l) + (0.7936177850f * m) - (0.0040720468f * s),
            (1.9779984951f * l) - (2.4285922050f * m) + (0.4505937099f * s),
            (0.0259040371f * l) + (0.7827717662f * m) - (0.8086757660f * s));
    }

    private static float Linear(float channel) =>
        channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);
}
