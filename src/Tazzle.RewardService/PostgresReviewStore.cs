/*
 * Keeps cash-out reviews in one PostgreSQL table and leaves the one-review rule to the database
 * instead of checking before writing. OpenAsync is the only way to get an instance, so the table
 * exists before TryAddAsync can run. The store owns the data source from then on, and each insert
 * takes its connection from it, until DisposeAsync ends both.
 */
using Npgsql;

namespace Tazzle.RewardService;

/// <summary>Reviews in a PostgreSQL database that several services may share; the unique key keeps one review per item there too.</summary>
internal sealed class PostgresReviewStore : IReviewStore
{
    // Any fixed number: services starting together take turns at creating the table.
    private const long SchemaLock = 0x54617a7a6c65;

    /// <summary>
    /// The lock comes first because simultaneous CREATE TABLE IF NOT EXISTS statements can still
    /// collide in PostgreSQL. It is bound to the transaction, so no unlock is needed. An existing
    /// table is left as it is, so editing a column here does not change databases already in use.
    /// </summary>
    private const string Schema = """
        SELECT pg_advisory_xact_lock(@lock);
        CREATE TABLE IF NOT EXISTS reviews (
            id TEXT PRIMARY KEY,
            puid TEXT NOT NULL,
            currency TEXT NOT NULL,
            item_name TEXT NOT NULL,
            item_value BIGINT NOT NULL,
            email TEXT NOT NULL,
            account TEXT NOT NULL,
            amount BIGINT NOT NULL,
            game_id TEXT NOT NULL,
            config_version TEXT NOT NULL,
            achievement TEXT NOT NULL,
            created_utc TIMESTAMPTZ NOT NULL,
            UNIQUE (puid, currency, item_name)
        );
        """;

    /// <summary>
    /// The conflict columns must match the table's UNIQUE constraint. A second review for the same
    /// three values then affects no row instead of raising an error, even when two services insert
    /// at once.
    /// </summary>
    private const string Insert = """
        INSERT INTO reviews (id, puid, currency, item_name, item_value, email, account, amount,
                             game_id, config_version, achievement, created_utc)
        VALUES (@id, @puid, @currency, @itemName, @itemValue, @email, @account, @amount,
                @gameId, @configVersion, @achievement, @createdUtc)
        ON CONFLICT (puid, currency, item_name) DO NOTHING;
        """;

    private readonly NpgsqlDataSource source;

    private PostgresReviewStore(NpgsqlDataSource source, string description)
    {
        this.source = source;
        Description = description;
    }

    public string Description { get; }

    /// <exception cref="ArgumentException">The connection string is not one.</exception>
    /// <exception cref="NpgsqlException">The database cannot be reached or the table not created.</exception>
    public static async Task<PostgresReviewStore> OpenAsync(string connectionString, CancellationToken ct)
    {
        // A malformed connection string fails here, before there is a data source to clean up.
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        var source = NpgsqlDataSource.Create(builder);
        try
        {
            await using var connection = await source.OpenConnectionAsync(ct);
            await using var transaction = await connection.BeginTransactionAsync(ct);
            await using (var schema = new NpgsqlCommand(Schema, connection, transaction))
            {
                schema.Parameters.AddWithValue("lock", SchemaLock);
                await schema.ExecuteNonQueryAsync(ct);
            }

            // Committing makes the table visible to others and releases the lock; a failure before
            // this point rolls the transaction back when it is disposed.
            await transaction.CommitAsync(ct);
        }
        catch
        {
            // No store exists yet to own the data source, so it is disposed here before the error
            // goes on to the caller.
            await source.DisposeAsync();
            throw;
        }

        // Built from three chosen fields because the full connection string can carry the
        // password.
        return new PostgresReviewStore(source, $"PostgreSQL database {builder.Database} on {builder.Host}:{builder.Port}");
    }

    public async Task<string?> TryAddAsync(ReviewRequest review, DateTimeOffset now, CancellationToken ct)
    {
        var id = Guid.NewGuid().ToString("N");
        await using var command = source.CreateCommand(Insert);
        var p = command.Parameters;
        p.AddWithValue("id", id);
        p.AddWithValue("puid", review.Puid);
        p.AddWithValue("currency", review.Currency);
        p.AddWithValue("itemName", review.ItemName);
        p.AddWithValue("itemValue", review.ItemValue);
        p.AddWithValue("email", review.Email);
        p.AddWithValue("account", review.Account);
        p.AddWithValue("amount", review.Amount);
        p.AddWithValue("gameId", review.GameId);
        p.AddWithValue("configVersion", review.ConfigVersion);
        p.AddWithValue("achievement", review.AchievementJson);
        // Npgsql accepts a DateTimeOffset for TIMESTAMPTZ only at offset zero; 14:00 +02:00 is
        // sent as 12:00 UTC.
        p.AddWithValue("createdUtc", now.ToUniversalTime());
        // One affected row means the review was stored under the new id; zero means the conflict
        // clause skipped it, and the unused id is dropped.
        return await command.ExecuteNonQueryAsync(ct) == 1 ? id : null;
    }

    public ValueTask DisposeAsync() => source.DisposeAsync();
}
