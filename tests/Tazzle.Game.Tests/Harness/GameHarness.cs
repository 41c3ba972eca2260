using System.Numerics;
using Tazzle.App;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.PublishingSdk;
using Tazzle.Qzsdk;
using Tazzle.RewardService;

namespace Tazzle.Game.Tests.Harness;

/// <summary>
/// Runs the real game headless for a test, booted as the executable boots it in a test environment (in-memory prefs,
/// a private data folder, clocks and screen the test sets): a seeded random generator, the simulated publishing SDK
/// and, on request, a reward service on loopback. Input goes through the engine's real input path, so clicks and taps
/// land exactly as a player's would.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float FrameSeconds = 1f / 60f;
    public const string ServiceSecret = "harness-secret";
    private readonly HeadlessHost host = new(FrameSeconds);
    private RewardServiceHost? service;

    private GameHarness(TestEnvironment environment)
    {
        Environment = environment;
        Log.AddSink(LogCapture);
    }

    public CaptureLogSink LogCapture { get; } = new();

    /// <summary>The run's outside: its clocks, transport, data folder and screen.</summary>
    public TestEnvironment Environment { get; }

    public string DataDir => Environment.DataFolder;

    public RewardServiceHost? Service => service;

    /// <summary>
    /// Boots the game as the executable does, loading <paramref name="scene"/> (none for tests that build their own
    /// objects) on <paramref name="screen"/> (540 by 960 when none). <paramref name="rewardService"/> starts a reward
    /// service on loopback first and points the game at it; <paramref name="setup"/> runs after the boot and before
    /// the scene is built. A scene's first frame has run on return.
    /// </summary>
    public static GameHarness Boot(
        string? scene = SceneNames.SplashScreen,
        int seed = 1,
        PublishingSettings? publishing = null,
        bool rewardService = false,
        MainManagerSwitches? switches = null,
        int? autoplay = null,
        RunScreen? screen = null,
        Action? setup = null) =>
        Boot(
            new GameBootOptions
            {
                FirstScene = scene,
                Seed = seed,
                Publishing = publishing ?? PublishingSettings.Default,
                Switches = switches ?? new MainManagerSwitches(),
                Autoplay = autoplay,
                Environment = new TestEnvironment { Screen = screen ?? RunScreen.Default },
            },
            rewardService,
            setup);

    /// <summary>
    /// Boots with <paramref name="options"/> as given, in their test environment, which the harness disposes; a reward
    /// service on loopback, on <paramref name="serviceClock"/> when given, replaces their reward settings.
    /// </summary>
    public static GameHarness Boot(GameBootOptions options, bool rewardService = false, Action? setup = null, TimeProvider? serviceClock = null)
    {
        var game = new GameHarness((TestEnvironment)options.Environment);
        var scene = options.FirstScene;
        if (rewardService)
        {
            var service = new RewardServiceOptions { Secret = ServiceSecret, DataDir = game.DataDir, Clock = serviceClock ?? TimeProvider.System };
            game.service = RewardServiceHost.StartAsync(service).GetAwaiter().GetResult();
            options = options with { RewardService = new QzSettings(game.service.Url, ServiceSecret) };
        }

        GameBoot.Start(options);
        setup?.Invoke();
        if (scene != null)
        {
            game.Frames(1);
        }

        return game;
    }

    /// <summary>Boots straight into <paramref name="scene"/> with no reward service.</summary>
    public static GameHarness Start(string scene, int seed = 1, PublishingSettings? publishing = null, Action? setup = null, RunScreen? screen = null) =>
        Boot(scene, seed, publishing, screen: screen, setup: setup);

    /// <summary>A booted game with no scene, for tests that build their own objects.</summary>
    public static GameHarness Empty(int seed = 1, PublishingSettings? publishing = null) => Boot(null, seed, publishing);

    /// <summary>Steps frames, each after the background work it waits on (requests and their replies) has finished.</summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.Step();
        }
    }

    /// <summary>Steps whole frames for <paramref name="seconds"/> of game time.</summary>
    public void Step(double seconds) => Frames((int)Math.Ceiling(seconds / FrameSeconds - 1e-6));

    /// <summary>Steps until <paramref name="condition"/> holds, failing after <paramref name="maxSeconds"/> of game time.</summary>
    public void StepUntil(Func<bool> condition, double maxSeconds = 10, string? what = null)
    {
        for (var frames = 0; !condition(); frames++)
        {
            if (frames * FrameSeconds > maxSeconds)
            {
                throw new TimeoutException($"{what ?? "condition"} did not hold within {maxSeconds} s of game time");
            }

            host.Step();
        }
    }

    /// <summary>Clicks the UI element at <paramref name="path"/> (e.g. "PausePanel/Card/Resume") and runs the frame that handles it.</summary>
    public void Click(string path)
    {
        if (!UiQuery.Click(path))
        {
            throw new InvalidOperationException($"no active UI element at '{path}'");
        }

        Frames(1);
    }

    /// <summary>Presses and releases the pointer at a screen point (pixels, origin bottom-left) and runs that frame.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Input.FeedPointerDown(screenPoint);
        Input.FeedPointerUp(screenPoint);
        Frames(1);
    }

    public void TapWorld(Vector3 worldPoint)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("no main camera to tap through");
        Tap(camera.WorldToScreen(worldPoint));
    }

    /// <summary>Taps the centre of a ball, as a player's finger would.</summary>
    public void TapBall(Tazzle.Gameplay.Board.BallBehaviour ball) => TapWorld(ball.Transform.Position);

    public IReadOnlyList<string> Errors => LogCapture.Errors.ToList();

    /// <summary>Tears every object down (kept ones too, so their OnDestroy releases what they hold), then resets engine and game.</summary>
    public void Dispose()
    {
        Log.RemoveSink(LogCapture);
        service?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Tazzle.Engine.Engine.DestroyAll();
        Tazzle.Engine.Engine.Reset();
        Environment.Dispose();
    }
}
