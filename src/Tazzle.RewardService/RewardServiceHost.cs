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

        // The database opens on a worker while the rules load and the web host is built, which need it only at the end.
        var opening = Task.Run(() => ReviewStores.OpenAsync(options, ct), ct);
        WebApplication? app = null;
        IReviewStore? store = null;
        try
        {
            var rules = RulesCatalog.Load(options.RulesFile);
            app = Build(options);
            store = await opening;
            return await StartAsync(app, options, rules, store, ct);
        }
        catch
        {
            if (app != null)
            {
                await app.DisposeAsync();
            }

            store ??= await OpenedOrNull(opening);
            if (store != null)
            {
                await store.DisposeAsync();
            }

            throw;
        }
    }

    /// <summary>
    /// The web host, not yet listening. The empty builder reads no configuration files or environment, so nothing
    /// outside these options changes where the service listens or what it logs.
    /// </summary>
    private static WebApplication Build(RewardServiceOptions options)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(RewardServiceHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore().UseUrls(options.Urls);
        builder.Services.AddRoutingCore();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = ShutdownTimeout);
        builder.Logging.AddConsole().SetMinimumLevel(LogLevel.Warning);
        return builder.Build();
    }

    private static async Task<RewardServiceHost> StartAsync(WebApplication app, RewardServiceOptions options, RulesCatalog rules, IReviewStore store, CancellationToken ct)
    {
        var faults = new FaultSwitches();
        var stopping = new CancellationTokenSource();
        new ServiceEndpoints(rules, store, new Signature(options.Secret), new ReplayGuard(options.Clock), faults, options.Clock, stopping.Token).Map(app);
        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            stopping.Dispose();
            throw;
        }

        var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>();
        return new RewardServiceHost(app, store, stopping, faults, addresses.Addresses.First().TrimEnd('/'));
    }

    /// <summary>The store a failed start had opened, to close it; none when opening it failed too.</summary>
    private static async Task<IReviewStore?> OpenedOrNull(Task<IReviewStore> opening)
    {
        try
        {
            return await opening;
        }
        catch (Exception)
        {
            // The start fails with its own error; this one came second.
            return null;
        }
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
