using System.Diagnostics;

namespace Tazzle.App;

/// <summary>The device's clocks: UTC from the wall clock, real time from the monotonic clock, and the local time zone.</summary>
/// <param name="realtime">Where real time comes from; by default seconds since this clock was made.</param>
public sealed class DeviceClock(Func<double>? realtime = null) : IRunClock
{
    private readonly Func<double> realtime = realtime ?? Since(Stopwatch.StartNew());

    public DateTime UtcNow => DateTime.UtcNow;

    public double RealtimeSinceStartup => realtime();

    public TimeZoneInfo TimeZone { get; } = TimeZoneInfo.Local;

    private static Func<double> Since(Stopwatch started) => () => started.Elapsed.TotalSeconds;
}
