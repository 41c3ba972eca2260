/*
 * Prepares a PostgreSQL store for the review tests. Prepare creates the schema and sets the
 * connection string in the service's options, or returns the reason why it cannot; CountReviews
 * looks into the service's table past the service itself, and CleanUp removes the schema. The data
 * source field stays set only if the schema was created, and CleanUp relies on that.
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
    /// 13 characters plus 32 hex digits make 45, within PostgreSQL's limit of 63 bytes for a name.
    /// </summary>
    private readonly string schema = "reviews_test_" + Guid.NewGuid().ToString("N");
    private NpgsqlDataSource? source;

    public override async Task<long> CountReviews(string puid)
    {
        await using var command = source!.CreateCommand("SELECT COUNT(*) FROM reviews WHERE puid = @puid");
        command.Parameters.AddWithValue("puid", puid);
        // COUNT(*) is a bigint in PostgreSQL, so the value unboxes as long and not as int.
        return (long)(await command.ExecuteScalarAsync())!;
    }

    protected override async Task<string?> Prepare(RewardServiceOptions options)
    {
        var given = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(given))
        {
            return $"{Variable} is not set; eval \"$(bash .ci/postgres)\" starts a server and sets it";
        }

        // Puts unqualified names, such as reviews in CountReviews, into this schema. PostgreSQL
        // ignores a search path entry that does not exist yet, so connecting works before the
        // schema is created.
        var connection = new NpgsqlConnectionStringBuilder(given) { SearchPath = schema }.ConnectionString;
        source = NpgsqlDataSource.Create(connection);
        try
        {
            await using var create = source.CreateCommand($"CREATE SCHEMA {schema}");
            await create.ExecuteNonQueryAsync();
        }
        catch (NpgsqlException e)
        {
            await source.DisposeAsync();
            // Tells CleanUp that there is no schema to drop.
            source = null;
            return $"the PostgreSQL server of {Variable} cannot be used: {e.Message}";
        }

        options.Database = connection;
        return null;
    }

    protected override async Task CleanUp()
    {
        if (source == null)
        {
            return;
        }

        // CASCADE also drops the tables inside, without which the schema could not be dropped.
        await using (var drop = source.CreateCommand($"DROP SCHEMA {schema} CASCADE"))
        {
            await drop.ExecuteNonQueryAsync();
        }

        await source.DisposeAsync();
    }
}
