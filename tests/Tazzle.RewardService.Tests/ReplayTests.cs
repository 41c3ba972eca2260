/*
 * Sends signed requests over HTTP to a running service and checks how it treats their timestamps
 * and repeats. Rule requests are refused with 401 when stale or already served, and with 400 when
 * the timestamp cannot be read; a repeated review gets its stored answer instead. The service is
 * shared by the tests of the class, so the constructor resets its clock and fresh player ids keep
 * one test's bodies from being replays of another's.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Tazzle.RewardService.Tests;

/// <summary>Stale and replayed signed requests, against a service whose clock the tests move.</summary>
public sealed class ReplayTests : IClassFixture<ServiceFixture>
{
    private const long WindowMs = 10 * 60 * 1000;
    private const long YearMs = 365L * 24 * 3600 * 1000;
    private readonly ServiceFixture service;

    public ReplayTests(ServiceFixture service)
    {
        this.service = service;
        // xUnit runs this constructor before each test, which undoes any clock move left by the
        // test before it.
        service.Clock.Now = Wire.Epoch;
    }

    private static string NewPuid() => "replay-" + Guid.NewGuid().ToString("N");

    /// <summary>
    /// Both ends of the window are inclusive: 600,000 ms early or late is served, 600,001 ms is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(-WindowMs, HttpStatusCode.OK)]
    [InlineData(WindowMs, HttpStatusCode.OK)]
    [InlineData(-WindowMs - 1, HttpStatusCode.Unauthorized)]
    [InlineData(WindowMs + 1, HttpStatusCode.Unauthorized)]
    [InlineData(-YearMs, HttpStatusCode.Unauthorized)]
    public async Task ARuleRequestIsServedOnlyWithinTenMinutesOfTheServerClock(long offsetMs, HttpStatusCode expected)
    {
        using var response = await Wire.PostSigned(service.Client, Wire.RulePath, Wire.RuleRequest(NewPuid(), Wire.EpochMs + offsetMs));

        Assert.Equal(expected, response.StatusCode);
    }

    /// <summary>
    /// Null stands for leaving the property out. The signed case matters because ordinary integer
    /// parsing accepts a leading plus, and the last case has twenty digits where the largest long
    /// has nineteen.
    /// </summary>
    public static TheoryData<string, JsonNode?> UnusableTimestamps() => new()
    {
        { "missing", null },
        { "a number, not text", JsonValue.Create(Wire.EpochMs) },
        { "empty", "" },
        { "not digits", "soon" },
        { "signed", "+" + Wire.EpochMs },
        { "beyond 64 bits", "99999999999999999999" },
    };

    [Theory]
    [MemberData(nameof(UnusableTimestamps))]
    public async Task ARuleRequestWithoutAUsableTimestampIsABadRequest(string why, JsonNode? timestamp)
    {
        // The timestamp is changed before PostSigned signs the text, so the signature fits the
        // body and the refusal is a 400 for the timestamp, not a 401.
        var request = JsonNode.Parse(Wire.RuleRequest(NewPuid()))!.AsObject();
        request.Remove("timestamp");
        if (timestamp != null)
        {
            request["timestamp"] = timestamp;
        }

        using var response = await Wire.PostSigned(service.Client, Wire.RulePath, request.ToJsonString());

        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{why}: {response.StatusCode}");
    }

    [Fact]
    public async Task TheSameSignedRuleRequestIsServedOnce()
    {
        var body = Wire.RuleRequest(NewPuid());

        using var first = await Wire.PostSigned(service.Client, Wire.RulePath, body);
        // At exactly ten minutes the timestamp still passes, so the refusal must come from the
        // remembered request; the word "before" tells it from a stale one.
        service.Clock.Now = Wire.Epoch.AddMinutes(10);
        using var again = await Wire.PostSigned(service.Client, Wire.RulePath, body);

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, again.StatusCode);
        Assert.Contains("before", await again.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task AfterTheWindowARuleRequestIsStaleAndAReviewGetsItsStoredAnswer()
    {
        var rule = Wire.RuleRequest(NewPuid());
        var puid = NewPuid();
        var review = Wire.Review(puid).ToJsonString();
        Assert.Equal(HttpStatusCode.OK, (await Wire.PostSigned(service.Client, Wire.RulePath, rule)).StatusCode);
        var accepted = await Wire.ReadJson(await Wire.PostSigned(service.Client, Wire.ReviewPath, review));

        // One millisecond past the window, the rule request is refused for its age, while the
        // review is recognised and answered with the id it got the first time, without a second
        // row.
        service.Clock.Now = Wire.Epoch.AddMinutes(10).AddMilliseconds(1);
        using var staleRule = await Wire.PostSigned(service.Client, Wire.RulePath, rule);
        var reviewAgain = await Wire.ReadJson(await Wire.PostSigned(service.Client, Wire.ReviewPath, review));

        Assert.Equal(HttpStatusCode.Unauthorized, staleRule.StatusCode);
        Assert.Contains("minutes", await staleRule.Content.ReadAsStringAsync());
        Assert.Equal(Wire.ReviewId(accepted), Wire.ReviewId(reviewAgain));
        Assert.Equal(1, await service.CountReviews(puid));
    }

    [Fact]
    public async Task AnUnsignedBodyIsNotRememberedSoItsSignedTwinIsServed()
    {
        var body = Wire.RuleRequest(NewPuid());

        // The unsigned body goes first: had the service remembered it, the signed twin would be
        // refused as a replay.
        using var unsigned = await Wire.Post(service.Client, Wire.RulePath, body);
        using var signed = await Wire.PostSigned(service.Client, Wire.RulePath, body);

        Assert.Equal(HttpStatusCode.Unauthorized, unsigned.StatusCode);
        Assert.Equal(HttpStatusCode.OK, signed.StatusCode);
    }
}
