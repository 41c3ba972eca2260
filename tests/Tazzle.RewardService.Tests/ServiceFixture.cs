namespace Tazzle.RewardService.Tests;

/// <summary>One service on a loopback ephemeral port with its own data folder, shared by a test class.</summary>
public sealed class ServiceFixture : IAsyncLifetime
{
    public const string Secret = "kqzvhwnbtr";

    public string DataDir { get; } = TempDir.Create();

    public RewardServiceHost Host { get; private set; } = null!;

    public HttpClient Client { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Host = await RewardServiceHost.StartAsync(new RewardServiceOptions { Secret = Secret, DataDir = DataDir });
        Client = new HttpClient { BaseAddress = new Uri(Host.Url) };
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        await Host.DisposeAsync();
        Directory.Delete(DataDir, recursive: true);
    }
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
