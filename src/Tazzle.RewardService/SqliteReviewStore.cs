/*
 * Keeps reviews, the days players were seen and the signatures of received requests in one SQLite
 * file. The constructor opens, checks and if need be replaces the file, prepares the commands and
 * starts the writer task. The public data methods just wrap their work in a closure and queue it;
 * WriteQueued gathers closures into batches, and Write runs each batch in one transaction and then
 * completes the callers' tasks. The commands and their parameters are shared without a lock, which
 * works because the writer alone runs the closures. DisposeAsync closes the queue, lets it drain
 * and then releases the connection.
 */
using System.Globalization;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Tazzle.RewardService;

/// <summary>
/// The service's store in an embedded SQLite file. One connection and one writer: requests queue their work and
/// the writer runs whatever has queued up in one transaction, so concurrent clients share a commit instead of
/// fighting over the write lock. A file that is not SQLite, fails its integrity check or holds another database
/// is moved aside (with its -wal/-shm) and a fresh one is started.
/// </summary>
internal sealed class SqliteReviewStore : IReviewStore
{
    public const string FileName = "reward-service.db";

    /// <summary>
    /// Gives reward-service.db, reward-service.db-wal and reward-service.db-shm, built from the
    /// same suffixes that the move-aside code uses.
    /// </summary>
    public static string[] Files() => [FileName, .. JournalSuffixes().Select(suffix => FileName + suffix)];

    /// <summary>
    /// Caps the work in one transaction: with 300 items queued, the first commit covers 256 and the
    /// other 44 wait for the next.
    /// </summary>
    private const int MaxBatch = 256;
    /// <summary>
    /// The two SQLite result codes on which OpenOrReplace gives up a file. Any other, such as a
    /// busy database, is rethrown and the file stays in place.
    /// </summary>
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // One transaction, so a new file costs one sync of the log rather than one per table.
    private const string Schema = """
        BEGIN;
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
            request_hash TEXT,
            UNIQUE (puid, currency, item_name)
        );
        CREATE TABLE IF NOT EXISTS seen_days (
            puid TEXT NOT NULL,
            day TEXT NOT NULL,
            PRIMARY KEY (puid, day)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS seen_requests (
            sign TEXT PRIMARY KEY,
            until_ms INTEGER NOT NULL
        ) WITHOUT ROWID;
        COMMIT;
        """;

    // A review accepted costs one statement; the reason for storing none is looked up after. A request sent
    // again names the same item, so the item's key finds it.
    private const string Insert = """
        INSERT INTO reviews (id, puid, currency, item_name, item_value, email, account, amount,
                             game_id, config_version, achievement, created_utc, request_hash)
        SELECT $id, $puid, $currency, $itemName, $itemValue, $email, $account, $amount,
               $gameId, $configVersion, $achievement, $createdUtc, $hash
        WHERE (SELECT COUNT(*) FROM seen_days WHERE puid = $puid) + 1 >= $activeDays
        ON CONFLICT (puid, currency, item_name) DO NOTHING;
        """;

    /// <summary>
    /// Both columns are scalar subqueries, so one row comes back in every case. The id is null
    /// unless the item was reviewed with the same request hash; a stored hash of NULL equals
    /// nothing, so such a review does not count as repeated.
    /// </summary>
    private const string NotStored = """
        SELECT (SELECT id FROM reviews WHERE puid = $puid AND currency = $currency AND item_name = $itemName AND request_hash = $hash),
               (SELECT COUNT(*) FROM seen_days WHERE puid = $puid);
        """;

    private readonly string path;
    private readonly SqliteConnection connection;
    private readonly SqliteCommand insert;
    private readonly SqliteCommand notStored;
    private readonly SqliteCommand addDay;
    private readonly SqliteCommand remember;
    private readonly SqliteCommand forget;
    private readonly SqliteCommand forgetExpired;
    /// <summary>
    /// Write binds these to each transaction and DisposeAsync releases them. A new command must be
    /// added here, because Microsoft.Data.Sqlite refuses to run a command that lacks the
    /// connection's open transaction.
    /// </summary>
    private readonly SqliteCommand[] commands;
    /// <summary>
    /// Without a bound, TryWrite fails only once the queue is completed, and Enqueue relies on
    /// that. SingleReader is a promise that nothing but WriteQueued reads.
    /// </summary>
    private readonly Channel<Work> queue = Channel.CreateUnbounded<Work>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task writer;

    public SqliteReviewStore(string dataDir, TimeProvider clock, ServiceLog log)
    {
        Directory.CreateDirectory(dataDir);
        // Set before OpenOrReplace, which uses it to connect and to name the files it moves.
        path = Path.GetFullPath(Path.Combine(dataDir, FileName));
        Description = "SQLite file " + path;
        connection = OpenOrReplace(clock, log);

        // Commands are prepared after OpenOrReplace because SQLite compiles a statement against
        // tables that must already exist.
        insert = Command(Insert, "$id", "$puid", "$currency", "$itemName", "$itemValue", "$email", "$account", "$amount", "$gameId", "$configVersion", "$achievement", "$createdUtc", "$hash", "$activeDays");
        notStored = Command(NotStored, "$puid", "$currency", "$itemName", "$hash");
        addDay = Command("INSERT INTO seen_days (puid, day) VALUES ($puid, $day) ON CONFLICT DO NOTHING", "$puid", "$day");
        // Changes one row when the signature is new or its old entry has run out, and none while
        // the entry still holds, so TryRememberRequestAsync returns true or false accordingly.
        // With until_ms 1000, a now of 1000 gives false and 1001 gives true.
        remember = Command(
            "INSERT INTO seen_requests (sign, until_ms) VALUES ($sign, $until) " +
            "ON CONFLICT (sign) DO UPDATE SET until_ms = excluded.until_ms WHERE seen_requests.until_ms < $now",
            "$sign", "$until", "$now");
        forget = Command("DELETE FROM seen_requests WHERE sign = $sign", "$sign");
        forgetExpired = Command("DELETE FROM seen_requests WHERE until_ms < $now", "$now");
        commands = [insert, notStored, addDay, remember, forget, forgetExpired];
        // Started last: from here on the connection and the commands belong to the writer task.
        writer = Task.Run(WriteQueued);
    }

    public string Description { get; }

    // Once queued, work is done whether or not the caller still waits, so the tokens go unused here.
    public Task<ReviewOutcome> TryAddAsync(ReviewRequest review, DateTimeOffset now, CancellationToken ct) => Enqueue(() => Add(review, now));

    /// <summary>
    /// A day already on record is left as it is, so reporting a player many times a day keeps one
    /// row. Invariant formatting gives the same day the same key under any culture.
    /// </summary>
    public Task AddSeenDayAsync(ServedDay seen, CancellationToken ct) => Enqueue(() =>
    {
        addDay.Parameters["$puid"].Value = seen.Puid;
        addDay.Parameters["$day"].Value = seen.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        return addDay.ExecuteNonQuery();
    });

    public Task<bool> TryRememberRequestAsync(string signature, DateTimeOffset until, DateTimeOffset now, CancellationToken ct) => Enqueue(() =>
    {
        remember.Parameters["$sign"].Value = signature;
        remember.Parameters["$until"].Value = until.ToUnixTimeMilliseconds();
        remember.Parameters["$now"].Value = now.ToUnixTimeMilliseconds();
        return remember.ExecuteNonQuery() == 1;
    });

    /// <summary>
    /// Forgetting a signature that is not stored deletes no rows and is no error.
    /// </summary>
    public Task ForgetRequestAsync(string signature, CancellationToken ct) => Enqueue(() =>
    {
        forget.Parameters["$sign"].Value = signature;
        return forget.ExecuteNonQuery();
    });

    /// <summary>
    /// Uses the same strict comparison as the remember command, so it deletes just those entries
    /// that command would be free to overwrite.
    /// </summary>
    public Task ForgetExpiredRequestsAsync(DateTimeOffset now, CancellationToken ct) => Enqueue(() =>
    {
        forgetExpired.Parameters["$now"].Value = now.ToUnixTimeMilliseconds();
        return forgetExpired.ExecuteNonQuery();
    });

    public async ValueTask DisposeAsync()
    {
        // True for the first call alone, so a second dispose does nothing. Work queued before this
        // point is still written, since the writer's loop ends once the queue is both completed
        // and empty.
        if (queue.Writer.TryComplete())
        {
            await writer;
            foreach (var command in commands)
            {
                command.Dispose();
            }

            await connection.DisposeAsync();
        }
    }

    /// <summary>
    /// Runs on the writer inside the batch's transaction, so it already sees days and reviews added
    /// by earlier work in the same batch.
    /// </summary>
    private ReviewOutcome Add(ReviewRequest review, DateTimeOffset now)
    {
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
        p["$createdUtc"].Value = now.UtcDateTime.ToString("O");
        p["$hash"].Value = review.RequestHash;
        p["$activeDays"].Value = review.ActiveDays;
        // No row means that the item already has a review or the claim names too many days. The
        // insert allows one day more than was seen: with 2 seen days, a claim of 3 is stored and a
        // claim of 4 is not.
        if (insert.ExecuteNonQuery() == 1)
        {
            return new ReviewOutcome(ReviewVerdict.Accepted, id, 0);
        }

        var q = notStored.Parameters;
        q["$puid"].Value = review.Puid;
        q["$currency"].Value = review.Currency;
        q["$itemName"].Value = review.ItemName;
        q["$hash"].Value = review.RequestHash;
        using var reader = notStored.ExecuteReader();
        reader.Read();
        var seenDays = reader.GetInt64(1);
        // A matching id wins over the other reasons. Otherwise, with 3 seen days, a claim of 5 is
        // TooManyDays and a claim of 4 must have met an existing review. This test is the insert's
        // WHERE turned round, so the two have to change together.
        return reader.IsDBNull(0)
            ? new ReviewOutcome(review.ActiveDays > seenDays + 1 ? ReviewVerdict.TooManyDays : ReviewVerdict.AlreadyReviewed, null, seenDays)
            : new ReviewOutcome(ReviewVerdict.Repeated, reader.GetString(0), seenDays);
    }

    private Task<T> Enqueue<T>(Func<T> run)
    {
        var work = new Work<T>(run);
        // Fails once DisposeAsync has completed the queue. The exception is thrown straight from
        // the call and not through the returned task.
        if (!queue.Writer.TryWrite(work))
        {
            throw new ObjectDisposedException(nameof(SqliteReviewStore), "the review store is closed");
        }

        return work.Done.Task;
    }

    private async Task WriteQueued()
    {
        var batch = new List<Work>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync())
        {
            // Takes what is there without waiting for a full batch, so a lone request is committed
            // at once. Work that arrives while Write runs collects in the queue and shares the
            // next commit.
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var work))
            {
                batch.Add(work);
            }

            Write(batch);
            batch.Clear();
        }
    }

    private void Write(List<Work> batch)
    {
        try
        {
            using var transaction = connection.BeginTransaction();
            // Each batch has a new transaction object, so the shared commands are bound again
            // every time.
            foreach (var command in commands)
            {
                command.Transaction = transaction;
            }

            // If one piece of work throws, the transaction is disposed without a commit and so
            // rolled back. That undoes the work that had already run, which is why the catch fails
            // every caller in the batch.
            foreach (var work in batch)
            {
                work.Run();
            }

            transaction.Commit();
        }
        catch (Exception e)
        {
            // The writer must outlive a failed batch, or every later request would wait forever.
            foreach (var work in batch)
            {
                work.Fail(e);
            }

            return;
        }

        foreach (var work in batch)
        {
            work.Succeed();
        }
    }

    /// <summary>
    /// Creates the parameters once by name; their values are replaced before each run, so a
    /// prepared statement serves many requests.
    /// </summary>
    private SqliteCommand Command(string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        command.Prepare();
        return command;
    }

    private SqliteConnection OpenOrReplace(TimeProvider clock, ServiceLog log)
    {
        var db = Connect();
        try
        {
            Prepare(db);
            return db;
        }
        catch (Exception e) when (e is DamagedStoreException || e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase })
        {
            // Chosen once and used for the journals too, so that their copies carry the name of
            // the moved database plus the suffix.
            var aside = AsideName(clock);
            try
            {
                // Closing the connection deletes the journals, so they are copied first.
                CopyJournals(aside);
            }
            finally
            {
                // Runs even when copying fails. That exception then leaves the method before
                // MoveAside, so the database file stays where it was.
                db.Dispose();
            }

            MoveAside(aside);
            log.Error(
                $"Reward service database {path} is unreadable ({e.Message}); moved it to {aside} and started a fresh one: " +
                "the reviews, the days seen of each player and the requests seen that it held are lost.");
        }
        catch
        {
            db.Dispose();
            throw;
        }

        // The old file is gone from this path, so connecting creates an empty one. A failure this
        // time is final; there is no second replacement.
        db = Connect();
        try
        {
            Prepare(db);
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private SqliteConnection Connect()
    {
        // Without pooling the file is closed for good when the connection is disposed, so it can be moved aside.
        var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        db.Open();
        return db;
    }

    /// <summary>Checks the file, then creates what it lacks; the checks only read, so a file that fails them is moved aside as it was found.</summary>
    private static void Prepare(SqliteConnection db)
    {
        // SQLite answers with the single row "ok" for a sound file; otherwise the first problem it
        // lists goes into the exception.
        var check = Scalar(db, "PRAGMA integrity_check");
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            throw new DamagedStoreException($"integrity check: {check}");
        }

        // A missing table yields no columns. That is fine for an empty database, which gets the
        // schema below, but a file with other tables and no reviews is taken for another
        // program's.
        var columns = Column(db, "SELECT name FROM pragma_table_info('reviews')");
        if (columns.Count == 0 && Column(db, "SELECT name FROM sqlite_schema WHERE type = 'table'").Count > 0)
        {
            throw new DamagedStoreException("it holds no reviews table");
        }

        // What every version of the file has; a table without them was put there by something else.
        string[] firstColumns = ["id", "puid", "currency", "item_name", "item_value", "email", "account", "amount", "game_id", "config_version", "achievement", "created_utc"];
        // Except leaves the expected columns that the file lacks, and the pattern matches when at
        // least one is left. "request_hash" is not among them because it can be added below.
        if (columns.Count > 0 && firstColumns.Except(columns).ToArray() is [_, ..] missing)
        {
            throw new DamagedStoreException($"its reviews table lacks the columns {string.Join(", ", missing)}");
        }

        // Comes after the checks because it writes to the file, and before the schema because
        // SQLite cannot switch to WAL inside a transaction.
        Execute(db, "PRAGMA journal_mode = WAL");
        Execute(db, Schema);
        // The columns were read before the schema ran. None means that the table was just created
        // with "request_hash"; an existing table is not altered by CREATE TABLE IF NOT EXISTS, so
        // it gets the column here.
        if (columns.Count > 0 && !columns.Contains("request_hash"))
        {
            // A file from before resent reviews got their stored answer: its reviews have none to give.
            Execute(db, "ALTER TABLE reviews ADD COLUMN request_hash TEXT");
        }
    }

    private static string? Scalar(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static List<string> Column(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var values = new List<string>();
        while (reader.Read())
        {
            values.Add(reader.GetString(0));
        }

        return values;
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private string AsideName(TimeProvider clock)
    {
        var stamp = clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        // A name already taken, as by two replacements in the same millisecond, gets "-1", then
        // "-2" and so on.
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n}";
        }

        return aside;
    }

    /// <summary>
    /// Copies just the journals that exist. File.Copy does not overwrite, so a copy already under
    /// that name makes it throw.
    /// </summary>
    private void CopyJournals(string aside)
    {
        foreach (var suffix in JournalSuffixes())
        {
            if (File.Exists(path + suffix))
            {
                File.Copy(path + suffix, aside + suffix);
            }
        }
    }

    private void MoveAside(string aside)
    {
        File.Move(path, aside);

        // A journal left behind would be replayed into the fresh database.
        foreach (var suffix in JournalSuffixes())
        {
            // Closing the connection may have removed the journals already; File.Delete does
            // nothing for a missing file.
            File.Delete(path + suffix);
        }
    }

    /// <summary>
    /// The companion files of a database in WAL mode; Files, CopyJournals and MoveAside share this
    /// list.
    /// </summary>
    private static string[] JournalSuffixes() => ["-wal", "-shm"];

    /// <summary>Queued work, run by the writer inside a batch's transaction and answered once that commits.</summary>
    private abstract class Work
    {
        public abstract void Run();

        public abstract void Succeed();

        public abstract void Fail(Exception e);
    }

    private sealed class Work<T>(Func<T> run) : Work
    {
        /// <summary>
        /// Filled by Run and read by Succeed. Write calls Succeed only after the whole batch has
        /// run, so the default value does not reach a caller.
        /// </summary>
        private T result = default!;

        /// <summary>
        /// Keeps the awaiting caller's code off the writer. Otherwise completing a task could run
        /// that code inline and hold up the rest of the batch and the queue.
        /// </summary>
        public TaskCompletionSource<T> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override void Run() => result = run();

        public override void Succeed() => Done.TrySetResult(result);

        public override void Fail(Exception e) => Done.TrySetException(e);
    }

    /// <summary>
    /// Marks a file that SQLite can read but that this store cannot use, so OpenOrReplace handles
    /// it like the two result codes.
    /// </summary>
    private sealed class DamagedStoreException(string message) : Exception(message);
}
