namespace Tazzle.RewardService;

/// <summary>Accepted cash-out reviews; one review per player, currency and item.</summary>
internal interface IReviewStore : IAsyncDisposable
{
    /// <summary>Where the reviews are kept, for the start-up line; holds no password.</summary>
    string Description { get; }

    /// <summary>Stores the review under a new id; null when the player already has one for this item.</summary>
    Task<string?> TryAddAsync(ReviewRequest review, DateTimeOffset now, CancellationToken ct);
}

internal static class ReviewStores
{
    public static async Task<IReviewStore> OpenAsync(RewardServiceOptions options, CancellationToken ct) =>
        options.Database is { } database
            ? await PostgresReviewStore.OpenAsync(database, ct)
            : new SqliteReviewStore(options.DataDir!);
}
