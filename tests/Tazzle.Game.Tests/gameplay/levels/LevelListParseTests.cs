/*
 * Feeds JSON text to LevelData.Parse and checks the list that comes back: defaults for absent
 * keys, enumerations given as integers, exact key case, mending of broken values, and levels that
 * cannot be replaced. The test on invalid data goes further: it installs the list with
 * LevelData.Use and plays level numbers through it. Where LogCapture.Errors is checked, it tells
 * text accepted as it stands from text that had to be mended.
 */
using Tazzle.Core;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Game.Tests.Gameplay.Levels;

public sealed class LevelListParseTests : LevelTest
{
    [Fact]
    public void MissingKeys_KeepTheDefaults()
    {
        // The second entry gives a range with nothing but max, so defaults must also survive
        // inside the nested object: min stays 0 while max becomes 5.
        var list = LevelData.Parse("""{"InfiniteLoopStartLevel": 1, "Levels": [{"LevelNumber": 0}, {"LevelNumber": 1, "MinSpawnBallValue": {"max": 5}}]}""");

        var level = list.Levels[0];
        Assert.Equal(
            (LevelType.Reach_Score, 0, POT.P2, 0, 3, true, 5f, 5f),
            (level.levelType, level.Target, level.TargetBallType, level.MinSpawnBallValue.min, level.MinSpawnBallValue.max,
                level.HaveMidLevelReward, level.RainbowDropChance, level.BombDropChance));
        Assert.Equal((0, 5), (list.Levels[1].MinSpawnBallValue.min, list.Levels[1].MinSpawnBallValue.max));
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void AllKeys_AreReadWithEnumerationsAsIntegers()
    {
        var list = LevelData.Parse("""
            {"InfiniteLoopStartLevel": 0, "Levels": [{"levelType": 2, "LevelNumber": 3, "Target": 25, "TargetBallType": 4,
              "MinSpawnBallValue": {"min": 1, "max": 6}, "HaveMidLevelReward": false, "RainbowDropChance": 2.5, "BombDropChance": 0}]}
            """);

        var level = Assert.Single(list.Levels);
        Assert.Equal(
            (LevelType.Pop_N_Balls, 3, 25, POT.P32, 1, 6, false, 2.5f, 0f),
            (level.levelType, level.LevelNumber, level.Target, level.TargetBallType, level.MinSpawnBallValue.min,
                level.MinSpawnBallValue.max, level.HaveMidLevelReward, level.RainbowDropChance, level.BombDropChance));
    }

    [Fact]
    public void Keys_AreMatchedCaseSensitively()
    {
        // "target" and "LevelType" differ from the real keys just in case. They must be ignored,
        // so Target is 5 rather than 99 and levelType keeps its default.
        var list = LevelData.Parse("""{"Levels": [{"target": 99, "LevelType": 1, "Target": 5}]}""");

        Assert.Equal((5, LevelType.Reach_Score), (list.Levels[0].Target, list.Levels[0].levelType));
    }

    /// <summary>
    /// Unusable text or an unusable list still ends with one level. With two levels, a loop start
    /// of 2 is pulled back to the last index, 1, and -3 is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 1)]
    [InlineData("not json", 0, 1)]
    [InlineData("{}", 0, 1)]
    [InlineData("""{"Levels": null}""", 0, 1)]
    [InlineData("""{"Levels": [null]}""", 0, 1)]
    [InlineData("""{"InfiniteLoopStartLevel": 2, "Levels": [{"LevelNumber": 0}, {"LevelNumber": 1}]}""", 1, 2)]
    [InlineData("""{"InfiniteLoopStartLevel": -3, "Levels": [{"LevelNumber": 0}, {"LevelNumber": 1}]}""", 0, 2)]
    public void InvalidData_IsLoggedAndMendedSoEveryLevelNumberPlays(string? text, int loopStart, int count)
    {
        var list = LevelData.Parse(text);
        LevelData.Use(list);

        Assert.NotEmpty(LogCapture.Errors);
        Assert.Equal((loopStart, count), (list.InfiniteLoopStartLevel, list.Levels.Count));
        // Numbers beyond the list, such as 99 with two levels, must still give a level that
        // carries the requested number.
        foreach (var number in new[] { 0, 1, 2, 5, 99 })
        {
            LevelData.CurrentLevelNumber = number;
            Assert.Equal(number, LevelData.CurrentLevel.LevelNumber);
        }
    }

    [Fact]
    public void AParsedList_CannotBeChangedThroughItsLevels()
    {
        var list = LevelData.Parse("""{"Levels": [{"LevelNumber": 0, "Target": 5}]}""");

        var levels = Assert.IsAssignableFrom<IList<Level>>(list.Levels);
        Assert.Throws<NotSupportedException>(() => levels[0] = new Level { Target = 1 });
        Assert.Throws<NotSupportedException>(() => levels.Add(new Level()));
        Assert.Equal(5, Assert.Single(list.Levels).Target);
    }

    /// <summary>
    /// A reversed range is swapped (5..2 becomes 2..5) and ends outside 0..16 are clamped, so
    /// 17..18 collapses to 16..16. One error is logged per range, even when both ends change.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 2, 5)]
    [InlineData(-1, 20, 0, 16)]
    [InlineData(17, 18, 16, 16)]
    public void SpawnRangeOutsideTheBallValues_IsLoggedAndKeptWithinThem(int min, int max, int mendedMin, int mendedMax)
    {
        var list = LevelData.Parse("{\"Levels\": [{\"MinSpawnBallValue\": {\"min\": " + min + ", \"max\": " + max + "}}]}");

        Assert.Equal((mendedMin, mendedMax), (list.Levels[0].MinSpawnBallValue.min, list.Levels[0].MinSpawnBallValue.max));
        Assert.Single(LogCapture.Errors);
    }
}
