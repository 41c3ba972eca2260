using Tazzle.Core;
using Tazzle.Engine;
using System.Numerics;
using Tazzle.PublishingSdk;
using Tazzle.Qzsdk;
using Tazzle.RewardService;

namespace Tazzle.Game.Tests.Harness;

/// <summary>
/// Runs the real game headless for a test: fresh engine, in-memory prefs, a seeded random generator,
/// the simulated publishing SDK and, on request, a reward service on loopback. Input goes through the
/// engine's real input path, so clicks and taps land exactly as a player's would.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float FrameSeconds = 1f / 60f;
    private readonly string dataDir;
    private RewardServiceHost? service;

    private GameHarness(int seed, PublishingSettings? publishing)
    {
        Tazzle.Engine.Engine.Reset(new MemoryPrefsStore(), seed);
        ResetGameStatics();
        dataDir = Directory.CreateTempSubdirectory("tazzle-game-").FullName;
        Application.PersistentDataPath = dataDir;
        Log.AddSink(LogCapture);
        LavrelSdk.Install(publishing ?? PublishingSettings.Default, dataDir);
    }

    public CaptureLogSink LogCapture { get; } = new();

    public string DataDir => dataDir;

    public RewardServiceHost? Service => service;

    /// <summary>Registers content with <paramref name="register"/>, then loads <paramref name="scene"/> and runs its first frame.</summary>
    public static GameHarness Start(Action register, string scene, int seed = 1, PublishingSettings? publishing = null)
    {
        var game = new GameHarness(seed, publishing);
        register();
        Scenes.LoadAsync(scene);
        game.Frames(1);
        return game;
    }

    /// <summary>A harness with no scene, for tests that build their own objects.</summary>
    public static GameHarness Empty(int seed = 1, PublishingSettings? publishing = null) => new(seed, publishing);

    /// <summary>Starts a reward service on loopback and points the reward SDK at it.</summary>
    public RewardServiceHost StartRewardService(string secret = "harness-secret")
    {
        service = RewardServiceHost.StartAsync(new RewardServiceOptions { Secret = secret, DataDir = dataDir }).GetAwaiter().GetResult();
        QzSdk.Settings = new QzSettings(service.Url, secret);
        return service;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            EngineLoop.Step(FrameSeconds);
        }
    }

    /// <summary>Steps whole frames for <paramref name="seconds"/> of game time.</summary>
    public void Step(double seconds) => Frames((int)Math.Ceiling(seconds / FrameSeconds - 1e-6));

    /// <summary>Steps until <paramref name="condition"/> holds, failing after <paramref name="maxSeconds"/>.</summary>
    public void StepUntil(Func<bool> condition, double maxSeconds = 10, string? what = null)
    {
        for (var frames = 0; !condition(); frames++)
        {
            if (frames * FrameSeconds > maxSeconds)
            {
                throw new TimeoutException($"{what ?? "condition"} did not hold within {maxSeconds} s of game time");
            }

            EngineLoop.Step(FrameSeconds);
        }
    }

    /// <summary>Clicks the UI element at <paramref name="path"/> (e.g. "PausePanel/Resume") and runs the frame that handles it.</summary>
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
    public void TapBall(Gameplay.Board.BallBehaviour ball) => TapWorld(ball.Transform.Position);

    public IReadOnlyList<string> Errors => LogCapture.Errors.ToList();

    /// <summary>Game state that lives in statics outlives scenes, so each harness starts and ends without it.</summary>
    private static void ResetGameStatics()
    {
        GameEvents.ClearAll();
        App.RunStats.Clear();
        QzSdk.Reset();
        QzBase.Reset();
        Tazzle.CashReward.QZCashbackTimers.Reset();
    }

    public void Dispose()
    {
        Log.RemoveSink(LogCapture);
        service?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Tazzle.Engine.Engine.DestroyAll();
        Tazzle.Engine.Engine.Reset();
        ResetGameStatics();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
