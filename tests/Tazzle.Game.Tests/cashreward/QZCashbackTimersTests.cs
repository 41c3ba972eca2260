/*
 * Checks the cash layer's server clock and the claim timers that run on it. The clock is the
 * fetched server time plus whatever the engine's real-time clock has gained since, so tests move
 * it by adding to Realtime instead of stepping frames. OpenCashLayer must come first wherever a
 * timer is started or read, because without a server time there is no current time to measure
 * from. The failure cases fetch without it and check that the start-up still reports a result.
 */
using System.Globalization;
using System.Net;
using Tazzle.App;
using Tazzle.CashReward;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Qzsdk;
using Tazzle.Qzsdk;

namespace Tazzle.Game.Tests.CashReward;

public sealed class QZCashbackTimersTests : CashTest
{
    [Fact]
    public void TheServerTimeArrives_TheLayerTurnsOn_AndTheClockRunsOnTheRealTimeClock()
    {
        OpenCashLayer();

        Assert.Equal(1, Results);
        Assert.True(QZCashbackTimers.IsServerTimeReady);
        Assert.Equal(ServerTime, QZCashbackTimers.ServerTimeAtLaunch);
        Assert.Equal(ServerTime, QZCashbackTimers.GetCurrentTime());
        Assert.True(PPConstants.IsPPActive);
        Assert.Contains(Lines, l => l.Contains("Server Time: 2024-05-01T12:00:00Z", StringComparison.Ordinal));

        // No frame is stepped here, so the five seconds can come only from the real-time clock.
        Realtime += 5;
        Assert.Equal(ServerTime.AddSeconds(5), QZCashbackTimers.GetCurrentTime());
    }

    public static TheoryData<string> Failures => ["status 500", "fake timer error", "unreadable reply", "no SDK object"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void WithoutServerTime_TheResultIsStillRaisedOnce_AndTheLayerStaysOff(string failure)
    {
        // Each case breaks a different stage: the service's status, the client through a launch
        // switch while the service would answer properly, or the reply's content. The last name
        // has no branch because its fault is the missing SDK object, arranged below.
        switch (failure)
        {
            case "status 500":
                TimeReply = _ => FakeHttp.Status(HttpStatusCode.InternalServerError);
                break;
            case "fake timer error":
                Shell(new MainManagerSwitches(ForceFakeTimerError: true));
                break;
            case "unreadable reply":
                TimeReply = _ => FakeHttp.Ok("{\"timestamp\":\"soon\"}");
                break;
        }

        var fetch = failure == "no SDK object" ? QZCashbackTimers.GetServerTime() : OpenAndFetchTime();
        if (failure == "unreadable reply")
        {
            // Nothing answers, so the fetch gives up on its own after its time-out.
            Frames(30);
            Assert.Equal(0, Results);
            // The time-out is measured on the real-time clock, so moving that clock ends the wait
            // without stepping through it.
            Realtime += QZCashbackTimers.FetchTimeoutSeconds;
        }

        StepUntil(() => fetch.IsCompleted, "the end of the fetch");
        // Extra frames, so that a second result would show up in the count.
        Frames(3);

        Assert.Equal(1, Results);
        Assert.False(QZCashbackTimers.IsServerTimeReady);
        Assert.False(PPConstants.IsPPActive);
        Assert.Contains(LogCapture.Errors, l => l.Contains("Could not fetch server time", StringComparison.Ordinal));
        // Without a server time the clock reads DateTime.MinValue, no timer can be started, and an
        // existing timer reports a marker value instead of a remaining time.
        Assert.Equal(DateTime.MinValue, QZCashbackTimers.GetCurrentTime());
        Assert.Null(QZCashbackTimers.StartTimer("g0", "a@b.c", CashBackRewardStatus.Claiming, 10));
        Assert.Equal(TimerObject.ServerTimeUnknown, new TimerObject { StartTime = Stamp(ServerTime), Duration = QZTimerDurations.ThreeDays }.TimeLeft);
    }

    /// <summary>
    /// With 100.9 seconds gone, 100 are subtracted: 259200 - 100 = 259100. Half a second before the
    /// end, 259199 are subtracted and 1 is left. From the end onward the result stays at 0 and does
    /// not go negative.
    /// </summary>
    [Theory]
    [InlineData(0.0, QZTimerDurations.ThreeDays)]
    [InlineData(100.9, QZTimerDurations.ThreeDays - 100)]
    [InlineData(QZTimerDurations.ThreeDays - 0.5, 1)]
    [InlineData(QZTimerDurations.ThreeDays, 0)]
    [InlineData(QZTimerDurations.ThreeDays + 3600, 0)]
    public void TimeLeft_TruncatesTheElapsedSeconds(double secondsAgo, int left)
    {
        OpenCashLayer();
        var timer = new TimerObject { StartTime = Stamp(ServerTime.AddSeconds(-secondsAgo)), Duration = QZTimerDurations.ThreeDays };

        Assert.Equal(left, timer.TimeLeft);
    }

    [Fact]
    public void StartTimer_StoresItsJsonUnderItsOwnKey_AndCountsDownWithTheClock()
    {
        OpenCashLayer();
        // A fraction of a second, to show that the stored start time keeps it as 02.25.
        Realtime += 2.25;

        var timer = QZCashbackTimers.StartTimer("g3", "me@mail.test", CashBackRewardStatus.ClaimedSuccess, 300)!;
        Realtime += 60;

        Assert.Equal(
            "{\"Id\":\"g3\",\"Email\":\"me@mail.test\",\"StartTime\":\"2024-05-01T12:00:02.25Z\",\"rewardStatus\":2,\"Duration\":300}",
            Prefs.GetString("QzTimers_g3"));
        // The clock gained 60 seconds after the start: 300 - 60 = 240.
        Assert.Equal(240, timer.TimeLeft);
    }

    [Fact]
    public void AStoredTimerStartingAfterTheServersNow_IsRestartedFromNowWhenItsClaimIsRead()
    {
        OpenCashLayer();
        Realtime += 10;
        var now = ServerTime.AddSeconds(10);
        // The g1 claim starts 40 days ahead of the server's now; g2 starts exactly at now and
        // marks the limit, which must be left as it is.
        QZGreenLight.SetCashbackReward("g1", Claim("g1", now.AddDays(40)));
        QZGreenLight.SetCashbackReward("g2", Claim("g2", now));

        var ahead = QZGreenLight.GetCashbackReward("g1")!.timerObject!;
        Realtime += 60;

        Assert.Equal(QZTimerDurations.ThreeDays - 60, ahead.TimeLeft);
        // The clock is 60 seconds further on, yet the start is still the time of the first read,
        // so the restart was kept and not made again.
        Assert.Equal(Stamp(now), QZGreenLight.GetCashbackReward("g1")!.timerObject!.StartTime);
        Assert.Equal(Stamp(now), QZGreenLight.GetCashbackReward("g2")!.timerObject!.StartTime);
    }

    [Theory]
    [InlineData(false, QZTimerDurations.ThreeDays, QZTimerDurations.FifteenDays)]
    [InlineData(true, 300, 300)]
    public void TimerLengths_FollowTheShortTimesSwitch(bool shortTimes, int days3, int days15)
    {
        Shell(new MainManagerSwitches(UseShortRedeemTimes: shortTimes));

        // The switch leaves these two constants alone, 3 × 86400 and 15 × 86400 seconds; it acts
        // on Days3 and Days15, which both become 300.
        Assert.Equal((259200, 1296000), (QZTimerDurations.ThreeDays, QZTimerDurations.FifteenDays));
        Assert.Equal((days3, days15), (QZTimerDurations.Days3, QZTimerDurations.Days15));
    }

    private static CashbackReward Claim(string id, DateTime started) => new()
    {
        Success = true,
        Id = id,
        rewardStatus = CashBackRewardStatus.Claiming,
        timerObject = new TimerObject
        {
            Id = id,
            Email = "me@mail.test",
            StartTime = Stamp(started),
            rewardStatus = CashBackRewardStatus.Claiming,
            Duration = QZTimerDurations.ThreeDays,
        },
    };

    /// <summary>
    /// Uses the timers' own format and the invariant culture, so that the start times can be
    /// compared as text.
    /// </summary>
    private static string Stamp(DateTime utc) => utc.ToString(QZCashbackTimers.DateTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Creates the SDK object but does not initialise it, so the time request runs without a rule
    /// fetch before it.
    /// </summary>
    private Task OpenAndFetchTime()
    {
        QzSdk.Create();
        return QZCashbackTimers.GetServerTime();
    }
}
