namespace Tazzle.Gameplay.Levels;

/// <summary>
/// A range of <see cref="POT"/> numbers to spawn, both ends included; stored as {"min", "max"}.
/// A missing end keeps the default range's end, <see cref="POT.P2"/> to <see cref="POT.P16"/>.
/// </summary>
public readonly record struct SpawnRange(int min, int max)
{
    public SpawnRange()
        : this((int)POT.P2, (int)POT.P16)
    {
    }
}

/// <summary>
/// One authored level: its goal and how its balls are spawned. Immutable once loaded: the list entries
/// are shared by everyone who asks for the current level, so a variant is a copy made with <c>with</c>.
/// </summary>
public sealed record Level
{
    private const float PercentScale = 100f;

    public LevelType levelType { get; init; } = LevelType.Reach_Score;

    /// <summary>Zero-based; every display shows it plus one.</summary>
    public int LevelNumber { get; init; }

    /// <summary>The score to reach, or the number of target balls to form or to pop.</summary>
    public int Target { get; init; }

    /// <summary>The ball value counted by <see cref="LevelType.Reach_Ball"/> and <see cref="LevelType.Pop_N_Balls"/> goals.</summary>
    public POT TargetBallType { get; init; } = POT.P2;

    /// <summary>The value classes spawning draws from.</summary>
    public SpawnRange MinSpawnBallValue { get; init; } = new();

    /// <summary>Whether a general gift drops once the level is more than half done.</summary>
    public bool HaveMidLevelReward { get; init; } = true;

    /// <summary>Percent chance that a spawned ball comes with a rainbow ball.</summary>
    public float RainbowDropChance { get; init; } = 5;

    /// <summary>Percent chance that a spawned ball is a bomb.</summary>
    public float BombDropChance { get; init; } = 5;

    /// <summary>Asked first by the spawner; <see cref="CanDropRainbow"/> only when no bomb drops.</summary>
    public bool CanDropBomb() => Random.Range(0f, PercentScale) < BombDropChance;

    public bool CanDropRainbow() => Random.Range(0f, PercentScale) < RainbowDropChance;
}
