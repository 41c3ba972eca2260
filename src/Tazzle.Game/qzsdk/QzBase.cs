using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Tazzle.App;
using EngineLog = Tazzle.Engine.Log;

namespace Tazzle.Qzsdk;

/// <summary>The SDK's toolbox: files, digests, formats, clocks, the device address and the debug log. HTTP is in QzBase.Http.cs.</summary>
public static partial class QzBase
{
    public static bool debug { get; private set; }

    /// <summary>The device's time zone (local dates, offsets), the run clock's.</summary>
    public static TimeZoneInfo TimeZone => RunEnvironment.Current.Clock.TimeZone;

    public static void SetDebug(bool d) => debug = d;

    /// <summary>UTC now for request stamps and cool-downs: the game's one UTC clock.</summary>
    public static DateTime UtcNow() => TimeUtil.Now;

    /// <summary>
    /// The service's time in milliseconds in the time reply <paramref name="reply"/>, or null (logged) when it holds no
    /// date. The run's clock follows it from here on, so request stamps are on the service's clock whatever the
    /// device's says.
    /// </summary>
    internal static long? ServiceTime(string reply)
    {
        try
        {
            var timestampMs = QzJson.Timestamp(reply);
            var time = DateTime.UnixEpoch.AddMilliseconds(timestampMs);
            var clock = RunEnvironment.Current.Clock;
            clock.Correct(time - clock.UtcNow);
            return timestampMs;
        }
        catch (Exception e)
        {
            LogError("time reply is not readable: " + e.Message);
            return null;
        }
    }

    /// <summary>How far the device's clock is from the service's, in words, or that it is not known.</summary>
    internal static string ClockDifference() => RunEnvironment.Current.Clock.Correction switch
    {
        null => "the service's time is not known",
        var ahead when ahead.Value < TimeSpan.Zero => "the device's clock is " + Span(-ahead.Value) + " ahead of the service's",
        var ahead => "the device's clock is " + Span(ahead.Value) + " behind the service's",
    };

    public static void Log(string s)
    {
        if (debug)
        {
            EngineLog.Info("qz:" + s);
        }
    }

    public static void LogException(string s, Exception e)
    {
        if (debug)
        {
            EngineLog.Info("qz:" + s + " " + e);
        }
    }

    /// <summary>A line written whatever the debug switch says.</summary>
    internal static void LogAlways(string s) => EngineLog.Info("qz:" + s);

    internal static void LogError(string s) => EngineLog.Error("qz:" + s);

    /// <summary>The largest file the SDK reads back: what it keeps is a reply, and no reply it takes is larger.</summary>
    public const int MaxFileBytes = QzHttp.MaxReplyBytes;

    public static void SaveFile(string filename, string data)
    {
        var path = FilePath(filename);
        try
        {
            PrivateFile.MakeFolder(Application.PersistentDataPath);
            PrivateFile.Replace(path, data);
        }
        catch (Exception e)
        {
            LogException("save file to " + filename + "catch exception", e);
        }
    }

    public static string? LoadFile(string filename)
    {
        var path = FilePath(filename);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            return null;
        }

        try
        {
            return PrivateFile.ReadText(path, MaxFileBytes);
        }
        catch (IOException e)
        {
            // Too large or not a file: the SDK goes on as without it.
            LogError("cached file " + path + " ignored: " + e.Message);
            return null;
        }
        catch (Exception e)
        {
            LogException("read file with " + filename + "catch exception", e);
            return null;
        }
    }

    /// <summary>
    /// Hashes once on a worker: the first hash loads the system's crypto library, which the first signed request
    /// would otherwise load on the frame that sends it.
    /// </summary>
    public static void PrepareSigning() => _ = Task.Run(static () => MD5(""));

    public static string MD5(string ori) =>
        Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(ori)));

    /// <summary>Cents as dollars with two decimals; the sign is kept for amounts under one dollar too.</summary>
    public static string CentToString(int cent)
    {
        var abs = Math.Abs((long)cent);
        var text = (abs / 100).ToString(CultureInfo.InvariantCulture) + "." + (abs % 100).ToString("00", CultureInfo.InvariantCulture);
        return cent < 0 ? "-" + text : text;
    }

    /// <summary>The current offset from UTC in whole hours, signed, without a leading zero (+8, -5, +0).</summary>
    public static string GetTimeZone()
    {
        var offset = TimeZone.GetUtcOffset(UtcNow());
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        return sign + Math.Abs(offset.Hours).ToString(CultureInfo.InvariantCulture);
    }

    public static bool JudgeOp(int ori, string op, int value) => op switch
    {
        "lessThan" => ori <= value,
        "moreThan" => ori >= value,
        "less" => ori < value,
        "more" => ori > value,
        "equal" => ori == value,
        _ => false,
    };

    public static bool CheckEmail(string? email)
    {
        if (email == null)
        {
            return false;
        }

        try
        {
            return EmailPattern().IsMatch(email);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    /// <summary>
    /// Unix seconds of <paramref name="value"/>: a UTC value directly, a local or unspecified one as a wall
    /// time of <see cref="TimeZone"/>. Either way "now" yields ordinary Unix seconds.
    /// </summary>
    public static int ToTimestamp(DateTime value)
    {
        var utc = value.Kind == DateTimeKind.Utc
            ? value
            : TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(value, DateTimeKind.Unspecified), TimeZone);
        return (int)(utc - DateTime.UnixEpoch).TotalSeconds;
    }

    /// <summary>The UTC wall time <paramref name="timestamp"/> seconds after the epoch.</summary>
    public static DateTime FromTimestamp(long timestamp) => DateTime.UnixEpoch.AddSeconds(timestamp);

    /// <summary>The UTC milliseconds of <paramref name="utc"/> since the epoch.</summary>
    internal static long ToMilliseconds(DateTime utc) => (long)(utc.ToUniversalTime() - DateTime.UnixEpoch).TotalMilliseconds;

    public static string? getIp()
    {
        IPAddress[] addresses;
        try
        {
            addresses = RunEnvironment.Current.RewardService.HostAddresses();
        }
        catch (Exception e)
        {
            LogException("host address lookup failed", e);
            return null;
        }

        foreach (var address in addresses)
        {
            if (address.AddressFamily == AddressFamily.InterNetwork)
            {
                var ip = address.ToString();
                LogAlways("----ip is " + ip);
                return ip;
            }
        }

        return null;
    }

    internal static void Reset()
    {
        debug = false;
        ResetHttp();
    }

    private static string Span(TimeSpan span) => span.TotalSeconds < 1
        ? "less than a second"
        : string.Join(" ", new[] { (span.Days, "d"), (span.Hours, "h"), (span.Minutes, "min"), (span.Seconds, "s") }
            .Where(part => part.Item1 > 0)
            .Select(part => part.Item1.ToString(CultureInfo.InvariantCulture) + " " + part.Item2));

    private static string FilePath(string filename) => Application.PersistentDataPath + "/" + filename;

    [GeneratedRegex(@"^([a-zA-Z0-9_\-\.]+)@((\[[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}\.)|(([a-zA-Z0-9\-]+\.)+))([a-zA-Z]{2,4}|[0-9]{1,3})(\]?)$", RegexOptions.None, 100)]
    private static partial Regex EmailPattern();
}
