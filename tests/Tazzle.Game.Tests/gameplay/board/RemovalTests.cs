/*
 * Checks the ways balls are taken off the board: low values, one number, a single ball or
 * everything, with or without replacements. Most boards are laid out by the helper at the end, so
 * far apart that no chain forms. Plain removals are checked after a frame at most, while animated
 * ones run over time and report through a callback, so those tests step up to just before and just
 * after each expected moment.
 */
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Gameplay.Board;

namespace Tazzle.Game.Tests.Gameplay.Board;

public sealed class RemovalTests : BoardTest
{
    /// <summary>
    /// In the rows with more than three balls, those kept reach the fourth highest value or 16,
    /// whichever is larger: 128, 64, 64, 64, 32, 4 cuts at 64, and 16, 8, 8, 4 cuts at 16. With
    /// just three balls nothing goes.
    /// </summary>
    [Theory]
    [InlineData(new[] { 64, 32, 32, 16, 8, 8, 4 }, new[] { 64, 32, 32, 16 })]
    [InlineData(new[] { 16, 8, 8, 4 }, new[] { 16 })]
    [InlineData(new[] { 64, 32, 8, 4 }, new[] { 64, 32 })]
    [InlineData(new[] { 4, 128, 64, 64, 64, 32 }, new[] { 128, 64, 64, 64 })]
    [InlineData(new[] { 8, 4, 2 }, new[] { 8, 4, 2 })]
    public void LowValueRemovalKeepsTheTopThreeTheirEqualsAndEverythingFromSixteen(int[] board, int[] kept)
    {
        PlaceValues(board);

        Destroyer.DestroyLowValueBalls(3, false);
        Step();

        Assert.Equal(kept.Order(), Values(Balls).Order());
    }

    [Fact]
    public void AnimatedRemovalPopsOneBallPerGapAndCompletesASecondAfterTheLast()
    {
        PlaceValues([64, 32, 32, 16, 8, 8, 4, 2, 2]);
        var start = Time.Now;
        var completedAt = -1.0;

        Destroyer.DestroyLowValueBalls(3, false, true, 0.2f, () => completedAt = Time.Now - start);
        // Five balls go: 8, 8, 4, 2, 2. The first pops within the call, the next at 0.2 and 0.4
        // seconds, leaving 6 at half a second.
        Assert.Equal(8, Balls.Count);
        StepSeconds(0.5f);
        Assert.Equal(6, Balls.Count);
        StepSeconds(1.45f);
        Assert.Equal(-1.0, completedAt);

        StepSeconds(0.1f);

        // Five gaps of 0.2 seconds, one after the last pop too, plus the closing second make 2.0.
        Assert.InRange(completedAt, 2.0, 2.05);
        Assert.Equal([64, 32, 32, 16], Values(Balls));
    }

    [Fact]
    public void AnimatedRemovalHoldsWhileACashPanelIsOpen()
    {
        PlaceValues([2, 4]);
        var done = false;

        SetCashPanelOpen(true);
        // Keeping 0 leaves no ball exempt, so both are due, but none pops while the panel is open.
        Destroyer.DestroyLowValueBalls(0, false, true, 0.2f, () => done = true);
        StepSeconds(1f);
        Assert.Equal(2, Balls.Count);

        SetCashPanelOpen(false);
        StepSeconds(0.45f);
        Assert.Empty(Balls);
        Assert.False(done);

        StepSeconds(1.2f);
        Assert.True(done);
    }

    [Fact]
    public void AnimatedRemovalOfNothingStillCompletesAfterASecond()
    {
        PlaceValues([8, 4, 2]);
        var done = false;

        Destroyer.DestroyLowValueBalls(3, false, true, 0.2f, () => done = true);
        StepSeconds(0.95f);
        Assert.False(done);
        StepSeconds(0.1f);

        Assert.True(done);
        Assert.Equal(3, Balls.Count);
    }

    [Fact]
    public void RemovalByNumberTakesBombsButSparesRainbowsOfThatValue()
    {
        var rainbow = Place(POT.Rainbow, 0);
        var eight = Place(POT.P8, 0.845f);
        var bomb = Place(POT.P8, Apart, bomb: true);
        var four = Place(POT.P4, 2 * Apart);
        Step(2);
        // The rainbow has taken the value 8 from the ball it touches, so a match by value alone
        // would remove it.
        Assert.Equal(8, rainbow.BallValue);

        Destroyer.DestroyBallsWithNumber(8, false);
        Step();

        Assert.False(eight.Exists());
        Assert.False(bomb.Exists());
        Assert.Equal([rainbow, four], Balls);
    }

    [Fact]
    public void RemovalSpawnsReplacementsUpToTheBallCount()
    {
        PlaceValues([2, 4, 8]);
        Spawner.SpawnCount = 3;

        Destroyer.DestroyBall(Balls[0], true);

        Assert.Equal(3, Balls.Count);
        // The replacement is appended within the call, without a frame; its value is left
        // unchecked.
        Assert.Equal([4, 8], Values(Balls.Take(2)));
    }

    [Fact]
    public void RemovingEverythingEmptiesTheBoardWithoutReplacements()
    {
        PlaceValues([2, 4, 8]);
        Spawner.SpawnCount = 30;
        // A copy, because the board's own list is emptied by the removal.
        var gone = Balls.ToArray();

        Destroyer.DestroyAllBalls(true);
        Step();

        Assert.Empty(Balls);
        Assert.All(gone, b => Assert.False(b.Exists()));
    }

    private void PlaceValues(int[] values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            // The values used are exact powers of two, so flooring keeps them, and the list
            // follows the array's order.
            Place(ChainCalculator.GetPOTFloorEnum(values[i]), i * Apart);
        }
    }
}
