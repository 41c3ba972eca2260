using System.Text.Json.Nodes;

namespace Tazzle.RewardService.Tests;

public sealed class ReviewTests(ServiceFixture service) : IClassFixture<ServiceFixture>
{
    private static int players;

    private static string NewPlayer() => $"player-{Interlocked.Increment(ref players)}";

    private async Task<System.Text.Json.JsonElement> Send(JsonObject review) =>
        await Wire.ReadJson(await Wire.PostSigned(service.Client, Wire.ReviewPath, review.ToJsonString()));

    [Fact]
    public async Task AcceptedReviewReturnsItsIdAndIsStored()
    {
        var puid = NewPlayer();

        var reply = await Send(Wire.Review(puid, "g4", 1000, "first.last_x-y@mail.example.org"));

        Assert.Equal(0, Wire.StateCode(reply));
        var id = reply.GetProperty("data").GetProperty("review_id").GetString();
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(1, Wire.CountReviews(service.DataDir, puid));
    }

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
        { "value as text", r => r["cash_info"]!["item_value"] = "100" },
        { "fractional amount", r => r["cash_info"]!["amount"] = 1.5 },
        { "missing item name", r => r["cash_info"]!.AsObject().Remove("item_name") },
        { "missing condition info", r => r.Remove("condition_info") },
        { "achievement not an object", r => r["condition_info"]!["achievement"] = "active_day" },
        { "empty player id", r => r["puid"] = "" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task InvalidReviewIsRefusedWithCodeOneAndNotStored(string why, Action<JsonObject> spoil)
    {
        var puid = NewPlayer();
        var review = Wire.Review(puid);
        spoil(review);

        var reply = await Send(review);

        Assert.True(Wire.StateCode(reply) == 1, why);
        Assert.False(string.IsNullOrEmpty(reply.GetProperty("state").GetProperty("msg").GetString()));
        Assert.False(reply.TryGetProperty("data", out _));
        Assert.Equal(0, Wire.CountReviews(service.DataDir, puid));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[]")]
    [InlineData("{\"puid\":\"a\",\"puid\":\"b\"}")]
    public async Task BodyThatIsNotAReviewObjectIsRefusedWithCodeOne(string body)
    {
        var reply = await Wire.ReadJson(await Wire.PostSigned(service.Client, Wire.ReviewPath, body));

        Assert.Equal(1, Wire.StateCode(reply));
    }

    [Fact]
    public async Task SecondReviewOfTheSameItemBySamePlayerIsRefused()
    {
        var puid = NewPlayer();
        var first = await Send(Wire.Review(puid, "g1", 500));

        var again = await Send(Wire.Review(puid, "g1", 500, "other@example.com"));
        var otherItem = await Send(Wire.Review(puid, "g2", 1000));
        var otherPlayer = await Send(Wire.Review(NewPlayer(), "g1", 500));

        Assert.Equal(0, Wire.StateCode(first));
        Assert.Equal(1, Wire.StateCode(again));
        Assert.Contains("already", again.GetProperty("state").GetProperty("msg").GetString());
        Assert.Equal(0, Wire.StateCode(otherItem));
        Assert.Equal(0, Wire.StateCode(otherPlayer));
        Assert.Equal(2, Wire.CountReviews(service.DataDir, puid));
    }

    [Fact]
    public async Task ConcurrentDuplicatesAcceptExactlyOne()
    {
        var body = Wire.Review(NewPlayer(), "g3", 2000).ToJsonString();

        var replies = await Task.WhenAll(Enumerable.Range(0, 8)
            .Select(async _ => await Wire.ReadJson(await Wire.PostSigned(service.Client, Wire.ReviewPath, body))));

        Assert.Single(replies, r => Wire.StateCode(r) == 0);
        Assert.Equal(7, replies.Count(r => Wire.StateCode(r) == 1));
    }
}
