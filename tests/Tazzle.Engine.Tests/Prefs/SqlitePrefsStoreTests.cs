/*
 * Exercises the SQLite preferences store against real files, partly through the store itself and
 * partly through the static preferences API pointed at it with Use. The usual path is to write
 * through one store, dispose it, then open a second on the same file, so that what is read back
 * must have come from disk and not from memory. Raw connections prepare damage, add triggers that
 * count or refuse writes, and look at rows from outside. The log captured by the base class shows
 * whether a problem was reported, and how often. Each test has its own temporary folder.
 */
using Microsoft.Data.Sqlite;
using PrefsApi = Tazzle.Engine.Prefs;

namespace Tazzle.Engine.Tests.Prefs;

public sealed class SqlitePrefsStoreTests : EngineTest, IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tazzle-prefs-");

    private string DbPath => Path.Combine(folder.FullName, "prefs.db");

    [Fact]
    public void AKeyHoldsOneTypeAndOtherTypesReadAsTheDefault()
    {
        PrefsApi.Use(new SqlitePrefsStore(DbPath));
        PrefsApi.SetInt("int", 7);
        PrefsApi.SetFloat("float", 2.5f);
        PrefsApi.SetString("string", "seven");

        // Row by row, one stored type is read through the three getters: only the matching getter
        // returns the value, the others return the default passed in, with no conversion between
        // int and float.
        Assert.Equal((7, -1f, "none"), (PrefsApi.GetInt("int"), PrefsApi.GetFloat("int", -1f), PrefsApi.GetString("int", "none")));
        Assert.Equal((-1, 2.5f, "none"), (PrefsApi.GetInt("float", -1), PrefsApi.GetFloat("float"), PrefsApi.GetString("float", "none")));
        Assert.Equal((-1, -1f, "seven"), (PrefsApi.GetInt("string", -1), PrefsApi.GetFloat("string", -1f), PrefsApi.GetString("string")));
        Assert.Equal((0, 0f, ""), (PrefsApi.GetInt("missing"), PrefsApi.GetFloat("missing"), PrefsApi.GetString("missing")));

        // Setting a key with another type replaces both value and type, so the old int 7 is gone
        // and not hidden behind the text.
        PrefsApi.SetString("int", "now text");
        Assert.Equal(-1, PrefsApi.GetInt("int", -1));
        Assert.True(PrefsApi.HasKey("int"));
        Assert.False(PrefsApi.HasKey("missing"));
    }

    [Fact]
    public void ValuesDeletesAndAwkwardTextSurviveAReopen()
    {
        // Used as key and as value, this text would end the statement early if either were pasted
        // into SQL instead of being bound as a parameter.
        const string hostile = "'); DROP TABLE prefs; --";
        using (var store = new SqlitePrefsStore(DbPath))
        {
            store.Set("max", PrefValue.Of(int.MaxValue));
            store.Set("min", PrefValue.Of(int.MinValue));
            // SQLite turns a NaN bound to a column into NULL, so getting NaN back after the reopen
            // needs care from the store, unlike the infinity below.
            store.Set("nan", PrefValue.Of(float.NaN));
            store.Set("inf", PrefValue.Of(float.NegativeInfinity));
            store.Set("tiny", PrefValue.Of(1e-30f));
            store.Set("empty", PrefValue.Of(""));
            store.Set("unicode", PrefValue.Of("Größe ✓ 球"));
            store.Set(hostile, PrefValue.Of(hostile));
            store.Set("gone", PrefValue.Of(1));
            store.Set("retyped", PrefValue.Of(1));
            store.Set("retyped", PrefValue.Of("text"));
            Assert.True(store.Delete("gone"));
            // Delete reports whether the key was there: true for "gone", false for a key that was
            // never set.
            Assert.False(store.Delete("never"));
        }

        using var reopened = new SqlitePrefsStore(DbPath);
        PrefsApi.Use(reopened);
        Assert.Equal(int.MaxValue, PrefsApi.GetInt("max"));
        Assert.Equal(int.MinValue, PrefsApi.GetInt("min"));
        Assert.True(float.IsNaN(PrefsApi.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, PrefsApi.GetFloat("inf"));
        Assert.Equal(1e-30f, PrefsApi.GetFloat("tiny"));
        Assert.Equal("", PrefsApi.GetString("empty", "default"));
        Assert.Equal("Größe ✓ 球", PrefsApi.GetString("unicode"));
        Assert.Equal(hostile, PrefsApi.GetString(hostile));
        Assert.False(PrefsApi.HasKey("gone"));
        Assert.Equal("text", PrefsApi.GetString("retyped"));
        Assert.Empty(LogCapture.Errors);
    }

    /// <summary>
    /// The last text is about 4,400 characters of JSON, longer than a 4096-byte page, so it also
    /// covers a value that spills over several pages.
    /// </summary>
    public static TheoryData<string> Texts => ["", "Größe ✓ 球", "'); DROP TABLE prefs; --", "{\"levelBalls\":[" + string.Join(",", Enumerable.Repeat("{\"x\":1.25}", 400)) + "]}"];

    /// <summary>A text handed over as UTF-8 bytes is the same row, read the same, as the text itself.</summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void TextSetAsUtf8BytesIsStoredAndReadAsTheText(string text)
    {
        // The two ways of setting go to separate files, so their rows can be compared under the
        // same key.
        var bytesPath = Path.Combine(folder.FullName, "bytes.db");
        using (var asBytes = new SqlitePrefsStore(bytesPath))
        using (var asText = new SqlitePrefsStore(DbPath))
        {
            asBytes.SetUtf8("board", System.Text.Encoding.UTF8.GetBytes(text));
            asText.Set("board", PrefValue.Of(text));
            Assert.True(asBytes.TryGet("board", out var read));
            Assert.Equal(PrefValue.Of(text), read);
            Assert.Equal(PrefValue.Of(text), asBytes.Snapshot()["board"]);
        }

        // The cast to BLOB compares the stored bytes themselves, and typeof catches a value saved
        // as a blob that would still read back as the same text. The two IS NULL columns check
        // that no other value column was filled.
        const string row = "SELECT kind, typeof(text_value), CAST(text_value AS BLOB), int_value IS NULL, float_value IS NULL FROM prefs WHERE key = 'board'";
        Assert.Equal(Row(DbPath, row), Row(bytesPath, row));
        using var reopened = new SqlitePrefsStore(bytesPath);
        Assert.True(reopened.TryGet("board", out var back));
        Assert.Equal(PrefValue.Of(text), back);

        // The in-memory store must decode the bytes to an equal value too, as tests and fallbacks
        // swap it in for the SQLite one.
        var memory = new MemoryPrefsStore();
        memory.SetUtf8("board", System.Text.Encoding.UTF8.GetBytes(text));
        Assert.True(memory.TryGet("board", out var held));
        Assert.Equal(PrefValue.Of(text), held);
    }

    [Fact]
    public void Utf8TextKeepsTheKeyRulesAndTheSameBytesAreNotWrittenAgain()
    {
        var store = new SqlitePrefsStore(DbPath);
        PrefsApi.Use(store);
        using (var raw = OpenRaw())
        {
            Execute(raw, "CREATE TABLE writes (n INTEGER)");
            // The trigger fires on updates, not inserts. Of the three sets below, the first
            // inserts the row, the second updates it and the third repeats the same bytes, so a
            // count of 1 shows that the repeat wrote nothing.
            Execute(raw, "CREATE TRIGGER counted AFTER UPDATE ON prefs BEGIN INSERT INTO writes VALUES (1); END");
        }

        PrefsApi.SetStringUtf8("board", "first"u8);
        PrefsApi.SetStringUtf8("board", "second"u8);
        PrefsApi.SetStringUtf8("board", "second"u8);
        Assert.Equal("second", PrefsApi.GetString("board"));
        using (var raw = OpenRaw())
        {
            Assert.Equal(1L, Scalar(raw, "SELECT count(*) FROM writes"));
        }

        // Three orders in which UTF-8 text meets another change of the same key: text over an int,
        // a delete after text, and an int over text. In each the later call must win on disk.
        PrefsApi.SetInt("retyped", 1);
        PrefsApi.SetStringUtf8("retyped", "text"u8);
        PrefsApi.SetStringUtf8("gone", "soon"u8);
        PrefsApi.DeleteKey("gone");
        PrefsApi.SetStringUtf8("typed", "text"u8);
        PrefsApi.SetInt("typed", 3);
        store.Dispose();

        using var reopened = new SqlitePrefsStore(DbPath);
        PrefsApi.Use(reopened);
        Assert.Equal(("text", 3, false), (PrefsApi.GetString("retyped"), PrefsApi.GetInt("typed"), PrefsApi.HasKey("gone")));
        Assert.Empty(LogCapture.Errors);
    }

    [Fact]
    public void DeleteAllSurvivesAReopen()
    {
        using (var store = new SqlitePrefsStore(DbPath))
        {
            store.Set("a", PrefValue.Of(1));
            store.Set("b", PrefValue.Of("b"));
            store.DeleteAll();
            // A set made after the clear must outlive it, which would fail if the two reached the
            // file in the wrong order.
            store.Set("after", PrefValue.Of(2));
        }

        using var reopened = new SqlitePrefsStore(DbPath);
        Assert.False(reopened.TryGet("a", out _));
        Assert.False(reopened.TryGet("b", out _));
        Assert.True(reopened.TryGet("after", out var after));
        Assert.Equal(PrefValue.Of(2), after);
    }

    [Fact]
    public void EverySetIsCommittedToTheWalJournalBeforeItReturns()
    {
        using var store = new SqlitePrefsStore(DbPath);
        store.Set("coins", PrefValue.Of(120));

        // The store is still open here, so a second connection can see the row only if the set was
        // already committed. Closing the store first would hide a late commit.
        using var other = OpenRaw();
        Assert.Equal("wal", Scalar(other, "PRAGMA journal_mode"));
        Assert.Equal(120L, Scalar(other, "SELECT int_value FROM prefs WHERE key = 'coins'"));

        store.Delete("coins");
        Assert.Equal(0L, Scalar(other, "SELECT count(*) FROM prefs"));
    }

    [Fact]
    public void DisposeClosesTheDatabaseAndFoldsItsJournalBack()
    {
        var store = new SqlitePrefsStore(DbPath);
        store.Set("a", PrefValue.Of(1));
        // The journal exists while the store is open. SQLite copies it into the main file and
        // removes it when the last connection closes cleanly, so its absence below shows that the
        // connection was really closed.
        Assert.True(File.Exists(DbPath + "-wal"));

        store.Dispose();
        // A second Dispose must do nothing, whereas a set after it must throw.
        store.Dispose();

        Assert.False(File.Exists(DbPath + "-wal"));
        Assert.Throws<ObjectDisposedException>(() => store.Set("b", PrefValue.Of(2)));
    }

    public static TheoryData<string> BrokenDatabases => ["garbage", "wrong schema", "damaged page", "another database"];

    [Theory]
    [MemberData(nameof(BrokenDatabases))]
    public void ABrokenDatabaseIsMovedAsideWithALoggedErrorAndAFreshOneStarts(string kind)
    {
        switch (kind)
        {
            case "garbage":
                // The bytes run 0, 37, 74 and so on, wrapping at 256, and so lack the header that
                // every SQLite file starts with. The stray journal checks that companions are
                // moved along with the main file.
                File.WriteAllBytes(DbPath, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 37))]);
                File.WriteAllText(DbPath + "-wal", "not a journal");
                break;
            case "wrong schema":
                using (var raw = OpenRaw())
                {
                    // The table has the right name but none of the key, kind and value columns the
                    // store works with.
                    Execute(raw, "CREATE TABLE prefs (name TEXT, value TEXT)");
                }

                break;
            case "damaged page":
                WriteThenDamage();
                break;
            case "another database":
                using (var raw = OpenRaw())
                {
                    // This is a sound database that merely has no prefs table. It must be set
                    // aside whole, not have a table added to it.
                    Execute(raw, "CREATE TABLE scores (name TEXT, points INTEGER)");
                }

                break;
        }

        // Taken before the store opens the file, so the comparison below proves that the copy set
        // aside was not altered by the attempt to read it.
        var original = File.ReadAllBytes(DbPath);

        using (var store = new SqlitePrefsStore(DbPath))
        {
            // In the damaged-page case key0 had been written, so its absence shows that the store
            // starts empty and does not salvage single rows.
            Assert.False(store.TryGet("key0", out _));
            store.Set("fresh", PrefValue.Of(1));
        }

        var error = Assert.Single(LogCapture.Errors);
        Assert.Contains("moved it to", error);
        Assert.Contains("progress was reset", error);
        // The journal companions share the prefix of the main file, so they are filtered out to
        // leave exactly one database.
        var aside = Assert.Single(Directory.GetFiles(folder.FullName, "prefs.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Contains(Path.GetFileName(aside), error);
        Assert.Equal(original, File.ReadAllBytes(aside));
        if (kind == "garbage")
        {
            Assert.Equal("not a journal", File.ReadAllText(aside + "-wal"));
        }

        using var reopened = new SqlitePrefsStore(DbPath);
        Assert.True(reopened.TryGet("fresh", out _));
        Assert.Single(LogCapture.Errors);
    }

    /// <summary>
    /// Kind 0 goes with int_value, 1 with float_value and 2 with text_value. The rows fail by
    /// having no value, an unknown kind, text for a number, a fraction for an int, 2 to the power
    /// 40 (1099511627776) for a 32-bit int, or a blob where text belongs.
    /// </summary>
    public static TheoryData<string> UnreadableRows =>
    [
        "INSERT INTO prefs (key, kind) VALUES ('bad', 0)",

        // Breaks the table's CHECK, which the integrity check also reports.
        "PRAGMA ignore_check_constraints = ON; INSERT INTO prefs (key, kind, int_value) VALUES ('bad', 7, 1)",
        "INSERT INTO prefs (key, kind, int_value) VALUES ('bad', 0, 'lots of coins')",
        "INSERT INTO prefs (key, kind, int_value) VALUES ('bad', 0, 2.5)",
        "INSERT INTO prefs (key, kind, int_value) VALUES ('bad', 0, 1099511627776)",
        "INSERT INTO prefs (key, kind, float_value) VALUES ('bad', 1, 'half')",
        "INSERT INTO prefs (key, kind, text_value) VALUES ('bad', 2, X'00FF')",
    ];

    [Theory]
    [MemberData(nameof(UnreadableRows))]
    public void AnUnreadableRowCostsOnlyItsKey(string insert)
    {
        using (var store = new SqlitePrefsStore(DbPath))
        {
            // Opening the store also creates the prefs table that the raw insert below needs.
            store.Set("good", PrefValue.Of(5));
        }

        using (var raw = OpenRaw())
        {
            Execute(raw, insert);
        }

        using (var reopened = new SqlitePrefsStore(DbPath))
        {
            PrefsApi.Use(reopened);
            Assert.Equal(5, PrefsApi.GetInt("good"));
            Assert.Equal(1000, PrefsApi.GetInt("bad", 1000));
            Assert.Contains("'bad'", Assert.Single(LogCapture.Errors));
            // One bad row is not a broken database: the file stays in place, and the good key
            // beside it is still read.
            Assert.Empty(Directory.GetFiles(folder.FullName, "prefs.db.corrupt-*"));

            PrefsApi.SetInt("bad", 3);
            // Points the static API elsewhere before the block disposes the store it was using.
            PrefsApi.Use(new MemoryPrefsStore());
        }

        using var fixedUp = new SqlitePrefsStore(DbPath);
        Assert.True(fixedUp.TryGet("bad", out var bad));
        Assert.Equal(PrefValue.Of(3), bad);
        // Setting the key replaced the unreadable row, so opening the file again adds no second
        // error.
        Assert.Single(LogCapture.Errors);
    }

    [Fact]
    public void AValueOfTheWrongTypeReadsAsItsDefaultWithOneErrorNamingTheKey()
    {
        PrefsApi.Use(new SqlitePrefsStore(DbPath));
        PrefsApi.SetString("Coin", "1500");

        Assert.Equal(1000, PrefsApi.GetInt("Coin", 1000));
        // Read twice on purpose: both calls return the default, but the mismatch is logged only
        // once.
        Assert.Equal(1000, PrefsApi.GetInt("Coin", 1000));
        Assert.Equal("1500", PrefsApi.GetString("Coin"));

        Assert.Contains("'Coin'", Assert.Single(LogCapture.Errors));
    }

    public static TheoryData<string> EmptiedDatabases => ["zero-length file", "empty database"];

    [Theory]
    [MemberData(nameof(EmptiedDatabases))]
    public void AnEmptiedDatabaseStartsAfreshAndSaysProgressWasReset(string kind)
    {
        if (kind == "zero-length file")
        {
            // A missing file starts silently, but a file that exists with nothing in it suggests
            // lost progress, so it must be reported.
            File.WriteAllBytes(DbPath, []);
        }
        else
        {
            using var raw = OpenRaw();
            // Writing the version number makes SQLite create a valid file with a header and no
            // tables, which is a different case from zero bytes.
            Execute(raw, "PRAGMA user_version = 3");
        }

        using (var store = new SqlitePrefsStore(DbPath))
        {
            Assert.False(store.TryGet("Coin", out _));
            store.Set("Coin", PrefValue.Of(20));
        }

        Assert.Contains("progress was reset", Assert.Single(LogCapture.Errors));
        using var reopened = new SqlitePrefsStore(DbPath);
        Assert.True(reopened.TryGet("Coin", out _));
        Assert.Single(LogCapture.Errors);
    }

    [Fact]
    public void AFailedWriteIsLoggedKeptInMemoryAndRetriedByFlush()
    {
        var store = new SqlitePrefsStore(DbPath);
        PrefsApi.Use(store);
        using (var raw = OpenRaw())
        {
            // Aborting inserts by trigger gives a write failure with a known message, without
            // needing a faulty disk. Dropping the trigger later ends the failure.
            Execute(raw, "CREATE TRIGGER refuse BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'disk refused'); END");
        }

        PrefsApi.SetInt("level", 4);
        Assert.Equal(4, PrefsApi.GetInt("level"));
        Assert.Contains("disk refused", Assert.Single(LogCapture.Errors));

        using (var raw = OpenRaw())
        {
            Execute(raw, "DROP TRIGGER refuse");
        }

        // Memory already holds 4 while the file does not, so a set of an equal value must not make
        // the store forget the row it still owes.
        PrefsApi.SetInt("level", 4);
        PrefsApi.Save();
        store.Dispose();

        using var reopened = new SqlitePrefsStore(DbPath);
        Assert.True(reopened.TryGet("level", out var level));
        Assert.Equal(PrefValue.Of(4), level);
    }

    [Fact]
    public void AFullDiskIsReportedOnceAndEverythingIsWrittenWhenItTakesWritesAgain()
    {
        var store = new SqlitePrefsStore(DbPath);
        PrefsApi.Use(store);
        using (var raw = OpenRaw())
        {
            Execute(raw, "CREATE TRIGGER full BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END");
        }

        // Forty writes fail here, two in each of 20 rounds, yet one error is expected. The last
        // round leaves 119 (100 + 19) and "board 19" in memory.
        for (var i = 0; i < 20; i++)
        {
            PrefsApi.SetInt("Coin", 100 + i);
            PrefsApi.SetString("LevelState", $"board {i}");
        }

        Assert.Equal((119, "board 19"), (PrefsApi.GetInt("Coin"), PrefsApi.GetString("LevelState")));
        var error = Assert.Single(LogCapture.Errors);
        Assert.Contains("Progress is not being saved", error);
        Assert.Contains("database or disk is full", error);

        using (var raw = OpenRaw())
        {
            Execute(raw, "DROP TRIGGER full");
        }

        // No value is set again after the trigger goes, so Save alone has to bring both keys to
        // the file and log the recovery.
        PrefsApi.Save();
        Assert.Contains(LogCapture.Infos, l => l.Contains("saved to") && l.Contains("again"));
        store.Dispose();

        using var reopened = new SqlitePrefsStore(DbPath);
        Assert.True(reopened.TryGet("Coin", out var coin));
        Assert.True(reopened.TryGet("LevelState", out var board));
        Assert.Equal((PrefValue.Of(119), PrefValue.Of("board 19")), (coin, board));
        Assert.Single(LogCapture.Errors);
    }

    public static TheoryData<string[]> BlockedJournals => [["-shm"], ["-shm", "-wal"]];

    [Theory]
    [MemberData(nameof(BlockedJournals))]
    public void ADatabaseThatCannotBeWrittenIsPlayedFromMemoryStartingFromWhatItHolds(string[] blocked)
    {
        // Closing this store folds the journal into the main file and removes its companions,
        // which leaves their names free for the folders made below.
        using (var store = new SqlitePrefsStore(DbPath))
        {
            store.Set("Coin", PrefValue.Of(4321));
            store.Set("LevelState", PrefValue.Of("board"));
        }

        var before = File.ReadAllBytes(DbPath);

        // Folders where SQLite makes its journal files refuse them as a read-only folder does, for root too.
        foreach (var suffix in blocked)
        {
            Directory.CreateDirectory(DbPath + suffix);
        }

        // The values come from the file, but later sets stay in memory. The byte comparison at the
        // end shows that the database itself was left untouched.
        using (var fallback = SqlitePrefsStore.OpenOrInMemory(DbPath))
        {
            PrefsApi.Use(fallback);
            Assert.Equal(4321, PrefsApi.GetInt("Coin"));
            Assert.Equal("board", PrefsApi.GetString("LevelState"));
            PrefsApi.SetInt("Coin", 1);
            Assert.Equal(1, PrefsApi.GetInt("Coin"));
            PrefsApi.Use(new MemoryPrefsStore());
        }

        var error = Assert.Single(LogCapture.Errors);
        Assert.Contains("Progress is not being saved", error);
        Assert.Contains(DbPath, error);
        Assert.Equal(before, File.ReadAllBytes(DbPath));
    }

    [Fact]
    public void ADatabaseThatCannotBeMadeAtAllIsPlayedFromDefaults()
    {
        // A plain file sits where the path needs a folder, so the database can be neither opened
        // nor created and there are no earlier values to start from.
        File.WriteAllText(Path.Combine(folder.FullName, "data"), "a file, not a folder");

        using var fallback = SqlitePrefsStore.OpenOrInMemory(Path.Combine(folder.FullName, "data", "prefs.db"));

        Assert.False(fallback.TryGet("Coin", out _));
        fallback.Set("Coin", PrefValue.Of(5));
        Assert.True(fallback.TryGet("Coin", out _));
        Assert.Contains("Progress is not being saved", Assert.Single(LogCapture.Errors));
    }

    void IDisposable.Dispose()
    {
        // The static API outlives the test, so it is moved off this folder's store before the
        // folder is deleted. The inherited Dispose has to be called by hand because this method
        // takes over the interface.
        PrefsApi.Use(new MemoryPrefsStore());
        Dispose();
        folder.Delete(recursive: true);
    }

    /// <summary>A database with enough rows to span many pages, closed, then with one interior page overwritten.</summary>
    private void WriteThenDamage()
    {
        using (var store = new SqlitePrefsStore(DbPath))
        {
            for (var i = 0; i < 400; i++)
            {
                // About 200 characters in each of 400 rows come to over 80,000 bytes, or some
                // twenty pages of 4096 bytes.
                store.Set($"key{i}", PrefValue.Of(new string('x', 200) + i));
            }
        }

        using var file = new FileStream(DbPath, FileMode.Open, FileAccess.Write);
        // Byte 12288 is where the fourth 4096-byte page starts. The first page with the file
        // header stays whole, so the file still looks like a database until its contents are
        // checked.
        file.Position = 4096 * 3;
        file.Write([.. Enumerable.Repeat((byte)0x5A, 4096)]);
    }

    private SqliteConnection OpenRaw()
    {
        // Without pooling, Dispose really closes the file. A pooled handle would keep the database
        // open behind the store's back and could stop its journal from being folded away.
        var raw = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        raw.Open();
        return raw;
    }

    private static string Row(string path, string sql)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read());
        // Blobs are written as hex because Convert.ToString gives just the type name for a byte
        // array, which would make any two blobs compare as equal.
        return string.Join("|", Enumerable.Range(0, reader.FieldCount).Select(i => reader.GetValue(i) is byte[] b ? Convert.ToHexString(b) : Convert.ToString(reader.GetValue(i))));
    }

    private static object? Scalar(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        // SQLite integers arrive as long, hence the 1L and 120L in the assertions, and a query
        // with no rows gives null.
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
