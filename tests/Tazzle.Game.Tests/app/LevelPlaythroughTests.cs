/*
 * Plays level 3 in simulated time and compares the recorded statistics with the moment the level
 * started. Play boots the game, keeps it in a field for Dispose, and subscribes to OnLevelStart to
 * note that moment. Without the bot it also walks through the menu and stops at the start panel,
 * leaving the click that starts the level to the test. The first two tests send the quit
 * notification before they read RunStats.
 */
using Tazzle.App;
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Harness;
using Tazzle.Gameplay.Levels;
using Tazzle.UI.Gameplay;

namespace Tazzle.Game.Tests.App;

/// <summary>One level played from a fresh start, as the balance report plays it: its own clock, its panels, its first game over.</summary>
public sealed class LevelPlaythroughTests : IDisposable
{
    /// <summary>
    /// One step at 60 frames a second, used as the tolerance because events are only seen on frame
    /// boundaries.
    /// </summary>
    private const double Frame = 1 / 60.0;
    private GameHarness? game;
    /// <summary>
    /// Null until the first level start; later starts do not overwrite it.
    /// </summary>
    private double? startedAt;

    public void Dispose() => game?.Dispose();

    [Fact]
    public void TheTimeLimitCountsTheLevelsOwnSeconds_AndEndsTheRunUnpassed()
    {
        var run = Play(autoplay: null, limit: 5);
        run.Click(GameplayPanelsBuilder.PlayPath);
        var menuAndSplash = startedAt!.Value;
        // The level has to start well into the run, otherwise a limit wrongly counted from boot
        // would pass as well.
        Assert.True(menuAndSplash > 1, $"the level started {menuAndSplash} s into the run");

        run.StepUntil(() => Application.QuitRequested, 30, "the end of the run");
        Application.NotifyQuitting();

        // The goal's own delay is waited out too, so a goal met just before the limit still counts.
        Assert.InRange(Time.Now - startedAt.Value, 5 + LevelManager.LevelCompleteDelay, 5 + LevelManager.LevelCompleteDelay + 2 * Frame);
        Assert.Equal(false, RunStats.GetFlag(LevelPlaythrough.LevelPassedKey));
        // An unpassed level has no completion time, so the key must be missing, not zero.
        Assert.False(RunStats.All.ContainsKey(LevelPlaythrough.LevelSecondsKey));
    }

    [Fact]
    public void SecondsUnderPausingPanels_AndTheFirstGameOver_AreCountedFromTheLevelsStart()
    {
        var run = Play(autoplay: null, limit: null);
        run.Click(GameplayPanelsBuilder.PlayPath);
        run.Step(2);
        GameplayScreenPanels.instance!.ShowPausePanel();
        run.Step(3);
        run.Click(GameplayPanelsBuilder.PauseResumePath);
        run.Step(1);
        LevelManager.instance!.DoGameover();
        // These four seconds come after the game over and must enter neither figure below.
        run.Step(4);
        Application.NotifyQuitting();

        Assert.InRange(RunStats.Get(LevelPlaythrough.PanelSecondsKey), 3 - 2 * Frame, 3 + 2 * Frame);
        // Paused time counts here: 2 s of play, 3 s under the pause panel and 1 s more make 6. The
        // panel figure above holds only the middle 3.
        Assert.InRange(RunStats.Get(LevelPlaythrough.FirstGameOverSecondsKey), 6, 6 + 2 * Frame);
    }

    [Theory]
    [InlineData(null, 0.5)]
    [InlineData(2.0, 2.0)]
    public void TheBotsTapsOfBalls_AreSpacedByItsThinkingTime(double? think, double gap)
    {
        var run = Play(autoplay: 7, limit: null, think: think);
        run.StepUntil(() => startedAt != null && RunStats.Get("taps") > 0, 60, "the first tap");
        var times = new List<double> { Time.Now };
        var taps = RunStats.Get("taps");
        // Six tap times give five gaps. Each wait ends on the frame where the count rises, so a
        // time is exact to about one frame.
        while (times.Count < 6)
        {
            run.StepUntil(() => RunStats.Get("taps") > taps, 20, "the next tap");
            taps = RunStats.Get("taps");
            times.Add(Time.Now);
        }

        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(gaps, g => Assert.True(g >= gap - Frame, $"taps {g:0.000} s apart: {string.Join(", ", gaps)}"));
        // The check above only sets a lower bound. At least one gap must also be close to it,
        // below 1.0 s by default and below 2.5 s for a think of 2, or a bot that was merely slow
        // would pass.
        Assert.Contains(gaps, g => g < gap + 0.5);
    }

    private GameHarness Play(int? autoplay, double? limit, double? think = null)
    {
        game = GameHarness.Boot(
            new GameBootOptions
            {
                Seed = 7,
                Autoplay = autoplay,
                Think = think,
                PlayLevel = 3,
                PlayLevelSeconds = limit,
                Switches = new MainManagerSwitches(ForceDisablePP: true),
                Environment = new TestEnvironment(),
            },
            rewardService: true,
            setup: () => GameEvents.OnLevelStart += _ => startedAt ??= Time.Now);
        // With autoplay the bot gets through the menu itself; otherwise the same steps are made
        // here with the bot's own delays and paths.
        if (autoplay == null)
        {
            game.StepUntil(() => Scenes.ActiveScene == SceneNames.MainMenu, 60, "the menu");
            game.Step(AutoplayBot.MenuDelay);
            game.Click(AutoplayBot.MenuPlayPath);
            game.StepUntil(() => UiQuery.Find(GameplayPanelsBuilder.StartPanelName) != null, 10, "the level's start panel");
            game.Step(AutoplayBot.PanelDelay);
        }

        return game;
    }
}
