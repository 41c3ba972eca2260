/*
 * Checks countdown text, UTC time stamps and whole-second differences from TimeUtil. The clock is
 * set through Env, so results do not depend on the real time, and CoreTest restores the culture
 * that one test changes.
 */
using System.Globalization;
using Tazzle.Core;

namespace Tazzle.Game.Tests.Core;

public sealed class TimeUtilTests : CoreTest
{
    /// <summary>
    /// The extra ticks are 0.1234567 seconds, one digit more than a stamp keeps, and the next day
    /// is 29 February of a leap year.
    /// </summary>
    private static readonly DateTime Instant = new DateTime(2024, 2, 28, 23, 59, 58, DateTimeKind.Utc).AddTicks(1234567);

    /// <summary>
    /// Hours appear only from 3600 seconds and may pass two digits: 360061 is 100 hours, 1 minute
    /// and 1 second. Negative input shows as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(61, "01:01")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(3661, "01:01:01")]
    [InlineData(35999, "09:59:59")]
    [InlineData(36000, "10:00:00")]
    [InlineData(360061, "100:01:01")]
    [InlineData(-5, "00:00")]
    public void TimeString_FormatsCountdowns(int totalSeconds, string expected) =>
        Assert.Equal(expected, TimeUtil.TimeString(totalSeconds));

    [Fact]
    public void TomorrowStr_IsOneDayAfterTheClock_AndParsesBackWithinAMicrosecond()
    {
        Env.UtcNow = Instant;

        var stamp = TimeUtil.Tomorrow_Str;
        var parsed = TimeUtil.ParseTime(stamp);

        Assert.Equal("2024-02-29T23:59:58.123456Z", stamp);
        Assert.Equal(DateTimeKind.Utc, parsed.Kind);
        // Cutting the seventh digit loses at most 9 ticks; here it loses 7.
        Assert.InRange((Instant.AddDays(1) - parsed).Ticks, 0, 9);
    }

    [Fact]
    public void Stamps_DropAZeroFraction_AndIgnoreTheDeviceCulture()
    {
        // Thai culture uses the Buddhist calendar, so culture-dependent formatting would write
        // 2567 for 2024.
        CultureInfo.CurrentCulture = new CultureInfo("th-TH");
        Env.UtcNow = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc);

        Assert.Equal("2024-01-03T03:04:05Z", TimeUtil.Tomorrow_Str);
        Assert.Equal(new DateTime(2024, 1, 2, 3, 4, 5, 500, DateTimeKind.Utc), TimeUtil.ParseTime("2024-01-02T03:04:05.5Z"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("2024-13-01T00:00:00Z")]
    [InlineData("2024-01-02T03:04:05")]
    [InlineData("2024-01-02T03:04:05+01:00")]
    [InlineData("2024-01-02T03:04:05.1234567Z")]
    [InlineData(" 2024-01-02T03:04:05Z")]
    public void ParseTime_GivesTheSmallestDate_ForTextNotInTheFormat(string? text)
    {
        Assert.Equal(DateTime.MinValue, TimeUtil.ParseTime(text));
        // Unreadable text thus counts as infinitely long ago: the span from year 1 exceeds an int
        // and is capped.
        Assert.Equal(int.MaxValue, TimeUtil.SecondsBetween(TimeUtil.ParseTime(text), Instant));
    }

    [Theory]
    [InlineData(1.9, 1)]
    [InlineData(-1.9, -1)]
    [InlineData(0.999, 0)]
    [InlineData(86400, 86400)]
    public void SecondsBetween_DropsTheFractionTowardZero(double seconds, int expected) =>
        Assert.Equal(expected, TimeUtil.SecondsBetween(Instant, Instant.AddSeconds(seconds)));

    [Fact]
    public void SecondsBetween_IsLimitedToTheIntRange()
    {
        Assert.Equal(int.MaxValue, TimeUtil.SecondsBetween(DateTime.MinValue, Instant));
        Assert.Equal(int.MinValue, TimeUtil.SecondsBetween(Instant, DateTime.MinValue));
    }
}
