/*
 * Measures how long the reward service takes to answer signed cash-out reviews under concurrent
 * load. Run reads the store choice and owns the temporary folder; RunAsync starts the service in
 * this process, plays an unmeasured round and then the measured one. Round fans out into the
 * clients, and Review sends one request and times it. A rejected review throws, which fails the
 * whole bench, so the figures cover accepted reviews only.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tazzle.RewardService;
using static Tazzle.Bench.BenchFigures;

namespace Tazzle.Bench;

/// <summary>
/// Cash-out reviews against the reward service on loopback: 64 clients, each sending signed reviews of
/// new players one after the other; latency from send to the whole reply, in milliseconds. The store is
/// SQLite in a fresh folder, or the PostgreSQL database named by <c>--db CONNSTRING</c>.
/// </summary>
public static class ReviewsBench
{
    private const int Clients = 64;
    private const int WarmupPerClient = 5;
    private const int ReviewsPerClient = 40;
    private const double P99TargetMs = 100;
    /// <summary>
    /// Given to the host and also used to sign in Review; the two must stay the same value.
    /// </summary>
    private const string Secret = "benchsecrt";

    public static int Run(IReadOnlyList<string> args)
    {
        // Matches exactly two arguments starting with --db; other non-empty lists leave null and
        // get the usage text below.
        var database = args is ["--db", var connection] ? connection : null;
        if (args.Count > 0 && database == null)
        {
            Console.Error.WriteLine("usage: Tazzle.Bench reviews [--db CONNSTRING]");
            return 2;
        }

        var dataDir = Path.Combine(Path.GetTempPath(), "tazzle-reviews-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            return RunAsync(dataDir, database).GetAwaiter().GetResult();
        }
        finally
        {
            // RunAsync has disposed the host by now, so the store is no longer in use. With
            // PostgreSQL the host gets no DataDir, so the folder may not exist.
            if (Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }

    private static async Task<int> RunAsync(string dataDir, string? database)
    {
        await using var host = await RewardServiceHost.StartAsync(new RewardServiceOptions { Secret = Secret, DataDir = database == null ? dataDir : null, Database = database });
        // As many connections as clients, so no client has to wait for another's connection and
        // count that wait as latency.
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { BaseAddress = new Uri(host.Url) };

        // Players are new on every run, so a shared database needs no clearing between runs.
        var run = Guid.NewGuid().ToString("N")[..8];
        // The suffix keeps these players apart from those of the measured round, which use the
        // bare run id.
        await Round(client, run + "-warm", WarmupPerClient);
        var clock = Stopwatch.StartNew();
        var ms = await Round(client, run, ReviewsPerClient);
        var seconds = clock.Elapsed.TotalSeconds;

        var p50 = Percentile(ms, 0.5);
        var p99 = Percentile(ms, 0.99);
        var max = ms.Max();
        Console.WriteLine($"reviews: {Clients} clients x {ReviewsPerClient} reviews, {ms.Length / seconds:F0} reviews/s, store {(database == null ? "sqlite" : "postgres")}");
        // The percentiles are over single reviews, 64 x 40 = 2560 of them, not over averages per
        // client.
        Check($"review p99 {p99:F1} ms", p99 <= P99TargetMs, $"≤ {P99TargetMs} ms");
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"bench\":\"reviews\",\"store\":\"{(database == null ? "sqlite" : "postgres")}\",\"clients\":{Clients},\"reviews\":{ms.Length},\"p50Ms\":{p50:0.00},\"p99Ms\":{p99:0.00},\"maxMs\":{max:0.00}}}"));
        return 0;
    }

    private static async Task<double[]> Round(HttpClient client, string run, int perClient)
    {
        // One slot per review, each written by a single task, so no lock is needed: with 40
        // reviews a client, client 2's review 3 goes to slot 83.
        var ms = new double[Clients * perClient];
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
        {
            for (var i = 0; i < perClient; i++)
            {
                ms[c * perClient + i] = await Review(client, $"bench-{run}-{c}-{i}");
            }
        })));
        return ms;
    }

    private static async Task<double> Review(HttpClient client, string puid)
    {
        var body = ReviewBody(puid);
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v2/cash/review") { Content = new StringContent(body, Encoding.UTF8) };
        request.Content.Headers.ContentType = new("application/json") { CharSet = "utf-8" };
        // The signature is the MD5 of the body followed by the secret, in lower-case hex. It must
        // be taken from the same string that is sent, so change the body before this point.
        request.Headers.Add("sign", Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(body + Secret))));

        // Building and signing the request stay outside the timed stretch, as does parsing the
        // reply.
        var start = Stopwatch.GetTimestamp();
        using var response = await client.SendAsync(request);
        var reply = await response.Content.ReadAsStringAsync();
        var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

        using var document = JsonDocument.Parse(reply);
        // Accepted means a success status and a zero state code in the reply; the code is looked
        // at only when the status is good.
        if (!response.IsSuccessStatusCode || document.RootElement.GetProperty("state").GetProperty("code").GetInt32() != 0)
        {
            throw new InvalidOperationException($"the review of {puid} was not accepted: {(int)response.StatusCode} {reply}");
        }

        return elapsed;
    }

    /// <summary>
    /// The puid is put in without JSON escaping, which works because Review is given ids made of
    /// letters, digits and hyphens.
    /// </summary>
    private static string ReviewBody(string puid) =>
        "{\"game_id\":\"tazzle\",\"pn\":\"com.tazzle\",\"puid\":\"" + puid + "\",\"idfa\":\"\",\"currency\":\"USD\",\"system\":\"android\","
        + "\"cash_info\":{\"amount\":150,\"paypal_account\":\"paypal_account\",\"email\":\"player@example.com\",\"item_name\":\"g0\",\"item_value\":100},"
        + "\"condition_info\":{\"config_version\":\"default-1\",\"achievement\":{\"active_day\":\"1\",\"ad_times\":\"120\",\"cash_amount\":\"150\"}}}";
}
