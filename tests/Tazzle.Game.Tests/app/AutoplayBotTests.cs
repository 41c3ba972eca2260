using Tazzle.App;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Content.Builders;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Game.Tests.App;

public sealed class AutoplayBotTests
{
    [Fact]
    public void Taps_ABallOfTheLargestChain_AboutTwiceASecond()
    {
        using var game = GameplayRun.Start(seed: 8);
        game.Step(5);
        var taps = new List<(int Tapped, int Largest, double At)>();
        GameEvents.OnBallTouch += ball =>
        {
            var chains = BallChainManager.instance!.Chains;
            var own = chains.Find(c => c.Id == ball.ChainId)!;
            taps.Add((own.ChainLinks.Count, chains.Max(c => c.ChainLinks.Count), Time.Now));
        };
        AutoplayBot.Create(1);

        game.Step(10);

        Assert.InRange(taps.Count, 12, 21);
        Assert.All(taps, t => Assert.Equal(t.Largest, t.Tapped));
        Assert.True(taps.Zip(taps.Skip(1)).All(p => p.Second.At - p.First.At >= AutoplayBot.TapInterval - 0.02), "taps came faster than the interval");
    }

    [Fact]
    public void TapsNothing_WhileBallsCannotBeTapped()
    {
        using var game = GameplayRun.Start(seed: 8);
        game.Step(5);
        AutoplayBot.Create(1);

        GameplayData.IsPaused = true;
        game.Step(5);

        Assert.Equal(0, RunStats.Get("taps"));
    }

    [Fact]
    public void Quit_RecordsLevelsCompletedInThisRunAndTheBallsLeft()
    {
        using var game = GameplayRun.Start(level: 4);
        AutoplayBot.Create(1);
        game.Step(3);

        LevelData.CurrentLevelNumber = 6;
        Application.NotifyQuitting();

        Assert.Equal(2, RunStats.Get(AutoplayBot.LevelsCompletedKey));
        Assert.Equal(GameplayData.Balls.Count, RunStats.Get(AutoplayBot.BallsFinalKey));
    }
}
