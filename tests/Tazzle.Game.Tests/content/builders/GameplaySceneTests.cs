/*
 * Plays the whole gameplay scene headless and checks what a player would meet: the opening board,
 * the camera framing, a long bot session, repeatability and restart after game over. Each test
 * starts its own GameplayRun, advances it with Step in seconds or Frames, then reads the results
 * from static state such as GameplayData, RunStats and the scene singletons. That state is shared,
 * so a run must be disposed before another starts.
 */
using Tazzle.App;
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Levels;
using Tazzle.UI.Screen;

namespace Tazzle.Game.Tests.Content.Builders;

public sealed class GameplaySceneTests
{
    [Fact]
    public void FreshInstall_StartsTheLevelAtOnceAndBallsSettleInsideTheWalls()
    {
        var started = new List<int>();
        // The handler is attached before the scene loads, so a start raised during loading is
        // recorded too; the list must end up as exactly one entry, 3.
        using var game = GameplayRun.Start(seed: 4, level: 3, beforeLoad: () => GameEvents.OnLevelStart += started.Add);
        game.Step(8);

        var walls = Boundries.instance!;
        var limit = walls.CurrentHorizontalValue;
        var floor = walls.Bottom!.Transform.Position.Y;
        var balls = GameplayData.Balls;
        Assert.Equal([3], started);
        Assert.False(GameplayData.IsGameover);
        Assert.InRange(balls.Count, 30, 45);
        Assert.All(balls, b =>
        {
            var radius = b.GetComponent<CircleCollider2D>()!.WorldRadius;
            // The physics may press a ball a tenth of its radius into a wall: with a limit of 2
            // and a radius of 0.5, the centre may reach 1.55.
            Assert.InRange(b.Transform.Position.X, -limit + radius * 0.9f, limit - radius * 0.9f);
            Assert.InRange(b.Transform.Position.Y, floor + radius * 0.9f, 2f);
            Assert.True(b.GetComponent<Rigidbody2D>()!.Velocity.Length() < 0.5f, $"{b.Name} is still moving");
        });
        Assert.Contains(BallChainManager.instance!.Chains, c => c.ChainLinks.Count > 1);
        Assert.Contains(balls, b => b.Highlighter!.ActiveSelf);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(540, 960, "Normal")]
    [InlineData(1080, 2340, "IphoneX")]
    [InlineData(1536, 2048, "Ipad")]
    [InlineData(1280, 720, "Ipad")]
    [InlineData(640, 1000, "Normal")]
    public void CameraShowsTheWholeFieldInTheFrame_WithTheFloorAboveThePowerUpBar(int width, int height, string device)
    {
        using var game = GameplayRun.Start(screen: (width, height));
        game.Frames(2);

        var camera = Camera.Main!;
        var walls = Boundries.instance!;
        var frame = ScreenFrame.Current;
        var left = camera.WorldToScreen(walls.Left!.Transform.Position).X;
        var right = camera.WorldToScreen(walls.Right!.Transform.Position).X;
        var floor = camera.WorldToScreen(walls.Bottom!.Transform.Position).Y;
        var bar = ((RectTransform)UiQuery.Find(ItemsBuilder.CanvasName + "/" + ItemsBuilder.BarName)!.Transform).ScreenRect;
        Assert.Equal(device, walls.CurrentDetectedDevice);
        Assert.Equal("MainCamera", camera.Tag);
        // Each wall must lie in the outer 15% of the frame on its side: for a frame 540 wide
        // starting at 0, the left wall falls between 0 and 81.
        Assert.InRange(left, frame.X, frame.X + frame.Width * 0.15f);
        Assert.InRange(right, frame.XMax - frame.Width * 0.15f, frame.XMax);
        Assert.InRange(floor, bar.YMax, bar.YMax + height * 0.05f);
        Assert.Equal(walls.CurrentHorizontalValue, walls.Right.Transform.Position.X);
    }

    [Fact]
    public void Bot_CollapsesChainsForMinutesWithoutAnError()
    {
        using var game = GameplayRun.Start(seed: 2);
        AutoplayBot.Create(5);

        var collapses = new List<int>();
        for (var minute = 0; minute < 4; minute++)
        {
            game.Step(60);
            // The counter is cumulative, so each entry is a running total and not the count of one
            // minute.
            collapses.Add((int)RunStats.Get("collapses"));
        }

        Application.NotifyQuitting();
        // Pairing each total with the next turns four samples into three differences. Totals of
        // 25, 50, 72 and 90 would fail on the last one, 18; the first minute's own count is not
        // checked.
        Assert.All(collapses.Zip(collapses.Skip(1)), m => Assert.True(m.Second - m.First >= 20, "the bot stopped collapsing: " + string.Join(",", collapses)));
        // A live board: neither emptied nor overflowing the field.
        Assert.InRange(RunStats.Get("ballsFinal"), 10, 60);
        Assert.True(RunStats.Get("levelsCompleted") >= 1, "the bot completed no level");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void SameSeeds_PlayTheSameGame()
    {
        static string Play(int botSeed)
        {
            // The run is disposed when the function returns, after the result string is built, so
            // the next call starts afresh.
            using var game = GameplayRun.Start(seed: 9);
            AutoplayBot.Create(botSeed);
            game.Step(40);
            return RunStats.Get("collapses") + " " + GameplayRun.Board();
        }

        var first = Play(3);

        Assert.Equal(first, Play(3));
        // A different bot seed must change the result, or the equality above could hold for a
        // string that ignores play.
        Assert.NotEqual(first, Play(4));
    }

    [Fact]
    public void GameOver_OpensItsPanel_AndRestartOffersTheLevelAgainOnAnEmptyBoard()
    {
        using var game = GameplayRun.Start(seed: 6);
        game.Step(6);

        LevelManager.instance!.DoGameover();
        game.Step(1);
        game.Click(GameplayPanelsBuilder.RestartPath);
        game.Step(1);

        Assert.NotNull(UiQuery.Find(GameplayPanelsBuilder.PlayPath));
        Assert.Null(UiQuery.Find(GameplayPanelsBuilder.GameoverPanelName));
        Assert.Empty(GameplayData.Balls);
    }
}
