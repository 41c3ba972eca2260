using System.Numerics;

namespace Tazzle.Bench;

/// <summary>
/// The layout every physics benchmark builds on both of its sides: a closed box and balls of mixed sizes
/// in staggered rows from the floor up, and the gravity that keeps them moving.
/// </summary>
internal static class BallBoard
{
    public const float Dt = 1f / 60f;
    public const float BallRadius = 0.5f;
    public const float SensorRadius = 0.6f;
    public const float Friction = 0.4f;
    public const float AngularDamping = 0.05f;
    public const float BallMass = 1f;

    private const int PerRow = 12;
    private const float Spacing = 0.92f;
    private const float Gravity = 9.81f;

    // Swung this far either side of straight down and back every period, the heap keeps sliding and no body
    // sleeps; the box is closed, so nothing is thrown out.
    private const float SwingRadians = 1.2f;
    private const int SwingFrames = 240;

    public static readonly Vector2 Down = new(0, -Gravity);

    /// <summary>Walls as (centre x, centre y, width, height): floor, sides and lid of a 12 × 44 box.</summary>
    public static readonly (float X, float Y, float W, float H)[] Walls =
    [
        (0, -0.25f, 13, 0.5f),
        (-6.25f, 22, 0.5f, 44),
        (6.25f, 22, 0.5f, 44),
        (0, 44.25f, 13, 0.5f),
    ];

    /// <summary>Where ball <paramref name="i"/> starts, and the uniform scale that sets its size.</summary>
    public static (float X, float Y, float Scale) Ball(int i)
    {
        var row = i / PerRow;
        var scale = 0.6f + 0.3f * (i * 37 % 60) / 60f;
        return (-5.5f + i % PerRow * Spacing + row % 2 * Spacing / 2, 0.6f + row * Spacing, scale);
    }

    /// <summary>The gravity of frame <paramref name="frame"/> on a board kept moving, swung <paramref name="swing"/> radians either side.</summary>
    public static Vector2 Swung(int frame, float swing = SwingRadians)
    {
        var angle = swing * MathF.Sin(2 * MathF.PI * frame / SwingFrames);
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2(Gravity * sin, -Gravity * cos);
    }
}
