namespace Tazzle.Gameplay.Levels;

/// <summary>
/// A range of <see cref="POT"/> numbers to spawn, both ends included; stored as {"min", "max"}.
/// A missing end keeps the default range's end, <see cref="POT.P2"/> to <see cref="POT.P16"/>.
/// </summary>
public struct SpawnRange
{
    public int min;
    public int max;

    public SpawnRange()
        : this((int)POT.P2, (int)POT.P16)
    {
    }

    public SpawnRange(int min, int max)
    {
        this.min = min;
        this.max = max;
    }
}

/// <summary>One authored level: its goal and how its balls are spawned. Immutable once loaded.</summary>
public sealed class Level
{
    private const float PercentScale = 100f;

    public LevelType levelType = LevelType.Reach_Score;

    /// <summary>Zero-based; every display shows it plus one.</summary>
    public int LevelNumber;

    /// <summary>The score to reach, or the number of target balls to form or to pop.</summary>
    public int Target;

    /// <summary>The ball value counted by <see cref="LevelType.Reach_Ball"/> and <see cref="LevelType.Pop_N_Balls"/> goals.</summary>
    public POT TargetBallType = POT.P2;

    /// <summary>The value classes spawning draws from.</summary>
    public SpawnRange MinSpawnBallValue = new();

    /// <summary>Whether a general gift drops once the level is more than half done.</summary>
    public bool HaveMidLevelReward = true;

    /// <summary>Percent chance that a spawned ball comes with a rainbow ball.</summary>
    public float RainbowDropChance = 5;

    /// <summary>Percent chance that a spawned ball is a bomb.</summary>
    public float BombDropChance = 5;

    public void Clone(Level l)
    {
        levelType = l.levelType;
        LevelNumber = l.LevelNumber;
        Target = l.Target;
        TargetBallType = l.TargetBallType;
        MinSpawnBallValue = l.MinSpawnBallValue;
        HaveMidLevelReward = l.HaveMidLevelReward;
        RainbowDropChance = l.RainbowDropChance;
        BombDropChance = l.BombDropChance;
    }

    /// <summary>Asked first by the spawner; <see cref="CanDropRainbow"/> only when no bomb drops.</summary>
    public bool CanDropBomb() => Random.Range(0f, PercentScale) < BombDropChance;

    public bool CanDropRainbow() => Random.Range(0f, PercentScale) < RainbowDropChance;
}
