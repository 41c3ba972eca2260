namespace Tazzle.RewardService;

/// <summary>
/// Refuses signed requests whose timestamp lies too far from the server clock, and signed bodies seen before.
/// A body is remembered in the store, so across restarts and by every service on one database, for as long as
/// its timestamp would still pass; once it is forgotten a replay is refused as stale instead.
/// </summary>
internal sealed class ReplayGuard(IReviewStore store, TimeProvider clock)
{
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(10);

    private static readonly TimeSpan SweepInterval = TimeSpan.FromMinutes(1);

    private long nextSweepTicks;

    public enum Verdict
    {
        Admitted,
        Stale,
        Replayed,
    }

    /// <summary>Judges a request by its verified signature and its timestamp (Unix milliseconds), and remembers an admitted one.</summary>
    public async Task<Verdict> AdmitAsync(string signature, long timestampMs, CancellationToken ct)
    {
        var now = clock.GetUtcNow();
        var nowMs = now.ToUnixTimeMilliseconds();
        var windowMs = (long)Window.TotalMilliseconds;
        if (timestampMs < nowMs - windowMs || timestampMs > nowMs + windowMs)
        {
            return Verdict.Stale;
        }

        var due = Interlocked.Read(ref nextSweepTicks);
        if (now.UtcTicks >= due && Interlocked.CompareExchange(ref nextSweepTicks, (now + SweepInterval).UtcTicks, due) == due)
        {
            await store.ForgetExpiredRequestsAsync(now, ct);
        }

        var until = DateTimeOffset.FromUnixTimeMilliseconds(Math.Max(timestampMs, nowMs)) + Window;
        return await store.TryRememberRequestAsync(signature, until, now, ct) ? Verdict.Admitted : Verdict.Replayed;
    }

    /// <summary>
    /// Forgets the bodies whose window has passed, and puts the next sweep a minute on: a starting service sweeps
    /// once, so its first request, which a player's launch waits for, does not.
    /// </summary>
    public Task SweepAsync(CancellationToken ct)
    {
        var now = clock.GetUtcNow();
        Interlocked.Exchange(ref nextSweepTicks, (now + SweepInterval).UtcTicks);
        return store.ForgetExpiredRequestsAsync(now, ct);
    }

    /// <summary>Lets the same body in again, after the service failed to answer it.</summary>
    public Task ForgetAsync(string signature) => store.ForgetRequestAsync(signature, CancellationToken.None);
}
