/*
 * Plays whole levels in the real gameplay scene through FlowRun: start panel, goal, ribbon, board
 * cleaning, complete panel, gift and next level, along with losing, resuming, restarting and
 * reloading. A test reaches a goal by tapping a chain or by setting a LevelData counter, whose
 * setter runs the goal check and raises GameplayData.IsGameover at once; the level number and
 * counters change about a second later. Progress and board live in static state and Prefs, so they
 * outlast a scene change. Each run is disposed at the end of its test.
 */
using System.Numerics;
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Items;
using Tazzle.Gameplay.Levels;
using Tazzle.Gameplay.Levels.Hud;
using Tazzle.PublishingSdk;
using Tazzle.UI.Gameplay;
using static Tazzle.Game.Tests.Gameplay.Levels.FlowRun;

namespace Tazzle.Game.Tests.Gameplay.Levels;

public sealed class LevelFlowTests
{
    /// <summary>
    /// A target that play within a test does not reach, so such a level ends only when the test
    /// ends it.
    /// </summary>
    private const int Unreachable = 1_000_000;

    /// <summary>
    /// One continuous session, where each stage starts from the state the previous one left: level
    /// 0 is won, level 1 is lost and resumed, then the scene is left and entered again. The
    /// one-second video keeps the wait for the resume short.
    /// </summary>
    [Fact]
    public void CompletesALevel_LosesTheNext_ResumesByVideo_AndRestoresTheBoardAfterAReload()
    {
        using var run = Play(
            LevelsOf(Goal(LevelType.Reach_Score, 4), Goal(LevelType.Reach_Score, Unreachable), Goal(LevelType.Reach_Score, Unreachable)),
            ads: true,
            publishing: PublishingSettings.Default with { VideoSeconds = 1 });
        var game = run.Game;
        var completed = new List<int>();
        var loaded = new List<int>();
        GameEvents.OnLevelComplete += completed.Add;
        GameEvents.LoadNextLevel += loaded.Add;
        Assert.False(GameplayData.IsGameover);
        Assert.InRange(Balls.Count, 30, 40);

        // The first collapse meets the goal; the ribbon comes a second later and the board is cleaned under it.
        var gift = LevelData.CurrentLevelGift;
        run.TapAChain();
        game.Step(0.3);
        Assert.True(GameplayData.IsGameover);
        Assert.Equal(0, LevelData.CurrentLevelNumber);
        game.StepUntil(() => IsOpen(GameplayPanelsBuilder.RibbonName), 2, "the ribbon");
        // Taken while the ribbon is up and the board is not yet cleaned. Index 3 of the descending
        // values is the fourth largest ball, and the limit is never under 16: 64, 32, 8, 4 gives
        // 16, while 128, 64, 32, 32 gives 32.
        var before = Balls.Select(b => b.BallValue).OrderDescending().ToList();
        var threshold = Math.Max(16, before[3]);
        Assert.Equal(1, LevelData.CurrentLevelNumber);
        Assert.Equal(0, LevelData.Score);

        game.StepUntil(() => IsOpen(GameplayPanelsBuilder.CollectPath), 20, "the level complete panel");
        Assert.Equal([1], completed);
        // Balls equal to the limit stay, so ties can leave more than four on the board.
        Assert.Equal(before.Count(v => v >= threshold), Balls.Count);
        Assert.All(Balls, b => Assert.True(b.BallValue >= threshold));
        var complete = Panel<LevelCompletePanel>(GameplayPanelsBuilder.CompletePanelName);
        // The stored number is already 1 and labels show it plus one, so the panel announces the
        // next level and its target while the progress bar still shows the finished one as full.
        Assert.Equal("Level 2 Score", complete.LevelText!.Content);
        Assert.Equal(TextUtil.ToString(Unreachable), complete.ScoreText!.Content);
        var hud = UiQuery.Find(HudBuilder.CanvasName + "/SafeArea/LevelHud")!.GetComponent<LevelViewer>()!;
        Assert.True(hud.LevelProgressFill!.FillAmount >= 1f, $"the completed level's bar shows {hud.LevelProgressFill.FillAmount}");

        var balance = InventoryData.GetBalance(gift.Item);
        game.Step(0.6);
        game.Click(GameplayPanelsBuilder.CollectPath);
        // The gift is paid on the click on collect, and that click also raises LoadNextLevel.
        Assert.Equal(balance + gift.Amount, InventoryData.GetBalance(gift.Item));
        Assert.Equal([1], loaded);
        Assert.Equal("LEVEL 2", Panel<StartLevelPanel>(GameplayPanelsBuilder.StartPanelName).LevelText!.Content);
        game.Step(0.6);
        game.Click(GameplayPanelsBuilder.PlayPath);
        Assert.False(GameplayData.IsGameover);
        Assert.InRange(Balls.Count, 30, 40);

        // Lost: the chain manager's game over opens the panel; the video resumes on the best balls, free of coins.
        game.Step(2);
        // Coins and the best ball are noted before the loss, to show that the video resume costs
        // nothing and keeps that ball.
        var coins = InventoryData.Coins;
        var best = Balls.Max(b => b.BallValue);
        LevelManager.instance!.DoGameover();
        game.Step(0.6);
        Assert.True(Panel<GameoverPanel>(GameplayPanelsBuilder.GameoverPanelName).ResumeButton!.IsInteractable());
        game.Click(GameplayPanelsBuilder.ResumePath);
        Assert.NotNull(LavrelSdk.GetInstance().ShowingAd);
        game.StepUntil(() => !GameplayData.IsGameover, 5, "the resume");
        Assert.False(IsOpen(GameplayPanelsBuilder.GameoverPanelName));
        // The resume is reported as 200 coins spent even though a video paid for it; the balance
        // checked next is unchanged.
        Assert.Contains(LavrelSdk.GetInstance().AnalyticsEvents, e => e.Name == "CoinSpent" && e.Data["GameoverResume"] == "200");
        Assert.Equal(coins, InventoryData.Coins);
        Assert.Contains(Balls, b => b.BallValue == best);
        Assert.InRange(Balls.Count, 30, 40);

        // Leaving and coming back: the board of the last save is rebuilt in order, without a start panel.
        game.Step(1.5);
        var saved = LevelState.FromJson(Prefs.GetString(PreferenceKeys.LevelState)).levelBalls;
        var score = LevelData.Score;
        run.Revisit();
        Assert.False(IsOpen(GameplayPanelsBuilder.StartPanelName));
        Assert.False(GameplayData.IsGameover);
        Assert.Equal(1, LevelData.CurrentLevelNumber);
        Assert.Equal(score, LevelData.Score);
        // The saved balls come first and in their saved order; more may follow them, so only the
        // first saved.Count entries are compared.
        Assert.True(Balls.Count >= saved.Count);
        for (var i = 0; i < saved.Count; i++)
        {
            Assert.Equal(saved[i].BallPOT, Balls[i].BallPOT);
            Assert.True(Vector3.Distance(saved[i].BallPosition, Balls[i].Transform.Position) < 0.05f, $"ball {i} moved");
        }

        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The counters that do not belong to the goal are set far past the target or to zero. A score
    /// of 1,000,000 with 4 of 5 balls popped must not finish the level, while a score of 0 with 5
    /// popped must.
    /// </summary>
    [Theory]
    [InlineData(LevelType.Reach_Score, 100, 99, 0, 0, false)]
    [InlineData(LevelType.Reach_Score, 100, 100, 0, 0, true)]
    [InlineData(LevelType.Pop_N_Balls, 5, Unreachable, 4, 0, false)]
    [InlineData(LevelType.Pop_N_Balls, 5, 0, 5, 0, true)]
    [InlineData(LevelType.Reach_Ball, 2, Unreachable, 0, 1, false)]
    [InlineData(LevelType.Reach_Ball, 2, 0, 0, 2, true)]
    public void TheGoalIsMetExactlyAtTheTarget_OfTheLevelsOwnCounter(LevelType type, int target, int score, int popped, int merged, bool completes)
    {
        using var run = Play(LevelsOf(Goal(type, target), Goal(LevelType.Reach_Score, Unreachable)));

        LevelData.Score = score;
        LevelData.PoppedBallsOfRequiredType = popped;
        LevelData.MergedBallsOfRequiredType = merged;

        // The setter decides at once, but the level number only moves after the delay that the
        // next step waits out.
        Assert.Equal(completes, GameplayData.IsGameover);
        run.Game.Step(1.2);
        Assert.Equal(completes ? 1 : 0, LevelData.CurrentLevelNumber);
    }

    /// <summary>
    /// A level may complete only once. A score of 60 would also meet the next level's target of 10,
    /// so a second completion would show as level number 2.
    /// </summary>
    [Fact]
    public void WhileALevelCompletes_FurtherChangesOnlyLogThatTheGameIsOver()
    {
        using var run = Play(LevelsOf(Goal(LevelType.Reach_Score, 50), Goal(LevelType.Reach_Score, 10)));
        LevelData.Score = 50;
        // Counted after the completion, so that only later messages matter: one from setting 60
        // and at least one from the reset to zero make the two expected below.
        var quiet = run.Game.LogCapture.Infos.Count(l => l.Contains("Checking for level completion after gameover"));

        // Enough for the next level's target too, and then the completion's own counter reset.
        LevelData.Score = 60;
        run.Game.Step(1.2);

        Assert.Equal(1, LevelData.CurrentLevelNumber);
        Assert.Equal(0, LevelData.Score);
        Assert.True(run.Game.LogCapture.Infos.Count(l => l.Contains("Checking for level completion after gameover")) >= quiet + 2);
        run.Game.StepUntil(() => IsOpen(GameplayPanelsBuilder.CollectPath), 20, "the level complete panel");
        Assert.Equal(1, LevelData.CurrentLevelNumber);
    }

    /// <summary>
    /// Level numbers count from 0, so number 4 is the fifth level with target 1004. The panel
    /// describes number 5, shown as level 6 with target 1005.
    /// </summary>
    [Fact]
    public void CompletingTheFifthLevel_ShowsTheSixthLevelsNumberAndTarget()
    {
        var levels = LevelsOf(Enumerable.Range(0, 7).Select(i => Goal(LevelType.Reach_Score, 1000 + i)).ToArray());
        using var run = Play(levels, level: 4);

        LevelData.Score = 1004;
        run.Game.StepUntil(() => IsOpen(GameplayPanelsBuilder.CollectPath), 20, "the level complete panel");

        var complete = Panel<LevelCompletePanel>(GameplayPanelsBuilder.CompletePanelName);
        Assert.Equal("Level 6 Score", complete.LevelText!.Content);
        Assert.Equal("1005", complete.ScoreText!.Content);
    }

    /// <summary>
    /// With three balls there is no fourth largest to set a limit, so nothing is removed: 2, 4 and
    /// 8 all stay although each is below 16. The completion must still reach the collect button.
    /// </summary>
    [Fact]
    public void ABoardOfThreeBallsIsCleanedAtOnce_AndTheSequenceGoesOn()
    {
        using var run = Play(LevelsOf(Goal(LevelType.Reach_Score, 10), Goal(LevelType.Reach_Score, Unreachable)));
        var spawner = BallSpawnManager.instance!;
        spawner.destroyer!.DestroyAllBalls(false);
        spawner.UpgradeBall(new Vector3(-1.5f, 0, 0), POT.P2);
        spawner.UpgradeBall(new Vector3(0, 0, 0), POT.P4);
        spawner.UpgradeBall(new Vector3(1.5f, 0, 0), POT.P8);

        LevelData.Score = 10;
        run.Game.Step(3.2);

        Assert.True(IsOpen(GameplayPanelsBuilder.CollectPath));
        Assert.Equal(3, Balls.Count);
    }

    /// <summary>
    /// Popped balls survive a restart, so the start panel asks for what is left of the goal: 10 - 3
    /// = 7.
    /// </summary>
    [Fact]
    public void ARestart_ZeroesOnlyTheScore_EmptiesTheBoard_AndOffersTheLevelAgain()
    {
        using var run = Play(LevelsOf(Goal(LevelType.Pop_N_Balls, 10)));
        LevelData.PoppedBallsOfRequiredType = 3;
        LevelData.Score = 120;

        LevelManager.instance!.DoGameover();
        run.Game.Step(0.6);
        run.Game.Click(GameplayPanelsBuilder.RestartPath);
        run.Game.Step(0.6);

        Assert.Equal(0, LevelData.Score);
        Assert.Equal(3, LevelData.PoppedBallsOfRequiredType);
        Assert.Empty(Balls);
        Assert.False(GameplayData.IsGameover);
        Assert.True(IsOpen(GameplayPanelsBuilder.PlayPath));
        Assert.Equal("7", Panel<StartLevelPanel>(GameplayPanelsBuilder.StartPanelName).PopBallPlate!.TargetText!.Content);

        // The empty board is what is saved, so a reload waits at the start panel too.
        run.Game.Step(1.2);
        run.Revisit();
        Assert.True(IsOpen(GameplayPanelsBuilder.PlayPath));
        // The game-over flag also holds play back while the start panel waits, so it is set here
        // without a loss.
        Assert.True(GameplayData.IsGameover);
    }

    /// <summary>
    /// The fourth largest value is 4, so the limit is the minimum of 16: 64 and 32 stay, 8 and 4
    /// go. New balls fill the board up to SpawnCount behind the kept ones, and none is larger than
    /// 32.
    /// </summary>
    [Fact]
    public void AResume_KeepsTheBallsAtLeastAsLargeAsTheFourthAndSixteen_ThenRefills()
    {
        using var run = Play(LevelsOf(Goal(LevelType.Reach_Score, Unreachable)));
        var spawner = BallSpawnManager.instance!;
        spawner.destroyer!.DestroyAllBalls(false);
        POT[] values = [POT.P64, POT.P32, POT.P8, POT.P4];
        for (var i = 0; i < values.Length; i++)
        {
            spawner.UpgradeBall(new Vector3(-2f + i * 1.3f, -2f, 0), values[i]);
        }

        // The flag is set directly, so the resume is tested without the game-over panel or a
        // payment.
        GameplayData.IsGameover = true;
        LevelManager.instance!.ResumeLevel();

        Assert.False(GameplayData.IsGameover);
        Assert.Equal([64, 32], Balls.Take(2).Select(b => b.BallValue));
        Assert.Equal(spawner.SpawnCount, Balls.Count);
        Assert.DoesNotContain(Balls.Skip(2), b => b.BallValue > 32);
    }

    /// <summary>
    /// The gift belongs to the collect click, so leaving before it forfeits the gift. The level
    /// number has already moved on and the cleaned board still has balls, so play continues without
    /// a start panel.
    /// </summary>
    [Fact]
    public void LeavingDuringTheCompletePanel_SkipsThePayout_AndTheNextLevelGoesOnAtOnce()
    {
        using var run = Play(LevelsOf(Goal(LevelType.Reach_Score, 10), Goal(LevelType.Reach_Score, Unreachable)));
        var gift = LevelData.CurrentLevelGift;
        var balance = InventoryData.GetBalance(gift.Item);
        LevelData.Score = 10;
        run.Game.StepUntil(() => IsOpen(GameplayPanelsBuilder.CollectPath), 20, "the level complete panel");
        run.Game.Step(1.2);

        run.Revisit();

        Assert.Equal(balance, InventoryData.GetBalance(gift.Item));
        Assert.Equal(1, LevelData.CurrentLevelNumber);
        Assert.False(IsOpen(GameplayPanelsBuilder.StartPanelName));
        Assert.False(GameplayData.IsGameover);
        Assert.NotEmpty(Balls);
    }

    /// <summary>
    /// An empty list is valid and loads silently, while the cut-off JSON cannot be parsed and logs
    /// an error. Both end with an empty board behind the start panel.
    /// </summary>
    [Theory]
    [InlineData("{\"levelBalls\":[]}", false)]
    [InlineData("{\"levelBalls\":[{\"BallPOT\":", true)]
    public void AStoredBoardWithoutBalls_LeadsToTheStartPanel(string stored, bool logged)
    {
        using var run = Load(LevelsOf(Goal(LevelType.Reach_Score, Unreachable)));
        // Written after the first load and followed by a second one, so the scene starts from
        // exactly this text.
        Prefs.SetString(PreferenceKeys.LevelState, stored);
        Scenes.LoadAsync(SceneNames.Gameplay);
        run.Game.Frames(1);

        Assert.True(IsOpen(GameplayPanelsBuilder.PlayPath));
        Assert.True(GameplayData.IsGameover);
        Assert.Empty(Balls);
        Assert.Equal(logged, run.Game.Errors.Any(e => e.Contains("Saved board is not readable")));
    }
}
