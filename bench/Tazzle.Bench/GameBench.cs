using System.Diagnostics;
using System.Globalization;
using Tazzle.App;
using Tazzle.Content.Builders;
using Tazzle.Engine;
using Tazzle.Gameplay.Board;
using Tazzle.Qzsdk;
using Tazzle.RewardService;
using static Tazzle.Bench.BenchFigures;

namespace Tazzle.Bench;

/// <summary>
/// The real gameplay scene, booted as the game boots it (SQLite prefs in a fresh folder, the embedded reward
/// service, the cash layer on) and entered through the menu's and the start panel's play buttons, its board
/// grown past the level's count to 60 and then 120 balls: every engine frame against the floor, a bare physics
/// world of the same solid circles in the same walls under the same swinging gravity, frame by frame; then,
/// at 60 balls, both left to rest, the floor skipping its step whenever the engine skipped the library's.
/// </summary>
internal static class GameBench
{
    private const int Seed = 1;
    private const string Secret = "bench-secret";
    private const int BootFrameLimit = 3600;
    private const int DropBatch = 30;
    private const int FramesPerDrop = 60;
    private const int WarmFrames = 240;
    private const int AwakeFrames = 3000;
    private const int RestFrames = 3000;
    private const int MaxSettleFrames = 6000;

    // As the chains bench: the field has no lid, and a jammed heap needs a steep tilt to slide.
    private const float Swing = 0.9f;
    private const double AwakeRatioTarget = 1.3;
    private const double RestShareTarget = 0.05;
    private const double BytesMeanTarget = 256;
    private const double BytesP99Target = 4096;

    private static readonly int[] Boards = [60, 120];

    public static int Run()
    {
        var dataDir = Directory.CreateTempSubdirectory("tazzle-game-").FullName;
        try
        {
            using var environment = new LiveEnvironment
            {
                DataFolder = dataDir,
                PrefsStore = () => new SqlitePrefsStore(Path.Combine(dataDir, "prefs.db")),
            };
            var service = RewardServiceHost.StartAsync(new RewardServiceOptions { Secret = Secret, DataDir = dataDir }).GetAwaiter().GetResult();
            try
            {
                GameBoot.Start(new GameBootOptions
                {
                    RewardService = new QzSettings(service.Url, Secret),
                    Seed = Seed,
                    Clicks = [AutoplayBot.MenuPlayPath, GameplayPanelsBuilder.PlayPath],
                    Environment = environment,
                });
                return Measure();
            }
            finally
            {
                Application.NotifyQuitting();
                service.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static int Measure()
    {
        var host = new HeadlessHost();
        var spawner = EnterLevel(host);
        if (RunStats.GetFlag(RunStats.PPActive) != true)
        {
            throw new InvalidOperationException("the cash layer is off: the embedded reward service did not open it");
        }

        var awake = new Dictionary<int, double>();
        Frames? awake60 = null;
        Frames? rest60 = null;
        Console.WriteLine($"game: the gameplay scene (seed {Seed}, cash layer on) against a bare world of its solid circles; gravity swinging ±{Swing} rad, {AwakeFrames} frames each, interleaved");
        Console.WriteLine($"{"balls",6}{"engine µs",11}{"p99",9}{"floor µs",10}{"p99",9}{"ratio",8}{"bytes mean",12}{"bytes p99",11}{"bytes max",11}{"asleep",8}{"balls after",13}");
        foreach (var target in Boards)
        {
            Grow(host, spawner, target);
            var floor = BareWorld.Gameplay(spawner, sensors: false);
            var balls = spawner.Balls.Count;
            foreach (var ball in spawner.Balls)
            {
                // A change of gravity wakes no one.
                ball.GetComponent<Rigidbody2D>()?.WakeUp();
            }

            for (var f = 0; f < WarmFrames; f++)
            {
                EngineFrame(f);
                FloorFrame(floor, f);
            }

            var (engine, bare) = Interleave(AwakeFrames, f => EngineFrame(WarmFrames + f), f => FloorFrame(floor, WarmFrames + f));
            awake[target] = engine.MedianUs / bare.MedianUs;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{balls,6}{engine.MedianUs,11:F1}{engine.P99Us,9:F1}{bare.MedianUs,10:F1}{bare.P99Us,9:F1}{awake[target],8:F2}{engine.BytesMean,12:F1}{engine.BytesP99,11:F0}{engine.BytesMax,11:F0}{BoardState.Asleep(spawner),8}{spawner.Balls.Count,13}"));
            if (target == Boards[0])
            {
                awake60 = engine;
                rest60 = Rest(spawner, floor, engine);
            }

            ThrowIfHeld();
        }

        var restShare = rest60!.MedianUs / awake60!.MedianUs;
        foreach (var balls in Boards)
        {
            Check($"gameAwakeRatio{balls} {awake[balls]:F2}", awake[balls] <= AwakeRatioTarget, $"≤ {AwakeRatioTarget}");
        }

        Check($"gameRestShare60 {restShare:F3}", restShare <= RestShareTarget, $"≤ {RestShareTarget}");
        Check($"gameBytesMean60 {awake60.BytesMean:F1}", awake60.BytesMean <= BytesMeanTarget, $"≤ {BytesMeanTarget}");
        Check($"gameBytesP99_60 {awake60.BytesP99:F0}", awake60.BytesP99 <= BytesP99Target, $"≤ {BytesP99Target}");
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"gameAwakeRatio60\":{awake[60]:F3},\"gameAwakeRatio120\":{awake[120]:F3},\"gameRestShare60\":{restShare:F4},\"gameBytesMean60\":{awake60.BytesMean:F1},\"gameBytesP99_60\":{awake60.BytesP99:F0},"
            + $"\"gameAwakeUs60\":{awake60.MedianUs:F2},\"gameRestUs60\":{rest60.MedianUs:F3}}}"));
        return 0;
    }

    /// <summary>From the boot through the menu's play button and the start panel's to a level in play with no panel open.</summary>
    private static BallSpawnManager EnterLevel(HeadlessHost host)
    {
        for (var f = 0; f < BootFrameLimit; f++)
        {
            host.Step();
            if (BallSpawnManager.instance is { } spawner && Objects.FindFirst<ClickScript>() == null && !GameplayData.IsGameover && OpenPanel() == null)
            {
                return spawner;
            }
        }

        throw new InvalidOperationException($"the level was not in play {BootFrameLimit} frames after the boot (panel open: {OpenPanel() ?? "none"})");
    }

    /// <summary>Drops balls from above the heap until the board holds <paramref name="target"/>, as the chains bench does.</summary>
    private static void Grow(HeadlessHost host, BallSpawnManager spawner, int target)
    {
        Physics2D.Gravity = BallBoard.Down;
        while (spawner.SpawnCount < target)
        {
            spawner.SpawnCount = Math.Min(target, spawner.SpawnCount + DropBatch);
            spawner.Ypos = BoardState.HeapTop(spawner) + 1f;
            spawner.SpawnNextFewBalls(false);
            for (var i = 0; i < FramesPerDrop; i++)
            {
                host.Step();
            }
        }

        ThrowIfHeld();
    }

    /// <summary>
    /// Both boards settled under straight gravity, then timed at rest. The floor steps only in the frames in which
    /// the engine ran the library's step: after the engine's frame that is known, before it the engine's state
    /// tells (only what its frame touches before its physics could change it), and frames where that was wrong
    /// are counted.
    /// </summary>
    private static Frames Rest(BallSpawnManager spawner, BareWorld floor, Frames awake)
    {
        Physics2D.Gravity = BallBoard.Down;
        floor.Gravity = BallBoard.Down;
        var settled = Settle(() => EngineLoop.Step(BallBoard.Dt), () => BoardState.Asleep(spawner) == spawner.Balls.Count);
        var floorSettled = Settle(floor.Frame, floor.Settled);
        var steps = Physics2D.LibrarySteps;
        var engineStepped = new bool[RestFrames];
        var floorStepped = new bool[RestFrames];
        var (engine, bare) = Interleave(
            RestFrames,
            f =>
            {
                EngineLoop.Step(BallBoard.Dt);
                var now = Physics2D.LibrarySteps;
                engineStepped[f] = now != steps;
                steps = now;
            },
            f =>
            {
                // Even frames run the engine first.
                var step = f % 2 == 0 ? engineStepped[f] : !Physics2D.StillBeforeStep;
                floorStepped[f] = step;
                if (step)
                {
                    floor.Frame();
                }
            });
        var guessedWrong = engineStepped.Zip(floorStepped).Count(static p => p.First != p.Second);
        Console.WriteLine($"at rest, 60 balls settled after {settled} frames (floor {floorSettled}): engine {engine.MedianUs:F2} µs (p99 {engine.P99Us:F2}, {engine.BytesMean:F1} bytes a frame), {engineStepped.Count(static s => s)} of {RestFrames} frames ran the library's step, "
            + $"floor {bare.MedianUs:F3} µs ({guessedWrong} frames stepped differently); resting frame {engine.MedianUs / awake.MedianUs:P1} of the awake one");
        return engine;
    }

    private static void EngineFrame(int f)
    {
        Physics2D.Gravity = BallBoard.Swung(f, Swing);
        EngineLoop.Step(BallBoard.Dt);
    }

    private static void FloorFrame(BareWorld floor, int f)
    {
        floor.Gravity = BallBoard.Swung(f, Swing);
        floor.Frame();
    }

    /// <summary>
    /// Frames of both sides in turn, the first side swapped every frame, timed in raw timer ticks, with the
    /// bytes each frame allocated. The engine's frames run without waiting on background work, as in the window.
    /// </summary>
    private static (Frames Engine, Frames Floor) Interleave(int frames, Action<int> engine, Action<int> floor)
    {
        var engineFrames = new Frames(frames);
        var floorFrames = new Frames(frames);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (var i = 0; i < frames; i++)
        {
            if (i % 2 == 0)
            {
                engineFrames.Measure(engine, i);
                floorFrames.Measure(floor, i);
            }
            else
            {
                floorFrames.Measure(floor, i);
                engineFrames.Measure(engine, i);
            }
        }

        return (engineFrames, floorFrames);
    }

    /// <summary>Frames until <paramref name="settled"/>; the bench fails when a board does not come to rest.</summary>
    private static int Settle(Action frame, Func<bool> settled)
    {
        for (var i = 1; i <= MaxSettleFrames; i++)
        {
            frame();
            if (settled())
            {
                return i;
            }
        }

        throw new InvalidOperationException($"a board did not come to rest within {MaxSettleFrames} frames");
    }

    /// <summary>The bench times play: a game over or an open panel would time something else.</summary>
    private static void ThrowIfHeld()
    {
        if (GameplayData.IsGameover || GameplayData.IsPaused || OpenPanel() is not null)
        {
            throw new InvalidOperationException($"play stopped: game over {GameplayData.IsGameover}, paused {GameplayData.IsPaused}, panel open: {OpenPanel() ?? "none"}");
        }
    }

    /// <summary>The name of an open pop-up panel: an active child of a canvas named as one.</summary>
    private static string? OpenPanel()
    {
        foreach (var canvas in Canvas.Active)
        {
            var t = canvas.Transform;
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).GameObject;
                if (child.ActiveSelf && child.Name.EndsWith("Panel", StringComparison.Ordinal))
                {
                    return child.Name;
                }
            }
        }

        return null;
    }

    /// <summary>One side's frame times and the bytes each frame allocated.</summary>
    private sealed class Frames(int count)
    {
        private readonly double[] us = new double[count];
        private readonly double[] bytes = new double[count];

        public double MedianUs => Median(us);

        public double P99Us => Percentile(us, 0.99);

        public double BytesMean => bytes.Average();

        public double BytesP99 => Percentile(bytes, 0.99);

        public double BytesMax => bytes.Max();

        public void Measure(Action<int> frame, int i)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            frame(i);
            var elapsed = Stopwatch.GetTimestamp() - start;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            us[i] = elapsed * 1e6 / Stopwatch.Frequency;
        }
    }
}
