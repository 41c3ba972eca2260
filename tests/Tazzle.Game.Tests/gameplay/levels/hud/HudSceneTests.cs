/*
 * Plays the real gameplay scene and compares the HUD with the board, the ball catalogue and the
 * level data. Each test starts its own game through GameplayRun, and those that need balls first
 * call StartLevelIfWaiting, since the scene may be waiting on its start panel. Elements are found
 * by their path in the canvas, so renaming a HUD object breaks these lookups.
 */
using System.Numerics;
using Tazzle.App;
using Tazzle.Content;
using Tazzle.Content.Builders;
using Tazzle.Content.Catalogues;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Content.Builders;
using Tazzle.Game.Tests.Harness;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Levels;
using Tazzle.Gameplay.Levels.Hud;

namespace Tazzle.Game.Tests.Gameplay.Levels.Hud;

/// <summary>The HUD in the real gameplay scene: what it shows, where it sits, and that it follows real play.</summary>
public sealed class HudSceneTests
{
    /// <summary>
    /// The three sizes cover a 9:16 phone, a taller phone and a 3:4 tablet, because the gap between
    /// board and HUD depends on the screen's shape.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    [InlineData(1536, 2048)]
    public void Hud_SitsAboveTheSettledBallsAndLetsTapsThrough(int width, int height)
    {
        using var game = GameplayRun.Start(seed: 3, screen: (width, height));
        StartLevelIfWaiting(game);
        // The balls need time to fall and come to rest before their heights mean anything.
        game.Step(8);

        var hud = (RectTransform)UiQuery.Find(HudBuilder.CanvasName + "/SafeArea/LevelHud")!.Transform;
        var bottom = hud.ScreenRect.Y;
        var camera = Camera.Main!;
        Assert.NotEmpty(GameplayData.Balls);
        Assert.All(GameplayData.Balls, b =>
        {
            // The radius is added in world units before projecting, which gives the ball's upper
            // edge in pixels. Screen y grows upwards, so that edge must be below the HUD's bottom.
            var top = camera.WorldToScreen(b.Transform.Position + new Vector3(0f, b.GetComponent<CircleCollider2D>()!.WorldRadius, 0f)).Y;
            Assert.True(top < bottom, $"{b.Name} reaches {top} px, the HUD starts at {bottom} px");
        });
        Assert.InRange(hud.ScreenRect.YMax, height * 0.9f, height);
        Assert.All(hud.GameObject.GetComponentsInChildren<Graphic>(true), g => Assert.False(g.RaycastTarget, g.Name + " would take taps meant for the board"));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The expected sprite, number and target all come from the catalogue and the level data, so
    /// the test holds when the levels are retuned. Progress starts at 0, and the score plate must
    /// be absent.
    /// </summary>
    [Fact]
    public void BallGoal_ShowsTheTargetBallFromTheCatalogue()
    {
        using var game = GameplayRun.Start(level: FirstLevelOf(LevelType.Reach_Ball));

        var level = LevelData.CurrentLevel;
        var plate = UiQuery.Find(HudBuilder.CanvasName + "/SafeArea/LevelHud/Goal/ReachBallPlate")!.GetComponent<ReachBall_GoalPlate>()!;
        Assert.Same(BallCatalogue.Of(level.TargetBallType).BallSprite, plate.BallImage!.Sprite);
        Assert.True(plate.BallImage.Enabled);
        Assert.Equal(BallCatalogue.Of(level.TargetBallType).BallValue.ToString(), plate.BallNumberText!.Content);
        Assert.Equal("0/" + level.Target, plate.TargetText!.Content);
        Assert.Null(UiQuery.Find(HudBuilder.CanvasName + "/SafeArea/LevelHud/Goal/ScoreLevelPlate"));
    }

    [Fact]
    public void Hud_FollowsTheScoreOfRealPlay()
    {
        using var game = GameplayRun.Start(seed: 5);
        StartLevelIfWaiting(game);
        var bot = AutoplayBot.Create(7);
        game.Step(8);

        // A collapse begun by the last tap adds its score after the merge; then the bar slides.
        Objects.Destroy(bot.GameObject);
        game.Step(1 + LevelViewer.CompareValueAnimationTime);

        var viewer = UiQuery.Find(HudBuilder.CanvasName + "/SafeArea/LevelHud")!.GetComponent<LevelViewer>()!;
        var level = LevelData.CurrentLevel;
        Assert.Equal(LevelType.Reach_Score, level.levelType);
        // At least 1 proves that the bot scored; below the target means that the level is still
        // running and the bar is not simply full.
        Assert.InRange(LevelData.Score, 1, level.Target - 1);
        Assert.Equal(LevelData.Score + "/" + level.Target, viewer.ScoreLevelPlate!.TargetText!.Content);
        Assert.Equal(LevelViewer.FillFor(LevelData.Score, level.Target), viewer.LevelProgressFill!.FillAmount, 3);
        Assert.Equal("1", viewer.OldLevelNumberPlate!.Content);
        Assert.Empty(game.Errors);
    }

    /// <summary>A fresh install may wait on the level start panel; start the level as its play button would.</summary>
    private static void StartLevelIfWaiting(GameHarness game)
    {
        // An empty ball list is taken as the sign that the level has not started; a board that
        // already has balls is left alone.
        if (GameplayData.Balls.Count == 0)
        {
            LevelData.StartNewLevel();
            game.Frames(1);
        }
    }

    /// <summary>
    /// Reads the level list from the resource embedded in the content assembly, which works before
    /// any game is started. It throws if no level has the wanted type.
    /// </summary>
    private static int FirstLevelOf(LevelType type)
    {
        using var stream = typeof(GameContent).Assembly.GetManifestResourceStream("content/Resources/" + LevelData.ResourcePath + ".json")!;
        return LevelData.Parse(new StreamReader(stream).ReadToEnd()).Levels.First(l => l.levelType == type).LevelNumber;
    }
}
