using System.Numerics;

namespace Tazzle.Gameplay.Board;

/// <summary>Stand-in for the saved board until the board store exists: holds whatever state was put in <see cref="StoredState"/>.</summary>
public static class LevelStateHandler
{
    public static LevelState? StoredState { get; set; }

    /// <summary>True when the stored board holds at least one ball.</summary>
    public static bool DoesLevelStateExist => StoredState is { levelBalls.Count: > 0 };

    public static LevelState GetLevelState() => StoredState ?? new LevelState();
}

/// <summary>A saved board: its balls in the order of the spawn manager's list.</summary>
public sealed class LevelState
{
    public List<LevelBallState> levelBalls = [];
}

public sealed class LevelBallState
{
    public Vector3 BallPosition;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 BallRotation;

    public bool IsBomb;

    public POT BallPOT;
}
