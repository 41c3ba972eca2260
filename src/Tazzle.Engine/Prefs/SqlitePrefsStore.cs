using System.Collections.Immutable;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tazzle.Engine;

/// <summary>
/// Preferences in a SQLite file (WAL journal). Every write is its own committed transaction before it returns, so a
/// crash loses nothing that was set; while another program holds the database locked, writes are kept in order and
/// written once it lets go (<see cref="PrefsWrites"/>). Reads come from a cache loaded at open, so they see them.
/// A database that is not SQLite, fails its integrity check or has another schema is moved aside
/// (with its -wal/-shm) and a fresh one is started; a row that cannot be read costs its key only.
/// Writes that fail (full disk, read-only file) keep the value in memory. Main thread only.
/// </summary>
public sealed class SqlitePrefsStore : IPrefsStore
{
    internal const string Table = "prefs";
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private static readonly ImmutableArray<string> Columns = ["key", "kind", "int_value", "float_value", "text_value"];
    private static readonly ImmutableArray<string> JournalSuffixes = ["-wal", "-shm"];

    private readonly Dictionary<string, PrefValue> cache = new(StringComparer.Ordinal);

    // Texts set as UTF-8 bytes, kept apart from the cache until they are read; a key is in one of the two.
    private readonly Utf8Texts utf8 = new();

    // Keys whose stored row may differ from the cache because a write failed; Flush retries them.
    private readonly HashSet<string> unsaved = new(StringComparer.Ordinal);

    // Set from the first failed write until nothing is unsaved, so a full disk is reported once, not per set.
    private bool notSaving;
    private readonly SqliteConnection connection;
    private readonly WalSync walSync;
    private readonly PrefsWrites writes;
    private bool disposed;

    public SqlitePrefsStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (folder != null)
        {
            PrivateFile.MakeFolder(folder);
        }

        // SQLite opens and creates these itself, following links; it gives the journals the database's mode.
        PrivateFile.Claim(Path);
        foreach (var suffix in JournalSuffixes)
        {
            PrivateFile.Claim(Path + suffix);
        }

        connection = OpenOrReplace();
        walSync = new WalSync(Path + "-wal");
        writes = new PrefsWrites(connection, Path, walSync.Request);
    }

    public string Path { get; }

    /// <summary>How long closing waits for a lock another program holds before giving up on the changes kept meanwhile.</summary>
    public TimeSpan ExitWait { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Changes kept in memory because the database is locked, in the order they were made.</summary>
    public int QueuedChanges => writes.Queued;

    /// <summary>
    /// The store for a game run: the database at <paramref name="path"/> or, when it cannot be opened for
    /// writing (read-only folder, full disk), an in-memory store that starts from what could be read of it.
    /// </summary>
    public static IPrefsStore OpenOrInMemory(string path)
    {
        try
        {
            return new SqlitePrefsStore(path);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            var values = ReadWhatIsReadable(System.IO.Path.GetFullPath(path));
            Log.Error(
                $"Progress is not being saved: the preferences database {path} cannot be opened for writing ({e.Message}). " +
                $"Preferences are kept in memory for this run, starting from what could be read of it ({values.Count} keys).");
            return new MemoryPrefsStore(values);
        }
    }

    public bool TryGet(string key, out PrefValue value) => cache.TryGetValue(key, out value) || utf8.TryGet(key, out value);

    public IReadOnlyDictionary<string, PrefValue> Snapshot()
    {
        var copy = new Dictionary<string, PrefValue>(cache, StringComparer.Ordinal);
        utf8.CopyTo(copy);
        return copy;
    }

    public void Set(string key, PrefValue value)
    {
        ThrowIfDisposed();
        if (cache.TryGetValue(key, out var old) && old.Equals(value) && !unsaved.Contains(key))
        {
            return;
        }

        utf8.Remove(key);
        cache[key] = value;
        WriteKey(key);
    }

    /// <summary>Writes the bytes as they are, without a string; the same text again writes nothing.</summary>
    public void SetUtf8(string key, ReadOnlySpan<byte> text)
    {
        ThrowIfDisposed();
        if (utf8.Holds(key, text) && !unsaved.Contains(key))
        {
            return;
        }

        cache.Remove(key);
        utf8.Set(key, text);
        WriteKey(key);
    }

    public bool Delete(string key)
    {
        ThrowIfDisposed();
        var existed = cache.Remove(key) | utf8.Remove(key);
        if (existed || unsaved.Contains(key))
        {
            WriteKey(key);
        }

        return existed;
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        var keys = cache.Keys.Concat(utf8.Keys).ToArray();
        cache.Clear();
        utf8.Clear();
        try
        {
            writes.Write(PrefChange.RemoveAll);
            unsaved.Clear();
        }
        catch (SqliteException e)
        {
            unsaved.UnionWith(keys);
            ReportNotSaving("deleting all keys", e);
        }
    }

    /// <summary>
    /// Retries writes that failed earlier and returns once every committed write is on the disk; changes waiting for
    /// a lock stay queued.
    /// </summary>
    public void Flush()
    {
        ThrowIfDisposed();
        foreach (var key in unsaved.ToArray())
        {
            WriteKey(key);
        }

        walSync.Wait();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        Flush();
        disposed = true;

        // Writes the disk refused were reported when they failed; the ones a lock held back are reported here.
        var left = writes.Close(ExitWait);
        if (left > 0)
        {
            Log.Error(
                $"Preferences database {Path} was still locked by another program after waiting {ExitWait.TotalSeconds:0.#} s " +
                $"at exit; {left} changes could not be written.");
        }

        connection.Dispose();
        walSync.Dispose();
    }

    private void WriteKey(string key)
    {
        try
        {
            if (utf8.TryGetBytes(key, out var text))
            {
                writes.WriteText(key, text);
            }
            else
            {
                writes.Write(new PrefChange(key, cache.TryGetValue(key, out var value) ? value : null));
            }

            unsaved.Remove(key);
            if (notSaving && unsaved.Count == 0)
            {
                notSaving = false;
                Log.Info($"Preferences are being saved to {Path} again.");
            }
        }
        catch (SqliteException e)
        {
            unsaved.Add(key);
            ReportNotSaving($"writing key '{key}'", e);
        }
    }

    private void ReportNotSaving(string what, SqliteException e)
    {
        if (notSaving)
        {
            return;
        }

        notSaving = true;
        Log.Error(
            $"Progress is not being saved: {what} to {Path} failed ({e.Message}). " +
            "Preferences are kept in memory and written again when the disk takes them.");
    }

    private SqliteConnection OpenOrReplace()
    {
        var existing = File.Exists(Path);
        var db = Connect();
        try
        {
            Prepare(db, existing);
            return db;
        }
        catch (Exception e) when (e is CorruptPrefsException || e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase })
        {
            var aside = AsideName();
            try
            {
                // Closing the connection deletes the journals, so they are copied first.
                CopyJournals(aside);
            }
            finally
            {
                db.Dispose();
            }

            MoveAside(aside);
            Log.Error($"Preferences database {Path} is unreadable ({e.Message}); moved it to {aside} and started a fresh one: progress was reset.");
        }
        catch
        {
            db.Dispose();
            throw;
        }

        db = Connect();
        try
        {
            Prepare(db, existing: false);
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
        // No pooling: a pooled handle would keep the old file open after it is moved aside.
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        var db = new SqliteConnection(builder.ToString());
        db.Open();
        return db;
    }

    /// <summary>Checks the opened store and creates its table; <paramref name="existing"/> says the file was there before it was opened, so a missing table means lost progress.</summary>
    private void Prepare(SqliteConnection db, bool existing)
    {
        // The checks only read, so a database that fails them is moved aside as it was found. A row that breaks
        // the table's CHECK is a fault of that row, which the read skips, not of the database.
        Pragma(db, "ignore_check_constraints = ON");
        var check = Pragma(db, "integrity_check");
        Pragma(db, "ignore_check_constraints = OFF");
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            throw new CorruptPrefsException($"integrity check: {check}");
        }

        var hasTable = CheckSchema(db);
        if (!hasTable && existing && HasAnyTable(db))
        {
            // Some other database was put in its place; keep it whole.
            throw new CorruptPrefsException("it holds no preferences table");
        }

        Pragma(db, "journal_mode = WAL");

        // A commit does not wait for the disk, so a set costs the frame no sync; WalSync puts the log on the disk
        // a moment later, so a set survives a killed process at once and a power cut once that sync ran.
        Pragma(db, "synchronous = NORMAL");
        if (!hasTable)
        {
            CreateTable(db);
            if (existing)
            {
                Log.Error($"Preferences database {Path} was empty or replaced by an empty one; progress was reset.");
            }
        }

        cache.Clear();
        ReadRows(db, Path, cache);
    }

    private static string? Pragma(SqliteConnection db, string pragma)
    {
        using var command = db.CreateCommand();
        command.CommandText = "PRAGMA " + pragma;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>True when the table exists with the expected columns; throws when it has others.</summary>
    private static bool CheckSchema(SqliteConnection db)
    {
        var found = new List<string>();
        using var info = db.CreateCommand();
        info.CommandText = $"SELECT name FROM pragma_table_info('{Table}') ORDER BY cid";
        using var reader = info.ExecuteReader();
        while (reader.Read())
        {
            found.Add(reader.GetString(0));
        }

        if (found.Count > 0 && !found.SequenceEqual(Columns))
        {
            throw new CorruptPrefsException($"unexpected columns ({string.Join(", ", found)})");
        }

        return found.Count > 0;
    }

    private static void CreateTable(SqliteConnection db)
    {
        using var create = db.CreateCommand();
        create.CommandText =
            $"CREATE TABLE {Table} (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)), " +
            "int_value INTEGER, float_value REAL, text_value TEXT) WITHOUT ROWID";
        create.ExecuteNonQuery();
    }

    private static bool HasAnyTable(SqliteConnection db)
    {
        using var command = db.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table'";
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    private static void ReadRows(SqliteConnection db, string path, Dictionary<string, PrefValue> into)
    {
        using var select = db.CreateCommand();
        select.CommandText = $"SELECT key, kind, int_value, float_value, text_value FROM {Table}";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            if (Decode(reader.GetValue(1), reader.GetValue(2), reader.GetValue(3), reader.GetValue(4)) is { } value)
            {
                into[key] = value;
            }
            else
            {
                // One unreadable row costs that key only, not the whole store.
                Log.Error($"Preferences: key '{key}' in {path} has no readable value of its type; its default is used.");
            }
        }
    }

    /// <summary>A row as SQLite holds it (long, double, string, byte[] or DBNull per column); null when it is not one we write.</summary>
    private static PrefValue? Decode(object kind, object intValue, object floatValue, object textValue) => (kind, intValue, floatValue, textValue) switch
    {
        ((long)PrefKind.Int, long i, _, _) when i is >= int.MinValue and <= int.MaxValue => new PrefValue(PrefKind.Int, i, 0, null),
        ((long)PrefKind.Float, _, double f, _) => new PrefValue(PrefKind.Float, 0, f, null),

        // NaN is stored as NULL (SQLite has no NaN); no other float is.
        ((long)PrefKind.Float, _, DBNull, _) => new PrefValue(PrefKind.Float, 0, double.NaN, null),
        ((long)PrefKind.String, _, _, string t) => new PrefValue(PrefKind.String, 0, 0, t),
        ((long)PrefKind.String, _, _, DBNull) => new PrefValue(PrefKind.String, 0, 0, null),
        _ => null,
    };

    /// <summary>The values a database holds, read without writing anything; empty when it cannot be read.</summary>
    private static Dictionary<string, PrefValue> ReadWhatIsReadable(string path)
    {
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);

        // A FIFO there would hold the open until something writes to it.
        if (FileKinds.Of(path, followLinks: true) != FileKind.Regular)
        {
            return values;
        }

        try
        {
            using var db = OpenForReading(path);
            ReadRows(db, path, values);
        }
        catch (SqliteException e)
        {
            values.Clear();
            Log.Error($"Preferences database {path} cannot be read either ({e.Message}); play starts from the defaults.");
        }

        return values;
    }

    private static SqliteConnection OpenForReading(string path)
    {
        try
        {
            return ConnectReadOnly(path);
        }
        catch (SqliteException)
        {
            // A WAL database needs its -shm beside it, which a read-only folder may not let SQLite create; opened
            // as immutable it is read from the main file alone (journal contents that were never folded back are missed).
            return ConnectReadOnly(new Uri(path).AbsoluteUri + "?immutable=1");
        }
    }

    private static SqliteConnection ConnectReadOnly(string dataSource)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        try
        {
            db.Open();

            // Opening is lazy; a query shows whether the file can really be read.
            HasAnyTable(db);
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private string AsideName()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = $"{Path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{Path}.corrupt-{stamp}-{n}";
        }

        return aside;
    }

    private void CopyJournals(string aside)
    {
        foreach (var suffix in JournalSuffixes)
        {
            if (File.Exists(Path + suffix))
            {
                File.Copy(Path + suffix, aside + suffix);
            }
        }
    }

    private void MoveAside(string aside)
    {
        File.Move(Path, aside);

        // A journal left behind would be replayed into the fresh database.
        foreach (var suffix in JournalSuffixes)
        {
            File.Delete(Path + suffix);
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    private sealed class CorruptPrefsException(string message) : Exception(message);
}
