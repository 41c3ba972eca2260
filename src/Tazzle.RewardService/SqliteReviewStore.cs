/*
 * Stores reviews for many concurrent callers through one background task. TryAddAsync queues a
 * review with a completion source, WriteQueued gathers what is waiting into a batch, and Write
 * inserts the batch in one transaction and then completes each caller's task. The connection and
 * the prepared insert are shared without a lock, because after the constructor only the writer
 * task uses them until DisposeAsync has waited for it to end.
 */
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Tazzle.RewardService;

/// <summary>
/// Reviews in an embedded SQLite file. One connection and one writer: requests queue their reviews and
/// the writer stores whatever has queued up in one transaction, so concurrent clients share a commit
/// instead of fighting over the write lock.
/// </summary>
internal sealed class SqliteReviewStore : IReviewStore
{
    public const string FileName = "reward-service.db";

    /// <summary>
    /// Upper bound of one transaction: with 300 reviews waiting, the writer commits 256 and then
    /// the other 44.
    /// </summary>
    private const int MaxBatch = 256;

    /// <summary>
    /// The UNIQUE columns are the ones named in the insert's ON CONFLICT and must stay the same, or
    /// SQLite rejects the insert. IF NOT EXISTS leaves an existing table as it is, so a column
    /// added here does not reach older files.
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
    /// A duplicate changes zero rows instead of failing. Other violations, such as a null in a NOT
    /// NULL column, still throw and fail the whole batch.
    /// </summary>
    private const string Insert = """
        INSERT INTO reviews (id, puid, currency, item_name, item_value, email, account, amount,
                             game_id, config_version, achievement, created_utc)
        VALUES ($id, $puid, $currency, $itemName, $itemValue, $email, $account, $amount,
                $gameId, $configVersion, $achievement, $createdUtc)
        ON CONFLICT (puid, currency, item_name) DO NOTHING;
        """;

    private readonly SqliteConnection connection;
    private readonly SqliteCommand insert;
    /// <summary>
    /// Being unbounded, the queue turns a write down only once it is completed. SingleReader holds
    /// because only WriteQueued reads.
    /// </summary>
    private readonly Channel<Pending> queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task writer;

    public SqliteReviewStore(string dataDir)
    {
        // SQLite creates a missing file but not a missing folder.
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, FileName);
        Description = "SQLite file " + Path.GetFullPath(path);

        // Without pooling the file is closed for good when the store is disposed.
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        connection.Open();
        using (var schema = connection.CreateCommand())
        {
            schema.CommandText = Schema;
            schema.ExecuteNonQuery();
        }

        insert = connection.CreateCommand();
        insert.CommandText = Insert;
        foreach (var name in (ReadOnlySpan<string>)["$id", "$puid", "$currency", "$itemName", "$itemValue", "$email", "$account", "$amount", "$gameId", "$configVersion", "$achievement", "$createdUtc"])
        {
            // Added once without values; TryInsert fills them in by the same names for each row.
            insert.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        insert.Prepare();
        // Started last, because the task may use the connection and the prepared insert at once.
        writer = Task.Run(WriteQueued);
    }

    public string Description { get; }

    /// <summary>
    /// The task yields the new id, null for a duplicate, or the exception of a failed batch. Its
    /// continuations run asynchronously, so callers' code does not hold up the writer.
    /// </summary>
    public Task<string?> TryAddAsync(ReviewRequest review, DateTimeOffset now, CancellationToken ct)
    {
        // Once queued the review is stored whether or not the caller still waits, so no cancellation here.
        var pending = new Pending(review, now, new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!queue.Writer.TryWrite(pending))
        {
            throw new ObjectDisposedException(nameof(SqliteReviewStore), "the review store is closed");
        }

        return pending.Stored.Task;
    }

    public async ValueTask DisposeAsync()
    {
        // True only for the first call, so disposing twice is harmless. Reviews already queued are
        // still written before the writer ends, and only then may the command and connection go.
        if (queue.Writer.TryComplete())
        {
            await writer;
            insert.Dispose();
            await connection.DisposeAsync();
        }
    }

    private async Task WriteQueued()
    {
        var batch = new List<Pending>(MaxBatch);
        // Gives false once the queue is completed and empty, which ends the task.
        while (await queue.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var pending))
            {
                batch.Add(pending);
            }

            Write(batch);
            batch.Clear();
        }
    }

    private void Write(List<Pending> batch)
    {
        // Ids are held back until the commit succeeds, so no caller is told of a review that a
        // rollback removes.
        var ids = new string?[batch.Count];
        try
        {
            using var transaction = connection.BeginTransaction();
            insert.Transaction = transaction;
            for (var i = 0; i < batch.Count; i++)
            {
                ids[i] = TryInsert(batch[i]);
            }

            transaction.Commit();
        }
        catch (Exception e)
        {
            // The writer must outlive a failed batch, or every later review would wait forever.
            foreach (var pending in batch)
            {
                pending.Stored.TrySetException(e);
            }

            return;
        }

        for (var i = 0; i < batch.Count; i++)
        {
            batch[i].Stored.TrySetResult(ids[i]);
        }
    }

    /// <summary>
    /// Also catches duplicates within a batch: of two reviews for the same player, currency and
    /// item, the first gets an id and the second null.
    /// </summary>
    private string? TryInsert(Pending pending)
    {
        var review = pending.Review;
        var id = Guid.NewGuid().ToString("N");
        var p = insert.Parameters;
        p["$id"].Value = id;
        p["$puid"].Value = review.Puid;
        p["$currency"].Value = review.Currency;
        p["$itemName"].Value = review.ItemName;
        p["$itemValue"].Value = review.ItemValue;
        p["$email"].Value = review.Email;
        p["$account"].Value = review.Account;
        p["$amount"].Value = review.Amount;
        p["$gameId"].Value = review.GameId;
        p["$configVersion"].Value = review.ConfigVersion;
        p["$achievement"].Value = review.AchievementJson;
        // The round-trip format has a fixed width, so in UTC the texts sort in time order.
        p["$createdUtc"].Value = pending.Now.UtcDateTime.ToString("O");
        return insert.ExecuteNonQuery() == 1 ? id : null;
    }

    private sealed record Pending(ReviewRequest Review, DateTimeOffset Now, TaskCompletionSource<string?> Stored);
}
