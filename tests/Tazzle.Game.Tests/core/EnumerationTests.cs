/*
 * Pins the numeric values and names of the game's enums, since other data relies on them. The
 * checks need no engine state, so the class does not derive from CoreTest.
 */
using Tazzle.Core;

namespace Tazzle.Game.Tests.Core;

public sealed class EnumerationTests
{
    [Fact]
    public void NumberedPotMembers_StandForTwoToThePowerOfNumberPlusOne()
    {
        var numbered = Enum.GetValues<POT>().Where(p => p is not (POT.Rainbow or POT.PPBomb)).ToArray();

        Assert.Equal(17, numbered.Length);
        // The name is derived from the number: member 0 must be P2, since 1 << 1 is 2, and member
        // 9 must be P1024, since 1 << 10 is 1024.
        Assert.All(numbered, p => Assert.Equal("P" + (1 << ((int)p + 1)), p.ToString()));
        Assert.Equal(9, (int)POT.P1024);
        Assert.Equal(10, (int)POT.P2048);
        Assert.Equal(16, (int)POT.P131072);
    }

    // These numbers are written into saved boards and prefs, and index the ball templates.
    [Theory]
    [InlineData(POT.Rainbow, 17)]
    [InlineData(POT.PPBomb, 18)]
    [InlineData(BallType.PPBomb, 3)]
    [InlineData(LevelType.Pop_N_Balls, 2)]
    [InlineData(GiftTypes.Timer, 1)]
    [InlineData(LogColor.Grey, 6)]
    [InlineData(LogType.QZTimers, 9)]
    [InlineData(CashBackRewardStatus.FinishedAndHidden, 3)]
    [InlineData(RedeemAccount.Amazon, 1)]
    [InlineData(CurrencyItems.Coin, 5)]
    public void StoredNumbers_AreFixed(Enum member, int number) => Assert.Equal(number, Convert.ToInt32(member));

    [Fact]
    public void CurrencyItems_ShareNumbersAndNamesWithPowerUps()
    {
        foreach (var power in Enum.GetValues<PowerUp>())
        {
            // Casting through int matches by number. If CurrencyItems lacked that number, ToString
            // would return digits and the comparison would fail.
            Assert.Equal(power.ToString(), ((CurrencyItems)(int)power).ToString());
        }
    }
}
