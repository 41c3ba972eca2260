using Tazzle.App;
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Game.Tests.Harness;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Game.Tests.Content.Builders;

/// <summary>
/// The real gameplay scene, headless, on a fresh install playing the given level (its start panel's play
/// pressed), on a screen of the given size (540 by 960 when none).
/// </summary>
public static class GameplayRun
{
    public static GameHarness Start(int seed = 1, int level = 0, (int Width, int Height)? screen = null, Action? beforeLoad = null)
    {
        var game = Load(seed, level, screen, beforeLoad);
        game.Frames(1);
        game.Click(GameplayPanelsBuilder.PlayPath);
        return game;
    }

    /// <summary>The scene as loaded, its level start panel open.</summary>
    public static GameHarness Load(int seed = 1, int level = 0, (int Width, int Height)? screen = null, Action? beforeLoad = null)
    {
        return GameHarness.Start(
            SceneNames.Gameplay,
            seed,
            screen: screen is { } size ? new RunScreen(size.Width, size.Height) : null,
            setup: () =>
            {
                LevelData.CurrentLevelNumber = level;
                beforeLoad?.Invoke();
            });
    }

    /// <summary>A fingerprint of the board: every ball's value and place, in list order.</summary>
    public static string Board() =>
        string.Join(";", GameplayData.Balls.Select(b => b.BallValue + "@" + b.Transform.Position.X.ToString("F3") + "," + b.Transform.Position.Y.ToString("F3")));
}
