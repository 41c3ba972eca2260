using Tazzle.Engine;
using System.Numerics;
using Tazzle.App;

namespace Tazzle.Game.Tests.Harness;

public sealed class HarnessTests
{
    [Fact]
    public void DemoSceneRunsHeadlessAndItsButtonRespondsToAClick()
    {
        using var game = GameHarness.Start(DemoScene.Register, DemoScene.Name);
        game.Step(3);

        game.Click("DemoCanvas/Panel/Drop");

        Assert.Equal(1, RunStats.Get("demoClicks"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void BallsFallAndSettleInsideTheWalls()
    {
        using var game = GameHarness.Start(DemoScene.Register, DemoScene.Name, seed: 4);
        game.Step(8);

        var balls = Objects.FindAll<Rigidbody2D>();

        Assert.NotEmpty(balls);
        Assert.All(balls, b =>
        {
            Assert.InRange(b.Transform.Position.X, -2.7f, 2.7f);
            Assert.InRange(b.Transform.Position.Y, -4.3f, 4.6f);
        });
    }

    [Fact]
    public void ATapOnEmptyFieldReachesNoUi()
    {
        using var game = GameHarness.Start(DemoScene.Register, DemoScene.Name);

        game.TapWorld(new Vector3(0, -2, 0));

        Assert.False(Input.PointerOverUI);
        Assert.Equal(0, RunStats.Get("demoClicks"));
    }
}
