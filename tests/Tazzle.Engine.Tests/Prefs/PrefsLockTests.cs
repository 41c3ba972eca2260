/*
 * Checks what the SQLite preferences store does while a second process holds the write lock on its
 * file. A SqliteShell opens a transaction and keeps it open, the store is written to meanwhile,
 * and ScalarOutside reads the file over a separate connection to tell committed rows from changes
 * the store holds in memory. One test releases the lock and expects the queued changes to land;
 * the other closes the store while the lock is still held and expects them to be counted as
 * unwritten. Both work in a temporary folder that is deleted afterwards.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Tazzle.Engine.Tests.Prefs;

/// <summary>The preferences database held locked by another program: the sqlite3 shell inside a write transaction.</summary>
public sealed class PrefsLockTests : EngineTest, IDisposable
{
    private static readonly TimeSpan Landing = TimeSpan.FromSeconds(30);
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tazzle-prefs-lock-");

    private string DbPath => Path.Combine(folder.FullName, "prefs.db");

    [Fact]
    public void WritesThatFindTheDatabaseLockedAreKeptInOrderAndLandOnceTheLockGoes()
    {
        var store = new SqlitePrefsStore(DbPath);
        store.Set("Coin", PrefValue.Of(100));
        store.Set("gone", PrefValue.Of(1));
        using var other = new SqliteShell(DbPath);
        // The update to 5 stays uncommitted, so other readers still see 100. Once it is committed,
        // the store's queued sets must go on top of it and leave 150.
        other.Run("BEGIN IMMEDIATE; UPDATE prefs SET int_value = 5 WHERE key = 'Coin'; INSERT INTO prefs (key, kind, text_value) VALUES ('theirs', 2, 'x');");

        var longest = TimeSpan.Zero;
        void Timed(Action write)
        {
            var took = Stopwatch.StartNew();
            write();
            longest = took.Elapsed > longest ? took.Elapsed : longest;
        }

        for (var i = 1; i <= 50; i++)
        {
            Timed(() => store.Set("Coin", PrefValue.Of(100 + i)));
        }

        Timed(() => store.Delete("gone"));
        Timed(() => store.SetUtf8("LevelState", "board"u8));
        Timed(store.Flush);

        // A hang guard only: a write that waited out the lock would take the 30 s busy timeout.
        Assert.True(longest < TimeSpan.FromSeconds(1), $"a write waited {longest.TotalMilliseconds} ms for the lock");
        // Fifty sets, one delete and one UTF-8 set make 52: sets of the same key are counted one
        // by one, and Flush adds nothing.
        Assert.Equal(52, store.QueuedChanges);
        Assert.Equal((true, PrefValue.Of(150)), (store.TryGet("Coin", out var coin), coin));
        Assert.False(store.TryGet("gone", out _));
        Assert.Equal(100L, ScalarOutside("SELECT int_value FROM prefs WHERE key = 'Coin'"));
        Assert.Contains("locked by another program", Assert.Single(LogCapture.Errors));

        other.Run("COMMIT;");
        Assert.True(SpinWait.SpinUntil(() => store.QueuedChanges == 0, Landing), "the kept changes did not land");
        Assert.Contains(LogCapture.Infos, l => l.Contains("no longer locked") && l.Contains("52 changes"));
        Assert.Equal(150L, ScalarOutside("SELECT int_value FROM prefs WHERE key = 'Coin'"));

        // Unlocked again, a set is committed before it returns; the next lock is a spell of its own.
        store.Set("after", PrefValue.Of(1));
        Assert.Equal(1L, ScalarOutside("SELECT int_value FROM prefs WHERE key = 'after'"));
        other.Run("BEGIN EXCLUSIVE; DELETE FROM prefs WHERE key = 'theirs';");
        store.Set("Coin", PrefValue.Of(200));
        // One error per spell of locking: the 52 changes of the first spell shared a single one.
        Assert.Equal(2, LogCapture.Errors.Count());
        other.Run("COMMIT;");

        // Closing waits for the lock to go and the kept change to land.
        store.Dispose();
        Assert.Equal(0, store.QueuedChanges);

        using var reopened = new SqlitePrefsStore(DbPath);
        Assert.Equal(
            [PrefValue.Of(200), PrefValue.Of("board"), PrefValue.Of(1)],
            new[] { "Coin", "LevelState", "after" }.Select(k => reopened.TryGet(k, out var v) ? v : default));
        Assert.False(reopened.TryGet("gone", out _));
        Assert.False(reopened.TryGet("theirs", out _));
        Assert.Equal(2, LogCapture.Errors.Count());
    }

    [Fact]
    public void AtExitALockThatStaysGivesUpAfterTheWaitAndCountsTheChangesNotWritten()
    {
        // With a zero wait, Dispose has to give up on a lock that the shell releases only after
        // Dispose has returned.
        var store = new SqlitePrefsStore(DbPath) { ExitWait = TimeSpan.Zero };
        store.Set("kept", PrefValue.Of(1));
        using var other = new SqliteShell(DbPath);
        other.Run("BEGIN EXCLUSIVE; INSERT INTO prefs (key, kind, int_value) VALUES ('theirs', 0, 1);");
        store.Set("a", PrefValue.Of(1));
        // The clear counts as one change between two sets, which gives the 3 in the error below.
        // It never reaches the file, so 'kept' is still there on reopening.
        store.DeleteAll();
        store.Set("b", PrefValue.Of(2));

        store.Dispose();

        var errors = LogCapture.Errors.ToArray();
        Assert.Equal(2, errors.Length);
        Assert.Contains("3 changes could not be written", errors[1]);
        other.Run("COMMIT;");
        using var reopened = new SqlitePrefsStore(DbPath);
        Assert.True(reopened.TryGet("kept", out _));
        Assert.True(reopened.TryGet("theirs", out _));
        Assert.False(reopened.TryGet("b", out _));
    }

    void IDisposable.Dispose()
    {
        // Naming IDisposable again on the class maps the interface to this method, so the
        // inherited Dispose has to be called by hand.
        Dispose();
        folder.Delete(recursive: true);
    }

    /// <summary>What another connection reads from the file.</summary>
    private object? ScalarOutside(string sql)
    {
        // Without pooling, disposing the connection really closes the file, so no idle handle
        // outlives the query.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
