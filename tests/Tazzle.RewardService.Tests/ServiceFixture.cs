using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tazzle.RewardService.Tests;

/// <summary>One service on a loopback ephemeral port with a settable clock, shared by a test class.</summary>
public abstract class StoreFixture : IAsyncLifetime
{
    public const string Secret = "kqzvhwnbtr";

    private RewardServiceOptions? options;

    /// <summary>Starts at <see cref="Wire.Epoch"/>, the time of the requests <see cref="Wire"/> builds.</summary>
    public ManualClock Clock { get; } = new(Wire.Epoch);

    public RewardServiceHost Host { get; private set; } = null!;

    public HttpClient Client { get; private set; } = null!;

    /// <summary>What the service logged as warnings (the reasons of refusals) and as errors.</summary>
    public ConcurrentQueue<string> Warnings { get; } = new();

    public ConcurrentQueue<string> Errors { get; } = new();

    /// <summary>Why the store is not there to test; null when it is.</summary>
    public string? SkipReason { get; private set; }

    public async Task InitializeAsync()
    {
        var candidate = new RewardServiceOptions { Secret = Secret, Clock = Clock, Warnings = Warnings.Enqueue, Errors = Errors.Enqueue };
        SkipReason = await Prepare(candidate);
        if (SkipReason == null)
        {
            options = candidate;
            Host = await RewardServiceHost.StartAsync(options);
            Client = new HttpClient { BaseAddress = new Uri(Host.Url) };
        }
    }

    public async Task DisposeAsync()
    {
        if (options != null)
        {
            Client.Dispose();
            await Host.DisposeAsync();
        }

        await CleanUp();
    }

    public void SkipWhenMissing() => Skip.If(SkipReason != null, SkipReason);

    /// <summary>A second service on the same store and clock; the caller disposes it.</summary>
    public Task<RewardServiceHost> StartAnother() => RewardServiceHost.StartAsync(new RewardServiceOptions
    {
        Secret = Secret,
        DataDir = options!.DataDir,
        Database = options.Database,
        Clock = Clock,
        Warnings = Warnings.Enqueue,
        Errors = Errors.Enqueue,
    });

    /// <summary>
    /// Serves the player's rules on <paramref name="days"/> successive days, as launches on those days would,
    /// then sets the clock back.
    /// </summary>
    public async Task ServeRulesOnDays(string puid, int days)
    {
        var start = Clock.Now;
        for (var day = 0; day < days; day++)
        {
            Assert.Equal(0, Wire.StateCode(await ServeRulesAt(start.AddDays(day), Wire.RuleRequestObject(puid))));
        }
    }

    /// <summary>
    /// Sends the rule request stamped <paramref name="at"/> with the server clock there, to this service or the one
    /// <paramref name="client"/> talks to, then sets the clock back.
    /// </summary>
    public async Task<JsonElement> ServeRulesAt(DateTimeOffset at, JsonObject request, HttpClient? client = null)
    {
        var before = Clock.Now;
        Clock.Now = at;
        try
        {
            request["timestamp"] = at.ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
            return await Wire.ReadJson(await Wire.PostSigned(client ?? Client, Wire.RulePath, request.ToJsonString()));
        }
        finally
        {
            Clock.Now = before;
        }
    }

    public abstract Task<long> CountReviews(string puid);

    /// <summary>The dates on which the player's rules were served, "yyyy-MM-dd", in order.</summary>
    public abstract Task<string[]> SeenDays(string puid);

    /// <summary>Points the options at the store; the reason to skip when there is none.</summary>
    protected abstract Task<string?> Prepare(RewardServiceOptions options);

    protected abstract Task CleanUp();
}

/// <summary>The embedded default: SQLite in a fresh folder.</summary>
public sealed class ServiceFixture : StoreFixture
{
    public string DataDir { get; } = TempDir.Create();

    public override Task<long> CountReviews(string puid) => Task.FromResult(Wire.CountReviews(DataDir, puid));

    public override Task<string[]> SeenDays(string puid) => Task.FromResult(Wire.SeenDays(DataDir, puid));

    protected override Task<string?> Prepare(RewardServiceOptions options)
    {
        options.DataDir = DataDir;
        return Task.FromResult<string?>(null);
    }

    protected override Task CleanUp()
    {
        Directory.Delete(DataDir, recursive: true);
        return Task.CompletedTask;
    }
}

/// <summary>A server clock that moves only when a test moves it.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private long ticks = start.UtcTicks;

    public DateTimeOffset Now
    {
        get => new(Interlocked.Read(ref ticks), TimeSpan.Zero);
        set => Interlocked.Exchange(ref ticks, value.UtcTicks);
    }

    public override DateTimeOffset GetUtcNow() => Now;
}

public static class TempDir
{
    public static string Create()
    {
        var path = Path.Combine(Path.GetTempPath(), "tazzle-rsvc-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }
}
