/*
 * Tests the harness itself: a tap must reach a ball through real input, a tap on empty space must
 * count for nothing, and a wait that cannot succeed must end in a timeout. Each test boots its own
 * game and disposes it on leaving.
 */
using System.Numerics;
using Tazzle.App;
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Gameplay.Board;

namespace Tazzle.Game.Tests.Harness;

public sealed class HarnessTests
{
    [Fact]
    public void ATapThroughTheRealInputPathCollapsesAChain()
    {
        using var game = GameHarness.Start(SceneNames.Gameplay, seed: 3);
        game.Click(GameplayPanelsBuilder.PlayPath);
        game.StepUntil(() => BallChainManager.instance!.Chains.Any(c => c.ChainLinks.Count >= 2 && c.CanHighlight), 20, "a collapsible chain");
        // Repeats the condition just waited for with no frame in between, so First is sure to find
        // a chain.
        var ball = BallChainManager.instance!.Chains.First(c => c.ChainLinks.Count >= 2 && c.CanHighlight).ChainLinks[0];

        game.TapBall(ball);
        game.Step(1);

        Assert.Equal(1, RunStats.Get("taps"));
        Assert.Equal(1, RunStats.Get("collapses"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void ATapOnEmptySpaceTouchesNoBall()
    {
        using var game = GameHarness.Start(SceneNames.Gameplay);
        game.Step(2);

        game.TapWorld(new Vector3(0, 40, 0));

        Assert.Equal(0, RunStats.Get("taps"));
        Assert.False(Input.PointerOverUI);
    }

    [Fact]
    public void StepUntilGivesUpWithAClearMessage()
    {
        using var game = GameHarness.Empty();

        // The condition never holds, so about 30 frames run before the exception.
        var e = Assert.Throws<TimeoutException>(() => game.StepUntil(() => false, 0.5, "the impossible"));

        Assert.Contains("the impossible", e.Message);
    }
}
