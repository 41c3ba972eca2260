namespace Tazzle.App;

/// <summary>The run's clock: UTC now, real time and the device's time zone.</summary>
public interface IRunClock
{
    /// <summary>UTC now: every stamp the game takes comes from here.</summary>
    DateTime UtcNow { get; }

    /// <summary>Seconds of the monotonic clock since the run started: the engine's real time.</summary>
    double RealtimeSinceStartup { get; }

    /// <summary>The device's time zone, which local dates are counted in.</summary>
    TimeZoneInfo TimeZone { get; }
}
