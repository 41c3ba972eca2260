/*
 * Plays single balls on a test board and checks their look, their answers to taps, their timers
 * and what they do when destroyed. Balls are put down with Place, a few steps let the board
 * settle, and Tap or a wait in seconds sets off the behaviour. Results are read from the balls
 * themselves, the Balls and Collapses lists and static game state such as GameplayData and
 * LevelData. Timed behaviour is checked just before and just after its deadline.
 */
using System.Numerics;
using Tazzle.App;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Items;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Game.Tests.Gameplay.Board;

public sealed class BallTests : BoardTest
{
    [Fact]
    public void LoadingARecordAppliesItsLookAndSpecialBallsGetTheirBubble()
    {
        var plain = Place(POT.P64, 0);
        var rainbow = Place(POT.Rainbow, Apart);
        var bomb = Place(POT.P8, 2 * Apart, bomb: true);

        Assert.Equal("64", plain.BallText!.Text);
        Assert.Equal(new Vector3(Size, Size, 1), plain.Transform.LocalScale);
        Assert.Equal(0.36f, plain.BallTouchCollider!.Radius, 4);
        Assert.False(plain.BubbleImage!.ActiveSelf);
        Assert.Equal(BodyRadius, plain.GetComponent<CircleCollider2D>()!.Radius);

        // Special balls get larger colliders to fit their bubble. In each one the connector is a
        // little wider than the body, 3.5 against 3.4 for the rainbow and 4.5 against 4.32 for the
        // bomb, so it still reaches neighbours.
        Assert.True(rainbow.IsRainbow && rainbow.BubbleImage!.ActiveSelf);
        Assert.Equal(1.4f, rainbow.BubbleImage.Transform.LocalScale.X);
        Assert.Equal(3.4f, rainbow.GetComponent<CircleCollider2D>()!.Radius);
        Assert.Equal(3.5f, rainbow.Connector!.GetComponent<CircleCollider2D>()!.Radius);
        Assert.Equal(5.4f, rainbow.RainbowCollider!.GetComponent<CircleCollider2D>()!.Radius);

        Assert.True(bomb.BallBombImage!.ActiveSelf && bomb.BubbleImage!.ActiveSelf);
        Assert.Equal(1.77f, bomb.BubbleImage.Transform.LocalScale.X);
        Assert.Equal(4.32f, bomb.GetComponent<CircleCollider2D>()!.Radius);
        Assert.Equal(4.5f, bomb.Connector!.GetComponent<CircleCollider2D>()!.Radius);
    }

    [Fact]
    public void TappedBombExplodesTakingEveryBallOfItsValueTowardTheScore()
    {
        var bomb = Place(POT.P4, 0, bomb: true);
        var fours = new[] { Place(POT.P4, Apart), Place(POT.P4, 2 * Apart) };
        var two = Place(POT.P2, 3 * Apart);
        Step(2);

        Tap(bomb);

        Assert.False(bomb.Exists());
        Assert.All(fours, b => Assert.False(b.Exists()));
        Assert.Equal([two], Balls);
        // The bomb counts as well: three balls of value 4 give 12. The 2 stays, and no collapse is
        // recorded because the blast is not a chain.
        Assert.Equal(12, LevelData.Score);
        Assert.Empty(Collapses);
    }

    /// <summary>A handed Hammer removes the ball and X2 doubles it, each ending the power-up; the Mini Bomb ignores taps.</summary>
    [Theory]
    [InlineData(PowerUp.Hammer, true, false, false, 0, false)]
    [InlineData(PowerUp.X2, false, true, true, 8, true)]
    [InlineData(PowerUp.X2, false, false, true, 16, false)]
    [InlineData(PowerUp.MiniBomb, false, false, true, 8, true)]
    public void TapWhileAPowerUpIsActiveGoesToThePowerUp(PowerUp power, bool bomb, bool rainbow, bool stays, int value, bool stillActive)
    {
        // The second data row is the exception: X2 tapped on a rainbow does not double it and
        // stays active, and the ball reads 8, the same as the neighbour it touches. On a plain 8,
        // X2 gives 16 and ends.
        var ball = rainbow ? Place(POT.Rainbow, 0) : Place(POT.P8, 0, bomb: bomb);
        Place(POT.P8, Touching);
        Step(2);
        GameplayData.IsPowerUpActive = true;
        GameplayData.CurrentPowerUp = power;

        Tap(ball);
        StepSeconds(0.5f);

        Assert.Equal(stays, ball.Exists());
        // A removed ball has no value to check, so the 0 in the Hammer row is not used.
        if (stays)
        {
            Assert.Equal(value, ball.BallValue);
        }

        Assert.Equal(stillActive, GameplayData.IsPowerUpActive);
        // The touching neighbour makes this check meaningful: a tap that also reached the normal
        // ball handling could have started a collapse.
        Assert.Empty(Collapses);
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void TapsAreIgnoredAfterGameoverWhilePausedAndUnderCashPanels(bool gameover, bool paused, bool cashPanel)
    {
        var row = Row(POT.P2, 0, 1);
        Step(2);
        // Each data row sets one of the three conditions, so each must block the tap alone.
        GameplayData.IsGameover = gameover;
        GameplayData.IsPaused = paused;
        SetCashPanelOpen(cashPanel);

        Tap(row[0]);
        StepSeconds(0.5f);

        Assert.Empty(Collapses);
        Assert.All(row, b => Assert.True(b.Exists()));
        // An ignored tap must not be counted in the run statistics either.
        Assert.Equal(0, RunStats.Get("taps"));
    }

    [Fact]
    public void DoublingAdoptsTheNextRecordAndTheLargestBallStaysAsItIs()
    {
        var four = Place(POT.P4, 0);
        four.DoublePower();
        Assert.Equal((8, POT.P8, "8"), (four.BallValue, four.BallPOT, four.BallText!.Text));

        var largest = Place(POT.P131072, Apart);
        largest.DoublePower();

        // Twice 131072 is 262144, for which there is no record, so the ball keeps its value and an
        // error is logged.
        Assert.Equal(131072, largest.BallValue);
        Assert.Contains(LogCapture.Errors, l => l.Contains("Cannot find ball with value 262144"));
    }

    [Fact]
    public void LargestBallRemovesItselfAfterTwoSecondsAndIsReplaced()
    {
        Place(POT.P2, 0);
        var largest = Place(POT.P131072, Apart);
        // With a target of 2 the spawner has to replace the lost ball, which brings the count back
        // to 2.
        Spawner.SpawnCount = 2;

        // 1.9 seconds falls just short of the limit and the next 0.2 passes it, which pins the
        // delay near two seconds.
        StepSeconds(1.9f);
        Assert.True(largest.Exists());
        StepSeconds(0.2f);

        Assert.False(largest.Exists());
        Assert.Equal(2, Balls.Count);
    }

    [Fact]
    public void TwoTouchingLargestBallsFormNoChain()
    {
        var pair = new[] { Place(POT.P131072, 0), Place(POT.P131072, Touching) };

        Step(2);

        Assert.Empty(Chains.Chains);
        // An equal value and contact are not enough at the top value; both balls must also stay
        // without a chain id.
        Assert.All(pair, b => Assert.Equal("", b.ChainId));
    }

    [Fact]
    public void CashRewardBombBlastsAfterThreeSecondsRunningTheBlaster()
    {
        var ppBomb = Place(POT.PPBomb, 0);

        StepSeconds(2.9f);
        Assert.True(ppBomb.Exists());
        StepSeconds(0.2f);

        Assert.True(GameplayData.IsPowerUpActive);
        Assert.Equal(PowerUp.Blaster, GameplayData.CurrentPowerUp);
        // The stock reads the default amount after the blast, so the bomb's own Blaster is not
        // charged to the player.
        Assert.Equal(InventoryData.DefaultPowerUpAmount, InventoryData.Blaster);
        Assert.False(ppBomb.Exists());
        Assert.Empty(Balls);
    }

    [Fact]
    public void DestroyedBallPopsUnlessASceneIsLoading()
    {
        var first = Place(POT.P8, 0);
        var second = Place(POT.P8, Apart);

        Objects.Destroy(first.GameObject);
        Step();
        var pop = Objects.FindFirst<ParticleSystem>();
        Assert.NotNull(pop);
        Assert.Equal(0f, pop.Transform.Position.X);
        // The start size is the square of five times the ball's scale, so it grows faster than the
        // ball does.
        Assert.Equal(5f * Size * 5f * Size, pop.StartSize, 4);
        // The first pop is cleared away so that the last check can only find one made by the
        // second ball.
        Objects.Destroy(pop.GameObject);
        Step();

        SceneLoader.IsLoadingScene = true;
        Objects.Destroy(second.GameObject);
        Step();

        Assert.Null(Objects.FindFirst<ParticleSystem>());
    }

    [Fact]
    public void JumpKicksLightBallsByMassAndLeavesHeavyOnesAlone()
    {
        var light = Place(POT.P2, 0);
        var heavy = Place(POT.P4, Apart);
        // The masses are set by hand so that the result does not depend on the catalogue. The same
        // kick of 10 gives a speed of 5 at mass 100 and none at mass 1000.
        light.GetComponent<Rigidbody2D>()!.Mass = 100f;
        heavy.GetComponent<Rigidbody2D>()!.Mass = 1000f;

        light.Jump(new Vector2(0, 10));
        heavy.Jump(new Vector2(0, 10));

        Assert.Equal(5f, light.GetComponent<Rigidbody2D>()!.Velocity.Y, 3);
        Assert.Equal(0f, heavy.GetComponent<Rigidbody2D>()!.Velocity.Y);
    }

    [Fact]
    public void ChainIdWritesGoToTheDiagnosticLogWhenItIsOn()
    {
        var ball = Place(POT.P2, 0);
        ball.Log = true;

        ball.ChainId = "Chain_7";

        // One write goes to two places: the ball's own MyLogs, where a line break comes before the
        // entry, and the shared log, where the ball's name comes first.
        Assert.Equal("\nSet Chain Id Chain_7", ball.MyLogs);
        Assert.Contains("<color=White> " + ball.Name + " Set Chain Id Chain_7</color>", LogCapture.Infos);
    }
}
