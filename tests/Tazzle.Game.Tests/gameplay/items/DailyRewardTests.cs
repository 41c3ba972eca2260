/*
 * Checks the seven-day reward cycle by moving a fake clock and reading the day and due time kept
 * in Prefs. IsRewardAvailable returns the day that can be claimed, or -1 while it is not yet due,
 * and it also writes: it starts the cycle on first use and corrects a due time too far ahead.
 * ClaimDailyReward moves on to the next day.
 */
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Core;
using Tazzle.Gameplay.Items;

namespace Tazzle.Game.Tests.Gameplay.Items;

public sealed class DailyRewardTests : CoreTest
{
    /// <summary>
    /// The 250 milliseconds show whether the stored time keeps fractions of a second.
    /// </summary>
    public DailyRewardTests() => Env.UtcNow = new DateTime(2025, 3, 10, 8, 30, 15, 250, DateTimeKind.Utc);

    [Fact]
    public void FirstAsk_InitialisesTheCycle_WithDayOneDueAtOnce()
    {
        Assert.Equal(0, DailyRewardManager.CurrentRewardDay);

        Assert.Equal(1, DailyRewardManager.IsRewardAvailable());

        Assert.Equal(1, DailyRewardManager.CurrentRewardDay);
        // The first due time is set ten seconds back, so day one counts as due at once.
        Assert.Equal(Env.UtcNow.AddSeconds(-10), TimeUtil.ParseTime(Prefs.GetString(PersistantDataKeys.DailyRewardTime)));
    }

    [Fact]
    public void AClaim_MakesTheNextDayDue24HoursLater_ToTheSecond()
    {
        DailyRewardManager.IsRewardAvailable();
        DailyRewardManager.ClaimDailyReward();
        var claimedAt = Env.UtcNow;

        Assert.Equal(2, DailyRewardManager.CurrentRewardDay);
        Assert.Equal(-1, DailyRewardManager.IsRewardAvailable());
        // A whole second must have passed since the due time: 999 milliseconds late is still -1,
        // one second late gives day 2.
        Env.UtcNow = claimedAt.AddDays(1).AddMilliseconds(999);
        Assert.Equal(-1, DailyRewardManager.IsRewardAvailable());
        Env.UtcNow = claimedAt.AddDays(1).AddSeconds(1);
        Assert.Equal(2, DailyRewardManager.IsRewardAvailable());
    }

    [Fact]
    public void AMissedDay_KeepsTheDueRewardWaiting()
    {
        DailyRewardManager.IsRewardAvailable();
        DailyRewardManager.ClaimDailyReward();

        Env.UtcNow = Env.UtcNow.AddDays(9);

        Assert.Equal(2, DailyRewardManager.IsRewardAvailable());
    }

    [Fact]
    public void AClaimUnderAClockFortyDaysAhead_LeavesTheNextRewardADayAwayOnceTheClockIsBack()
    {
        var today = Env.UtcNow;
        DailyRewardManager.IsRewardAvailable();
        Env.UtcNow = today.AddDays(40);
        DailyRewardManager.ClaimDailyReward();

        Env.UtcNow = today;
        // This call also pulls the stored due time back from the far future to one day from now,
        // which the next two lines rely on.
        Assert.Equal(-1, DailyRewardManager.IsRewardAvailable());
        Assert.Equal(today.AddDays(1), TimeUtil.ParseTime(Prefs.GetString(PersistantDataKeys.DailyRewardTime)));
        // The extra second matches the rule that a reward opens one full second after its due
        // time.
        Assert.Equal((24 * 60 * 60) + 1, DailyRewardManager.SecondsUntilReward());

        Env.UtcNow = today.AddDays(1).AddSeconds(1);
        Assert.Equal(2, DailyRewardManager.IsRewardAvailable());
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(6, 7)]
    [InlineData(7, 1)]
    public void ClaimingADay_DuesTheNextInTheSevenDayCycle(int day, int next)
    {
        // Writing the day directly skips the first ask; the claim moves the day on without a
        // stored reward time, and day 7 wraps to 1.
        Prefs.SetInt(PersistantDataKeys.DailyRewardDay, day);

        DailyRewardManager.ClaimDailyReward();

        Assert.Equal(next, DailyRewardManager.CurrentRewardDay);
    }

    [Fact]
    public void AnUnreadableRewardTime_MakesTheDueRewardAvailable()
    {
        Prefs.SetInt(PersistantDataKeys.DailyRewardDay, 4);
        Prefs.SetString(PersistantDataKeys.DailyRewardTime, "next tuesday");

        Assert.Equal(4, DailyRewardManager.IsRewardAvailable());
    }
}
