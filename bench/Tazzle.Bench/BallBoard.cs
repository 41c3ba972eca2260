namespace Tazzle.Bench;

/// <summary>The layout both sides of the frame benchmark build: a walled box and 60 balls of mixed sizes.</summary>
internal static class BallBoard
{
    public const int BallCount = 60;
    public const float BallRadius = 0.5f;
    public const float SensorRadius = 0.6f;
    public const float Friction = 0.4f;
    public const float AngularDamping = 0.05f;
    public const float BallMass = 1f;

    /// <summary>Walls as (centre x, centre y, width, height).</summary>
    public static readonly (float X, float Y, float W, float H)[] Walls =
    [
        (0, -5, 8, 0.5f),
        (-3, 2, 0.5f, 14),
        (3, 2, 0.5f, 14),
    ];

    /// <summary>Where ball <paramref name="i"/> starts, and the uniform scale that sets its size.</summary>
    public static (float X, float Y, float Scale) Ball(int i)
    {
        var scale = 0.6f + 0.3f * (i * 37 % 60) / 60f;
        return (-2.5f + i % 10 * 0.55f, -3f + i / 10 * 1.0f, scale);
    }
}
