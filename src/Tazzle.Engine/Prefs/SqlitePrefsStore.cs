using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tazzle.Engine;

/// <summary>
/// Preferences in a SQLite file (WAL journal). Every write is its own committed transaction, synced to
/// disk before it returns, so a crash loses nothing that was set. Reads come from a cache loaded at open.
/// A database that is not SQLite, fails its integrity check or has another schema is moved aside
/// (with its -wal/-shm) and a fresh one is started. Main thread only.
/// </summary>
public sealed class SqlitePrefsStore : IPrefsStore
{
    private const string Table = "prefs";
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private static readonly string[] Columns = ["key", "kind", "int_value", "float_value", "text_value"];
    private static readonly string[] JournalSuffixes = ["-wal", "-shm"];

    private readonly Dictionary<string, PrefValue> cache = new(StringComparer.Ordinal);

    // Keys whose stored row may differ from the cache because a write failed; Flush retries them.
    private readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly SqliteCommand deleteAll;
    private bool disposed;

    public SqlitePrefsStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }

        connection = OpenOrReplace();
        upsert = Command(
            $"INSERT INTO {Table} (key, kind, int_value, float_value, text_value) VALUES ($key, $kind, $int, $float, $text) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, " +
            "float_value = excluded.float_value, text_value = excluded.text_value",
            "$key", "$kind", "$int", "$float", "$text");
        delete = Command($"DELETE FROM {Table} WHERE key = $key", "$key");
        deleteAll = Command($"DELETE FROM {Table}");
    }

    public string Path { get; }

    public bool TryGet(string key, out PrefValue value) => cache.TryGetValue(key, out value);

    public void Set(string key, PrefValue value)
    {
        ThrowIfDisposed();
        if (cache.TryGetValue(key, out var old) && old.Equals(value) && !unsaved.Contains(key))
        {
            return;
        }

        cache[key] = value;
        WriteKey(key);
    }

    public bool Delete(string key)
    {
        ThrowIfDisposed();
        var existed = cache.Remove(key);
        if (existed || unsaved.Contains(key))
        {
            WriteKey(key);
        }

        return existed;
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        var keys = cache.Keys.ToArray();
        cache.Clear();
        try
        {
            deleteAll.ExecuteNonQuery();
            unsaved.Clear();
        }
        catch (SqliteException e)
        {
            unsaved.UnionWith(keys);
            Log.Error($"Preferences: deleting all keys in {Path} failed: {e.Message}");
        }
    }

    /// <summary>Every write is already durable; this retries writes that failed earlier.</summary>
    public void Flush()
    {
        ThrowIfDisposed();
        foreach (var key in unsaved.ToArray())
        {
            WriteKey(key);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        Flush();
        disposed = true;
        upsert.Dispose();
        delete.Dispose();
        deleteAll.Dispose();
        connection.Dispose();
    }

    private void WriteKey(string key)
    {
        try
        {
            // A single statement outside an explicit transaction commits on its own.
            if (cache.TryGetValue(key, out var value))
            {
                upsert.Parameters["$key"].Value = key;
                upsert.Parameters["$kind"].Value = (int)value.Kind;
                upsert.Parameters["$int"].Value = value.Kind == PrefKind.Int ? value.Int : DBNull.Value;
                upsert.Parameters["$float"].Value = value.Kind == PrefKind.Float && !double.IsNaN(value.Float) ? value.Float : DBNull.Value;
                upsert.Parameters["$text"].Value = value.Kind == PrefKind.String ? value.Text ?? (object)DBNull.Value : DBNull.Value;
                upsert.ExecuteNonQuery();
            }
            else
            {
                delete.Parameters["$key"].Value = key;
                delete.ExecuteNonQuery();
            }

            unsaved.Remove(key);
        }
        catch (SqliteException e)
        {
            unsaved.Add(key);
            Log.Error($"Preferences: writing key '{key}' to {Path} failed: {e.Message}");
        }
    }

    private SqliteCommand Command(string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        return command;
    }

    private SqliteConnection OpenOrReplace()
    {
        var db = Connect();
        try
        {
            Prepare(db);
            return db;
        }
        catch (Exception e) when (e is CorruptPrefsException || e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase })
        {
            var aside = AsideName();

            // Closing the connection deletes the journals, so they are copied first.
            CopyJournals(aside);
            db.Dispose();
            MoveAside(aside);
            Log.Error($"Preferences database {Path} is unreadable ({e.Message}); moved it to {aside} and started a fresh one.");
        }
        catch
        {
            db.Dispose();
            throw;
        }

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

    private void Prepare(SqliteConnection db)
    {
        // The checks only read, so a database that fails them is moved aside as it was found.
        var check = Pragma(db, "integrity_check");
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            throw new CorruptPrefsException($"integrity check: {check}");
        }

        var hasTable = CheckSchema(db);
        Pragma(db, "journal_mode = WAL");

        // FULL syncs the WAL on every commit, so a set also survives a power cut, not only a killed process.
        Pragma(db, "synchronous = FULL");
        if (!hasTable)
        {
            CreateTable(db);
        }

        Load(db);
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

    private void Load(SqliteConnection db)
    {
        cache.Clear();
        using var select = db.CreateCommand();
        select.CommandText = $"SELECT key, kind, int_value, float_value, text_value FROM {Table}";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            PrefValue? value = reader.GetInt64(1) switch
            {
                (long)PrefKind.Int when !reader.IsDBNull(2) => new PrefValue(PrefKind.Int, reader.GetInt64(2), 0, null),

                // NaN is stored as NULL (SQLite has no NaN); no other float is.
                (long)PrefKind.Float => new PrefValue(PrefKind.Float, 0, reader.IsDBNull(3) ? double.NaN : reader.GetDouble(3), null),
                (long)PrefKind.String => new PrefValue(PrefKind.String, 0, 0, reader.IsDBNull(4) ? null : reader.GetString(4)),
                _ => null,
            };
            if (value == null)
            {
                // One unreadable row costs that key only, not the whole store.
                Log.Error($"Preferences: key '{key}' in {Path} has no readable value; ignoring it.");
                continue;
            }

            cache[key] = value.Value;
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
