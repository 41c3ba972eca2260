/*
 * Boots the gameplay scene from a fixed seed and checks when the first-run hint lines come up,
 * what dismisses them, which bits they leave in Prefs, and that they neither leave the window nor
 * change the play. Boot goes first, because the tests find the hints, balls, chains and saved
 * values through static lookups. Clicking the start panel's play button then lets the hints
 * appear, and simulated time is stepped until Showing changes. ChainBall and ChainBallOrNone pick
 * the ball to tap.
 */
using System.Numerics;
using Tazzle.App;
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Harness;
using Tazzle.Gameplay.Board;

namespace Tazzle.Game.Tests.App;

public sealed class FirstRunHintsTests
{
    private const string LevelPlay = GameplayPanelsBuilder.PlayPath;

    [Fact]
    public void TheChainLine_WaitsForTheStartPanel_AndTheTapThatDismissesItCollapsesTheChainBeneath()
    {
        using var game = Boot(hints: true);
        var hints = Objects.FindFirst<FirstRunHints>()!;

        Assert.True(UiQuery.Find(LevelPlay) is { ActiveInHierarchy: true }, "the level start panel is not up");
        Assert.Null(hints.Showing);

        game.Click(LevelPlay);
        game.StepUntil(() => hints.Showing == FirstRunHints.Line.Chain, what: "the chain line");
        var bubble = UiQuery.Find(HintBuilder.CanvasName + "/Bubble/Line")!.GetComponent<Text>()!;
        Assert.Equal(FirstRunHints.ChainLine, bubble.Content);

        // One tap has two jobs here: it dismisses the line and still reaches the ball under it. A
        // collapse count of exactly 1 proves the hint did not swallow the press.
        var ball = ChainBall();
        game.TapBall(ball);
        game.Step(0.5);

        Assert.Equal(1, RunStats.Get("collapses"));
        // Only the Chain bit is compared, so other lines saved in the same integer cannot upset
        // the check.
        Assert.Equal((int)FirstRunHints.Line.Chain, Prefs.GetInt(FirstRunHints.PrefsKey) & (int)FirstRunHints.Line.Chain);
        Assert.NotEqual(FirstRunHints.Line.Chain, hints.Showing);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void ADismissedLineStaysAway_AndTheNextOneComesUpForItsSubject()
    {
        // The saved bit alone must keep the chain line away; no tap has dismissed it in this run.
        using var game = Boot(hints: true, setup: () => Prefs.SetInt(FirstRunHints.PrefsKey, (int)FirstRunHints.Line.Chain));
        var hints = Objects.FindFirst<FirstRunHints>()!;
        game.Click(LevelPlay);
        game.Step(2);
        Assert.NotEqual(FirstRunHints.Line.Chain, hints.Showing);

        // An ordinary ball is turned into a bomb, so the test need not wait for the board to deal
        // one.
        var bomb = GameplayData.Balls.First(b => !b.IsRainbow && !b.IsPPBomb);
        bomb.IsBomb = true;
        game.StepUntil(() => hints.Showing == FirstRunHints.Line.Bomb || hints.Showing == FirstRunHints.Line.Rainbow, what: "a line about a special ball");
        // A rainbow line may come first and is tapped away. The loop also ends when nothing shows,
        // so the bomb line has to be up one frame after that tap or the assertion below fails.
        while (hints.Showing is { } line && line != FirstRunHints.Line.Bomb)
        {
            // Dismissed with a press on the empty sky, which reaches nothing.
            game.Tap(new Vector2(Screen.Width / 2f, Screen.Height - 5f));
            game.Frames(1);
        }

        Assert.Equal(FirstRunHints.Line.Bomb, hints.Showing);
        game.Tap(new Vector2(Screen.Width / 2f, Screen.Height - 5f));
        game.Step(1);
        Assert.NotEqual(FirstRunHints.Line.Bomb, hints.Showing);
        // The mask keeps the two lowest bits. Finding both lines there shows that the second
        // dismissal was added to the first and did not overwrite it.
        Assert.Equal((int)(FirstRunHints.Line.Chain | FirstRunHints.Line.Bomb), Prefs.GetInt(FirstRunHints.PrefsKey) & 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void TheHint_ShowsOnlyInsideTheWindow_WhileTheBallsDropIn(int width, int height)
    {
        using var game = Boot(hints: true, screen: new RunScreen(width, height));
        var hints = Objects.FindFirst<FirstRunHints>()!;
        game.Click(LevelPlay);

        var window = new Rect(0, 0, Screen.Width, Screen.Height);
        // Counts the frames that were really checked; without it, a hint that never appeared would
        // pass the loop unnoticed.
        var shownFrames = 0;
        for (var frame = 0; frame < 180; frame++)
        {
            game.Frames(1);
            if (hints.Showing == null)
            {
                continue;
            }

            shownFrames++;
            foreach (var part in new[] { "/Bubble", "/Bubble/Line", "/Pointer" })
            {
                var box = UiQuery.Find(HintBuilder.CanvasName + part)!.GetComponent<RectTransform>()!.ScreenRect;
                Assert.True(box.X >= 0 && box.Y >= 0 && box.XMax <= window.Width && box.YMax <= window.Height, $"frame {frame}: {part} at {box} leaves the {width}x{height} window");
            }
        }

        Assert.True(shownFrames > 0, "the chain line never showed");
    }

    [Fact]
    public void SeededPlayIsTheSameWithTheHints()
    {
        // Each call boots and disposes its own game, so the run without hints is over before the
        // one with them starts.
        static string Play(bool hints)
        {
            using var game = Boot(hints);
            game.Click(LevelPlay);
            for (var i = 0; i < 6; i++)
            {
                game.Step(1.5);
                if (ChainBallOrNone() is { } ball)
                {
                    game.TapBall(ball);
                }
            }

            game.Step(3);
            // The next random value is compared along with the board: a hint that drew from the
            // shared generator would shift it even if the balls still matched.
            return $"{BoardHash.Of(GameplayData.Balls)} {Tazzle.Engine.Random.Value}";
        }

        Assert.Equal(Play(hints: false), Play(hints: true));
    }

    private static GameHarness Boot(bool hints, Action? setup = null, RunScreen? screen = null) =>
        GameHarness.Boot(
            new GameBootOptions
            {
                FirstScene = SceneNames.Gameplay,
                Seed = 3,
                Hints = hints,
                Environment = new TestEnvironment { Screen = screen ?? RunScreen.Default },
            },
            setup: setup);

    private static BallBehaviour ChainBall() => ChainBallOrNone() ?? throw new InvalidOperationException("no chain on the board");

    /// <summary>
    /// Takes the first ball of the longest chain that can be highlighted and has at least two
    /// links, or null if there is none. The sort is stable, so lengths 2, 5, 5 give the first of
    /// the two fives.
    /// </summary>
    private static BallBehaviour? ChainBallOrNone() =>
        BallChainManager.instance!.Chains.Where(c => c.CanHighlight && c.ChainLinks.Count > 1).OrderByDescending(c => c.ChainLinks.Count).FirstOrDefault()?.ChainLinks[0];
}
