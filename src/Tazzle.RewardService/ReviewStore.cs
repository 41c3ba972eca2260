/*
 * Keeps accepted reviews in one SQLite file and opens a fresh connection for each call. The
 * constructor creates the folder and the table that TryAdd relies on. TryAdd leaves the decision
 * about duplicates to the table's unique constraint instead of looking first, so two simultaneous
 * claims for the same item cannot both be stored.
 */
using Microsoft.Data.Sqlite;

namespace Tazzle.RewardService;

/// <summary>Accepted cash-out reviews in SQLite; one review per player, currency and item.</summary>
internal sealed class ReviewStore
{
    public const string FileName = "reward-service.db";

    /// <summary>
    /// Runs at every construction, so each statement must bear repeating. IF NOT EXISTS also means
    /// that a column added here does not reach a database that already has the table.
    /// </summary>
    private const string Schema = """
        PRAGMA journal_mode = WAL;
        CREATE TABLE IF NOT EXISTS reviews (
            id TEXT PRIMARY KEY,
            puid TEXT NOT NULL,
            currency TEXT NOT NULL,
            item_name TEXT NOT NULL,
            item_value INTEGER NOT NULL,
            email TEXT NOT NULL,
            account TEXT NOT NULL,
            amount INTEGER NOT NULL,
            game_id TEXT NOT NULL,
            config_version TEXT NOT NULL,
            achievement TEXT NOT NULL,
            created_utc TEXT NOT NULL,
            UNIQUE (puid, currency, item_name)
        );
        """;

    /// <summary>
    /// The conflict clause covers only the player, currency and item key: a repeated claim inserts
    /// nothing and raises no error, while another broken constraint, such as a repeated id, still
    /// throws.
    /// </summary>
    private const string Insert = """
        INSERT INTO reviews (id, puid, currency, item_name, item_value, email, account, amount,
                             game_id, config_version, achievement, created_utc)
        VALUES ($id, $puid, $currency, $itemName, $itemValue, $email, $account, $amount,
                $gameId, $configVersion, $achievement, $createdUtc)
        ON CONFLICT (puid, currency, item_name) DO NOTHING;
        """;

    private readonly string connectionString;

    public ReviewStore(string dataDir)
    {
        Directory.CreateDirectory(dataDir);

        // Without pooling no handle outlives a request, so the file is free once the host stops.
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataDir, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();

        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = Schema;
        command.ExecuteNonQuery();
    }

    /// <summary>Stores the review under a new id; null when the player already has one for this item.</summary>
    public string? TryAdd(ReviewRequest review, DateTimeOffset now)
    {
        var id = Guid.NewGuid().ToString("N");
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = Insert;
        command.Parameters.AddWithValue("$id", id);
        command.Parameters.AddWithValue("$puid", review.Puid);
        command.Parameters.AddWithValue("$currency", review.Currency);
        command.Parameters.AddWithValue("$itemName", review.ItemName);
        command.Parameters.AddWithValue("$itemValue", review.ItemValue);
        command.Parameters.AddWithValue("$email", review.Email);
        command.Parameters.AddWithValue("$account", review.Account);
        command.Parameters.AddWithValue("$amount", review.Amount);
        command.Parameters.AddWithValue("$gameId", review.GameId);
        command.Parameters.AddWithValue("$configVersion", review.ConfigVersion);
        command.Parameters.AddWithValue("$achievement", review.AchievementJson);
        // The "O" format of a UTC time has a fixed width and ends in Z, so the stored text sorts
        // in time order.
        command.Parameters.AddWithValue("$createdUtc", now.UtcDateTime.ToString("O"));
        // The count is 1 for a new row and 0 when the conflict clause skipped it; the fresh id is
        // then dropped.
        return command.ExecuteNonQuery() == 1 ? id : null;
    }

    /// <summary>
    /// The caller owns the open connection and must dispose it, which closes the file handle
    /// because pooling is off.
    /// </summary>
    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }
}
