/*
 * Starts reward service hosts on a temporary data directory and checks what they bind, keep,
 * refuse and release. xUnit creates an instance for each test, so each has its own directory,
 * while hosts started within one test share it; the restart test depends on that. Requests go
 * through the Wire helpers to the address the host reports. Hosts have to be stopped before
 * Dispose deletes the directory, which the tests do with await using or an explicit DisposeAsync.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Tazzle.RewardService.Tests;

/// <summary>Start, stop and restart of hosts that each test owns.</summary>
public sealed class HostTests : IDisposable
{
    private readonly string dataDir = TempDir.Create();

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    /// <summary>
    /// Each call makes a new ManualClock at the same epoch, so a restarted host begins at the same
    /// instant as the one before it.
    /// </summary>
    private Task<RewardServiceHost> Start(string? rulesFile = null) => RewardServiceHost.StartAsync(
        new RewardServiceOptions { Secret = ServiceFixture.Secret, DataDir = dataDir, RulesFile = rulesFile, Clock = new ManualClock(Wire.Epoch) });

    [Fact]
    public async Task UrlIsTheBoundLoopbackPort()
    {
        await using var host = await Start();

        var uri = new Uri(host.Url);
        // Uri.Host leaves out the port, so scheme and address are compared first and the port,
        // which differs between runs, only has to be nonzero.
        Assert.Equal("http://127.0.0.1", uri.GetLeftPart(UriPartial.Scheme) + uri.Host);
        Assert.NotEqual(0, uri.Port);
        // DisposingTwiceIsHarmless appends a path straight to Url, so a trailing slash would end
        // up inside the joined address.
        Assert.False(host.Url.EndsWith('/'));
    }

    [Fact]
    public async Task ReviewsRequestsAndDaysSurviveARestart()
    {
        // Both texts are kept in variables because the second host must receive exactly what the
        // first one did.
        var rule = Wire.RuleRequest("restart-player");
        var review = Wire.Review("restart-player").ToJsonString();
        string id;
        // The block ends the first host before the second opens the same data directory, so
        // whatever the second knows was read back from the store.
        await using (var first = await Start())
        {
            using var client = new HttpClient { BaseAddress = new Uri(first.Url) };
            Assert.Equal(HttpStatusCode.OK, (await Wire.PostSigned(client, Wire.RulePath, rule)).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await Wire.PostSigned(client, Wire.RulePath, Wire.RuleRequest("restart-other"))).StatusCode);
            id = Wire.ReviewId(await Wire.ReadJson(await Wire.PostSigned(client, Wire.ReviewPath, review)));
        }

        await using var second = await Start();
        using var again = new HttpClient { BaseAddress = new Uri(second.Url) };
        using var replayedRule = await Wire.PostSigned(again, Wire.RulePath, rule);
        // A repeated review is treated differently from a repeated rule request: it gets the
        // stored review's id back instead of a 401. The next claim, by the same player with
        // another address, is refused.
        var resent = await Wire.ReadJson(await Wire.PostSigned(again, Wire.ReviewPath, review));
        var otherClaim = await Wire.ReadJson(await Wire.PostSigned(again, Wire.ReviewPath, Wire.Review("restart-player", "g0", 100, "other@example.com").ToJsonString()));

        // The day served before the restart still counts: one day seen, so two may be claimed.
        var twoDays = await Wire.ReadJson(await Wire.PostSigned(again, Wire.ReviewPath, Wire.Review("restart-other", days: 2).ToJsonString()));

        Assert.Equal(HttpStatusCode.Unauthorized, replayedRule.StatusCode);
        // The word in the body tells a replay apart from a 401 given for a bad signature.
        Assert.Contains("before", await replayedRule.Content.ReadAsStringAsync());
        Assert.Equal(id, Wire.ReviewId(resent));
        Assert.Contains("already", Wire.Message(otherClaim));
        Assert.Equal(0, Wire.StateCode(twoDays));
        // The resent review and the refused claim must add no row, so one review remains from
        // three posts.
        Assert.Equal(1, Wire.CountReviews(dataDir, "restart-player"));
    }

    [Fact]
    public async Task RulesFileIsServedAndDecidesWhichItemsExist()
    {
        var path = Path.Combine(dataDir, "rules.json");
        // The comment and the comma after cash_rule are not standard JSON, so the rules reader has
        // to accept both for this test to pass.
        File.WriteAllText(path, """
            {
              // authored by hand
              "totalConfigs": [{
                "currency": "EUR",
                "item_config": [{ "name": "g0", "value": "250", "item_conditions": [] }],
                "pop_rule": [],
                "cash_rule": { "name": "cost_total", "params": ["0,0.1,0.2"] },
              }],
              "globalConfig": { "config_version": "eur-7" }
            }
            """);
        await using var host = await Start(path);
        using var client = new HttpClient { BaseAddress = new Uri(host.Url) };

        var rules = await Wire.ReadJson(await Wire.PostSigned(client, Wire.RulePath, Wire.RuleRequest()));
        var eur = await Wire.ReadJson(await Wire.PostSigned(client, Wire.ReviewPath, Wire.Review("eur-player", "g0", 250, currency: "EUR").ToJsonString()));
        // This review keeps the default amount and currency of Wire.Review, which the file does
        // not offer, so it gets code 1, while the EUR claim of 250 matches g0 and gets 0.
        var usd = await Wire.ReadJson(await Wire.PostSigned(client, Wire.ReviewPath, Wire.Review("usd-player").ToJsonString()));

        var data = JsonNode.Parse(rules.GetProperty("data").GetRawText())!;
        Assert.Equal("EUR", (string?)data["totalConfigs"]![0]!["currency"]);
        Assert.Equal("eur-7", (string?)data["globalConfig"]!["config_version"]);
        Assert.Equal(0, Wire.StateCode(eur));
        Assert.Equal(1, Wire.StateCode(usd));
    }

    [Fact]
    public async Task BrokenOrMissingRulesFileStopsTheStart()
    {
        var broken = Path.Combine(dataDir, "broken.json");
        File.WriteAllText(broken, "{\"totalConfigs\":[]}");
        var missing = Path.Combine(dataDir, "missing.json");

        var brokenError = await Assert.ThrowsAsync<InvalidDataException>(() => Start(broken));
        // ThrowsAsync accepts only the exact type, so a missing file must surface as
        // InvalidDataException too, not as FileNotFoundException, and its message must name the
        // path.
        var missingError = await Assert.ThrowsAsync<InvalidDataException>(() => Start(missing));

        Assert.Contains("$.globalConfig", brokenError.Message);
        Assert.Contains(missing, missingError.Message);
    }

    /// <summary>
    /// The rows are an empty secret, no store (an empty and a blank directory), and two stores at
    /// once.
    /// </summary>
    [Theory]
    [InlineData("", "data", null)]
    [InlineData("secret", "", null)]
    [InlineData("secret", "  ", null)]
    [InlineData("secret", "data", "Host=127.0.0.1")]
    public async Task ASecretAndExactlyOneStoreAreRequired(string secret, string dir, string? database)
    {
        await Assert.ThrowsAsync<ArgumentException>(() =>
            RewardServiceHost.StartAsync(new RewardServiceOptions { Secret = secret, DataDir = dir, Database = database }));
    }

    [Fact]
    public async Task AnUnreachableDatabaseFailsTheStart()
    {
        // The failure must come out of StartAsync, not wait for the first request. Timeout=5
        // limits the connection attempt to five seconds, and ThrowsAny also accepts derived
        // exceptions.
        await Assert.ThrowsAnyAsync<Npgsql.NpgsqlException>(() => RewardServiceHost.StartAsync(
            new RewardServiceOptions { Secret = ServiceFixture.Secret, Database = "Host=127.0.0.1;Port=1;Database=none;Username=none;Timeout=5" }));
    }

    [Fact]
    public async Task StopDoesNotWaitOutADelayedRequest()
    {
        var host = await Start();
        using var client = new HttpClient { BaseAddress = new Uri(host.Url) };
        host.Faults.Delay = TimeSpan.FromMinutes(5);
        var held = new TaskCompletionSource();
        // Subscribed before the request is sent, so the signal cannot be missed. Waiting for it
        // guarantees that the stop below meets a request already held by the delay.
        host.Faults.Holding += () => held.TrySetResult();
        var pending = client.GetAsync(Wire.TimePath);
        await held.Task.WaitAsync(TimeSpan.FromSeconds(30));

        // Thirty seconds is far below the five-minute delay, so a stop that waited for the request
        // would time out here.
        await host.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(30));

        // The held request may break off or come back with an error status.
        // EnsureSuccessStatusCode turns the second into an exception as well, so only a normal
        // success leaves null.
        var outcome = await Record.ExceptionAsync(async () => (await pending).EnsureSuccessStatusCode());
        Assert.NotNull(outcome);
    }

    [Fact]
    public async Task DisposingTwiceIsHarmless()
    {
        var host = await Start();

        await host.DisposeAsync();
        await host.DisposeAsync();

        using var client = new HttpClient();
        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync(host.Url + Wire.TimePath));
    }

    [Fact]
    public async Task OccupiedPortFailsTheStart()
    {
        await using var first = await Start();

        // The second host asks for the address the first has already bound. The last assertion
        // checks that its failed start, on the same data directory, leaves the first host
        // answering.
        var e = await Record.ExceptionAsync(() => RewardServiceHost.StartAsync(
            new RewardServiceOptions { Secret = ServiceFixture.Secret, DataDir = dataDir, Urls = first.Url }));

        Assert.IsAssignableFrom<IOException>(e);
        using var client = new HttpClient { BaseAddress = new Uri(first.Url) };
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(Wire.TimePath)).StatusCode);
    }
}
