/*
 * Keeps reviews, served days and remembered request signatures in PostgreSQL, and leaves the rules
 * on duplicates to the tables' keys, so they hold between processes as well as between threads.
 * OpenAsync must come first: it creates the tables and hands out the instance, whose constructor
 * is private. After that each method rents a connection from the shared data source for one
 * command and holds no state of its own between calls. TryAddAsync depends on AddSeenDayAsync,
 * because the rows that one writes set how many active days a review may claim.
 */
using Npgsql;

namespace Tazzle.RewardService;

/// <summary>
/// The service's store in a PostgreSQL database that several services may share: the unique key keeps one
/// review per item there too, and the days and requests one service saw are known to the others.
/// </summary>
internal sealed class PostgresReviewStore : IReviewStore
{
    // Any fixed number: services starting together take turns at creating the tables.
    private const long SchemaLock = 0x54617a7a6c65;

    /// <summary>
    /// Runs inside the transaction of OpenAsync, since the advisory lock lasts until that
    /// transaction ends; without it, two services could collide while creating the same table.
    /// Every statement tolerates being run again on each start. The ALTER serves a reviews table
    /// that exists without request_hash: its rows get NULL there, which equals no hash, so they are
    /// never reported as repeated.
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
            request_hash TEXT,
            UNIQUE (puid, currency, item_name)
        );
        ALTER TABLE reviews ADD COLUMN IF NOT EXISTS request_hash TEXT;
        CREATE TABLE IF NOT EXISTS seen_days (
            puid TEXT NOT NULL,
            day DATE NOT NULL,
            PRIMARY KEY (puid, day)
        );
        CREATE TABLE IF NOT EXISTS seen_requests (
            sign TEXT PRIMARY KEY,
            until_ms BIGINT NOT NULL
        );
        """;

    // One round trip. The insert waits for a concurrent one of the same item to commit, and the second
    // statement, with a snapshot of its own, then finds the review of a request sent twice at once (a request
    // sent again names the same item, so the item's key finds it).
    private const string Insert = """
        WITH days AS (SELECT COUNT(*) AS n FROM seen_days WHERE puid = @puid),
        added AS (
            INSERT INTO reviews (id, puid, currency, item_name, item_value, email, account, amount,
                                 game_id, config_version, achievement, created_utc, request_hash)
            SELECT @id, @puid, @currency, @itemName, @itemValue, @email, @account, @amount,
                   @gameId, @configVersion, @achievement, @createdUtc, @hash
            FROM days WHERE days.n + 1 >= @activeDays
            ON CONFLICT (puid, currency, item_name) DO NOTHING
            RETURNING id)
        SELECT (SELECT n FROM days), (SELECT id FROM added);
        SELECT id FROM reviews WHERE puid = @puid AND currency = @currency AND item_name = @itemName AND request_hash = @hash;
        """;

    /// <summary>
    /// Owned by this instance from construction on and closed by DisposeAsync.
    /// </summary>
    private readonly NpgsqlDataSource source;

    private PostgresReviewStore(NpgsqlDataSource source, string description)
    {
        this.source = source;
        Description = description;
    }

    public string Description { get; }

    /// <exception cref="ArgumentException">The connection string is not one.</exception>
    /// <exception cref="NpgsqlException">The database cannot be reached or the tables not created.</exception>
    public static async Task<PostgresReviewStore> OpenAsync(string connectionString, CancellationToken ct)
    {
        // Parsed before the data source exists, so a malformed string throws with nothing to clean
        // up. The description is later built from its database, host and port alone, which keeps
        // the password out.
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

            // Makes the tables visible and releases the advisory lock, which lets the next waiting
            // service go on.
            await transaction.CommitAsync(ct);
        }
        catch
        {
            // No store is returned on this path, so nobody else could close the data source.
            await source.DisposeAsync();
            throw;
        }

        return new PostgresReviewStore(source, $"PostgreSQL database {builder.Database} on {builder.Host}:{builder.Port}");
    }

    public async Task<ReviewOutcome> TryAddAsync(ReviewRequest review, DateTimeOffset now, CancellationToken ct)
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
        // Npgsql accepts a DateTimeOffset for a TIMESTAMPTZ column only with offset zero.
        p.AddWithValue("createdUtc", now.ToUniversalTime());
        p.AddWithValue("hash", review.RequestHash);
        p.AddWithValue("activeDays", (long)review.ActiveDays);

        await using var reader = await command.ExecuteReaderAsync(ct);
        // The first statement selects two scalar subqueries, so it yields exactly one row even
        // when nothing was inserted; the count is then 0 or more, never NULL.
        await reader.ReadAsync(ct);
        var seenDays = reader.GetInt64(0);
        var added = reader.IsDBNull(1) ? null : reader.GetString(1);
        await reader.NextResultAsync(ct);
        var earlier = await reader.ReadAsync(ct) ? reader.GetString(0) : null;
        // The order matters. A fresh insert is also found by the second statement, so the added id
        // is tested first; a repeated request gets its earlier id before its days are judged. The
        // days test mirrors the insert's WHERE: with 2 seen days a claim of 3 passes (2 + 1 >= 3),
        // while 4 inserts nothing and gives TooManyDays. What remains was stopped by the item's
        // unique key.
        return (added, earlier) switch
        {
            ({ }, _) => new ReviewOutcome(ReviewVerdict.Accepted, added, seenDays),
            (null, { }) => new ReviewOutcome(ReviewVerdict.Repeated, earlier, seenDays),
            _ when review.ActiveDays > seenDays + 1 => new ReviewOutcome(ReviewVerdict.TooManyDays, null, seenDays),
            _ => new ReviewOutcome(ReviewVerdict.AlreadyReviewed, null, seenDays),
        };
    }

    /// <summary>
    /// Several fetches on one day leave one row, so the count taken in TryAddAsync is of distinct
    /// days.
    /// </summary>
    public async Task AddSeenDayAsync(ServedDay seen, CancellationToken ct)
    {
        await using var command = source.CreateCommand("INSERT INTO seen_days (puid, day) VALUES (@puid, @day) ON CONFLICT DO NOTHING");
        command.Parameters.AddWithValue("puid", seen.Puid);
        command.Parameters.AddWithValue("day", seen.Day);
        await command.ExecuteNonQueryAsync(ct);
    }

    public async Task<bool> TryRememberRequestAsync(string signature, DateTimeOffset until, DateTimeOffset now, CancellationToken ct)
    {
        // One statement decides and records, so of two services given the same signature at once
        // only one gets true. A new signature or an expired row affects 1 row; a live one fails
        // the WHERE and affects 0. With until_ms 1000, a call at 1000 is still refused and one at
        // 1001 takes the row over.
        await using var command = source.CreateCommand(
            "INSERT INTO seen_requests (sign, until_ms) VALUES (@sign, @until) " +
            "ON CONFLICT (sign) DO UPDATE SET until_ms = excluded.until_ms WHERE seen_requests.until_ms < @now");
        command.Parameters.AddWithValue("sign", signature);
        command.Parameters.AddWithValue("until", until.ToUnixTimeMilliseconds());
        command.Parameters.AddWithValue("now", now.ToUnixTimeMilliseconds());
        return await command.ExecuteNonQueryAsync(ct) == 1;
    }

    public async Task ForgetRequestAsync(string signature, CancellationToken ct)
    {
        await using var command = source.CreateCommand("DELETE FROM seen_requests WHERE sign = @sign");
        command.Parameters.AddWithValue("sign", signature);
        await command.ExecuteNonQueryAsync(ct);
    }

    public async Task ForgetExpiredRequestsAsync(DateTimeOffset now, CancellationToken ct)
    {
        // Uses the same strict comparison as TryRememberRequestAsync, so it deletes only rows that
        // method would overwrite anyway; the sweep limits the table's size without changing an
        // answer.
        await using var command = source.CreateCommand("DELETE FROM seen_requests WHERE until_ms < @now");
        command.Parameters.AddWithValue("now", now.ToUnixTimeMilliseconds());
        await command.ExecuteNonQueryAsync(ct);
    }

    public ValueTask DisposeAsync() => source.DisposeAsync();
}
