/*
 * Checks how LevelData picks the current level and keeps the player's counters. A level number is
 * first looked up among the numbers stored in the entries; if none matches, a position in the
 * looping tail of the list is used. Counter setters write to Prefs before raising their GameEvents
 * event, and the two ball counters also run LevelData.GoalCheck in between when the value is
 * positive. Tests install their own list with LevelData.Use, except the one that loads the
 * built-in resource.
 */
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Game.Tests.Gameplay.Levels;

public sealed class LevelDataTests : LevelTest
{
    /// <summary>
    /// The entry numbered 0 is second in the list, so taking the first position would fail here.
    /// </summary>
    [Fact]
    public void FreshInstall_PlaysTheEntryNumberedZeroWithZeroCounters()
    {
        var list = new LevelList { Levels = [new Level { LevelNumber = 1, Target = 20 }, new Level { LevelNumber = 0, Target = 10 }] };
        LevelData.Use(list);

        Assert.False(LevelData.HasLevelData);
        Assert.Equal(0, LevelData.CurrentLevelNumber);
        Assert.Equal(0, LevelData.Score);
        Assert.Equal(0, LevelData.PoppedBallsOfRequiredType);
        Assert.Equal(0, LevelData.MergedBallsOfRequiredType);
        Assert.Same(list.Levels[1], LevelData.CurrentLevel);
        // Asked again after the reads above: reading the defaults must not store anything, or a
        // fresh install would look like a started game.
        Assert.False(LevelData.HasLevelData);
    }

    /// <summary>
    /// With 50 entries and a loop start of 20, the loop covers 30 positions and the position is 20
    /// + number % 30. So 50 gives 20 + 20 = 40, 59 gives 49, 60 wraps to 20, and 1000 gives 30.
    /// </summary>
    [Theory]
    [InlineData(50, 40)]
    [InlineData(59, 49)]
    [InlineData(60, 20)]
    [InlineData(61, 21)]
    [InlineData(1000, 20 + (1000 % 30))]
    public void PastTheEnd_LoopsOverThePositionsFromTheLoopStart(int number, int position)
    {
        var list = Levels(50, 20);
        LevelData.Use(list);
        LevelData.CurrentLevelNumber = number;

        var level = LevelData.CurrentLevel;

        // The looped level carries the number asked for while the list entry keeps its own, so the
        // result is a copy, made anew on each read.
        Assert.Equal(number, level.LevelNumber);
        Assert.Equal(list.Levels[position].Target, level.Target);
        Assert.Equal(position, list.Levels[position].LevelNumber);
        Assert.NotSame(level, LevelData.CurrentLevel);
    }

    [Fact]
    public void LoopChoosesByListPosition_NotByTheNumbersStoredInTheEntries()
    {
        // Entries numbered 0, 1, 7: number 7 is found directly, 2 loops to position 0 + 2 % 3.
        var levels = Levels(3, 0).Levels;
        var list = new LevelList { Levels = [levels[0], levels[1], levels[2] with { LevelNumber = 7 }] };
        LevelData.Use(list);

        LevelData.CurrentLevelNumber = 7;
        Assert.Same(list.Levels[2], LevelData.CurrentLevel);

        LevelData.CurrentLevelNumber = 2;
        var looped = LevelData.CurrentLevel;
        Assert.Equal(list.Levels[2].Target, looped.Target);
        Assert.Equal(2, looped.LevelNumber);
        // The stored entry still says 7: the number 2 was given to a copy.
        Assert.Equal(7, list.Levels[2].LevelNumber);
    }

    /// <summary>
    /// The remainder of a negative number is negative in C#: with five entries looping from 2, a
    /// plain 2 + -1 % 3 would give position 1, before the loop start.
    /// </summary>
    [Fact]
    public void DamagedNegativeLevelNumber_StillPlaysALevelOfTheLoop()
    {
        LevelData.Use(Levels(5, 2));
        LevelData.CurrentLevelNumber = -1;

        Assert.Equal(50, LevelData.CurrentLevel.Target);
    }

    /// <summary>
    /// The key names are part of the save format. Renaming one would lose the progress already
    /// stored on a device.
    /// </summary>
    [Fact]
    public void CountersAndLevelNumber_AreStoredUnderTheirKeys()
    {
        LevelData.CurrentLevelNumber = 4;
        LevelData.Score = 120;
        LevelData.PoppedBallsOfRequiredType = 3;
        LevelData.MergedBallsOfRequiredType = 2;

        Assert.True(LevelData.HasLevelData);
        Assert.Equal(4, Prefs.GetInt("CurrentPlayingLevel"));
        Assert.Equal(120, Prefs.GetInt("Score"));
        Assert.Equal(3, Prefs.GetInt("PoppedBallsOfRequiredType"));
        Assert.Equal(2, Prefs.GetInt("MergedBallsOfRequiredType"));
    }

    /// <summary>
    /// The three counters hold different values, so reading the wrong one for a goal type shows up
    /// at once.
    /// </summary>
    [Theory]
    [InlineData(LevelType.Reach_Score, 100)]
    [InlineData(LevelType.Pop_N_Balls, 7)]
    [InlineData(LevelType.Reach_Ball, 3)]
    public void CompareValue_IsTheCounterOfTheLevelsGoal(LevelType type, int expected)
    {
        LevelData.Use(Levels(0, type));
        LevelData.Score = 100;
        LevelData.PoppedBallsOfRequiredType = 7;
        LevelData.MergedBallsOfRequiredType = 3;

        Assert.Equal(expected, LevelData.CompareValue);
    }

    /// <summary>
    /// The handler reads the score back during the event, so a listener can rely on the stored
    /// value. Setting zero raises the event as well.
    /// </summary>
    [Fact]
    public void ScoreSetter_StoresBeforeRaisingItsEvent()
    {
        var seen = new List<(int Event, int Stored)>();
        GameEvents.OnScoreChange += NewScore => seen.Add((NewScore, LevelData.Score));

        LevelData.Score = 40;
        LevelData.Score = 0;

        Assert.Equal([(40, 40), (0, 0)], seen);
    }

    /// <summary>
    /// For a positive value the order is store, goal check, event. For zero the check is skipped
    /// but the event is still raised, so displays follow a reset.
    /// </summary>
    [Fact]
    public void BallCounterSetters_RunTheGoalCheckOnPositiveValuesBeforeTheirEvent()
    {
        var calls = new List<string>();
        LevelData.GoalCheck = () =>
        {
            calls.Add("check");
            return false;
        };
        GameEvents.OnBallPopNumberChanged += BallPopped => calls.Add("popped " + BallPopped + " stored " + LevelData.PoppedBallsOfRequiredType);
        GameEvents.OnBallMergeNumberChanged += BallPopped => calls.Add("merged " + BallPopped + " stored " + LevelData.MergedBallsOfRequiredType);

        LevelData.PoppedBallsOfRequiredType = 2;
        LevelData.PoppedBallsOfRequiredType = 0;
        LevelData.MergedBallsOfRequiredType = 1;
        LevelData.MergedBallsOfRequiredType = 0;

        Assert.Equal(
            ["check", "popped 2 stored 2", "popped 0 stored 0", "check", "merged 1 stored 1", "merged 0 stored 0"],
            calls);
    }

    /// <summary>
    /// The recorders are attached after the counters are set to 9, so the list holds only what the
    /// reset does. Zeroes skip the goal check, which keeps a reset from completing a level.
    /// </summary>
    [Fact]
    public void ResetOnNewLevelStart_ZeroesPoppedScoreMergedInThatOrderWithoutAGoalCheck()
    {
        LevelData.Score = 9;
        LevelData.PoppedBallsOfRequiredType = 9;
        LevelData.MergedBallsOfRequiredType = 9;
        var calls = new List<string>();
        LevelData.GoalCheck = () =>
        {
            calls.Add("check");
            return false;
        };
        GameEvents.OnBallPopNumberChanged += v => calls.Add("popped " + v);
        GameEvents.OnScoreChange += v => calls.Add("score " + v);
        GameEvents.OnBallMergeNumberChanged += v => calls.Add("merged " + v);

        LevelData.ResetOnNewLevelStart();

        Assert.Equal(["popped 0", "score 0", "merged 0"], calls);
        Assert.Equal(0, LevelData.Score + LevelData.PoppedBallsOfRequiredType + LevelData.MergedBallsOfRequiredType);
    }

    /// <summary>
    /// No list is installed here, so the first read loads it from the assembly's resources.
    /// Clearing Prefs does not drop the loaded list, and the missing level number reads as 0 again,
    /// hence the same instance.
    /// </summary>
    [Fact]
    public void FirstAccess_LoadsTheResourceOnceAndKeepsIt()
    {
        Resources.RegisterAssembly(typeof(LevelData).Assembly);

        var first = LevelData.CurrentLevel;
        Prefs.DeleteAll();

        Assert.Same(first, LevelData.CurrentLevel);
        Assert.Empty(LogCapture.Errors);
    }
}
