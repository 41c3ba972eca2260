namespace Tazzle.RewardService;

/// <summary>
/// What the service keeps: accepted cash-out reviews (one per player, currency and item), the days on which
/// it served each player's rules, and the signed requests it has seen.
/// </summary>
internal interface IReviewStore : IAsyncDisposable
{
    /// <summary>Where the reviews are kept, for the start-up line; holds no password.</summary>
    string Description { get; }

    /// <summary>
    /// Stores the review under a new id unless its request was stored before (that review is the answer), the
    /// player already has a review of the item, or it claims more active days than were seen plus one.
    /// </summary>
    Task<ReviewOutcome> TryAddAsync(ReviewRequest review, DateTimeOffset now, CancellationToken ct);

    /// <summary>Notes that the player's rules were served on that day.</summary>
    Task AddSeenDayAsync(ServedDay seen, CancellationToken ct);

    /// <summary>Remembers a signed request until <paramref name="until"/>; false when it is remembered already and not expired at <paramref name="now"/>.</summary>
    Task<bool> TryRememberRequestAsync(string signature, DateTimeOffset until, DateTimeOffset now, CancellationToken ct);

    Task ForgetRequestAsync(string signature, CancellationToken ct);

    /// <summary>Drops the requests that expired before <paramref name="now"/>.</summary>
    Task ForgetExpiredRequestsAsync(DateTimeOffset now, CancellationToken ct);
}

internal enum ReviewVerdict
{
    Accepted,

    /// <summary>The same request was accepted before; <see cref="ReviewOutcome.Id"/> is its review.</summary>
    Repeated,
    AlreadyReviewed,
    TooManyDays,
}

/// <summary>A stored review's id (accepted or repeated), or why none was stored; for too many days, on how many the player was seen.</summary>
internal readonly record struct ReviewOutcome(ReviewVerdict Verdict, string? Id, long SeenDays);

internal static class ReviewStores
{
    public static async Task<IReviewStore> OpenAsync(RewardServiceOptions options, ServiceLog log, CancellationToken ct) =>
        options.Database is { } database
            ? await PostgresReviewStore.OpenAsync(database, ct)
            : new SqliteReviewStore(options.DataDir!, options.Clock, log);
}
