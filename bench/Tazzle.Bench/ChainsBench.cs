using System.Diagnostics;
using System.Globalization;
using Tazzle.App;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Gameplay.Board;
using static Tazzle.Bench.BenchFigures;

namespace Tazzle.Bench;

/// <summary>
/// The chain rebuild (RefreshChains, RemoveEmptyChains, HighlightChains) on settled boards of the real
/// gameplay scene grown to 30, 60, 120 and 240 balls: median time and bytes allocated per rebuild. At 60
/// balls also one whole headless gameplay frame against a bare physics world holding the same bodies,
/// sensors and walls, stepped and its sensor contacts walked.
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
    private const int FrameBoard = 60;
    private const double Us60Target = 20;
    private const double FrameRatioTarget = 5;

    // Bigger heaps have more interior balls, so neighbours per ball grow; the cost per ball or neighbour
    // entry may still rise a little as the board outgrows the caches.
    private const double ItemGrowthTarget = 2;

    private static readonly int[] Boards = [30, 60, 120, 240];

    // Long enough for tiered compilation to have replaced the first, unoptimised code of the rebuild.
    private static readonly TimeSpan WarmTime = TimeSpan.FromMilliseconds(500);

    public static int Run()
    {
        Tazzle.Engine.Engine.Reset();
        GameBoot.Start(new GameBootOptions { FirstScene = SceneNames.Gameplay, Seed = Seed });
        EngineLoop.Step(Dt);

        // The scene waits on its start panel; the board is wanted without it.
        Tazzle.Gameplay.Levels.LevelData.StartNewLevel();
        var spawner = BallSpawnManager.instance ?? throw new InvalidOperationException("the gameplay scene has no spawn manager");
        var chains = BallChainManager.instance ?? throw new InvalidOperationException("the gameplay scene has no chain manager");

        var us = new Dictionary<int, double>();
        var perItem = new Dictionary<int, double>();
        var worstBytes = 0.0;
        var frameRatio = double.NaN;
        Console.WriteLine($"chains: the gameplay scene grown in drops of {DropBatch}, each board settled; {MeasuredRebuilds} rebuilds per board after {WarmRebuilds}+ warm-up ({WarmTime.TotalMilliseconds} ms)");
        Console.WriteLine($"{"target balls",14}{"balls",8}{"links",8}{"chains",8}{"settled after",15}{"median µs",12}{"µs/ball",10}{"ns/item",10}{"bytes/rebuild",15}");
        foreach (var target in Boards)
        {
            var frames = Grow(spawner, target);
            var (median, bytes) = MeasureRebuilds(chains);
            us[target] = median;
            worstBytes = Math.Max(worstBytes, bytes);
            var balls = spawner.Balls.Count;
            var links = Links(spawner);
            perItem[target] = median * 1000 / (balls + links);
            Console.WriteLine($"{target,14}{balls,8}{links,8}{chains.Chains.Count,8}{frames,15}{median,12:F2}{median / balls,10:F3}{perItem[target],10:F1}{bytes,15:F1}");
            if (target == FrameBoard)
            {
                frameRatio = MeasureFrames(spawner);
            }
        }

        Check($"60-ball rebuild {us[60]:F2} µs", us[60] < Us60Target, $"< {Us60Target} µs");
        Check($"bytes per rebuild {worstBytes:F1}", worstBytes == 0, "0 once warm");
        var itemGrowth = perItem[240] / perItem[30];
        Check($"growth 30 → 240 balls ×{us[240] / us[30]:F1}, per ball or neighbour entry ×{itemGrowth:F2}", itemGrowth <= ItemGrowthTarget, $"per item ≤ ×{ItemGrowthTarget}: linear in balls and their neighbours");
        Check($"frame ratio {frameRatio:F2}", frameRatio <= FrameRatioTarget, $"≤ {FrameRatioTarget}");
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"us30\":{us[30]:F3},\"us60\":{us[60]:F3},\"us120\":{us[120]:F3},\"us240\":{us[240]:F3},\"bytesPerRebuild\":{worstBytes:F1},\"frameRatio\":{frameRatio:F3}}}"));
        return 0;
    }

    /// <summary>Drops balls from above the heap until the board holds <paramref name="target"/>, then waits until every body sleeps.</summary>
    private static int Grow(BallSpawnManager spawner, int target)
    {
        var frames = 0;
        while (spawner.SpawnCount < target)
        {
            spawner.SpawnCount = Math.Min(target, spawner.SpawnCount + DropBatch);
            spawner.Ypos = HeapTop(spawner) + 1f;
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
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (Median(samples), (double)bytes / MeasuredRebuilds);
    }

    private static void Rebuild(BallChainManager chains)
    {
        chains.RefreshChains();
        chains.RemoveEmptyChains();
        chains.HighlightChains();
    }

    /// <summary>Median engine frame over median bare step, measured interleaved on boards at rest.</summary>
    private static double MeasureFrames(BallSpawnManager spawner)
    {
        var bare = BareBoard(spawner);
        bare.Settle();
        var engine = new double[MeasuredFrames];
        var physics = new double[MeasuredFrames];
        long engineBytes = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            EngineLoop.Step(Dt);
            engine[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            engineBytes += GC.GetAllocatedBytesForCurrentThread() - before;

            start = Stopwatch.GetTimestamp();
            bare.Frame();
            physics[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        var ratio = Median(engine) / Median(physics);
        Console.WriteLine($"frame at {spawner.Balls.Count} balls: gameplay frame {Median(engine):F1} µs ({(double)engineBytes / MeasuredFrames:F1} bytes), bare physics step {Median(physics):F1} µs ({bare.Contacts / MeasuredFrames} sensor contacts), ratio {ratio:F2}");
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

    private static float HeapTop(BallSpawnManager spawner)
    {
        var top = spawner.Ypos - 1f;
        foreach (var ball in spawner.Balls)
        {
            top = MathF.Max(top, ball.Transform.Position.Y);
        }

        return top;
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

    private static double Median(double[] samples) => Percentile(samples, 0.5);

    /// <summary>The settled gameplay board rebuilt straight on the physics library.</summary>
    private static BareWorld BareBoard(BallSpawnManager spawner)
    {
        var bare = new BareWorld();
        var field = Boundries.instance ?? throw new InvalidOperationException("the gameplay scene has no walls");
        foreach (var wall in new[] { field.Left, field.Right, field.Bottom })
        {
            if (wall?.GetComponent<BoxCollider2D>() is { } box)
            {
                var p = wall.Transform.Position;
                bare.AddWall(p.X, p.Y, box.Size.X, box.Size.Y, box.Offset.X, box.Offset.Y, box.Friction);
            }
        }

        foreach (var ball in spawner.Balls)
        {
            var p = ball.Transform.Position;
            var rb = ball.GetComponent<Rigidbody2D>()!;
            var circle = ball.GetComponent<CircleCollider2D>()!;
            var sensor = ball.Connector!.GetComponent<CircleCollider2D>()!;
            bare.AddBall(p.X, p.Y, ball.Transform.EulerAngles.Z * MathF.PI / 180f, circle.WorldRadius, rb.Mass, sensor.WorldRadius, circle.Friction, rb.AngularDamping);
        }

        return bare;
    }
}
