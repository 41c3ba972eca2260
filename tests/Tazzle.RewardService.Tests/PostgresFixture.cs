/*
 * Runs the shared store tests against a PostgreSQL server. Prepare builds a connection string
 * whose search path is a freshly named schema, creates that schema and hands the string to the
 * service through options.Database, so the service and the queries here find unqualified table
 * names in the same place. CountReviews and SeenDays read the service's tables directly, and
 * CleanUp drops the schema. EarlierSchema is separate: it builds a second schema with an older
 * table layout, which the returned EarlierDatabase owns.
 */
using Npgsql;

namespace Tazzle.RewardService.Tests;

/// <summary>
/// The service on the PostgreSQL server that <see cref="Variable"/> names, in a schema of its own that is
/// dropped afterwards, so runs never see each other's reviews. Without the variable or the server, tests skip.
/// </summary>
public sealed class PostgresFixture : StoreFixture
{
    public const string Variable = "TAZZLE_TEST_PG";

    /// <summary>
    /// The N format gives 32 hex digits without hyphens, so the name can stand unquoted in SQL and
    /// in the search path.
    /// </summary>
    private readonly string schema = "reviews_test_" + Guid.NewGuid().ToString("N");
    /// <summary>
    /// Null until Prepare has run, and again if it fails, which CleanUp takes to mean that there is
    /// no schema to drop.
    /// </summary>
    private NpgsqlDataSource? source;

    public override async Task<long> CountReviews(string puid)
    {
        await using var command = source!.CreateCommand("SELECT COUNT(*) FROM reviews WHERE puid = @puid");
        command.Parameters.AddWithValue("puid", puid);
        // COUNT(*) is a bigint, which arrives boxed as a long; unboxing it straight to int would
        // throw.
        return (long)(await command.ExecuteScalarAsync())!;
    }

    public override async Task<string[]> SeenDays(string puid)
    {
        // The cast to text lets GetString read the day, and the ordering lets tests compare the
        // array with a literal list.
        await using var command = source!.CreateCommand("SELECT day::text FROM seen_days WHERE puid = @puid ORDER BY day");
        command.Parameters.AddWithValue("puid", puid);
        await using var reader = await command.ExecuteReaderAsync();
        var days = new List<string>();
        while (await reader.ReadAsync())
        {
            days.Add(reader.GetString(0));
        }

        return [.. days];
    }

    /// <summary>
    /// Returns null once the store is ready, otherwise the reason why it cannot be used.
    /// </summary>
    protected override async Task<string?> Prepare(RewardServiceOptions options)
    {
        var given = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(given))
        {
            return $"{Variable} is not set; eval \"$(bash .ci/postgres)\" starts a server and sets it";
        }

        // PostgreSQL accepts a search path naming a schema that does not exist yet, so the same
        // source can create it next.
        var connection = new NpgsqlConnectionStringBuilder(given) { SearchPath = schema }.ConnectionString;
        source = NpgsqlDataSource.Create(connection);
        try
        {
            await using var create = source.CreateCommand($"CREATE SCHEMA {schema}");
            await create.ExecuteNonQueryAsync();
        }
        catch (NpgsqlException e)
        {
            // Disposed and cleared here, so that CleanUp does not try to drop a schema on a server
            // that refused to create it.
            await source.DisposeAsync();
            source = null;
            return $"the PostgreSQL server of {Variable} cannot be used: {e.Message}";
        }

        options.Database = connection;
        return null;
    }

    /// <summary>The one review that <see cref="EarlierSchema"/> holds is of this player's g0 in USD.</summary>
    public const string EarlierPlayer = "earlier-player";

    /// <summary>A schema of its own holding the reviews table as the service made it before it kept requests and days.</summary>
    public static async Task<EarlierDatabase> EarlierSchema()
    {
        var name = "reviews_earlier_" + Guid.NewGuid().ToString("N");
        // Reads the variable without a check, so a test calls SkipWhenMissing before this.
        var connection = new NpgsqlConnectionStringBuilder(Environment.GetEnvironmentVariable(Variable)) { SearchPath = name }.ConnectionString;
        var source = NpgsqlDataSource.Create(connection);
        // One command carries the whole batch. Braces open a hole in this string, so the last
        // achievement column gets its literal {} from a hole holding that text.
        await using var create = source.CreateCommand($"""
            CREATE SCHEMA {name};
            CREATE TABLE {name}.reviews (
                id TEXT PRIMARY KEY, puid TEXT NOT NULL, currency TEXT NOT NULL, item_name TEXT NOT NULL,
                item_value BIGINT NOT NULL, email TEXT NOT NULL, account TEXT NOT NULL, amount BIGINT NOT NULL,
                game_id TEXT NOT NULL, config_version TEXT NOT NULL, achievement TEXT NOT NULL,
                created_utc TIMESTAMPTZ NOT NULL, UNIQUE (puid, currency, item_name));
            INSERT INTO {name}.reviews VALUES ('0123', '{EarlierPlayer}', 'USD', 'g0', 100, 'player@example.com',
                'paypal_account', 50, 'tazzle', 'default-1', '{"{}"}', now());
            """);
        await create.ExecuteNonQueryAsync();
        return new EarlierDatabase(source, name, connection);
    }

    /// <summary>
    /// Owns the data source and the schema. Dispose it after the service that uses the connection
    /// string has stopped.
    /// </summary>
    public sealed class EarlierDatabase(NpgsqlDataSource source, string schema, string connectionString) : IAsyncDisposable
    {
        public string ConnectionString => connectionString;

        public async ValueTask DisposeAsync()
        {
            // The inner scope disposes the command before the source it came from; CASCADE takes
            // the tables along with the schema.
            await using (var drop = source.CreateCommand($"DROP SCHEMA {schema} CASCADE"))
            {
                await drop.ExecuteNonQueryAsync();
            }

            await source.DisposeAsync();
        }
    }

    protected override async Task CleanUp()
    {
        if (source == null)
        {
            return;
        }

        await using (var drop = source.CreateCommand($"DROP SCHEMA {schema} CASCADE"))
        {
            await drop.ExecuteNonQueryAsync();
        }

        await source.DisposeAsync();
    }
}
