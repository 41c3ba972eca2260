using System.Globalization;
using Tazzle.App;

namespace Tazzle.Core;

/// <summary>UTC time stamps in one fixed text format, spans between them, and countdown texts.</summary>
public static class TimeUtil
{
    public const string DateStringFormat = "yyyy-MM-dd'T'HH:mm:ss.FFFFFF'Z'";

    private const int SecondsPerMinute = 60;
    private const int SecondsPerHour = 3600;

    /// <summary>UTC now, from the run's clock.</summary>
    public static DateTime Now => RunEnvironment.Current.Clock.UtcNow;

    public static string Tomorrow_Str => Now.AddDays(1).ToString(DateStringFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes and parses a stamp once on a worker: the first parse loads the culture data dates are read with, which
    /// the frame that first reads one (the menu's first, for the daily reward) would otherwise wait for. A fixed
    /// date, not the clock: a clock read off the game's frames would differ between a run and its replay.
    /// </summary>
    public static void PrepareParsing() =>
        _ = Task.Run(static () => ParseTime(DateTime.UnixEpoch.ToString(DateStringFormat, CultureInfo.InvariantCulture)));

    /// <summary>The stamp as UTC, or the smallest date when it is not exactly in <see cref="DateStringFormat"/>.</summary>
    public static DateTime ParseTime(string? timeValue) =>
        DateTime.TryParseExact(
            timeValue,
            DateStringFormat,
            CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal,
            out var time)
            ? time
            : DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);

    /// <summary>Whole seconds from <paramref name="oldTime"/> to <paramref name="newTime"/>, toward zero, within the int range.</summary>
    public static int SecondsBetween(DateTime oldTime, DateTime newTime) =>
        (int)Math.Clamp((newTime - oldTime).Ticks / TimeSpan.TicksPerSecond, int.MinValue, int.MaxValue);

    /// <summary>MM:SS below an hour, else H:MM:SS with at least two hour digits; a passed deadline shows 00:00.</summary>
    public static string TimeString(int totalSeconds)
    {
        var seconds = Math.Max(0, totalSeconds);
        var h = seconds / SecondsPerHour;
        var m = (seconds / SecondsPerMinute) - (SecondsPerMinute * h);
        var s = seconds % SecondsPerMinute;
        return h == 0
            ? string.Create(CultureInfo.InvariantCulture, $"{m:00}:{s:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{h:00}:{m:00}:{s:00}");
    }
}
