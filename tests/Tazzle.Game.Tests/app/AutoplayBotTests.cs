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
        var largest = new GameObject("LargestChain").AddComponent<LargestChainProbe>();
        GameEvents.OnBallTouch += ball =>
        {
            var own = BallChainManager.instance!.Chains.Find(c => c.Id == ball.ChainId)!;
            taps.Add((own.ChainLinks.Count, largest.SeenByBot, Time.Now));
        };
        AutoplayBot.Create(1);

        game.Step(10);

        // The chain picked may have grown in the frame between the pick and the tap; it cannot have shrunk.
        Assert.InRange(taps.Count, 12, 21);
        Assert.All(taps, t => Assert.True(t.Tapped >= t.Largest, $"tapped a chain of {t.Tapped}, the largest was {t.Largest}"));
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

/// <summary>
/// The largest chain the bot could see when it picked: the bot picks from the chains rebuilt two late
/// updates before its tap is handled (its tap is read as input the next frame).
/// </summary>
internal sealed class LargestChainProbe : Component
{
    private int last;

    public int SeenByBot { get; private set; }

    protected override void LateUpdate()
    {
        SeenByBot = last;
        last = 0;
        foreach (var chain in BallChainManager.instance!.Chains)
        {
            last = Math.Max(last, chain.ChainLinks.Count);
        }
    }
}
