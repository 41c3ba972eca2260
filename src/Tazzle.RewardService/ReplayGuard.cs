namespace Tazzle.RewardService;

/// <summary>
/// Refuses signed requests whose timestamp lies too far from the server clock, and signed bodies seen
/// before. A body is remembered for as long as its timestamp would still pass, so once it is forgotten
/// a replay is refused as stale instead. Bodies without a timestamp are remembered for one window.
/// </summary>
internal sealed class ReplayGuard(TimeProvider clock)
{
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(10);

    private static readonly TimeSpan SweepInterval = TimeSpan.FromMinutes(1);

    private readonly Lock gate = new();
    private readonly Dictionary<string, DateTimeOffset> seen = new(StringComparer.Ordinal);
    private DateTimeOffset nextSweep = DateTimeOffset.MinValue;

    public enum Verdict
    {
        Admitted,
        Stale,
        Replayed,
    }

    /// <summary>Judges a request by its verified signature and its timestamp (Unix milliseconds), and remembers an admitted one.</summary>
    public Verdict Admit(string signature, long? timestampMs)
    {
        var now = clock.GetUtcNow();
        var last = now;
        if (timestampMs is { } ms)
        {
            var nowMs = now.ToUnixTimeMilliseconds();
            var windowMs = (long)Window.TotalMilliseconds;
            if (ms < nowMs - windowMs || ms > nowMs + windowMs)
            {
                return Verdict.Stale;
            }

            last = DateTimeOffset.FromUnixTimeMilliseconds(Math.Max(ms, nowMs));
        }

        lock (gate)
        {
            if (now >= nextSweep)
            {
                Sweep(now);
                nextSweep = now + SweepInterval;
            }

            if (seen.TryGetValue(signature, out var until) && now <= until)
            {
                return Verdict.Replayed;
            }

            seen[signature] = last + Window;
            return Verdict.Admitted;
        }
    }

    /// <summary>Lets the same body in again, after the service failed to answer it.</summary>
    public void Forget(string signature)
    {
        lock (gate)
        {
            seen.Remove(signature);
        }
    }

    private void Sweep(DateTimeOffset now)
    {
        foreach (var (signature, until) in seen)
        {
            if (until < now)
            {
                seen.Remove(signature);
            }
        }
    }
}
