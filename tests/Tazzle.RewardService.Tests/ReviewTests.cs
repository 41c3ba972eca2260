/*
 * Sends signed cash-out reviews to a running service and checks both the reply and what the store
 * holds afterwards. ReviewTests carries the shared cases: refusals, one review per player and
 * item, resends, races, and the limit on claimed active days, which rests on the days the service
 * served that player the rules. A state code of 0 means accepted and 1 refused. Two derived
 * classes run these cases on SQLite and PostgreSQL, and the PostgreSQL one adds cases in which two
 * services share a database or an older schema is opened. Tests share a fixture, so they keep
 * apart by taking new player ids.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tazzle.RewardService.Tests;

/// <summary>Cash-out reviews, the same cases on every store.</summary>
public abstract class ReviewTests(StoreFixture service)
{
    /// <summary>
    /// One counter serves both derived classes, which xUnit may run in parallel, hence the
    /// interlocked increment.
    /// </summary>
    private static int players;

    protected StoreFixture Service => service;

    protected static string NewPlayer() => $"player-{Interlocked.Increment(ref players)}";

    /// <summary>
    /// Takes the client as an argument so that a test with two services can choose which of them
    /// gets the review.
    /// </summary>
    protected static async Task<JsonElement> Send(HttpClient client, JsonObject review) =>
        await Wire.ReadJson(await Wire.PostSigned(client, Wire.ReviewPath, review.ToJsonString()));

    private Task<JsonElement> Send(JsonObject review) => Send(service.Client, review);

    [SkippableFact]
    public async Task AReviewThatJustMeetsItsItemIsAcceptedAndStored()
    {
        // Has to come before the service is used: it ends the test as skipped when the fixture's
        // store could not be prepared.
        service.SkipWhenMissing();
        var puid = NewPlayer();
        var review = Wire.Review(puid, "g4", 1000, "first.last_x-y@mail.example.org");

        // g4 needs 1000 videos on 5 days, one more than the service saw; nothing is left of the balance.
        await service.ServeRulesOnDays(puid, 4);
        // The counters are sent as text, as the service expects; the same figures as JSON numbers
        // are refused.
        review["condition_info"]!["achievement"] = new JsonObject { ["ad_times"] = "1000", ["active_day"] = "5" };
        review["cash_info"]!["amount"] = 0;
        var reply = await Send(review);

        Assert.Equal(0, Wire.StateCode(reply));
        var id = reply.GetProperty("data").GetProperty("review_id").GetString();
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(1, await service.CountReviews(puid));
    }

    /// <summary>
    /// Each action spoils a review that would otherwise pass. The number 100 would meet the g0
    /// item's video count if it were text, so its type is what gets refused, and 500 is a real
    /// value but belongs to g1. The trailing line break catches a pattern ending in $, which in
    /// .NET also matches just before a final newline.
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

    [SkippableTheory]
    [MemberData(nameof(Refusals), MemberType = typeof(ReviewTests))]
    public async Task AnInvalidReviewIsRefusedWithCodeOneAndAReasonAndNotStored(string why, Action<JsonObject> spoil)
    {
        service.SkipWhenMissing();
        var puid = NewPlayer();
        var review = Wire.Review(puid);
        spoil(review);

        var reply = await Send(review);

        // The case's description serves as the failure message, since the action itself says
        // nothing readable in a test report.
        Assert.True(Wire.StateCode(reply) == 1, why);
        Assert.False(string.IsNullOrEmpty(reply.GetProperty("state").GetProperty("msg").GetString()));
        Assert.False(reply.TryGetProperty("data", out _));
        Assert.Equal(0, await service.CountReviews(puid));
    }

    /// <summary>
    /// The last body is well-formed JSON text that names one key twice. Like the others it must get
    /// a readable reply with code 1, not a failed request.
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
        var otherPuid = NewPlayer();
        // A review may claim one day more than the rules were served on, so six days allow the 7
        // claimed for g2 and two days allow the other player's 3 for g1.
        await service.ServeRulesOnDays(puid, 6);
        await service.ServeRulesOnDays(otherPuid, 2);
        var first = await Send(Wire.Review(puid, "g1", 500, days: 3));

        // The other e-mail address makes this a new claim. An unchanged body would count as a
        // resend and get the first answer with code 0.
        var again = await Send(Wire.Review(puid, "g1", 500, "other@example.com", days: 3));
        var otherItem = await Send(Wire.Review(puid, "g2", 1000, days: 7));
        var otherPlayer = await Send(Wire.Review(otherPuid, "g1", 500, days: 3));

        Assert.Equal(0, Wire.StateCode(first));
        Assert.Equal(1, Wire.StateCode(again));
        Assert.Contains("already", again.GetProperty("state").GetProperty("msg").GetString());
        Assert.Equal(0, Wire.StateCode(otherItem));
        Assert.Equal(0, Wire.StateCode(otherPlayer));
        // Two rows, for g1 and g2: the refused claim left nothing behind.
        Assert.Equal(2, await service.CountReviews(puid));
    }

    [SkippableFact]
    public async Task ConcurrentReviewsOfOneItemAcceptExactlyOne()
    {
        service.SkipWhenMissing();
        var puid = NewPlayer();
        // Thirteen served days plus one allow the 14 claimed below, so the day limit refuses none
        // of the racing reviews.
        await service.ServeRulesOnDays(puid, 13);

        // Eight addresses make eight different bodies, so no reply can be a stored answer and the
        // seven losers must be refused.
        var replies = await Task.WhenAll(Enumerable.Range(0, 8)
            .Select(i => Send(Wire.Review(puid, "g3", 2000, $"player{i}@example.com", days: 14))));

        Assert.Single(replies, r => Wire.StateCode(r) == 0);
        Assert.Equal(7, replies.Count(r => Wire.StateCode(r) == 1));
        Assert.Equal(1, await service.CountReviews(puid));
    }

    [SkippableFact]
    public async Task AReviewSentAgainGetsTheAnswerStoredForIt()
    {
        service.SkipWhenMissing();
        var puid = NewPlayer();
        // Kept as text so that both sends carry the same body, by which the service knows a
        // resend.
        var body = Wire.Review(puid).ToJsonString();

        var first = await Wire.ReadJson(await Wire.PostSigned(service.Client, Wire.ReviewPath, body));
        var again = await Wire.ReadJson(await Wire.PostSigned(service.Client, Wire.ReviewPath, body));
        var atOnce = await Task.WhenAll(Enumerable.Range(0, 8).Select(async _ =>
            await Wire.ReadJson(await Wire.PostSigned(service.Client, Wire.ReviewPath, Wire.Review(puid, "g0", 100, "twin@example.com").ToJsonString()))));

        Assert.Equal(0, Wire.StateCode(again));
        Assert.Equal(Wire.ReviewId(first), Wire.ReviewId(again));

        // Another claim of the reviewed item, sent eight times at once: each copy meets the first review.
        Assert.All(atOnce, r => Assert.Contains("already", Wire.Message(r)));
        Assert.Equal(1, await service.CountReviews(puid));
    }

    [SkippableFact]
    public async Task IdenticalReviewsSentAtOnceAllGetTheOneStoredReview()
    {
        service.SkipWhenMissing();
        var puid = NewPlayer();
        var body = Wire.Review(puid, "g0", 100, "twin@example.com").ToJsonString();

        // Nothing is stored for this body beforehand, so the copies race to be first. Those that
        // lose must still answer with the winner's id, not with "already".
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(async _ =>
            await Wire.ReadJson(await Wire.PostSigned(service.Client, Wire.ReviewPath, body))));

        Assert.All(replies, r => Assert.Equal(0, Wire.StateCode(r)));
        Assert.Single(replies.Select(Wire.ReviewId).Distinct());
        Assert.Equal(1, await service.CountReviews(puid));
    }

    /// <summary>
    /// The limit is the days seen plus one. With 3 seen, 4 is accepted and 5 refused; with none
    /// seen, a first day may still be claimed.
    /// </summary>
    [SkippableTheory]
    [InlineData(0, 1, true)]
    [InlineData(0, 2, false)]
    [InlineData(3, 4, true)]
    [InlineData(3, 5, false)]
    [InlineData(3, 30, false)]
    public async Task AReviewMayClaimTheDaysTheRulesWereServedOnPlusOne(int seen, int claimed, bool accepted)
    {
        service.SkipWhenMissing();
        var puid = NewPlayer();
        await service.ServeRulesOnDays(puid, seen);

        var reply = await Send(Wire.Review(puid, days: claimed));

        Assert.Equal(accepted ? 0 : 1, Wire.StateCode(reply));
        Assert.Equal(accepted ? 1 : 0, await service.CountReviews(puid));
        if (!accepted)
        {
            var reason = Wire.Message(reply);
            Assert.Contains($"claims {claimed} active days", reason);
            Assert.Contains($"beyond the {seen} on which", reason);
            // The refusal must also reach the service's log, in one warning holding both the
            // player id and the reason sent to the client.
            Assert.Contains(service.Warnings, w => w.Contains(puid, StringComparison.Ordinal) && w.Contains(reason, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// At 20:00 UTC, +8 gives 04:00 on the next day; at 03:00 UTC, -5 gives 22:00 on the day
    /// before. The rejected zones use hours at which obeying them would mostly change the date: +15
    /// would give May 2 and -13 April 30. The last one has a non-ASCII digit, which a check for
    /// Unicode digits would let through.
    /// </summary>
    public static TheoryData<string, string, string> Zones() => new()
    {
        { "2024-05-01T20:00:00Z", "+8", "2024-05-02" },
        { "2024-05-01T20:00:00Z", "+08", "2024-05-02" },
        { "2024-05-01T20:00:00Z", "+14", "2024-05-02" },
        { "2024-05-01T20:00:00Z", "-5", "2024-05-01" },
        { "2024-05-01T03:00:00Z", "-5", "2024-04-30" },
        { "2024-05-01T03:00:00Z", "-12", "2024-04-30" },
        { "2024-05-01T03:00:00Z", "+0", "2024-05-01" },
        { "2024-05-01T23:59:59Z", "-0", "2024-05-01" },

        // Not a zone on Earth, or not a zone at all: the day is counted in UTC.
        { "2024-05-01T20:00:00Z", "+15", "2024-05-01" },
        { "2024-05-01T03:00:00Z", "-13", "2024-05-01" },
        { "2024-05-01T20:00:00Z", "+5:30", "2024-05-01" },
        { "2024-05-01T20:00:00Z", "8", "2024-05-01" },
        { "2024-05-01T20:00:00Z", "", "2024-05-01" },
        { "2024-05-01T20:00:00Z", "UTC+8", "2024-05-01" },
        { "2024-05-01T20:00:00Z", "+٨", "2024-05-01" },
    };

    [SkippableTheory]
    [MemberData(nameof(Zones), MemberType = typeof(ReviewTests))]
    public async Task ADayIsCountedInTheTimeZoneTheRuleRequestReports(string utc, string zone, string day)
    {
        service.SkipWhenMissing();
        var puid = NewPlayer();

        var reply = await service.ServeRulesAt(DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), Wire.RuleRequestObject(puid, timezone: zone));

        Assert.Equal(0, Wire.StateCode(reply));
        // The comparison covers the whole list, so it also fails if the UTC day was stored beside
        // the local one.
        Assert.Equal([day], await service.SeenDays(puid));
    }

    [SkippableFact]
    public async Task ARuleRequestWithoutATimeZoneCountsItsDayInUtc()
    {
        service.SkipWhenMissing();
        var puid = NewPlayer();
        var noZone = Wire.RuleRequestObject(puid);
        noZone.Remove("timezone");
        var numberZone = Wire.RuleRequestObject(puid);
        // Zone 8 as a number, not text. Were it obeyed, 20:00 UTC on May 2 would count as May 3.
        numberZone["timezone"] = 8;

        await service.ServeRulesAt(new DateTimeOffset(2024, 5, 1, 20, 0, 0, TimeSpan.Zero), noZone);
        await service.ServeRulesAt(new DateTimeOffset(2024, 5, 2, 20, 0, 0, TimeSpan.Zero), numberZone);

        Assert.Equal(["2024-05-01", "2024-05-02"], await service.SeenDays(puid));
    }

    /// <summary>
    /// The first value is also the id looked up afterwards, chosen to match what a loose conversion
    /// to text would store, such as "42" for the number 42.
    /// </summary>
    public static TheoryData<string, JsonNode?> Anonymous() => new()
    {
        { "missing", null },
        { "", "" },
        { "42", 42 },
        { "null", JsonValue.Create((string?)null) },
    };

    [SkippableTheory]
    [MemberData(nameof(Anonymous), MemberType = typeof(ReviewTests))]
    public async Task ARuleRequestWithoutAPlayerIdIsServedAndCountsNoDay(string puid, JsonNode? value)
    {
        service.SkipWhenMissing();
        var request = Wire.RuleRequestObject(puid);
        request.Remove("puid");
        // The missing and the null case both carry a null value, so the name decides whether the
        // property is left out or written as JSON null.
        if (puid != "missing")
        {
            request["puid"] = value;
        }

        var reply = await service.ServeRulesAt(Wire.Epoch, request);

        Assert.Equal(0, Wire.StateCode(reply));
        Assert.Empty(await service.SeenDays(puid));
    }

    [SkippableFact]
    public async Task SwitchingTimeZonesWithinADayGainsOnlyTheDaysBesideIt()
    {
        service.SkipWhenMissing();
        var puid = NewPlayer();
        // The time is 11:00 UTC, when +14 is already at 01:00 on May 2 and -12 still at 23:00 on
        // April 30, so the zones below reach three dates.
        var noon = new DateTimeOffset(2024, 5, 1, 11, 0, 0, TimeSpan.Zero);
        foreach (var (zone, minutes) in new[] { ("+14", 0), ("-12", 1), ("+0", 2), ("+8", 3), ("-5", 4), ("+14", 5), ("-12", 6) })
        {
            await service.ServeRulesAt(noon.AddMinutes(minutes), Wire.RuleRequestObject(puid, timezone: zone));
        }

        // Three days seen allow a claim of four. The claim of five goes first because a refusal
        // stores nothing, whereas an accepted review would block the next one for the same item.
        var five = await Send(Wire.Review(puid, "g0", 100, days: 5));
        var four = await Send(Wire.Review(puid, "g0", 100, days: 4));

        Assert.Equal(["2024-04-30", "2024-05-01", "2024-05-02"], await service.SeenDays(puid));
        Assert.Equal(1, Wire.StateCode(five));
        Assert.Equal(0, Wire.StateCode(four));
    }

    /// <summary>
    /// Returns the node inside the review, not a copy, so a change made through it alters the
    /// review that is sent.
    /// </summary>
    private static JsonObject Achieved(JsonObject review) => review["condition_info"]!["achievement"]!.AsObject();

    /// <summary>
    /// Replaces the whole achievement object, so no counter of the default review remains beside
    /// the two given.
    /// </summary>
    private static void Claim(JsonObject review, string item, int value, string ad, string days)
    {
        review["cash_info"]!["item_name"] = item;
        review["cash_info"]!["item_value"] = value;
        review["condition_info"]!["achievement"] = new JsonObject { ["ad_times"] = ad, ["active_day"] = days };
    }
}

/// <summary>
/// xUnit runs the inherited tests once for each derived class; the class fixture gives them one
/// SQLite-backed service to share.
/// </summary>
public sealed class SqliteReviewTests(ServiceFixture service) : ReviewTests(service), IClassFixture<ServiceFixture>;

/// <summary>The same cases on PostgreSQL, and what several services sharing its database must keep: one review per item.</summary>
public sealed class PostgresReviewTests(PostgresFixture service) : ReviewTests(service), IClassFixture<PostgresFixture>
{
    [SkippableFact]
    public async Task AReviewAcceptedByOneServiceIsKnownToAnother()
    {
        Service.SkipWhenMissing();
        // A second service on the same database with its own address. It is stopped at the end of
        // the test, after the client that talks to it is disposed.
        await using var other = await Service.StartAnother();
        using var otherClient = new HttpClient { BaseAddress = new Uri(other.Url) };
        var puid = NewPlayer();
        await Service.ServeRulesOnDays(puid, 6);

        var first = await Send(Service.Client, Wire.Review(puid, "g2", 1000, days: 7));
        // Sent with another address, so the second service has to find the player's earlier claim
        // in the database and cannot take this for a resend.
        var again = await Send(otherClient, Wire.Review(puid, "g2", 1000, "other@example.com", days: 7));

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
        // process could not settle this race; the shared database has to.
        var replies = await Task.WhenAll(Enumerable.Range(0, 16)
            .Select(i => Send(i % 2 == 0 ? Service.Client : otherClient, Wire.Review(puid, "g0", 100, $"player{i}@example.com"))));

        Assert.Single(replies, r => Wire.StateCode(r) == 0);
        Assert.Equal(1, await Service.CountReviews(puid));
    }

    [SkippableFact]
    public async Task TwoServicesCountTheDaysEitherOfThemServedTheRules()
    {
        Service.SkipWhenMissing();
        await using var other = await Service.StartAnother();
        using var otherClient = new HttpClient { BaseAddress = new Uri(other.Url) };
        var puid = NewPlayer();
        await Service.ServeRulesOnDays(puid, 1);
        // The first service has counted one day, and this request adds the following day through
        // the other.
        Assert.Equal(0, Wire.StateCode(await Service.ServeRulesAt(Wire.Epoch.AddDays(1), Wire.RuleRequestObject(puid), otherClient)));

        // Two days seen in total allow three. Had a service counted just its own day, the message
        // would name 1 and the claim of three would be refused as well.
        var tooMany = await Send(Service.Client, Wire.Review(puid, days: 4));
        var enough = await Send(otherClient, Wire.Review(puid, days: 3));

        Assert.Contains("beyond the 2 on which", Wire.Message(tooMany));
        Assert.Equal(0, Wire.StateCode(enough));
    }

    [SkippableFact]
    public async Task ARuleRequestServedByOneServiceIsARefusedReplayAtAnother()
    {
        Service.SkipWhenMissing();
        await using var other = await Service.StartAnother();
        using var otherClient = new HttpClient { BaseAddress = new Uri(other.Url) };
        var body = Wire.RuleRequest(NewPlayer());

        using var first = await Wire.PostSigned(Service.Client, Wire.RulePath, body);
        // The same signed text goes to the other service, which has not served it itself; "before"
        // in its reply shows a refusal as a replay, not for age or signature.
        using var replayed = await Wire.PostSigned(otherClient, Wire.RulePath, body);

        Assert.Equal(System.Net.HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, replayed.StatusCode);
        Assert.Contains("before", await replayed.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task ADatabaseOfTheEarlierSchemaIsMigratedAtOpenAndKeepsItsReviews()
    {
        Service.SkipWhenMissing();
        // Disposal runs in reverse order, so the client and the host are gone before the schema is
        // dropped.
        await using var earlier = await PostgresFixture.EarlierSchema();
        await using var host = await RewardServiceHost.StartAsync(new RewardServiceOptions { Secret = StoreFixture.Secret, Database = earlier.ConnectionString, Clock = Service.Clock });
        using var client = new HttpClient { BaseAddress = new Uri(host.Url) };

        // Claims the same g0 in USD as the row put in before the service started; "already" shows
        // that the row survived the migration and still counts.
        var old = await Send(client, Wire.Review(PostgresFixture.EarlierPlayer));
        var fresh = Wire.Review(NewPlayer()).ToJsonString();
        var accepted = await Wire.ReadJson(await Wire.PostSigned(client, Wire.ReviewPath, fresh));
        // A resend answered with the first id shows that the migrated table can also store
        // requests, which the earlier layout had no column for.
        var again = await Wire.ReadJson(await Wire.PostSigned(client, Wire.ReviewPath, fresh));

        Assert.Contains("already", Wire.Message(old));
        Assert.Equal(Wire.ReviewId(accepted), Wire.ReviewId(again));
    }
}
