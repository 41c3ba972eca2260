using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

namespace Tazzle.RewardService;

/// <summary>The reward service running inside the calling process.</summary>
public sealed class RewardServiceHost : IAsyncDisposable
{
    private static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(5);

    private readonly WebApplication app;
    private readonly IReviewStore store;
    private readonly CancellationTokenSource stopping;
    private int disposed;

    private RewardServiceHost(WebApplication app, IReviewStore store, CancellationTokenSource stopping, FaultSwitches faults, string url)
    {
        this.app = app;
        this.store = store;
        this.stopping = stopping;
        Faults = faults;
        Url = url;
    }

    /// <summary>The files the service keeps in its data folder: the store and its journals.</summary>
    public static IReadOnlyList<string> DataFiles => SqliteReviewStore.Files();

    /// <summary>The base address actually bound, without a trailing slash, e.g. "http://127.0.0.1:43817".</summary>
    public string Url { get; }

    public FaultSwitches Faults { get; }

    /// <summary>Where the reviews are kept; holds no password.</summary>
    public string Storage => store.Description;

    /// <summary>Loads the rules, opens the review database and starts listening.</summary>
    /// <exception cref="ArgumentException">The secret is missing, or not exactly one of the data folder and the database is given.</exception>
    /// <exception cref="InvalidDataException">The rules cannot be read or are not valid.</exception>
    /// <exception cref="Npgsql.NpgsqlException">The PostgreSQL database cannot be reached.</exception>
    public static async Task<RewardServiceHost> StartAsync(RewardServiceOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrEmpty(options.Secret))
        {
            throw new ArgumentException("the reward service needs a signing secret", nameof(options));
        }

        if (string.IsNullOrWhiteSpace(options.DataDir) == string.IsNullOrWhiteSpace(options.Database))
        {
            throw new ArgumentException("the reward service needs either a data folder or a database, not both", nameof(options));
        }

        // Read and checked on a worker while the web host is built, which takes longer; rules that cannot be used still
        // stop the start.
        var rulesLoading = Task.Run(() => RulesCatalog.Load(options.RulesFile), ct);
        var faults = new FaultSwitches();
        var stopping = new CancellationTokenSource();

        // The empty builder reads no configuration files or environment, so nothing outside these
        // options changes where the service listens or what it logs.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(RewardServiceHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore().UseUrls(options.Urls);
        builder.Services.AddRoutingCore();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = ShutdownTimeout);

        // Standard error, so a host that writes its own output to standard output (a report) keeps it whole.
        builder.Logging.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Warning).SetMinimumLevel(LogLevel.Warning);

        var app = builder.Build();
        IReviewStore? store = null;
        try
        {
            var rules = await rulesLoading;
            var log = new ServiceLog(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tazzle.RewardService"), options.Warnings, options.Errors);
            store = await ReviewStores.OpenAsync(options, log, ct);
            var replays = new ReplayGuard(store, options.Clock);
            await replays.SweepAsync(ct);
            new ServiceEndpoints(rules, store, new Signature(options.Secret), replays, faults, options.Clock, log, stopping.Token).Map(app);
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            if (store != null)
            {
                await store.DisposeAsync();
            }

            stopping.Dispose();
            throw;
        }

        var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>();
        return new RewardServiceHost(app, store, stopping, faults, addresses.Addresses.First().TrimEnd('/'));
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1)
        {
            return;
        }

        await stopping.CancelAsync();
        await app.StopAsync();
        await app.DisposeAsync();
        await store.DisposeAsync();
        stopping.Dispose();
    }
}
