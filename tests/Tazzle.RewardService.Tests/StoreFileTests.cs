/*
 * Puts a database file in a folder, starts the service on it and checks, over HTTP and on disk,
 * what became of it. A file the store cannot use must be moved aside unchanged and reported once,
 * while one of the earlier schema must be upgraded with its rows kept. Execute and
 * WriteReviewsThenDamage prepare the file, Start opens it and Wire sends the requests. xUnit
 * creates a new instance for each case, so the folder and the error queue are shared only by the
 * services that one case starts.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.Data.Sqlite;

namespace Tazzle.RewardService.Tests;

/// <summary>The embedded store's file as a restart finds it: damaged, or written by an earlier version of the service.</summary>
public sealed class StoreFileTests : IDisposable
{
    private readonly string dataDir = TempDir.Create();
    private readonly ConcurrentQueue<string> errors = new();

    private string DbPath => Path.Combine(dataDir, SqliteReviewStore.FileName);

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    /// <summary>
    /// Each name selects a case of the switch below; a name without one would leave no file, and
    /// reading the original bytes would throw.
    /// </summary>
    public static TheoryData<string> Damages() => ["garbage", "damaged page", "another database", "reviews of another shape"];

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task ADamagedFileIsMovedAsideWithOneErrorAndAFreshStoreServes(string damage)
    {
        switch (damage)
        {
            case "garbage":
                // The bytes run 0, 37, 74 and so on, wrapping from 222 to 3 (259 - 256), so the
                // content is the same on each run and has no SQLite header.
                File.WriteAllBytes(DbPath, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 37))]);
                File.WriteAllText(DbPath + "-wal", "not a journal");
                break;
            case "damaged page":
                await WriteReviewsThenDamage();
                break;
            case "another database":
                Execute("CREATE TABLE scores (name TEXT, points INTEGER)");
                break;
            case "reviews of another shape":
                Execute("CREATE TABLE reviews (id TEXT, puid TEXT)");
                break;
        }

        // Must be read after the damage and before the start, because the service moves the file
        // away from this path.
        var original = File.ReadAllBytes(DbPath);
        // WriteReviewsThenDamage runs a service on the same queue, and only errors of the next
        // start may count.
        errors.Clear();

        await using (var host = await Start())
        {
            using var client = new HttpClient { BaseAddress = new Uri(host.Url) };
            Assert.Equal(HttpStatusCode.OK, (await Wire.PostSigned(client, Wire.RulePath, Wire.RuleRequest("after-damage"))).StatusCode);
            // Depends on the rule request before it: a review claiming 2 active days is refused
            // unless the player was seen on at least 1, and the fresh store has seen nobody until
            // then.
            Assert.Equal(0, Wire.StateCode(await Wire.ReadJson(await Wire.PostSigned(client, Wire.ReviewPath, Wire.Review("after-damage", days: 2).ToJsonString()))));
        }

        var error = Assert.Single(errors);
        // The pattern also matches side files moved along with the database, so they are left out
        // of the count.
        var aside = Assert.Single(Directory.GetFiles(dataDir, SqliteReviewStore.FileName + ".corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Contains(DbPath, error);
        Assert.Contains(Path.GetFileName(aside), error);
        Assert.Contains("reviews", error);
        Assert.Contains("lost", error);
        Assert.Equal(original, File.ReadAllBytes(aside));
        if (damage == "garbage")
        {
            Assert.Equal("not a journal", File.ReadAllText(aside + "-wal"));
        }

        await using var restarted = await Start();
        // Still one error, so the restart accepted the fresh file instead of moving it aside too.
        Assert.Single(errors);
        Assert.Equal(1, Wire.CountReviews(dataDir, "after-damage"));
    }

    [Fact]
    public async Task AFileOfTheEarlierSchemaIsMigratedAtOpenAndKeepsItsReviews()
    {
        // The row has the currency and item that Wire.Review uses by default, so a review for the
        // same player collides with it.
        Execute("""
            CREATE TABLE reviews (
                id TEXT PRIMARY KEY, puid TEXT NOT NULL, currency TEXT NOT NULL, item_name TEXT NOT NULL,
                item_value INTEGER NOT NULL, email TEXT NOT NULL, account TEXT NOT NULL, amount INTEGER NOT NULL,
                game_id TEXT NOT NULL, config_version TEXT NOT NULL, achievement TEXT NOT NULL, created_utc TEXT NOT NULL,
                UNIQUE (puid, currency, item_name));
            INSERT INTO reviews VALUES ('0123', 'earlier-player', 'USD', 'g0', 100, 'player@example.com', 'paypal_account', 50,
                'tazzle', 'default-1', '{}', '2024-04-01T00:00:00.0000000Z');
            """);

        await using var host = await Start();
        using var client = new HttpClient { BaseAddress = new Uri(host.Url) };
        var old = await Wire.ReadJson(await Wire.PostSigned(client, Wire.ReviewPath, Wire.Review("earlier-player").ToJsonString()));
        var fresh = Wire.Review("later-player").ToJsonString();
        var accepted = await Wire.ReadJson(await Wire.PostSigned(client, Wire.ReviewPath, fresh));
        var again = await Wire.ReadJson(await Wire.PostSigned(client, Wire.ReviewPath, fresh));

        // The earlier review kept no request, so nothing marks this one as it sent again.
        Assert.Contains("already", Wire.Message(old));
        Assert.Equal(Wire.ReviewId(accepted), Wire.ReviewId(again));
        Assert.Equal(1, Wire.CountReviews(dataDir, "earlier-player"));
        Assert.Empty(errors);
        Assert.Empty(Directory.GetFiles(dataDir, "*.corrupt-*"));
    }

    private Task<RewardServiceHost> Start() => RewardServiceHost.StartAsync(new RewardServiceOptions
    {
        Secret = ServiceFixture.Secret,
        DataDir = dataDir,
        Clock = new ManualClock(Wire.Epoch),
        Errors = errors.Enqueue,
    });

    private async Task WriteReviewsThenDamage()
    {
        await using (var host = await Start())
        {
            using var client = new HttpClient { BaseAddress = new Uri(host.Url) };
            for (var i = 0; i < 200; i++)
            {
                // Long, distinct puids make 200 rows of over 200 characters each, more than 40,000
                // bytes, so the data outgrows the 16,384 bytes up to which the file is overwritten
                // below.
                var review = Wire.Review($"damaged-{i}-{new string('x', 200)}");
                Assert.Equal(0, Wire.StateCode(await Wire.ReadJson(await Wire.PostSigned(client, Wire.ReviewPath, review.ToJsonString()))));
            }
        }

        using var file = new FileStream(DbPath, FileMode.Open, FileAccess.Write);
        // Offset 12288 keeps the start of the file, with the SQLite header, intact, so the damage
        // shows only further in.
        file.Position = 4096 * 3;
        file.Write([.. Enumerable.Repeat((byte)0x5A, 4096)]);
    }

    private void Execute(string sql)
    {
        // Without pooling, disposing the connection closes the file, so no handle is left when the
        // service opens or moves it.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
