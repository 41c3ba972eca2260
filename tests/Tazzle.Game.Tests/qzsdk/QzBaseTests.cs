/*
 * Checks the static helpers of QzBase one at a time: hashing, money and time-zone text, comparison
 * by operator name, address matching, timestamps, file storage, address lookup and debug logging.
 * Pure helpers are driven by tables of input and expected output. The others read the device
 * through the inherited Env, so a test first sets its time zone or addresses and then calls the
 * helper. Files are checked under DataDir, and logging is checked through the captured Lines.
 */
using System.Net;
using Tazzle.Qzsdk;

namespace Tazzle.Game.Tests.Qzsdk;

public sealed class QzBaseTests : QzTest
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    public void MD5GivesLowerCaseHexOfTheUtf8Digest(string text, string digest) => Assert.Equal(digest, QzBase.MD5(text));

    /// <summary>
    /// The sign has to survive when the whole part is zero: -5 cents is "-0.05", although -5 / 100
    /// is 0 in integer division. int.MinValue is included because its magnitude, 2147483648, does
    /// not fit in an int, so negating it as an int would overflow.
    /// </summary>
    [Theory]
    [InlineData(5, "0.05")]
    [InlineData(7, "0.07")]
    [InlineData(100, "1.00")]
    [InlineData(1000, "10.00")]
    [InlineData(1234, "12.34")]
    [InlineData(0, "0.00")]
    [InlineData(-150, "-1.50")]
    [InlineData(-5, "-0.05")]
    [InlineData(int.MinValue, "-21474836.48")]
    public void CentToStringWritesDollarsWithTwoDecimals(int cents, string text) => Assert.Equal(text, QzBase.CentToString(cents));

    /// <summary>
    /// "lessThan" and "moreThan" include equality, while "less" and "more" are strict, so 5 against
    /// 5 is true for the first pair and false for the second. Names are case-sensitive, and an
    /// unknown or empty name gives false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(5, "lessThan", 5, true)]
    [InlineData(6, "lessThan", 5, false)]
    [InlineData(5, "moreThan", 5, true)]
    [InlineData(4, "moreThan", 5, false)]
    [InlineData(5, "less", 5, false)]
    [InlineData(4, "less", 5, true)]
    [InlineData(5, "more", 5, false)]
    [InlineData(6, "more", 5, true)]
    [InlineData(5, "equal", 5, true)]
    [InlineData(4, "equal", 5, false)]
    [InlineData(4, "LessThan", 5, false)]
    [InlineData(4, "", 5, false)]
    public void JudgeOpComparesByOperatorName(int ori, string op, int value, bool expected) =>
        Assert.Equal(expected, QzBase.JudgeOp(ori, op, value));

    [Theory]
    [InlineData("player@example.com", true)]
    [InlineData("first.last-x_y@mail.example.co.uk", true)]
    [InlineData("a@b.io", true)]
    [InlineData("a@[10.0.0.1]", true)]
    [InlineData("a@example.c", false)]
    [InlineData("a@example.museum", false)]
    [InlineData("no-at-sign.example.com", false)]
    [InlineData("a b@example.com", false)]
    [InlineData("a@example", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void CheckEmailMatchesTheAddressPattern(string? email, bool valid) => Assert.Equal(valid, QzBase.CheckEmail(email));

    [Fact]
    public void CheckEmailGivesUpOnPathologicalInputWithoutThrowing()
    {
        // Ten thousand characters of repeated "a-" can be split in very many ways, and the final
        // "!" rules out a match, which invites heavy regex backtracking. The helper must answer
        // false here, not let an exception out.
        var nasty = "a@" + string.Concat(Enumerable.Repeat("a-", 5000)) + "!";
        Assert.False(QzBase.CheckEmail(nasty));
    }

    /// <summary>
    /// Minutes are dropped toward zero, so +5:30 gives "+5" and -3:30 gives "-3". Zero still
    /// carries a plus sign.
    /// </summary>
    [Theory]
    [InlineData(8, 0, "+8")]
    [InlineData(-5, 0, "-5")]
    [InlineData(0, 0, "+0")]
    [InlineData(5, 30, "+5")]
    [InlineData(-3, -30, "-3")]
    public void GetTimeZoneWritesWholeSignedHours(int hours, int minutes, string text)
    {
        Env.TimeZone = TimeZoneInfo.CreateCustomTimeZone("test", new TimeSpan(hours, minutes, 0), "test", "test");
        Assert.Equal(text, QzBase.GetTimeZone());
    }

    [Fact]
    public void TimestampsAreUnixSecondsWhateverTheZone()
    {
        Env.TimeZone = TimeZoneInfo.CreateCustomTimeZone("east", TimeSpan.FromHours(8), "east", "east");
        var utc = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        const int unix = 1714564800;
        Assert.Equal(unix, QzBase.ToTimestamp(utc));
        // A DateTime of unspecified kind is read as local time in the configured zone: 20:00 at
        // UTC+8 is 12:00 UTC, the same second as the value above.
        Assert.Equal(unix, QzBase.ToTimestamp(new DateTime(2024, 5, 1, 20, 0, 0, DateTimeKind.Unspecified)));
        Assert.Equal(utc, QzBase.FromTimestamp(unix));
        Assert.Equal(DateTimeKind.Utc, QzBase.FromTimestamp(unix).Kind);
    }

    [Fact]
    public void SaveFileReplacesTheWholeFileAndLoadFileReadsItBack()
    {
        // The first text is longer on purpose: if saving overwrote in place without truncating,
        // its tail would remain after "short é".
        QzBase.SaveFile("cache.dat", "a much longer text than the next one");
        QzBase.SaveFile("cache.dat", "short é");
        Assert.Equal("short é", QzBase.LoadFile("cache.dat"));
        Assert.Equal("short é", File.ReadAllText(Path.Combine(DataDir, "cache.dat")));
        Assert.Null(QzBase.LoadFile("missing.dat"));
        // A missing file gives null and leaves no log line, so callers can treat it as an ordinary
        // case.
        Assert.Empty(Lines);
    }

    [Fact]
    public void SaveFileFailureIsLoggedNotThrown()
    {
        QzBase.SetDebug(true);
        // A directory that already has the file's name makes the write fail.
        Directory.CreateDirectory(Path.Combine(DataDir, "taken"));
        QzBase.SaveFile("taken", "text");
        Assert.Contains(Lines, l => l.StartsWith("qz:save file to takencatch exception", StringComparison.Ordinal));
    }

    [Fact]
    public void GetIpAnswersTheFirstIpv4AddressOrNothing()
    {
        Env.DeviceAddresses = () => [IPAddress.IPv6Loopback, IPAddress.Parse("192.0.2.7"), IPAddress.Parse("192.0.2.8")];
        Assert.Equal("192.0.2.7", QzBase.getIp());
        // This line appears although debug logging was not switched on in this test.
        Assert.Contains("qz:----ip is 192.0.2.7", Lines);

        Env.DeviceAddresses = () => [IPAddress.IPv6Loopback];
        Assert.Null(QzBase.getIp());
        // A failing lookup is turned into null, the same answer as a device without an IPv4
        // address.
        Env.DeviceAddresses = () => throw new System.Net.Sockets.SocketException();
        Assert.Null(QzBase.getIp());
    }

    [Fact]
    public void DebugLogIsSilentUntilSwitchedOn()
    {
        QzBase.Log("hidden");
        QzBase.LogException("hidden", new InvalidOperationException("boom"));
        Assert.Empty(Lines);

        QzBase.SetDebug(true);
        QzBase.Log("shown");
        QzBase.LogException("failed", new InvalidOperationException("boom"));
        Assert.Equal("qz:shown", Lines.First());
        Assert.Contains(Lines, l => l.StartsWith("qz:failed System.InvalidOperationException: boom", StringComparison.Ordinal));
    }
}
