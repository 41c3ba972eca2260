/*
 * Holds the review cases in an abstract class so that they run once for each store: the derived
 * classes supply the fixture, and xUnit runs the inherited tests in both. A test takes a fresh
 * player, changes a valid review from Wire.Review, sends it signed and checks the state code, 0
 * for accepted and 1 for refused, and mostly also the number of stored rows. Each test first calls
 * SkipWhenMissing, because a fixture may have no store to offer. The PostgreSQL class adds cases
 * with two services on one database.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tazzle.RewardService.Tests;

/// <summary>Cash-out reviews, the same cases on every store.</summary>
public abstract class ReviewTests(StoreFixture service)
{
    /// <summary>
    /// Shared by both derived classes, which xUnit may run in parallel; hence the interlocked
    /// increment.
    /// </summary>
    private static int players;

    protected StoreFixture Service => service;

    protected static string NewPlayer() => $"player-{Interlocked.Increment(ref players)}";

    /// <summary>
    /// Takes the client so that the PostgreSQL tests can address a second service; the overload
    /// below uses the fixture's own.
    /// </summary>
    protected static async Task<JsonElement> Send(HttpClient client, JsonObject review) =>
        await Wire.ReadJson(await Wire.PostSigned(client, Wire.ReviewPath, review.ToJsonString()));

    private Task<JsonElement> Send(JsonObject review) => Send(service.Client, review);

    /// <summary>
    /// SkippableFact is needed for SkipWhenMissing to count as a skip; under a plain Fact its
    /// exception would be a failure.
    /// </summary>
    [SkippableFact]
    public async Task AReviewThatJustMeetsItsItemIsAcceptedAndStored()
    {
        service.SkipWhenMissing();
        var puid = NewPlayer();
        var review = Wire.Review(puid, "g4", 1000, "first.last_x-y@mail.example.org");

        // g4 needs 1000 videos on 5 days; nothing is left of the balance.
        review["condition_info"]!["achievement"] = new JsonObject { ["ad_times"] = "1000", ["active_day"] = "5" };
        review["cash_info"]!["amount"] = 0;
        var reply = await Send(review);

        Assert.Equal(0, Wire.StateCode(reply));
        var id = reply.GetProperty("data").GetProperty("review_id").GetString();
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(1, await service.CountReviews(puid));
    }

    /// <summary>
    /// Each action spoils an otherwise valid review, so the refusal has one cause. Counters have to
    /// be text and cash values whole numbers, which is why the same 100 is wrong as a number in one
    /// row and as text in another. The line break case matters because $ in a .NET regular
    /// expression also matches before a final line break.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>> Refusals() => new()
    {
        { "no at sign", r => r["cash_info"]!["email"] = "player.example.com" },
        { "no top-level domain", r => r["cash_info"]!["email"] = "player@example" },
        { "trailing line break", r => r["cash_info"]!["email"] = "player@example.com\n" },
        { "space in name", r => r["cash_info"]!["email"] = "pla yer@example.com" },
        { "plus sign, which the game refuses too", r => r["cash_info"]!["email"] = "a+b@example.com" },
        { "empty e-mail", r => r["cash_info"]!["email"] = "" },
        { "unknown item", r => r["cash_info"]!["item_name"] = "g7" },
        { "wrong value", r => r["cash_info"]!["item_value"] = 99 },
        { "value of another item", r => r["cash_info"]!["item_value"] = 500 },
        { "unserved currency", r => r["currency"] = "EUR" },
        { "negative amount", r => r["cash_info"]!["amount"] = -5 },
        { "the 500-cent item with five videos", r => Claim(r, "g1", 500, ad: "5", days: "30") },
        { "the 500-cent item on too few days", r => Claim(r, "g1", 500, ad: "500", days: "2") },
        { "one video short", r => Achieved(r)["ad_times"] = "99" },
        { "no videos recorded at all", r => Achieved(r).Remove("ad_times") },
        { "a counter that is not a number", r => Achieved(r)["ad_times"] = "many" },
        { "a counter written as a number", r => Achieved(r)["ad_times"] = 100 },
        { "value as text", r => r["cash_info"]!["item_value"] = "100" },
        { "fractional amount", r => r["cash_info"]!["amount"] = 1.5 },
        { "missing item name", r => r["cash_info"]!.AsObject().Remove("item_name") },
        { "missing condition info", r => r.Remove("condition_info") },
        { "achievement not an object", r => r["condition_info"]!["achievement"] = "active_day" },
        { "empty player id", r => r["puid"] = "" },
    };

    /// <summary>
    /// MemberType names the class that declares the data, as the tests run in the derived classes.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Refusals), MemberType = typeof(ReviewTests))]
    public async Task AnInvalidReviewIsRefusedWithCodeOneAndAReasonAndNotStored(string why, Action<JsonObject> spoil)
    {
        service.SkipWhenMissing();
        var puid = NewPlayer();
        var review = Wire.Review(puid);
        // Runs before Send signs the review, so the signature is valid and the refusal comes from
        // the content.
        spoil(review);

        var reply = await Send(review);

        Assert.True(Wire.StateCode(reply) == 1, why);
        Assert.False(string.IsNullOrEmpty(reply.GetProperty("state").GetProperty("msg").GetString()));
        Assert.False(reply.TryGetProperty("data", out _));
        Assert.Equal(0, await service.CountReviews(puid));
    }

    /// <summary>
    /// These bodies are properly signed. The review path answers them with state code 1, where the
    /// rule path answers a body that is not an object with HTTP 400. A repeated member is refused
    /// too; neither value wins.
    /// </summary>
    [SkippableTheory]
    [InlineData("not json at all")]
    [InlineData("[]")]
    [InlineData("{\"puid\":\"a\",\"puid\":\"b\"}")]
    public async Task ABodyThatIsNotAReviewObjectIsRefusedWithCodeOne(string body)
    {
        service.SkipWhenMissing();

        var reply = await Wire.ReadJson(await Wire.PostSigned(service.Client, Wire.ReviewPath, body));

        Assert.Equal(1, Wire.StateCode(reply));
    }

    [SkippableFact]
    public async Task ASecondReviewOfTheSameItemBySamePlayerIsRefused()
    {
        service.SkipWhenMissing();
        var puid = NewPlayer();
        var first = await Send(Wire.Review(puid, "g1", 500));

        // The other e-mail makes this a different body. An identical one would be stopped as a
        // replay with 401 and never reach the check for an earlier review.
        var again = await Send(Wire.Review(puid, "g1", 500, "other@example.com"));
        var otherItem = await Send(Wire.Review(puid, "g2", 1000));
        var otherPlayer = await Send(Wire.Review(NewPlayer(), "g1", 500));

        Assert.Equal(0, Wire.StateCode(first));
        Assert.Equal(1, Wire.StateCode(again));
        // Tells this refusal from the other reasons for code 1.
        Assert.Contains("already", again.GetProperty("state").GetProperty("msg").GetString());
        Assert.Equal(0, Wire.StateCode(otherItem));
        Assert.Equal(0, Wire.StateCode(otherPlayer));
        // g1 and g2 of this player; the refused repeat added no row, and the other player's review
        // is not counted.
        Assert.Equal(2, await service.CountReviews(puid));
    }

    [SkippableFact]
    public async Task ConcurrentReviewsOfOneItemAcceptExactlyOne()
    {
        service.SkipWhenMissing();
        var puid = NewPlayer();

        // Each request has its own e-mail, so none is a replay and all eight compete for the same
        // player and item.
        var replies = await Task.WhenAll(Enumerable.Range(0, 8)
            .Select(i => Send(Wire.Review(puid, "g3", 2000, $"player{i}@example.com"))));

        Assert.Single(replies, r => Wire.StateCode(r) == 0);
        // The losers must get an ordinary refusal, not a server error from the clash in the store.
        Assert.Equal(7, replies.Count(r => Wire.StateCode(r) == 1));
        Assert.Equal(1, await service.CountReviews(puid));
    }

    /// <summary>
    /// Returns the node inside the review, not a copy, so changes to it change the review.
    /// </summary>
    private static JsonObject Achieved(JsonObject review) => review["condition_info"]!["achievement"]!.AsObject();

    /// <summary>
    /// Sets name and value together so that they agree and only the counters can cause a refusal.
    /// With g1, five videos fail despite 30 days, and two days fail despite 500 videos.
    /// </summary>
    private static void Claim(JsonObject review, string item, int value, string ad, string days)
    {
        review["cash_info"]!["item_name"] = item;
        review["cash_info"]!["item_value"] = value;
        review["condition_info"]!["achievement"] = new JsonObject { ["ad_times"] = ad, ["active_day"] = days };
    }
}

/// <summary>
/// Adds no cases. The fixture interface stands on the derived class because the base knows only
/// StoreFixture and cannot say which fixture xUnit should create.
/// </summary>
public sealed class SqliteReviewTests(ServiceFixture service) : ReviewTests(service), IClassFixture<ServiceFixture>;

/// <summary>The same cases on PostgreSQL, and what several services sharing its database must keep: one review per item.</summary>
public sealed class PostgresReviewTests(PostgresFixture service) : ReviewTests(service), IClassFixture<PostgresFixture>
{
    [SkippableFact]
    public async Task AReviewAcceptedByOneServiceIsKnownToAnother()
    {
        Service.SkipWhenMissing();
        // A second host on the same database, disposed at the end of the test while the fixture's
        // own service runs on.
        await using var other = await Service.StartAnother();
        using var otherClient = new HttpClient { BaseAddress = new Uri(other.Url) };
        var puid = NewPlayer();

        var first = await Send(Service.Client, Wire.Review(puid, "g2", 1000));
        // The second service has not seen this player itself, so only the shared database can tell
        // it of the first review.
        var again = await Send(otherClient, Wire.Review(puid, "g2", 1000, "other@example.com"));

        Assert.Equal(0, Wire.StateCode(first));
        Assert.Equal(1, Wire.StateCode(again));
        Assert.Equal(1, await Service.CountReviews(puid));
    }

    [SkippableFact]
    public async Task ConcurrentReviewsOfOneItemAtTwoServicesAcceptExactlyOne()
    {
        Service.SkipWhenMissing();
        await using var other = await Service.StartAnother();
        using var otherClient = new HttpClient { BaseAddress = new Uri(other.Url) };
        var puid = NewPlayer();

        // Even numbers go to one service and odd ones to the other, eight each. A lock inside one
        // service could not settle this; the database has to allow a single row.
        var replies = await Task.WhenAll(Enumerable.Range(0, 16)
            .Select(i => Send(i % 2 == 0 ? Service.Client : otherClient, Wire.Review(puid, "g0", 100, $"player{i}@example.com"))));

        Assert.Single(replies, r => Wire.StateCode(r) == 0);
        Assert.Equal(1, await Service.CountReviews(puid));
    }
}
