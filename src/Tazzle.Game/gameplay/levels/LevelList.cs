namespace Tazzle.Gameplay.Levels;

/// <summary>The authored levels and where the endless loop restarts once they run out. Read-only once loaded.</summary>
public sealed class LevelList
{
    /// <summary>Zero-based position in <see cref="Levels"/>.</summary>
    public int InfiniteLoopStartLevel { get; init; }

    public IReadOnlyList<Level> Levels { get; init; } = [];
}
