using Tazzle.App;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Content.Builders;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Game.Tests.Content;

public sealed class LevelContentTests
{
    private static IReadOnlyList<Level> Levels => Load().List.Levels;

    /// <summary>The shipped level list as the game reads it, and the errors its reading logged.</summary>
    private static (LevelList List, List<string> Errors) Load()
    {
        var capture = new CaptureLogSink();
        Log.AddSink(capture);
        try
        {
            Resources.RegisterAssembly(typeof(LevelData).Assembly);
            return (LevelData.Parse(Resources.LoadText(LevelData.ResourcePath)), capture.Errors.ToList());
        }
        finally
        {
            Log.RemoveSink(capture);
        }
    }

    [Fact]
    public void AuthoredList_IsValidWithFortyOrMoreLevelsNumberedInOrder()
    {
        var (list, errors) = Load();

        Assert.Empty(errors);
        Assert.True(list.Levels.Count >= 40);
        Assert.Equal(Enumerable.Range(0, list.Levels.Count), list.Levels.Select(l => l.LevelNumber));
        Assert.InRange(list.InfiniteLoopStartLevel, 1, list.Levels.Count - 10);
    }

    [Fact]
    public void GoalKinds_AreMixedAndScoreTargetsRise()
    {
        foreach (var type in Enum.GetValues<LevelType>())
        {
            Assert.True(Levels.Count(l => l.levelType == type) >= Levels.Count / 4, type + " levels are rare");
        }

        Assert.Contains(Levels.Take(3), l => l.levelType == LevelType.Reach_Score);
        Assert.Contains(Levels.Take(3), l => l.levelType == LevelType.Reach_Ball);
        Assert.Contains(Levels.Take(3), l => l.levelType == LevelType.Pop_N_Balls);
        var scores = Levels.Where(l => l.levelType == LevelType.Reach_Score).Select(l => l.Target).ToList();
        Assert.All(scores.Zip(scores.Skip(1)), p => Assert.True(p.Second > p.First, $"score target {p.Second} after {p.First}"));
    }

    [Fact]
    public void SpawnRanges_WidenAndNeverNarrow()
    {
        Assert.All(Levels.Zip(Levels.Skip(1)), p =>
        {
            Assert.True(p.Second.MinSpawnBallValue.max >= p.First.MinSpawnBallValue.max, $"level {p.Second.LevelNumber + 1} spawns smaller balls");
            Assert.True(p.Second.MinSpawnBallValue.min >= p.First.MinSpawnBallValue.min, $"level {p.Second.LevelNumber + 1} spawns smaller balls");
        });
        Assert.All(Levels, l => Assert.True(l.MinSpawnBallValue.max - l.MinSpawnBallValue.min >= 2, $"level {l.LevelNumber + 1} has a narrow spawn range"));
        Assert.True(Levels[^1].MinSpawnBallValue.max > Levels[0].MinSpawnBallValue.max);
        Assert.True(Levels[^1].BombDropChance >= Levels[0].BombDropChance && Levels[^1].RainbowDropChance >= Levels[0].RainbowDropChance);
    }

    [Fact]
    public void TargetBalls_CanBeMade()
    {
        Assert.All(Levels.Where(l => l.levelType == LevelType.Reach_Ball), l =>
        {
            // Formed by merging, so above what spawns, and not so far above that a level takes an hour.
            Assert.InRange((int)l.TargetBallType, l.MinSpawnBallValue.max + 1, l.MinSpawnBallValue.max + 4);
            Assert.InRange(l.Target, 1, 20);
        });
        Assert.All(Levels.Where(l => l.levelType == LevelType.Pop_N_Balls), l =>
        {
            // Popped by tapping chains of that class, which spawns or forms after one merge.
            Assert.InRange((int)l.TargetBallType, l.MinSpawnBallValue.min, l.MinSpawnBallValue.max + 1);
            Assert.InRange(l.Target, 10, 100);
        });
    }

    public static TheoryData<int> EarlyLevels() => new(Enumerable.Range(0, 10));

    /// <summary>
    /// The bot collapses faster and greedier than a player, who collapses about one chain every two
    /// seconds: an early level that takes a player one to three minutes takes the bot roughly 10 to 120
    /// collapses. One lucky board (a bomb or rainbow in the right place) can be quicker, so the median of
    /// three boards is judged.
    /// </summary>
    [Theory]
    [MemberData(nameof(EarlyLevels))]
    public void EarlyLevel_IsReachedInMinutesOfPlay(int number)
    {
        var collapses = new[] { 5, 6, 7 }.Select(seed => CollapsesToGoal(number, seed)).Order().ToArray();

        Assert.InRange(collapses[1], 10, 120);
    }

    private static double CollapsesToGoal(int number, int seed)
    {
        using var game = GameplayRun.Start(seed: seed, level: number);
        var level = LevelData.CurrentLevel;
        AutoplayBot.Create(number);

        game.StepUntil(() => LevelData.CompareValue >= level.Target, maxSeconds: 150, what: $"level {number + 1}'s goal");

        Assert.Empty(game.Errors);
        return RunStats.Get("collapses");
    }
}
