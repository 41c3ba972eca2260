namespace Tazzle.Core;

/// <summary>The gentle up-and-down of floating things: the menu's title balls, gifts at rest, the flying cash gift.</summary>
public static class SineBob
{
    /// <summary>
    /// The offset <paramref name="seconds"/> into a bob of <paramref name="height"/> that repeats every
    /// <paramref name="period"/> seconds, <paramref name="phase"/> periods ahead. The angle is worked out in
    /// double precision, so a clock that has run for hours still bobs smoothly.
    /// </summary>
    public static float Offset(double seconds, float height, float period, float phase = 0f) =>
        height * MathF.Sin((float)((seconds / period + phase) * Math.Tau));
}
