using System.Diagnostics;
using System.Net;
using Tazzle.App;
using Tazzle.Engine;
using Tazzle.Qzsdk;

namespace Tazzle.Game.Tests.Harness;

/// <summary>
/// The outside of a test's run, each part the test's to set: UTC now and real time (the device's clocks until set, so
/// a reward service on loopback sees true stamps; the game's UTC follows the service's once it read it), the time zone (UTC), the reward service's transport (the network,
/// or an in-memory handler) and the device's address, in-memory preferences, a private data folder removed afterwards,
/// a screen the test sizes as a window host would, and the publishing SDK's answers written down.
/// </summary>
public sealed class TestEnvironment : IRunEnvironment, IRunClock, IQzWire, IDisposable
{
    public static readonly IPAddress DeviceAddress = IPAddress.Parse("10.1.2.3");

    private readonly Stopwatch sinceStart = Stopwatch.StartNew();
    private DateTime? utcNow;
    private double? realtime;
    private HttpMessageHandler? http;
    private QzHttp transport = new();
    private RunScreen screen = RunScreen.Default;

    public IRunClock Clock => this;

    public IQzWire RewardService => this;

    public string DataFolder { get; } = Directory.CreateTempSubdirectory("tazzle-test-").FullName;

    /// <summary>The run's preferences; a run entered again in this environment finds them as the last one left them.</summary>
    public IPrefsStore Prefs { get; init; } = new MemoryPrefsStore();

    /// <summary>The device's UTC clock; the game's is it moved by <see cref="Correction"/>.</summary>
    public DateTime UtcNow
    {
        get => utcNow ?? DateTime.UtcNow;
        set => utcNow = value;
    }

    DateTime IRunClock.UtcNow => UtcNow + (Correction ?? TimeSpan.Zero);

    public TimeSpan? Correction { get; private set; }

    public double RealtimeSinceStartup
    {
        get => realtime ?? sinceStart.Elapsed.TotalSeconds;
        set => realtime = value;
    }

    public TimeZoneInfo TimeZone { get; set; } = TimeZoneInfo.Utc;

    /// <summary>What the device's host name resolves to.</summary>
    public Func<IPAddress[]> DeviceAddresses { get; set; } = () => [DeviceAddress];

    /// <summary>An in-memory transport that answers every request; none sends them over the network.</summary>
    public HttpMessageHandler? Http
    {
        get => http;
        set
        {
            transport.Dispose();
            transport = new QzHttp(value);
            http = value;
        }
    }

    /// <summary>The screen, shown to the engine at once when set.</summary>
    public RunScreen Screen
    {
        get => screen;
        set
        {
            screen = value;
            screen.Show();
        }
    }

    public Rect? SafeArea
    {
        get => screen.SafeArea;
        set => Screen = screen with { SafeArea = value };
    }

    /// <summary>The publishing SDK's answers, in the order they came.</summary>
    public List<string> SdkAnswers { get; } = [];

    public bool Ended => false;

    public void Correct(TimeSpan by) => Correction = (Correction ?? TimeSpan.Zero) + by;

    public IPrefsStore OpenPrefs() => Prefs;

    public IPAddress[] HostAddresses() => DeviceAddresses();

    public void Send(int number, HttpRequestMessage request, TimeSpan timeout, Action<QzReply> land) =>
        transport.Send(number, request, timeout, land);

    public void Resize(int width, int height, bool fullScreen = false) => Screen = screen with { Width = width, Height = height };

    public void SetSafeInsets(float left, float top, float right, float bottom) =>
        Screen = screen with { SafeInsets = (left, top, right, bottom) };

    public void SdkAnswered(string answer) => SdkAnswers.Add(answer);

    public void Begin(GameBootOptions boot)
    {
    }

    public float Next(float hostSeconds, IReadOnlyList<InputEvent> hostInput)
    {
        foreach (var e in hostInput)
        {
            e.Feed();
        }

        return hostSeconds;
    }

    public void Dispose()
    {
        transport.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
