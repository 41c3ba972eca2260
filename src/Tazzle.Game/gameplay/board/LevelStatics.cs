/*
 * Reads the managers' static instances afresh on each access, so callers must handle null.
 */
using Tazzle.Gameplay.Levels;

namespace Tazzle.Gameplay.Board;

/// <summary>Short access to the board's managers.</summary>
public static class LevelStatics
{
    public static BallSpawnManager? SpawnManager => BallSpawnManager.instance;

    public static LevelManager? LevelManager => Levels.LevelManager.instance;

    /// <summary>
    /// Found through the spawn manager, so it is null whenever that is.
    /// </summary>
    public static BallDestroyer? Destroyer => BallSpawnManager.instance?.destroyer;
}
