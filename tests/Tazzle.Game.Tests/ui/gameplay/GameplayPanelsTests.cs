/*
 * Drives the start, pause, complete and game-over panels and the toast through a running game, and
 * lets a bot play through repeated game overs. A test either loads the scene, which leaves the
 * start panel up, or goes straight into play, then clicks by path, steps time past the show and
 * hide animations and reads the results. Those come from static game data, the inventory, the
 * captured log and the ad SDK's event list. Many asserts are placed at a chosen moment, before or
 * after an animation ends, so the step lengths are part of what is tested.
 */
using Tazzle.App;
using Tazzle.Content.Art;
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

namespace Tazzle.Game.Tests.UI.Gameplay;

public sealed class GameplayPanelsTests
{
    /// <summary>
    /// A goal high enough that no level completes by itself during a test; it also appears in the
    /// expected plate texts.
    /// </summary>
    private const int Unreachable = 1_000_000;
    private const string PausePath = GameplayPanelsBuilder.ScreenButtonsName + "/Pause";
    /// <summary>
    /// Part of the line logged when a gift is drawn; counting such lines is how a test tells that a
    /// new draw took place.
    /// </summary>
    private const string GiftDrawn = "Fetching data for gift";

    /// <summary>
    /// The tested level comes first, followed by a second with a score goal, so there is a next
    /// level in the list.
    /// </summary>
    private static LevelList OneLevel(LevelType type = LevelType.Reach_Score) => LevelsOf(Goal(type, Unreachable), Goal(LevelType.Reach_Score, Unreachable));

    [Theory]
    [InlineData(LevelType.Reach_Score, "ScoreLevelPlate", "Score 1000000 points")]
    [InlineData(LevelType.Pop_N_Balls, "PopBallPlate", "1000000")]
    [InlineData(LevelType.Reach_Ball, "ReachBallPlate", "0/1000000")]
    public void TheStartPanel_ShowsTheLevel_ItsGoalPlate_AndTheStoredGift(LevelType type, string plate, string target)
    {
        using var run = Load(OneLevel(type), level: 0);

        var panel = Panel<StartLevelPanel>(GameplayPanelsBuilder.StartPanelName);
        GoalPlate[] plates = [panel.PopBallPlate!, panel.ReachBallPlate!, panel.ScoreLevelPlate!];
        // Single fails both when no plate is active and when a plate of another goal type was left
        // on.
        var shown = Assert.Single(plates, p => p.GameObject.ActiveSelf);
        Assert.Equal(plate, shown.Name);
        Assert.Equal(target, shown.TargetText!.Content);
        Assert.Equal("LEVEL 1", panel.LevelText!.Content);
        Assert.Equal(panel.MyGift!.Item, LevelData.CurrentLevelGift.Item);
        // The gift must also be written to the preferences, not only held in memory.
        Assert.NotEmpty(Prefs.GetString(PreferenceKeys.CurrentLevelGift));
        Assert.Same(panel.MyGift.GiftSprite, panel.RewardPowerUpImage!.Sprite);
        // The game-over flag is set while the start panel is up, since play has not begun;
        // pressing Play is what clears it.
        Assert.True(GameplayData.IsGameover);
        Assert.Empty(run.Game.Errors);
    }

    [Fact]
    public void TheStartPanelsConfetti_FallsOverTheCardButUnderEveryTextAndButtonOnIt()
    {
        using var run = Load(OneLevel(), level: 0);
        run.Game.Step(0.6);

        var panel = Panel<StartLevelPanel>(GameplayPanelsBuilder.StartPanelName);
        Assert.True(panel.ParticlesObject!.ActiveInHierarchy);
        var drawn = new List<Graphic>();
        // The list is filled in drawing order, so a higher index is drawn later and lies on top.
        // With the card at 3 and confetti at 4 to 23, each text has to come at 24 or above.
        panel.GetComponent<Canvas>()!.CollectGraphics(drawn);
        var pieces = panel.ParticlesObject.GetComponent<PanelConfetti>()!.Pieces;
        var lastPiece = pieces.Max(drawn.IndexOf);
        var card = UiQuery.Find(GameplayPanelsBuilder.StartPanelName + "/Card")!.GetComponent<Image>()!;

        // IndexOf gives -1 for a piece that is not drawn, which makes the minimum -1 and fails
        // this assert, so missing confetti cannot pass unnoticed.
        Assert.True(drawn.IndexOf(card) < pieces.Min(drawn.IndexOf));
        // Takes active texts and those graphics that sit on the same object as a button; other
        // images may lie under the confetti.
        var above = panel.GameObject.GetComponentsInChildren<Graphic>(false).Where(g => g is Text || g.GameObject.GetComponent<Button>() != null).ToList();
        Assert.NotEmpty(above);
        Assert.All(above, g => Assert.True(drawn.IndexOf(g) > lastPiece, g.Name + " is drawn under the confetti"));
    }

    [Fact]
    public void Pause_HoldsTheGame_ResumeLetsGo_AndASecondPausePausesAgain()
    {
        using var run = Play(OneLevel());

        // The second round proves that resuming leaves the pause button and panel ready for use
        // again.
        for (var round = 0; round < 2; round++)
        {
            run.Game.Click(PausePath);
            Assert.True(GameplayData.IsPaused);
            run.Game.Step(0.6);
            run.Game.Click(GameplayPanelsBuilder.PauseResumePath);
            // The flag drops at the click itself, before any time passes; the panel needs the
            // following 0.6 seconds to hide.
            Assert.False(GameplayData.IsPaused);
            run.Game.Step(0.6);
            Assert.False(IsOpen(GameplayPanelsBuilder.PausePanelName));
        }
    }

    [Fact]
    public void RestartFromPause_EndsThePauseOnlyAfterTheHide_WithANewlyDrawnGift()
    {
        using var run = Play(OneLevel());
        run.Game.Click(PausePath);
        run.Game.Step(0.6);
        // Loading the level has already logged a draw, so the test compares with this count
        // instead of expecting exactly one.
        var draws = run.Game.LogCapture.Infos.Count(l => l.Contains(GiftDrawn));

        run.Game.Click(GameplayPanelsBuilder.PauseRestartPath);
        run.Game.Step(0.3);
        // At 0.3 seconds the pause panel is still hiding: play must stay held and the start panel
        // must not have come up. By 0.7 seconds in all, both have changed.
        Assert.True(GameplayData.IsPaused);
        Assert.False(IsOpen(GameplayPanelsBuilder.PlayPath));

        run.Game.Step(0.4);
        Assert.False(GameplayData.IsPaused);
        Assert.True(IsOpen(GameplayPanelsBuilder.PlayPath));
        Assert.Equal(draws + 1, run.Game.LogCapture.Infos.Count(l => l.Contains(GiftDrawn)));
        Assert.Empty(Balls);
    }

    [Theory]
    [InlineData("Collect")]
    [InlineData("Close")]
    public void TheCompletePanel_PaysTheGiftOnce_WhicheverButtonAndHowOftenItIsPressed(string button)
    {
        // The first level needs only 10 points, so setting the score completes it; the second
        // cannot be reached, so the game stays there for the final asserts.
        using var run = Play(LevelsOf(Goal(LevelType.Reach_Score, 10), Goal(LevelType.Reach_Score, Unreachable)));
        var gift = LevelData.CurrentLevelGift;
        // Read before the panel opens, so that the single unit paid can be told apart from what
        // was already in stock.
        var balance = InventoryData.GetBalance(gift.Item);
        var loaded = new List<int>();
        GameEvents.LoadNextLevel += loaded.Add;
        LevelData.Score = 10;
        run.Game.StepUntil(() => IsOpen(GameplayPanelsBuilder.CollectPath), 20, "the level complete panel");
        run.Game.Step(0.6);

        var panel = Panel<LevelCompletePanel>(GameplayPanelsBuilder.CompletePanelName);
        run.Game.Click(GameplayPanelsBuilder.CompletePanelName + "/" + GameplayPanelsBuilder.CardName + "/" + button);
        // Both handlers are called directly while the panel is hiding, as further presses would
        // do. The gift must still be paid once and the next level, index 1, be asked for once.
        panel.OnCollectClick();
        panel.OnCloseClick();
        run.Game.Step(0.6);

        Assert.Equal(balance + 1, InventoryData.GetBalance(gift.Item));
        Assert.Equal([1], loaded);
        Assert.False(IsOpen(GameplayPanelsBuilder.CompletePanelName));
        Assert.True(IsOpen(GameplayPanelsBuilder.PlayPath));
    }

    [Fact]
    public void AVideoClosedEarly_LeavesTheGameoverPanelAsItWas_AndTheNextVideoResumes()
    {
        // A two-second video is still running when its close button is clicked after half a
        // second.
        using var run = Play(OneLevel(), ads: true, publishing: PublishingSettings.Default with { VideoSeconds = 2 });
        LevelManager.instance!.DoGameover();
        run.Game.Step(0.6);

        run.Game.Click(GameplayPanelsBuilder.ResumePath);
        run.Game.Step(0.5);
        Assert.True(UiQuery.Click(LavrelSdk.GetInstance().ShowingAd!.CloseButton.GameObject));
        run.Game.Step(0.5);
        Assert.Null(LavrelSdk.GetInstance().ShowingAd);
        Assert.True(GameplayData.IsGameover);
        Assert.True(IsOpen(GameplayPanelsBuilder.ResumePath));
        // The "CoinSpent" event goes with a resume that was granted, so a video closed early must
        // not log it.
        Assert.DoesNotContain(LavrelSdk.GetInstance().AnalyticsEvents, e => e.Name == "CoinSpent");

        run.Game.Click(GameplayPanelsBuilder.ResumePath);
        // This time the video plays to its end, which fits within the limit of 5 seconds.
        run.Game.StepUntil(() => !GameplayData.IsGameover, 5, "the resume");
        Assert.Single(LavrelSdk.GetInstance().AnalyticsEvents, e => e.Name == "CoinSpent");
    }

    [Fact]
    public void WithoutAReadyVideo_ResumeCannotBePressed_ExceptInDeveloperMode()
    {
        // A fill of zero leaves no video ready to show, which is what disables the resume button.
        using var run = Play(OneLevel(), ads: true, publishing: PublishingSettings.Default with { AdFill = 0 });
        LevelManager.instance!.DoGameover();
        run.Game.Step(0.6);
        var panel = Panel<GameoverPanel>(GameplayPanelsBuilder.GameoverPanelName);
        Assert.False(panel.ResumeButton!.IsInteractable());
        // Restart and Play begin a new round, so that the next game over opens the panel afresh
        // and sets its button again.
        run.Game.Click(GameplayPanelsBuilder.RestartPath);
        run.Game.Step(0.6);
        run.Game.Click(GameplayPanelsBuilder.PlayPath);

        var manager = new GameObject("MainManager").AddComponent<MainManager>();
        try
        {
            // Has to be set before the game over, because the button's state is read once the
            // panel has opened.
            manager.IsEditor = true;
            LevelManager.instance!.DoGameover();
            run.Game.Step(0.6);

            Assert.True(panel.ResumeButton.IsInteractable());
        }
        finally
        {
            // Removes the manager even when the assert fails, and runs a frame so the removal
            // takes effect before the run is disposed.
            Objects.Destroy(manager.GameObject);
            run.Game.Frames(1);
        }
    }

    [Fact]
    public void ThePlaySign_IsOnNoButtonThatCollectsOrCloses_AndTheVideoSignOnTheOneThatStartsAVideo()
    {
        using var run = Load(OneLevel());
        var panels = GameplayScreenPanels.instance!;
        // Collects the sprites of the images on and under a button, inactive ones included, since
        // the panels are looked at without being opened.
        static Sprite?[] Signs(GameObject panel, string button) =>
            [.. panel.Transform.Find("Card/" + button)!.GameObject.GetComponentsInChildren<Image>(true).Select(i => i.Sprite)];

        Assert.DoesNotContain(GameplayPanelArt.PlayIcon, Signs(panels.levelCompletePanel!.GameObject, "Collect"));
        Assert.Contains(GameplayPanelArt.VideoIcon, Signs(panels.gameoverPanel!.GameObject, "Resume"));
        // Builds the menu's variant of the pause panel, whose "Resume" button must not carry the
        // play sign, though the same button in gameplay must.
        var options = GameplayPanelsBuilder.BuildPausePanel(UiQuery.Find(GameplayPanelsBuilder.CanvasName)!.Transform, inGameplay: false);
        Assert.DoesNotContain(GameplayPanelArt.PlayIcon, Signs(options.GameObject, "Resume"));
        Assert.Contains(GameplayPanelArt.PlayIcon, Signs(panels.pausePanel!.GameObject, "Resume"));
    }

    [Fact]
    public void TheGameoverPanel_ShowsTheBiggestBall_AndItsOpeningSetsTheGameOver()
    {
        using var run = Play(OneLevel());
        // Taken before the panel opens, so the expected ball is the one on the board at that
        // moment.
        var biggest = BallSpawnManager.instance!.GetBiggestBall()!;

        // Called directly instead of through the level manager, so the flag asserted below can be
        // credited to the panel's opening.
        GameplayScreenPanels.instance!.ShowGameoverPanel();
        run.Game.Step(0.6);

        var panel = Panel<GameoverPanel>(GameplayPanelsBuilder.GameoverPanelName);
        Assert.True(GameplayData.IsGameover);
        Assert.Same(biggest.BallSprite, panel.BiggestBallImage!.Sprite);
        Assert.Equal(TextUtil.ToString(biggest.BallValue), panel.BiggestBallText!.Content);
    }

    [Fact]
    public void AQuickMessage_ShowsBriefly_AndTheToastCanvasIsKeptOnceAcrossLoads()
    {
        using var run = Load(OneLevel());
        var toast = Objects.FindFirst<QuickMessageCanvas>()!;

        GameEvents.ShowQuickMessage?.Invoke("Ad is not available");
        run.Game.Step(0.5);
        Assert.True(IsOpen("QuickMessageCanvas/Message"));
        Assert.Equal("Ad is not available", toast.MessageText!.Content);
        // Three seconds after the message was raised it must be gone by itself.
        run.Game.Step(2.5);
        Assert.False(IsOpen("QuickMessageCanvas/Message"));

        Scenes.LoadAsync(SceneNames.Gameplay);
        run.Game.Frames(1);
        // Same and Single together prove that the canvas outlived the scene load and that loading
        // did not add a second one.
        Assert.Same(toast, Assert.Single(Objects.FindAll<QuickMessageCanvas>()));
        // Shows that the kept canvas still answers the event after the load.
        GameEvents.ShowQuickMessage?.Invoke("again");
        run.Game.Frames(1);
        Assert.True(IsOpen("QuickMessageCanvas/Message"));
    }
}

/// <summary>
/// Forces game over again and again while the autoplay bot runs, and uses its counters to show that
/// it takes each way out of the panel at least once.
/// </summary>
public sealed class BotThroughPanelsTests
{
    [Fact]
    public void TheBot_AnswersEveryGameOver_ByVideoOrRestart_AndKeepsPlaying()
    {
        using var run = Play(LevelsOf(Goal(LevelType.Reach_Score, 1_000_000)), ads: true, publishing: PublishingSettings.Default with { VideoSeconds = 2 });
        AutoplayBot.Create(3);

        for (var round = 0; round < 8; round++)
        {
            LevelManager.instance!.DoGameover();
            // A short step lets the game over take hold, so that the wait below does not succeed
            // on the state before it.
            run.Game.Step(0.1);
            // A restart may lead the bot to the menu and back before it plays on.
            run.Game.StepUntil(
                () => LevelManager.instance != null && !GameplayData.IsGameover && !IsOpen(GameplayPanelsBuilder.GameoverPanelName) && !IsOpen(GameplayPanelsBuilder.StartPanelName),
                30,
                "play after game over " + round);
        }

        // The counters add up over the eight rounds; the bot's choice in a single round is not
        // checked, only that each kind occurs.
        Assert.True(RunStats.Get("botResumes") >= 1, "the bot never resumed");
        Assert.True(RunStats.Get("botRestarts") >= 1, "the bot never restarted");
        Assert.True(RunStats.Get("videosClosedEarly") >= 1, "the bot never closed a video early");
        // After the last round the board must hold a normal number of balls again, neither nearly
        // empty nor overfilled by repeated restarts.
        Assert.InRange(Balls.Count, 30, 45);
        Assert.Empty(run.Game.Errors);
    }
}
