/*
 * Drives a running reward service over HTTP with its fault switches set, and checks what the
 * client receives and whether a review was stored. The host belongs to a class fixture, so its
 * switches are state shared by the tests, and the constructor resets them before each one. A test
 * sets a switch through Faults, sends a request with Call, then reads the status, the body or the
 * review count. The last test sets values on a FaultSwitches object of its own.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;

namespace Tazzle.RewardService.Tests;

public sealed class FaultSwitchTests : IClassFixture<ServiceFixture>
{
    private readonly ServiceFixture service;

    public FaultSwitchTests(ServiceFixture service)
    {
        this.service = service;
        // xUnit builds a new instance for each test but keeps the fixture, so without this reset a
        // switch set by one test would still act in the next.
        service.Host.Faults.Reset();
    }

    private FaultSwitches Faults => service.Host.Faults;

    public static TheoryData<string> Paths() => [Wire.RulePath, Wire.ReviewPath, Wire.TimePath];

    /// <summary>
    /// The time path is a plain GET, the other two are signed posts. The puid reaches only a review
    /// body; a rule request gets a unique one whatever the caller passes.
    /// </summary>
    private Task<HttpResponseMessage> Call(string path, string? puid = null) => path == Wire.TimePath
        ? service.Client.GetAsync(path)
        : Wire.PostSigned(service.Client, path, path == Wire.ReviewPath ? Wire.Review(puid ?? Unique()).ToJsonString() : Wire.RuleRequest(Unique()));

    // Each request a new body, so that none is refused as a replay of another.
    private static string Unique() => "fault-" + Guid.NewGuid().ToString("N");

    [Theory]
    [MemberData(nameof(Paths))]
    public async Task TheDelaySwitchHoldsTheReply(string path)
    {
        Faults.Delay = TimeSpan.FromMilliseconds(300);
        var clock = Stopwatch.StartNew();

        using var response = await Call(path, $"delay-{path}");

        // The bound lies 20 ms under the delay that was set, which leaves room for a timer that
        // fires slightly early.
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(280), $"answered after {clock.Elapsed}");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Theory]
    [InlineData(Wire.RulePath, 500)]
    [InlineData(Wire.ReviewPath, 503)]
    [InlineData(Wire.TimePath, 404)]
    public async Task ForcedStatusAnswersWithoutABody(string path, int status)
    {
        Faults.ForcedStatus = status;

        using var response = await Call(path, "forced-player");

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal("", await response.Content.ReadAsStringAsync());
        Assert.Equal(0, await service.CountReviews("forced-player"));
    }

    [Fact]
    public async Task ForcedStatusComesBeforeTheSignatureCheck()
    {
        Faults.ForcedStatus = 502;

        // The same post gets 401 in MalformedReplyStillNeedsASignature, so a 502 here shows that
        // the forced status is answered first.
        using var response = await Wire.Post(service.Client, Wire.RulePath, "{}");

        Assert.Equal(HttpStatusCode.BadGateway, response.StatusCode);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public async Task MalformedReplyIsCutOffJson(string path)
    {
        Faults.MalformedReply = true;

        using var response = await Call(path, "malformed-player");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var text = await response.Content.ReadAsStringAsync();
        // ThrowsAny is needed because the parser throws a type derived from JsonException, which
        // Assert.Throws would reject.
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(text));
        Assert.Equal(0, await service.CountReviews("malformed-player"));
    }

    [Fact]
    public async Task MalformedReplyStillNeedsASignature()
    {
        Faults.MalformedReply = true;

        using var response = await Wire.Post(service.Client, Wire.RulePath, "{}");

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    [Fact]
    public async Task RefuseCodeAnswersRuleFetchAndReviewWithThatCode()
    {
        Faults.RefuseCode = 1001;

        var rules = await Wire.ReadJson(await Call(Wire.RulePath));
        var review = await Wire.ReadJson(await Call(Wire.ReviewPath, "refused-player"));
        // The time reply carries no state code, so RefuseCode must leave it alone: a positive
        // timestamp still comes back.
        var time = await Wire.ReadJson(await Call(Wire.TimePath));

        Assert.Equal(1001, Wire.StateCode(rules));
        Assert.False(rules.TryGetProperty("data", out _));
        Assert.Equal(1001, Wire.StateCode(review));
        Assert.False(review.TryGetProperty("data", out _));
        Assert.Equal(0, await service.CountReviews("refused-player"));
        Assert.True(time.GetProperty("timestamp").GetInt64() > 0);
    }

    [Fact]
    public async Task ResetRestoresNormalReplies()
    {
        Faults.ForcedStatus = 500;
        Faults.MalformedReply = true;
        Faults.RefuseCode = 1;
        Faults.Delay = TimeSpan.FromSeconds(30);

        Faults.Reset();

        // State code 0 can be read only from a whole JSON body without a refusal, so a leftover
        // malformed reply or refuse code would show here.
        Assert.Equal(0, Wire.StateCode(await Wire.ReadJson(await Call(Wire.RulePath))));
    }

    public static TheoryData<string, Action<FaultSwitches>> InvalidSettings() => new()
    {
        { "negative delay", f => f.Delay = TimeSpan.FromMilliseconds(-1) },
        { "status below 200", f => f.ForcedStatus = 99 },
        { "status above 599", f => f.ForcedStatus = 600 },
        { "refusal with the success code", f => f.RefuseCode = 0 },
    };

    [Theory]
    [MemberData(nameof(InvalidSettings))]
    public void SwitchesRefuseValuesThatCannotBeServed(string why, Action<FaultSwitches> set)
    {
        var switches = new FaultSwitches();

        // The setter itself must throw, and the default reading afterwards proves that the
        // rejected value was not kept. For example, RefuseCode 0 would be indistinguishable from
        // success.
        Assert.Throws<ArgumentOutOfRangeException>(() => set(switches));
        Assert.True(switches.Read() == default, why);
    }
}
