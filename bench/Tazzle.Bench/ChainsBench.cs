using System.Diagnostics;
using System.Globalization;
using Tazzle.App;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Gameplay.Board;
using static Tazzle.Bench.BenchFigures;

namespace Tazzle.Bench;

/// <summary>
/// The chain rebuild (RefreshChains, RemoveEmptyChains, HighlightChains) on boards of the real gameplay
/// scene grown to 30, 60, 120 and 240 balls: median time and bytes allocated per rebuild, on the settled
/// board and on the board kept moving by a swinging gravity (one rebuild after each frame, as the game
/// does). At 60 balls also one whole headless gameplay frame against a bare physics world holding the same
/// bodies, sensors and walls, stepped and its sensor contacts walked, at rest and kept moving.
/// </summary>
public static class ChainsBench
{
    private const float Dt = 1f / 60f;
    private const int Seed = 1;
    private const int DropBatch = 30;
    private const int FramesPerDrop = 60;
    private const int MaxSettleFrames = 2400;
    private const int WarmRebuilds = 200;
    private const int MeasuredRebuilds = 3000;
    private const int MeasuredFrames = 2000;
    private const int AwakeFrames = 1500;

    // Swung less than the physics boards, as the field has no lid; a jammed heap needs a steep tilt to slide.
    private const float Swing = 0.9f;
    private const int FrameBoard = 60;
    private const double Us60Target = 20;
    private const double FrameRatioTarget = 5;
    private const double GrowthTarget = 5;

    // Bigger heaps have more interior balls, so neighbours per ball grow; the cost per ball or neighbour
    // entry may still rise a little as the board outgrows the caches.
    private const double ItemGrowthTarget = 2;

    private static readonly int[] Boards = [30, 60, 120, 240];

    // Long enough for tiered compilation to have replaced the first, unoptimised code of the rebuild.
    private static readonly TimeSpan WarmTime = TimeSpan.FromMilliseconds(500);

    public static int Run()
    {
        using var environment = new LiveEnvironment();
        GameBoot.Start(new GameBootOptions { FirstScene = SceneNames.Gameplay, Seed = Seed, Environment = environment });
        EngineLoop.Step(Dt);

        // The scene waits on its start panel; the board is wanted without it.
        Tazzle.Gameplay.Levels.LevelData.StartNewLevel();
        var spawner = BallSpawnManager.instance ?? throw new InvalidOperationException("the gameplay scene has no spawn manager");
        var chains = BallChainManager.instance ?? throw new InvalidOperationException("the gameplay scene has no chain manager");

        var us = new Dictionary<int, double>();
        var awakeUs = new Dictionary<int, double>();
        var awakeFrameRatio = double.NaN;
        var perItem = new Dictionary<int, double>();
        var worstBytes = 0.0;
        var frameRatio = double.NaN;
        Console.WriteLine($"chains: the gameplay scene grown in drops of {DropBatch}, each board settled; {MeasuredRebuilds} rebuilds per board after {WarmRebuilds}+ warm-up ({WarmTime.TotalMilliseconds} ms)");
        Console.WriteLine($"{"target balls",14}{"balls",8}{"links",8}{"chains",8}{"settled after",15}{"median µs",12}{"µs/ball",10}{"ns/item",10}{"bytes/rebuild",15}{"awake µs",10}{"awake bytes",13}");
        foreach (var target in Boards)
        {
            var frames = Grow(spawner, target);
            var (median, bytes) = MeasureRebuilds(chains);
            us[target] = median;
            worstBytes = Math.Max(worstBytes, bytes);
            var balls = spawner.Balls.Count;
            var links = Links(spawner);
            perItem[target] = median * 1000 / (balls + links);
            var chainCount = chains.Chains.Count;
            if (target == FrameBoard)
            {
                frameRatio = MeasureFrames(spawner, awake: false);
            }

            var (awakeMedian, awakeBytes) = MeasureAwakeRebuilds(spawner, chains);
            awakeUs[target] = awakeMedian;
            worstBytes = Math.Max(worstBytes, awakeBytes);
            Console.WriteLine($"{target,14}{balls,8}{links,8}{chainCount,8}{frames,15}{median,12:F2}{median / balls,10:F3}{perItem[target],10:F1}{bytes,15:F1}{awakeMedian,10:F2}{awakeBytes,13:F1}");
            if (target == FrameBoard)
            {
                awakeFrameRatio = MeasureFrames(spawner, awake: true);
            }

            Physics2D.Gravity = BallBoard.Down;
        }

        Check($"60-ball rebuild {us[60]:F2} µs", us[60] < Us60Target, $"< {Us60Target} µs");
        Check($"bytes per rebuild {worstBytes:F1}", worstBytes == 0, "0 once warm");
        var itemGrowth = perItem[240] / perItem[30];
        Check($"growth 30 → 240 balls ×{us[240] / us[30]:F1}, per ball or neighbour entry ×{itemGrowth:F2}", itemGrowth <= ItemGrowthTarget, $"per item ≤ ×{ItemGrowthTarget}: linear in balls and their neighbours");
        Check($"growth 60 → 240 balls ×{us[240] / us[60]:F2}", us[240] <= GrowthTarget * us[60], $"us240 ≤ {GrowthTarget} × us60");
        Check($"growth 60 → 240 balls awake ×{awakeUs[240] / awakeUs[60]:F2}", awakeUs[240] <= GrowthTarget * awakeUs[60], $"≤ ×{GrowthTarget}");
        Check($"frame ratio {frameRatio:F2}", frameRatio <= FrameRatioTarget, $"≤ {FrameRatioTarget}");
        Check($"awake frame ratio {awakeFrameRatio:F2}", awakeFrameRatio <= FrameRatioTarget, $"≤ {FrameRatioTarget}");
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"us30\":{us[30]:F3},\"us60\":{us[60]:F3},\"us120\":{us[120]:F3},\"us240\":{us[240]:F3},\"bytesPerRebuild\":{worstBytes:F1},\"frameRatio\":{frameRatio:F3},"
            + $"\"awakeUs30\":{awakeUs[30]:F3},\"awakeUs60\":{awakeUs[60]:F3},\"awakeUs120\":{awakeUs[120]:F3},\"awakeUs240\":{awakeUs[240]:F3},\"awakeFrameRatio\":{awakeFrameRatio:F3}}}"));
        return 0;
    }

    /// <summary>Drops balls from above the heap until the board holds <paramref name="target"/>, then waits until every body sleeps.</summary>
    private static int Grow(BallSpawnManager spawner, int target)
    {
        var frames = 0;
        while (spawner.SpawnCount < target)
        {
            spawner.SpawnCount = Math.Min(target, spawner.SpawnCount + DropBatch);
            spawner.Ypos = BoardState.HeapTop(spawner) + 1f;
            spawner.SpawnNextFewBalls(false);
            for (var i = 0; i < FramesPerDrop; i++, frames++)
            {
                EngineLoop.Step(Dt);
            }
        }

        for (; frames < MaxSettleFrames && !Settled(spawner); frames++)
        {
            EngineLoop.Step(Dt);
        }

        if (!Settled(spawner))
        {
            throw new InvalidOperationException($"the {target}-ball board did not come to rest within {MaxSettleFrames} frames");
        }

        return frames;
    }

    private static (double MedianUs, double BytesPerRebuild) MeasureRebuilds(BallChainManager chains)
    {
        var warmStart = Stopwatch.GetTimestamp();
        for (var i = 0; i < WarmRebuilds || Stopwatch.GetElapsedTime(warmStart) < WarmTime; i++)
        {
            Rebuild(chains);
        }

        var samples = new double[MeasuredRebuilds];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredRebuilds; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Rebuild(chains);
            samples[i] = MicrosSince(start);
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (Median(samples), (double)bytes / MeasuredRebuilds);
    }

    /// <summary>One rebuild timed after each frame of a board kept moving, so every rebuild meets changed neighbour lists.</summary>
    private static (double MedianUs, double BytesPerRebuild) MeasureAwakeRebuilds(BallSpawnManager spawner, BallChainManager chains)
    {
        // A change of gravity wakes no one.
        foreach (var ball in spawner.Balls)
        {
            ball.GetComponent<Rigidbody2D>()?.WakeUp();
        }

        var samples = new double[AwakeFrames];
        long bytes = 0;
        for (var f = 0; f < AwakeFrames; f++)
        {
            Physics2D.Gravity = BallBoard.Swung(f, Swing);
            EngineLoop.Step(Dt);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            Rebuild(chains);
            samples[f] = MicrosSince(start);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        if (BoardState.Asleep(spawner) > spawner.Balls.Count / 10)
        {
            Console.WriteLine($"  ({BoardState.Asleep(spawner)} of {spawner.Balls.Count} balls fell asleep on the moving board)");
        }

        return (Median(samples), (double)bytes / AwakeFrames);
    }

    private static void Rebuild(BallChainManager chains)
    {
        chains.RefreshChains();
        chains.RemoveEmptyChains();
        chains.HighlightChains();
    }

    /// <summary>
    /// Median engine frame over median bare step, measured interleaved, on boards at rest or kept moving
    /// by the same swinging gravity.
    /// </summary>
    private static double MeasureFrames(BallSpawnManager spawner, bool awake)
    {
        var bare = BareWorld.Gameplay(spawner, sensors: true);
        if (!awake)
        {
            bare.Settle();
        }
        else
        {
            foreach (var ball in spawner.Balls)
            {
                ball.GetComponent<Rigidbody2D>()?.WakeUp();
            }
        }

        var (engine, physics) = Interleaved(
            MeasuredFrames,
            f =>
            {
                if (awake)
                {
                    Physics2D.Gravity = BallBoard.Swung(f, Swing);
                }

                EngineLoop.Step(Dt);
            },
            f =>
            {
                if (awake)
                {
                    bare.Gravity = BallBoard.Swung(f, Swing);
                }

                bare.Frame();
            });
        var ratio = engine.MedianUs / physics.MedianUs;
        Console.WriteLine($"frame at {spawner.Balls.Count} balls {(awake ? $"kept moving ({BoardState.Asleep(spawner)} asleep at the end)" : "at rest")}: gameplay frame {engine.MedianUs:F1} µs ({engine.BytesPerFrame:F1} bytes), bare physics step {physics.MedianUs:F1} µs ({bare.Contacts / MeasuredFrames} sensor contacts), ratio {ratio:F2}");
        return ratio;
    }

    /// <summary>Connected-neighbour entries over all balls: the rebuild walks each once.</summary>
    private static int Links(BallSpawnManager spawner)
    {
        var links = 0;
        foreach (var ball in spawner.Balls)
        {
            links += ball.Connector?.ConnectedNeighbours.Count ?? 0;
        }

        return links;
    }

    private static bool Settled(BallSpawnManager spawner)
    {
        foreach (var ball in spawner.Balls)
        {
            if (ball.GetComponent<Rigidbody2D>() is { IsSleeping: false })
            {
                return false;
            }
        }

        return true;
    }
}
