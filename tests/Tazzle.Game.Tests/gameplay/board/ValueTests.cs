/*
 * Checks the mapping from a number to its ball class, and the listing and random drawing of a
 * range of classes.
 */
using Tazzle.Core;
using Tazzle.Gameplay.Board;

namespace Tazzle.Game.Tests.Gameplay.Board;

public sealed class ValueTests
{
    /// <summary>
    /// Values between two classes round down, so 24 gives P16. Both ends are clamped: 0 gives P2
    /// and anything above 131072 stays at P131072.
    /// </summary>
    [Theory]
    [InlineData(1, POT.P2)]
    [InlineData(2, POT.P2)]
    [InlineData(3, POT.P2)]
    [InlineData(4, POT.P4)]
    [InlineData(6, POT.P4)]
    [InlineData(7, POT.P4)]
    [InlineData(8, POT.P8)]
    [InlineData(24, POT.P16)]
    [InlineData(40, POT.P32)]
    [InlineData(131071, POT.P65536)]
    [InlineData(131072, POT.P131072)]
    [InlineData(int.MaxValue, POT.P131072)]
    [InlineData(0, POT.P2)]
    public void FloorClassIsTheLargestPowerOfTwoNotAboveTheValue(int value, POT expected) =>
        Assert.Equal(expected, ChainCalculator.GetPOTFloorEnum(value));

    [Fact]
    public void RangeListsItsMembersInOrderAndIsEmptyWhenReversed()
    {
        Assert.Equal([POT.P4, POT.P8, POT.P16], new BallPOTEnumRange(POT.P4, POT.P16).AllPOTs);
        Assert.Equal([POT.P8], new BallPOTEnumRange(POT.P8, POT.P8).AllPOTs);
        Assert.Empty(new BallPOTEnumRange(POT.P16, POT.P4).AllPOTs);
    }

    [Fact]
    public void RangeDrawsEveryMemberAndNothingElse()
    {
        Tazzle.Engine.Random.Seed(7);
        var range = new BallPOTEnumRange(POT.P2, POT.P16);

        // With four members, 400 draws make a missed one practically impossible, and the fixed
        // seed keeps the outcome repeatable.
        var drawn = Enumerable.Range(0, 400).Select(_ => range.Random).ToHashSet();

        Assert.Equal(range.AllPOTs.ToHashSet(), drawn);
    }
}
