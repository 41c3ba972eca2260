/*
 * Builds the HUD with HudBuilder, without the gameplay scene, and drives it by setting LevelData's
 * counters and raising GameEvents.LoadNextLevel. A counter's setter updates texts and gifts at
 * once, while the progress bar slides over the following frames, so tests call Step before reading
 * where the bar ends. Viewer puts the test's levels in use, builds the HUD and runs one frame;
 * values the HUD should show from the start must be set before it. The constructor supplies the
 * gift manager whose list Drops counts.
 */
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Core;
using Tazzle.Gameplay.Items;
using Tazzle.Gameplay.Levels;
using Tazzle.Gameplay.Levels.Hud;

namespace Tazzle.Game.Tests.Gameplay.Levels.Hud;

/// <summary>The HUD as built for the gameplay scene, over a level list of the test's own; counters move through the level data's setters.</summary>
public sealed class LevelViewerTests : CoreTest
{
    private const float Frame = 1f / 60f;
    private readonly GameplayGiftManager gifts;

    public LevelViewerTests()
    {
        // The level flow's goal check needs a level manager; here the counters only feed the HUD.
        LevelData.GoalCheck = static () => false;
        gifts = new GameObject("GameplayGiftManager").AddComponent<GameplayGiftManager>();
        // The factory builds a new object for each gift, with just the handler on it. Drops reads
        // that handler's MyGift to recognise general gifts.
        gifts.GiftTemplate = new Prefab("Gift", static () =>
        {
            var gift = new GameObject("Gift");
            gift.AddComponent<SingleGiftHandler>();
            return gift;
        });
    }

    /// <summary>General gifts dropped; the manager's timer gifts do not count.</summary>
    private int Drops => gifts.GiftList.Count(g => g.MyGift.Type == GiftTypes.General);

    /// <summary>
    /// dropsAt is the index of the score that brings the gift, or -1 for none. Exactly half is not
    /// enough: with a target of 1000, 500 drops nothing and 501 does. With a target of 2, a score
    /// of 1 is exactly half, so the gift waits for 2.
    /// </summary>
    [Theory]
    [InlineData(1000, new[] { 100, 400, 500 }, -1)]
    [InlineData(1000, new[] { 400, 501, 900, 1000 }, 1)]
    [InlineData(1000, new[] { 499, 500, 700, 800 }, 2)]
    [InlineData(1, new[] { 1 }, 0)]
    [InlineData(2, new[] { 1, 2 }, 1)]
    public void MidLevelGift_DropsOnceOnTheFirstProgressPastHalf(int target, int[] scores, int dropsAt)
    {
        Viewer(new Level { Target = target });

        for (var i = 0; i < scores.Length; i++)
        {
            LevelData.Score = scores[i];
            // No frame is stepped between setting the score and counting, so the drop must happen
            // inside the setter. The count stays at 1 for later scores, which shows the gift comes
            // once per level.
            Assert.Equal(dropsAt >= 0 && i >= dropsAt ? 1 : 0, Drops);
        }
    }

    [Fact]
    public void LevelWithoutMidLevelReward_HidesTheMarkerAndNeverDrops()
    {
        var viewer = Viewer(new Level { Target = 10, HaveMidLevelReward = false });

        LevelData.Score = 9;
        LevelData.Score = 10;

        Assert.False(viewer.HalfLevelGift!.ActiveSelf);
        // The flag stays false even at 10 of 10, because without a reward the halfway point is not
        // tracked.
        Assert.False(viewer.HasReachedHalf);
        Assert.Equal(0, Drops);
    }

    /// <summary>
    /// The second value is the index, in the counters array below, of the counter that should move
    /// the bar.
    /// </summary>
    [Theory]
    [InlineData(LevelType.Reach_Score, 0)]
    [InlineData(LevelType.Pop_N_Balls, 1)]
    [InlineData(LevelType.Reach_Ball, 2)]
    public void Bar_FollowsOnlyTheCounterOfItsGoalKind(LevelType type, int following)
    {
        var viewer = Viewer(new Level { levelType = type, Target = 10 });
        Action<int>[] counters = [v => LevelData.Score = v, v => LevelData.PoppedBallsOfRequiredType = v, v => LevelData.MergedBallsOfRequiredType = v];

        for (var i = 0; i < counters.Length; i++)
        {
            // Counters are set to 6 in turn. For Pop_N_Balls the bar reads 0, then 0.6, and stays
            // at 0.6 when the merged count changes.
            counters[i](6);
            Step(0.5f);
            Assert.Equal(i >= following ? 0.6f : 0f, viewer.LevelProgressFill!.FillAmount, 3);
        }

        // Six of ten is past half, so the level's own counter brings one gift and the other two
        // add none.
        Assert.Equal(1, Drops);
    }

    [Fact]
    public void Bar_SlidesToTheNewValueWhileThePlateShowsItAtOnce()
    {
        var viewer = Viewer(new Level { Target = 1000 });
        var text = viewer.ScoreLevelPlate!.TargetText!;

        LevelData.Score = 800;
        Step(Frame);
        Assert.Equal("800/1000", text.Content);
        var early = viewer.LevelProgressFill!.FillAmount;

        Step(0.1f);
        var middle = viewer.LevelProgressFill.FillAmount;
        Step(0.4f);

        // The margins of 0.01 demand real movement between the samples: the bar has left 0 after
        // one frame, is further along 0.1 seconds later, and is still short of 0.8.
        Assert.InRange(early, 0.01f, middle - 0.01f);
        Assert.InRange(middle, early + 0.01f, 0.79f);
        Assert.Equal(0.8f, viewer.LevelProgressFill.FillAmount, 3);
        Assert.Equal(800, viewer.CurrentShowingCompareValue);
    }

    [Fact]
    public void NewValueDuringASlide_RestartsItFromWhereTheBarIs()
    {
        var viewer = Viewer(new Level { Target = 100 });

        LevelData.Score = 100;
        Step(0.1f);
        var reached = viewer.CurrentShowingCompareValue;
        LevelData.Score = 20;
        Step(0.5f);

        // A value strictly between 0 and 100 proves the first slide was still under way when the
        // score changed. The bar must then run back down to 20.
        Assert.InRange(reached, 1, 99);
        Assert.Equal(20, viewer.CurrentShowingCompareValue);
        Assert.Equal(0.2f, viewer.LevelProgressFill!.FillAmount, 3);
    }

    /// <summary>
    /// Level numbers count from 0, but the plates count from 1, so level 8 reads as 9 with 10 next.
    /// </summary>
    [Theory]
    [InlineData(0, "1", "2")]
    [InlineData(8, "9", "10")]
    [InlineData(999, "1000", "1001")]
    public void LevelNumbers_ReadTheCurrentAndTheNextLevel(int number, string current, string next)
    {
        LevelData.CurrentLevelNumber = number;
        var viewer = Viewer(new Level { LevelNumber = number, Target = 5 });

        Assert.Equal(current, viewer.OldLevelNumberPlate!.Content);
        Assert.Equal(next, viewer.LevelNumberPlate!.Content);
    }

    /// <summary>
    /// Score and ball plates count up as progress/target. The pop plate counts down what is left,
    /// 35 - 10 = 25, and stops at 0 when 41 balls were popped for a target of 35.
    /// </summary>
    [Theory]
    [InlineData(LevelType.Reach_Score, 800, 120, "ScoreLevelPlate", "120/800")]
    [InlineData(LevelType.Reach_Ball, 3, 1, "ReachBallPlate", "1/3")]
    [InlineData(LevelType.Pop_N_Balls, 35, 10, "PopBallPlate", "25")]
    [InlineData(LevelType.Pop_N_Balls, 35, 35, "PopBallPlate", "0")]
    [InlineData(LevelType.Pop_N_Balls, 35, 41, "PopBallPlate", "0")]
    public void GoalPlate_OfTheLevelsKindShowsItsProgress(LevelType type, int target, int progress, string plate, string text)
    {
        // The counters are set before the HUD exists, so this checks its first display, not its
        // reaction to changes. The score of 999 in other kinds of level would show up if a plate
        // read the wrong counter.
        LevelData.Score = type == LevelType.Reach_Score ? progress : 999;
        LevelData.PoppedBallsOfRequiredType = type == LevelType.Pop_N_Balls ? progress : 0;
        LevelData.MergedBallsOfRequiredType = type == LevelType.Reach_Ball ? progress : 0;
        var viewer = Viewer(new Level { levelType = type, Target = target });

        GoalPlate[] plates = [viewer.PopBallPlate!, viewer.ReachBallPlate!, viewer.ScoreLevelPlate!];
        var shown = Assert.Single(plates, p => p.GameObject.ActiveSelf);
        Assert.Equal(plate, shown.Name);
        Assert.Equal(text, shown.TargetText!.Content);
        // Both sides are capped at 1, so 41 of 35 counts as a full bar.
        Assert.Equal(Math.Min(progress, target) / (float)target, Math.Min(viewer.LevelProgressFill!.FillAmount, 1f), 3);
    }

    [Fact]
    public void LoadNextLevel_RefreshesToTheNextLevelAndArmsTheGiftAgain()
    {
        // The middle level has no gift and hides the marker; the third has one again, which shows
        // that both marker and gift come back.
        var viewer = Viewer(new Level { Target = 100 }, new Level { LevelNumber = 1, levelType = LevelType.Pop_N_Balls, Target = 6, HaveMidLevelReward = false }, new Level { LevelNumber = 2, Target = 10 });
        LevelData.Score = 100;
        Step(0.5f);

        // The completion moves the number on and zeroes the counters before the next level loads.
        // The old level's plate keeps its texts and its bar stays full meanwhile.
        LevelData.CurrentLevelNumber = 1;
        LevelData.ResetOnNewLevelStart();
        Step(0.5f);
        Assert.Equal("1", viewer.OldLevelNumberPlate!.Content);
        Assert.Equal("100/100", viewer.ScoreLevelPlate!.TargetText!.Content);
        Assert.Equal(1f, viewer.LevelProgressFill!.FillAmount);
        Assert.Equal(1, Drops);
        // This event, not the changed number or the zeroed counters, makes the HUD take up the new
        // level.
        GameEvents.LoadNextLevel?.Invoke(1);

        Assert.Equal("2", viewer.OldLevelNumberPlate.Content);
        Assert.Equal("3", viewer.LevelNumberPlate!.Content);
        Assert.False(viewer.ScoreLevelPlate.GameObject.ActiveSelf);
        Assert.Equal("6", viewer.PopBallPlate!.TargetText!.Content);
        Assert.Equal(0f, viewer.LevelProgressFill.FillAmount);
        Assert.False(viewer.HalfLevelGift!.ActiveSelf);

        LevelData.CurrentLevelNumber = 2;
        GameEvents.LoadNextLevel?.Invoke(2);
        // Six of ten passes half in the third level, so its gift joins the one from the first and
        // the total becomes 2.
        LevelData.Score = 6;
        Assert.True(viewer.HalfLevelGift.ActiveSelf);
        Assert.Equal(2, Drops);
    }

    [Fact]
    public void SlideOfTheOldLevel_StopsWhenTheNextLevelLoads()
    {
        var viewer = Viewer(new Level { Target = 100 }, new Level { LevelNumber = 1, levelType = LevelType.Reach_Ball, Target = 5 });
        LevelData.Score = 100;
        Step(0.1f);

        // The score stays at 100 but no longer counts: the next level counts merged balls.
        LevelData.CurrentLevelNumber = 1;
        // The bar is still sliding towards 100 here. If loading did not stop the slide, it would
        // go on filling the bar of a level that has no merged balls yet.
        GameEvents.LoadNextLevel?.Invoke(1);
        Step(0.5f);

        Assert.Equal(0, viewer.CurrentShowingCompareValue);
        Assert.Equal(0f, viewer.LevelProgressFill!.FillAmount);
        Assert.Equal("0/5", viewer.ReachBallPlate!.TargetText!.Content);
    }

    [Fact]
    public void Unsubscribes_WhenTheHudGoesAway()
    {
        var viewer = Viewer(new Level { Target = 10 });

        viewer.GameObject.SetActive(false);
        LevelData.Score = 9;

        // The HUD is the sole subscriber in this test, so both events must be null once it is
        // inactive. The score of 9 of 10 would otherwise have dropped a gift.
        Assert.Null(GameEvents.OnScoreChange);
        Assert.Null(GameEvents.LoadNextLevel);
        Assert.Equal(0, Drops);
    }

    [Fact]
    public void ScorePlateInTheLevelStartPanel_StatesTheTarget()
    {
        LevelData.Use(new LevelList { Levels = [new Level { Target = 800 }] });
        LevelData.Score = 120;
        var panel = GameObject.Create<RectTransform>("Panel");
        // Passing true builds the start panel's plates, which have no heading and state the goal
        // as a sentence. Passing false builds the HUD's kind, with a heading and progress such as
        // 0/3.
        var plates = HudBuilder.BuildGoalPlates(panel.Transform, true);

        plates.ScoreLevel.ShowGoal(LevelData.CurrentLevel, "");

        Assert.True(plates.ScoreLevel.GameObject.ActiveSelf);
        Assert.Equal("Score 800 points", plates.ScoreLevel.TargetText!.Content);
        Assert.Null(plates.ScoreLevel.HeadingText);
    }

    [Fact]
    public void Plate_GivenAnotherLevel_ShowsButKeepsItsTextsAndHeading()
    {
        LevelData.Use(new LevelList { Levels = [new Level { levelType = LevelType.Reach_Ball, Target = 3 }, new Level { LevelNumber = 1, Target = 5 }] });
        var plates = HudBuilder.BuildGoalPlates(GameObject.Create<RectTransform>("Panel").Transform, false);
        var plate = plates.ReachBall;

        // The level passed in has number 1 while the current level is number 0. The plate appears,
        // but its text and heading stay as built; the later call with the current level fills
        // both.
        plate.ShowGoal(new Level { LevelNumber = 1, Target = 5 }, "");
        Assert.True(plate.GameObject.ActiveSelf);
        Assert.Equal("", plate.TargetText!.Content);
        Assert.Equal("MAKE", plate.HeadingText!.Content);

        plate.ShowGoal(LevelData.CurrentLevel, "FORM");
        Assert.Equal("0/3", plate.TargetText.Content);
        Assert.Equal("FORM", plate.HeadingText.Content);

        plate.HideGoal();
        Assert.False(plate.GameObject.ActiveSelf);
    }

    /// <summary>
    /// This bar uses the score whatever the goal kind: 250 of 1000 gives 0.25 even for a pop level.
    /// A score above the target is held at 1, and a target of 0 gives a full bar.
    /// </summary>
    [Theory]
    [InlineData(LevelType.Pop_N_Balls, 250, 1000, "4", 0.25f)]
    [InlineData(LevelType.Reach_Score, 1500, 1000, "4", 1f)]
    [InlineData(LevelType.Reach_Score, 3, 0, "4", 1f)]
    public void LevelProgressBar_ShowsTheLevelAndTheScoresShareOfTheTarget(LevelType type, int score, int target, string number, float fill)
    {
        LevelData.Use(new LevelList { Levels = [new Level { LevelNumber = 3, levelType = type, Target = target }] });
        LevelData.CurrentLevelNumber = 3;
        LevelData.Score = score;
        var bar = GameObject.Create<RectTransform>("Bar");
        // The object is inactive while the component is added, so the component first becomes
        // active at SetActive(true) below, when its text and fill are already assigned.
        bar.SetActive(false);
        var progress = bar.AddComponent<LevelProgressBar>();
        progress.LevelNumberText = GameObject.Create<RectTransform>("Number", bar.Transform).AddComponent<Text>();
        progress.LevelProgressFill = GameObject.Create<RectTransform>("Fill", bar.Transform).AddComponent<Image>();

        bar.SetActive(true);

        Assert.Equal(number, progress.LevelNumberText.Content);
        Assert.Equal(fill, progress.LevelProgressFill.FillAmount, 3);
    }

    private static LevelViewer Viewer(params Level[] levels)
    {
        // The levels must be in use before the HUD is built, because it reads the current level.
        // The frame afterwards lets its start-up run before a test looks at it.
        LevelData.Use(new LevelList { Levels = [.. levels] });
        var viewer = HudBuilder.Build();
        Step(Frame);
        return viewer;
    }

    private static void Step(float seconds)
    {
        // Time passes in whole frames, so 0.5 seconds is 30 steps. The small tolerance absorbs
        // float rounding in the sum, which could otherwise add an extra frame.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame)
        {
            EngineLoop.Step(Frame);
        }
    }
}
