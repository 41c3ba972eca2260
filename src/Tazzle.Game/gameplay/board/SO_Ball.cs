
namespace Tazzle.Gameplay.Board;

/// <summary>
/// One record of the ball catalogue, built once by content code. Two balls are of one kind exactly when
/// their records have the same <see cref="Id"/>.
/// </summary>
public sealed class SO_Ball
{
    public string Id { get; init; } = "";

    /// <summary>Number carried by the ball (2 to 131072 for numbered records).</summary>
    public int BallValue { get; init; }

    public BallType BallType { get; init; }

    /// <summary>Value class; the catalogue is searched by it and it indexes the ball templates.</summary>
    public POT BallPOT { get; init; }

    public float BallMass { get; init; }

    /// <summary>Uniform scale of the ball object.</summary>
    public float BallSize { get; init; }

    /// <summary>Also shown in goal displays.</summary>
    public Sprite? BallSprite { get; init; }

    /// <summary>Colour of the pop effect; its alpha is ignored (pops are always opaque).</summary>
    public Color EffectColor { get; init; } = Color.White;

    /// <summary>The largest ball: never chains on its own and removes itself 2 seconds after it is loaded.</summary>
    public bool IsMaxBall { get; init; }
}
