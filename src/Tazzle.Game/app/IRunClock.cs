namespace Tazzle.App;

/// <summary>The run's clock: UTC now, real time and the device's time zone.</summary>
public interface IRunClock
{
    /// <summary>
    /// UTC now: every stamp the game takes comes from here. The device's clock, moved by <see cref="Correction"/> once
    /// the reward service's time is known, so stamps the service checks are on its clock.
    /// </summary>
    DateTime UtcNow { get; }

    /// <summary>Seconds of the monotonic clock since the run started: the engine's real time.</summary>
    double RealtimeSinceStartup { get; }

    /// <summary>The device's time zone, which local dates are counted in.</summary>
    TimeZoneInfo TimeZone { get; }

    /// <summary>How far <see cref="UtcNow"/> is moved from the device's clock: none until the reward service's time is known.</summary>
    TimeSpan? Correction { get; }

    /// <summary>Moves <see cref="UtcNow"/> by <paramref name="by"/> from now on: the reward service's clock read that far from it.</summary>
    void Correct(TimeSpan by);
}
