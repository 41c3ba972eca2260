using System.Diagnostics;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Tazzle.Engine;

/// <summary>One change to the preferences table: a key's new value, the key's removal (no value), or every key's removal (no key).</summary>
internal readonly record struct PrefChange(string? Key, PrefValue? Value)
{
    public static PrefChange RemoveAll => new(null, null);
}

/// <summary>
/// The writing side of a preferences database. A change is committed at once on the caller's thread, which waits a
/// millisecond at most for a lock another program holds. A change that finds the database locked is queued, with
/// every change after it, and a worker commits the queue in order, in one transaction, once the lock goes. From the
/// first queued change to that commit is one locked spell: it logs one error when it starts and one line when it ends.
/// </summary>
internal sealed class PrefsWrites
{
    // How long a write on the caller's thread tries again while the lock is held, spinning: a sleep, SQLite's busy
    // handler included, can overshoot by milliseconds on a busy machine.
    private static readonly TimeSpan LockWait = TimeSpan.FromMilliseconds(1);
    private static readonly TimeSpan LockedRetry = TimeSpan.FromMilliseconds(20);
    private static readonly TimeSpan FailedRetry = TimeSpan.FromSeconds(1);

    private readonly sqlite3 db;
    private readonly string path;
    private readonly Action committed;
    private readonly sqlite3_stmt upsert;
    private readonly sqlite3_stmt delete;
    private readonly sqlite3_stmt deleteAll;

    // Keys of texts set as UTF-8 bytes, made once per key; caller's thread only.
    private readonly Dictionary<string, byte[]> keyBytes = new(StringComparer.Ordinal);

    // The queue and the worker's state; while the queue holds anything the worker owns the connection.
    private readonly object gate = new();
    private readonly List<PrefChange> queue = [];

    // Started with the store and idle until a lock is met, so a frame that meets one starts no thread.
    private readonly Thread worker;
    private bool stopping;
    private int landedInSpell;
    private string? lastError;

    /// <param name="connection">The open database; its table must exist.</param>
    /// <param name="path">The database file, for the log.</param>
    /// <param name="committed">Called after each commit, from whichever thread made it.</param>
    public PrefsWrites(SqliteConnection connection, string path, Action committed)
    {
        db = connection.Handle!;
        this.path = path;
        this.committed = committed;
        raw.sqlite3_busy_timeout(db, 0);
        upsert = Prepare(
            $"INSERT INTO {SqlitePrefsStore.Table} (key, kind, int_value, float_value, text_value) VALUES (?1, ?2, ?3, ?4, ?5) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, " +
            "float_value = excluded.float_value, text_value = excluded.text_value");
        delete = Prepare($"DELETE FROM {SqlitePrefsStore.Table} WHERE key = ?1");
        deleteAll = Prepare($"DELETE FROM {SqlitePrefsStore.Table}");
        worker = new Thread(Land) { IsBackground = true, Name = "Preferences writer" };
        worker.Start();
    }

    /// <summary>Changes waiting for the lock to go.</summary>
    public int Queued
    {
        get
        {
            lock (gate)
            {
                return queue.Count;
            }
        }
    }

    /// <summary>
    /// Commits <paramref name="change"/>, or queues it when the database is locked or a locked spell is on. Throws for
    /// any other failure (a full disk, a read-only file), with nothing queued.
    /// </summary>
    public void Write(PrefChange change)
    {
        lock (gate)
        {
            if (queue.Count > 0)
            {
                queue.Add(change);
                return;
            }
        }

        // An empty queue means the worker is not using the connection.
        var started = Stopwatch.GetTimestamp();
        int rc;
        while (IsLocked(rc = Run(change)) && Stopwatch.GetElapsedTime(started) < LockWait)
        {
            Thread.SpinWait(50);
        }

        if (!Committed(rc))
        {
            StartSpell(change);
        }
    }

    /// <summary>
    /// <see cref="Write"/> for the text whose UTF-8 bytes are <paramref name="text"/>, bound as they are; made a string
    /// only when it has to wait for a lock.
    /// </summary>
    public void WriteText(string key, ReadOnlySpan<byte> text)
    {
        lock (gate)
        {
            if (queue.Count > 0)
            {
                queue.Add(Text(key, text));
                return;
            }
        }

        if (!keyBytes.TryGetValue(key, out var name))
        {
            name = Encoding.UTF8.GetBytes(key);
            keyBytes[key] = name;
        }

        var started = Stopwatch.GetTimestamp();
        int rc;
        while (IsLocked(rc = RunText(name, text)) && Stopwatch.GetElapsedTime(started) < LockWait)
        {
            Thread.SpinWait(50);
        }

        if (!Committed(rc))
        {
            StartSpell(Text(key, text));
        }
    }

    /// <summary>
    /// Waits up to <paramref name="wait"/> for the queue to be committed, then stops the worker and closes the
    /// statements; returns the number of changes that were not written.
    /// </summary>
    public int Close(TimeSpan wait)
    {
        int left;
        lock (gate)
        {
            var waited = Stopwatch.StartNew();
            while (queue.Count > 0 && wait - waited.Elapsed is { Ticks: > 0 } remaining)
            {
                Monitor.Wait(gate, remaining);
            }

            left = queue.Count;
            stopping = true;
            Monitor.PulseAll(gate);
        }

        worker.Join();
        upsert.Dispose();
        delete.Dispose();
        deleteAll.Dispose();
        return left;
    }

    private static bool IsLocked(int rc) => (rc & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    private static PrefChange Text(string key, ReadOnlySpan<byte> text) => new(key, PrefValue.Of(Encoding.UTF8.GetString(text)));

    /// <summary>True when the step went in; false when the database is locked; throws for any other failure.</summary>
    private bool Committed(int rc)
    {
        if (rc == raw.SQLITE_DONE)
        {
            committed();
            return true;
        }

        return IsLocked(rc) ? false : throw new SqliteException(lastError, rc);
    }

    private void StartSpell(PrefChange change)
    {
        lock (gate)
        {
            queue.Add(change);
            landedInSpell = 0;
            Monitor.PulseAll(gate);
        }

        Log.Error(
            $"Preferences database {path} is locked by another program; changes are kept in memory and written, " +
            "in order, once it lets go.");
    }

    private sqlite3_stmt Prepare(string sql)
    {
        var rc = raw.sqlite3_prepare_v2(db, sql, out var statement);
        if (rc != raw.SQLITE_OK)
        {
            SqliteException.ThrowExceptionForRC(rc, db);
        }

        return statement;
    }

    /// <summary>Commits what is queued, in one transaction per try, until the store closes.</summary>
    private void Land()
    {
        var failing = false;
        while (true)
        {
            PrefChange[] batch;
            lock (gate)
            {
                while (queue.Count == 0 && !stopping)
                {
                    Monitor.Wait(gate);
                }

                if (stopping)
                {
                    return;
                }

                batch = [.. queue];
            }

            var rc = Commit(batch);
            if (rc == raw.SQLITE_OK)
            {
                failing = false;
                committed();
                lock (gate)
                {
                    queue.RemoveRange(0, batch.Length);
                    landedInSpell += batch.Length;
                    if (queue.Count == 0)
                    {
                        Log.Info($"Preferences database {path} is no longer locked; the {landedInSpell} changes kept meanwhile are written.");
                    }

                    Monitor.PulseAll(gate);
                }

                continue;
            }

            var locked = IsLocked(rc);
            if (!locked && !failing)
            {
                failing = true;
                Log.Error($"Writing the changes kept while {path} was locked failed ({lastError}); they are tried again.");
            }

            lock (gate)
            {
                if (!stopping)
                {
                    Monitor.Wait(gate, locked ? LockedRetry : FailedRetry);
                }
            }
        }
    }

    private int Commit(PrefChange[] batch)
    {
        var rc = Execute("BEGIN IMMEDIATE");
        if (rc != raw.SQLITE_OK)
        {
            return rc;
        }

        foreach (var change in batch)
        {
            rc = Run(change);
            if (rc != raw.SQLITE_DONE)
            {
                Execute("ROLLBACK");
                return rc;
            }
        }

        rc = Execute("COMMIT");
        if (rc != raw.SQLITE_OK)
        {
            Execute("ROLLBACK");
        }

        return rc;
    }

    private int Execute(string sql)
    {
        var rc = raw.sqlite3_exec(db, sql, out var error);
        if (rc != raw.SQLITE_OK)
        {
            lastError = error;
        }

        return rc;
    }

    /// <summary>Steps the statement of <paramref name="change"/>; SQLITE_DONE when it went in.</summary>
    private int Run(PrefChange change)
    {
        var statement = change switch
        {
            { Key: null } => deleteAll,
            { Value: null } => delete,
            _ => upsert,
        };
        var bound = raw.SQLITE_OK;
        if (change.Key is { } key)
        {
            bound = raw.sqlite3_bind_text(statement, 1, key);
        }

        if (change.Value is { } value && bound == raw.SQLITE_OK)
        {
            // NaN is stored as NULL (SQLite has no NaN).
            bound = First(
                raw.sqlite3_bind_int(statement, 2, (int)value.Kind),
                value.Kind == PrefKind.Int ? raw.sqlite3_bind_int64(statement, 3, value.Int) : raw.sqlite3_bind_null(statement, 3),
                value.Kind == PrefKind.Float && !double.IsNaN(value.Float) ? raw.sqlite3_bind_double(statement, 4, value.Float) : raw.sqlite3_bind_null(statement, 4),
                value is { Kind: PrefKind.String, Text: { } text } ? raw.sqlite3_bind_text(statement, 5, text) : raw.sqlite3_bind_null(statement, 5));
        }

        return Step(statement, bound);
    }

    /// <summary>The upsert of a text; the numbers' columns are left unbound, so NULL, as <see cref="Run"/> stores a text.</summary>
    private int RunText(byte[] key, ReadOnlySpan<byte> text) =>
        Step(upsert, First(raw.sqlite3_bind_text(upsert, 1, key), raw.sqlite3_bind_int(upsert, 2, (int)PrefKind.String), raw.sqlite3_bind_text(upsert, 5, text)));

    private static int First(params ReadOnlySpan<int> codes)
    {
        foreach (var rc in codes)
        {
            if (rc != raw.SQLITE_OK)
            {
                return rc;
            }
        }

        return raw.SQLITE_OK;
    }

    /// <summary>Steps <paramref name="statement"/> unless a parameter could not be bound (<paramref name="bound"/> not OK); SQLITE_DONE when it went in.</summary>
    private int Step(sqlite3_stmt statement, int bound)
    {
        var rc = bound == raw.SQLITE_OK ? raw.sqlite3_step(statement) : bound;
        if (rc != raw.SQLITE_DONE)
        {
            lastError = raw.sqlite3_errmsg(db).utf8_to_string();
        }

        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
        return rc;
    }
}
