using System.Diagnostics;

namespace Tazzle.App;

/// <summary>
/// The device's clocks: UTC from the wall clock (corrected by the reward service's once known), real time from the
/// monotonic clock, and the local time zone.
/// </summary>
/// <param name="realtime">Where real time comes from; by default seconds since this clock was made.</param>
public sealed class DeviceClock(Func<double>? realtime = null) : IRunClock
{
    private readonly Func<double> realtime = realtime ?? Since(Stopwatch.StartNew());

    public DateTime UtcNow => DateTime.UtcNow + (Correction ?? TimeSpan.Zero);

    public double RealtimeSinceStartup => realtime();

    public TimeZoneInfo TimeZone { get; } = TimeZoneInfo.Local;

    public TimeSpan? Correction { get; private set; }

    public void Correct(TimeSpan by) => Correction = (Correction ?? TimeSpan.Zero) + by;

    private static Func<double> Since(Stopwatch started) => () => started.Elapsed.TotalSeconds;
}
