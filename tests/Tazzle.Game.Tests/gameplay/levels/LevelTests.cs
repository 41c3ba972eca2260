/*
 * Checks two behaviours of Level: the copy LevelData makes when a level number lies beyond the
 * list, and the random rolls that decide bomb and rainbow drops.
 */
using Tazzle.Core;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Game.Tests.Gameplay.Levels;

public sealed class LevelTests : LevelTest
{
    [Fact]
    public void ALoopedLevel_CopiesEveryFieldOfItsEntry_ButTheNumber()
    {
        // Each value differs from the default of its field, so a field left out of the copy would
        // show up below.
        var entry = new Level
        {
            levelType = LevelType.Pop_N_Balls,
            Target = 40,
            TargetBallType = POT.P64,
            MinSpawnBallValue = new SpawnRange(2, 6),
            HaveMidLevelReward = false,
            RainbowDropChance = 1.5f,
            BombDropChance = 2.5f,
        };
        LevelData.Use(new LevelList { Levels = [entry] });
        LevelData.CurrentLevelNumber = 12;

        var copy = LevelData.CurrentLevel;

        Assert.Equal(
            (LevelType.Pop_N_Balls, 12, 40, POT.P64, 2, 6, false, 1.5f, 2.5f),
            (copy.levelType, copy.LevelNumber, copy.Target, copy.TargetBallType, copy.MinSpawnBallValue.min,
                copy.MinSpawnBallValue.max, copy.HaveMidLevelReward, copy.RainbowDropChance, copy.BombDropChance));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(100f, 10000)]
    public void DropChancesAtTheirBounds_NeverOrAlwaysSucceed(float chance, int expected)
    {
        // Chances are percentages: at 0 no roll out of 10000 may succeed, and at 100 none may
        // fail.
        var level = new Level { BombDropChance = chance, RainbowDropChance = chance };

        Assert.Equal(expected, Enumerable.Range(0, 10000).Count(_ => level.CanDropBomb()));
        Assert.Equal(expected, Enumerable.Range(0, 10000).Count(_ => level.CanDropRainbow()));
    }

    [Fact]
    public void DefaultChances_DropAboutFivePercent()
    {
        // A fixed seed makes the count repeatable. Five percent of 20000 is 1000, and the accepted
        // range of 800 to 1200 means 4 to 6 percent.
        Tazzle.Engine.Random.Seed(7);
        var level = new Level();

        var bombs = Enumerable.Range(0, 20000).Count(_ => level.CanDropBomb());

        Assert.InRange(bombs, 800, 1200);
    }
}
