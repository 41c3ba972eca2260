/*
 * Runs each power-up on a small board of hand-placed balls, wired in the constructor to texts,
 * info panels and one Hammer button that the test class owns. A power-up goes through two phases:
 * a Do call arms it and spends one from the inventory, then a ball tap, the use button or elapsed
 * time applies and ends it. The tests read the outcome from GameplayData, InventoryData, the ball
 * list and the recorded collapses. Only one power-up can be armed at a time, so a test that starts
 * two in turn must end the first.
 */
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Gameplay.Board;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Items;
using Tazzle.Gameplay.Levels;
using Tazzle.PublishingSdk;

namespace Tazzle.Game.Tests.Gameplay.Items;

/// <summary>Each power-up on a small real board, through the start operations, ball taps and the use button.</summary>
public sealed class PowerUpEffectTests : BoardTest
{
    /// <summary>Centre distance at which a rainbow's sensor overlaps a plain ball's and their bodies do not.</summary>
    private const float RainbowTouching = 0.84f;

    private readonly Text miniText;
    private readonly Text majorText;
    private readonly GameObject hammerPanel;
    private readonly GameObject miniPanel;
    private readonly Button button;

    /// <summary>
    /// Both panels begin inactive, so a later check that one is active proves that starting the
    /// power opened it. The launch speed of 6 and the sideways range of -1 to 1 are fixed here
    /// because the blaster test bounds the velocities with them.
    /// </summary>
    public PowerUpEffectTests()
    {
        miniText = new GameObject("MiniText").AddComponent<Text>();
        majorText = new GameObject("MajorText").AddComponent<Text>();
        hammerPanel = new GameObject("HammerInfoPanel");
        miniPanel = new GameObject("MiniBombInfoPanel");
        hammerPanel.SetActive(false);
        miniPanel.SetActive(false);
        Powers.MiniBombText = miniText;
        Powers.MajorBombText = majorText;
        Powers.HammerInfoPanel = hammerPanel;
        Powers.MiniBombInfoPanel = miniPanel;
        var powerButton = Objects.Build(() =>
        {
            var holder = new GameObject("Button");
            var b = holder.AddComponent<PowerUpButton>();
            b.MyButton = holder.AddComponent<Button>();
            b.PowerUpData = new SO_PowerUps { PowerUpType = PowerUp.Hammer };
            return b;
        });
        button = powerButton.MyButton!;
        Powers.PowerUpButtons.Add(powerButton);
        Powers.BlasterJumpPower = 6f;
        Powers.BlasterXRange = new FloatRange(-1f, 1f);
    }

    /// <summary>
    /// The repeated 2 counts once, so for 2, 2, 4, 8 the second smallest value is 4 and not the
    /// other 2.
    /// </summary>
    [Fact]
    public void SmallestNumbers_WithTwoTwoFourEight_AreTwoAndFour_AndNameTheBombTexts()
    {
        Place(POT.P2, 0);
        Place(POT.P2, Apart);
        Place(POT.P4, 2 * Apart);
        Place(POT.P8, 3 * Apart);

        Powers.DoMiniBomb();
        Assert.Equal("Destroy all ball with number 2", miniText.Content);
        // Without ending the mini bomb here, the major bomb would be refused as a second active
        // power and its text would stay empty of the 4.
        Powers.AfterPower();
        Powers.DoMajorBomb();

        Assert.Equal("Destroy all ball with number 4", majorText.Content);
    }

    /// <summary>
    /// Both searches begin at 4096 and only go down. For 8, 8 the second stays at 4096 because no
    /// other value exists; 8192 and 16384 lie above the start and change neither; 16, 4, 1024 gives
    /// 4, then 16.
    /// </summary>
    [Theory]
    [InlineData(new[] { POT.P8, POT.P8 }, 8, 4096)]
    [InlineData(new POT[0], 4096, 4096)]
    [InlineData(new[] { POT.P8192, POT.P16384 }, 4096, 4096)]
    [InlineData(new[] { POT.P16, POT.P4, POT.P1024 }, 4, 16)]
    public void SmallestNumbers_StartAt4096(POT[] board, int smallest, int second)
    {
        for (var i = 0; i < board.Length; i++)
        {
            Place(board[i], i * Apart);
        }

        Assert.Equal(smallest, Powers.GetSmallestNumber());
        Assert.Equal(second, Powers.GetSecondSmallestNumber());
    }

    /// <summary>
    /// The inventory begins at 5, so one start leaves 4. The analytics event carries the amount
    /// used as text under the power's name.
    /// </summary>
    [Fact]
    public void Starting_SpendsOne_ReportsItsUse_ArmsIt_AndTurnsTheButtonsOff()
    {
        Powers.DoHammer();

        Assert.True(GameplayData.IsPowerUpActive);
        Assert.Equal(PowerUp.Hammer, Powers.CurrentPowerUp);
        Assert.Equal(4, InventoryData.Hammer);
        Assert.False(button.Interactable);
        Assert.True(hammerPanel.ActiveSelf);
        var used = Assert.Single(LavrelSdk.GetInstance().AnalyticsEvents, e => e.Name == "UsePowerUp");
        Assert.Equal("1", used.Data!["Hammer"]);
    }

    /// <summary>
    /// An empty stock must refuse before anything is armed, otherwise the hammer started next would
    /// be refused too. The mini bomb is then turned away with its stock still at 5, so a refusal
    /// costs nothing.
    /// </summary>
    [Fact]
    public void Starting_WhileAnotherIsActive_OrWithNoneLeft_DoesNothing()
    {
        InventoryData.X2 = 0;
        Powers.DoX2();
        Assert.False(GameplayData.IsPowerUpActive);

        Powers.DoHammer();
        Powers.DoMiniBomb();

        Assert.Equal(PowerUp.Hammer, Powers.CurrentPowerUp);
        Assert.Equal(5, InventoryData.MiniBomb);
        Assert.False(miniPanel.ActiveSelf);
        Assert.Equal(0, InventoryData.X2);
    }

    /// <summary>
    /// The tapped 8 has a second 8 beside it. The neighbour's survival, the zero score and the
    /// empty collapse list show that the armed hammer takes the tap in place of the normal chain
    /// collapse.
    /// </summary>
    [Fact]
    public void Hammer_RemovesTheTappedBall_WithoutScore_AndEnds()
    {
        var eights = Row(POT.P8, 0, 1);
        var other = Place(POT.P2, 3 * Apart);
        Step(2);
        Powers.DoHammer();

        Tap(eights[0]);
        StepSeconds(0.5f);

        Assert.False(eights[0].Exists());
        Assert.Equal([eights[1], other], Balls);
        Assert.Equal(0, LevelData.Score);
        Assert.Empty(Collapses);
        Assert.False(GameplayData.IsPowerUpActive);
        Assert.True(button.Interactable);
        Assert.False(hammerPanel.ActiveSelf);
        Assert.Empty(LogCapture.Errors);
    }

    /// <summary>
    /// A tap on the rainbow does not use up the power: it stays armed until the plain ball is
    /// tapped, which goes from 8 to 16 and changes its id to match.
    /// </summary>
    [Fact]
    public void X2_DoublesThePlainBallTapped_ButLeavesARainbowAlone()
    {
        var rainbow = Place(POT.Rainbow, 0);
        var eight = Place(POT.P8, Touching);
        Step(2);
        Powers.DoX2();

        Tap(rainbow);
        Assert.True(GameplayData.IsPowerUpActive);
        Tap(eight);

        Assert.Equal(16, eight.BallValue);
        Assert.Equal("Ball_16", eight.BallId);
        Assert.False(GameplayData.IsPowerUpActive);
        Assert.Empty(Collapses);
    }

    /// <summary>
    /// Doubling 131072 asks for 262144, which no ball has. The ball keeps its value, yet the power
    /// still ends, so the player is not left with an armed power and disabled buttons.
    /// </summary>
    [Fact]
    public void X2_OnTheLargestBall_LogsAndKeepsIt()
    {
        var largest = Place(POT.P131072, 0);
        Step();
        Powers.DoX2();

        Tap(largest);

        Assert.Equal(131072, largest.BallValue);
        Assert.Contains(LogCapture.Errors, e => e.Contains("Cannot find ball with value 262144"));
        Assert.False(GameplayData.IsPowerUpActive);
    }

    [Fact]
    public void MiniBomb_RemovesTheSmallestValueComputedAtThePress_NotTheOneShown()
    {
        var twos = new[] { Place(POT.P2, 0), Place(POT.P2, Apart) };
        var fours = new[] { Place(POT.P4, 2 * Apart), Place(POT.P4, 3 * Apart) };
        // Touching a four, the rainbow takes the value 4, yet bombs leave rainbows alone.
        var rainbow = Place(POT.Rainbow, 3 * Apart + RainbowTouching);
        Step(2);
        Assert.Equal(4, rainbow.BallValue);
        Powers.DoMiniBomb();
        Assert.EndsWith(" 2", miniText.Content);

        // Removing the twos after the text was written makes the shown number stale. The press
        // searches the board again and finds 4, so the fours go although the text still says 2.
        Destroyer.DestroyBalls([.. twos], false, false);
        Powers.OnUseClick();
        Step();

        Assert.All(fours, b => Assert.False(b.Exists()));
        Assert.Equal([rainbow], Balls);
        Assert.False(GameplayData.IsPowerUpActive);
        Assert.False(miniPanel.ActiveSelf);
        Assert.Equal(0, LevelData.Score);
    }

    /// <summary>
    /// With three 8s there is no second value, so the target stays at its start of 4096 and matches
    /// no ball. The stock still drops from 5 to 4 and the power ends.
    /// </summary>
    [Fact]
    public void MajorBomb_OnABoardOfOneValue_Targets4096_RemovesNothing_ButIsSpent()
    {
        var eights = new[] { Place(POT.P8, 0), Place(POT.P8, Apart), Place(POT.P8, 2 * Apart) };
        Powers.DoMajorBomb();
        Assert.EndsWith(" 4096", majorText.Content);

        Powers.OnUseClick();

        Assert.All(eights, b => Assert.True(b.Exists()));
        Assert.Equal(4, InventoryData.MajorBomb);
        Assert.False(GameplayData.IsPowerUpActive);
    }

    /// <summary>
    /// A hammer ends through a ball tap, so the use button must leave it armed.
    /// </summary>
    [Fact]
    public void UseButton_DoesNotEndAHammer()
    {
        Powers.DoHammer();

        Powers.OnUseClick();

        Assert.True(GameplayData.IsPowerUpActive);
    }

    [Fact]
    public void Blaster_KicksEveryBallUp_IgnoresTaps_RestoresCollisionsAt2s_AndEndsAt4s()
    {
        var balls = Row(POT.P8, 0, 1);
        Step(2);
        // Collisions are switched off by hand first, so finding them on again after 2.1 s shows
        // that the blaster itself restored them.
        Physics2D.IgnoreLayerCollision(0, 0, true);

        Powers.DoBlaster();
        Assert.All(balls, b => Assert.InRange(b.GetComponent<Rigidbody2D>()!.Velocity.Y, 5.9f, 6.1f));
        Assert.All(balls, b => Assert.InRange(b.GetComponent<Rigidbody2D>()!.Velocity.X, -1f, 1f));
        Tap(balls[0]);
        Assert.True(balls[0].Exists());
        Assert.Empty(Collapses);

        StepSeconds(2.1f);
        Assert.False(Physics2D.GetIgnoreLayerCollision(0, 0));
        Assert.True(GameplayData.IsPowerUpActive);
        // This brings the total to 4.1 s, just past the end; the check before it, at 2.1 s, shows
        // that restored collisions do not end the power.
        StepSeconds(2f);

        Assert.False(GameplayData.IsPowerUpActive);
        Assert.True(button.Interactable);
    }
}
