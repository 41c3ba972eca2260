/*
 * Measures what the engine's timed work costs per frame as the number of busy objects grows, and
 * what killing one object's tweens costs. Run calls Measure for each size in turn, prints a row,
 * then compares the largest size with the smallest. Measure resets the process-wide engine, fills
 * it with idle and busy objects, steps it unmeasured and then measured, and resets it again, so
 * the sizes must run one after the other.
 */
using System.Diagnostics;
using System.Globalization;
using Tazzle.Engine;
using static Tazzle.Bench.BenchFigures;

namespace Tazzle.Bench;

/// <summary>
/// Timed work per engine frame: 60 to 960 busy objects, each with two routines resumed every frame, a delayed
/// call far off and a tween running, started in two rounds so that each object's work lies apart in the start
/// order, among 2000 objects with no timed work; then <see cref="Tween.KillAll"/> on each busy object in turn.
/// </summary>
internal static class TimedBench
{
    private const float Dt = 1f / 60f;
    private const int IdleObjects = 2000;
    private const int WarmFrames = 120;
    private const int MeasuredFrames = 2000;
    /// <summary>
    /// Seconds, far beyond the (120 + 2000) / 60 ≈ 35 s that a board is stepped, so delayed calls
    /// stay pending and tweens stay running throughout.
    /// </summary>
    private const float Never = 1e6f;

    /// <summary>Per busy object, the largest board may cost at most this much more than the smallest.</summary>
    private const double ScalingTarget = 2;

    /// <summary>
    /// Keep these ascending: Run takes the first row as the smallest board and the last as the
    /// largest.
    /// </summary>
    private static readonly int[] Sizes = [60, 240, 960];

    public static int Run()
    {
        Console.WriteLine($"timed: busy objects among {IdleObjects} idle ones; {MeasuredFrames} frames each");
        Console.WriteLine($"{"busy",6} {"median µs",10} {"p99 µs",8} {"µs/busy",8} {"bytes/frame",12} {"KillAll µs",11}");
        var rows = new List<(int Busy, double Median, double P99, double PerBusy, double Bytes, double KillUs)>();
        foreach (var busy in Sizes)
        {
            rows.Add(Measure(busy));
            var r = rows[^1];
            Console.WriteLine($"{r.Busy,6} {r.Median,10:F2} {r.P99,8:F2} {r.PerBusy,8:F4} {r.Bytes,12:F1} {r.KillUs,11:F3}");
        }

        // 1 means the cost per busy object stayed flat; from 60 to 960 objects, 16 would mean it
        // grew in step with their number.
        var scaling = rows[^1].PerBusy / rows[0].PerBusy;
        var killScaling = rows[^1].KillUs / rows[0].KillUs;
        Check($"frame cost per busy object, {Sizes[^1]} against {Sizes[0]}: {scaling:F2}×", scaling <= ScalingTarget, $"≤ {ScalingTarget}×");
        Check($"KillAll on one object, {Sizes[^1]} against {Sizes[0]} busy: {killScaling:F2}×", killScaling <= ScalingTarget, $"≤ {ScalingTarget}×: it looks at its target only");
        // The bytes are a sum divided by the frame count, so a single allocation in one measured
        // frame already makes this unequal to 0.
        Check($"bytes per frame at most {rows.Max(r => r.Bytes):F1}", rows.All(r => r.Bytes == 0), "0");
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{{{string.Join(",", rows.Select(r => $"\"us{r.Busy}\":{r.Median:F2},\"p99Us{r.Busy}\":{r.P99:F2},\"bytes{r.Busy}\":{r.Bytes:F1},\"killAllUs{r.Busy}\":{r.KillUs:F3}"))}}}"));
        return 0;
    }

    /// <summary>
    /// The values come back in the order of the row tuple in Run: busy, median, p99, median per
    /// busy object, bytes per frame, KillAll time.
    /// </summary>
    private static (int, double, double, double, double, double) Measure(int busy)
    {
        Tazzle.Engine.Engine.Reset();
        for (var i = 0; i < IdleObjects; i++)
        {
            _ = new GameObject("idle");
        }

        var hosts = new List<Host>(busy);
        for (var i = 0; i < busy; i++)
        {
            var host = new GameObject("busy").AddComponent<Host>();
            host.StartRoutine(EveryFrame());
            hosts.Add(host);
        }

        foreach (var host in hosts)
        {
            host.StartRoutine(EveryFrame());
            host.Invoke(host.Nothing, Never);
            // The target set here is what the KillAll calls below are given.
            Tween.Float(0f, 1f, Never, host.Set).SetTarget(host.GameObject);
        }

        for (var f = 0; f < WarmFrames; f++)
        {
            EngineLoop.Step(Dt);
        }

        // Allocated before the loop, so it does not count towards the bytes per frame.
        var us = new double[MeasuredFrames];
        long bytes = 0;
        GC.Collect();
        for (var f = 0; f < MeasuredFrames; f++)
        {
            // The allocation counter is read outside the two timestamps, so reading it adds
            // nothing to the frame's time.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            EngineLoop.Step(Dt);
            us[f] = (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // One KillAll on a throwaway object first, so that compiling its code does not fall into
        // the timed loop.
        var warmUp = new GameObject("warm-up");
        Tween.Float(0f, 1f, Never, _ => { }).SetTarget(warmUp);
        Tween.KillAll(warmUp);
        var killStart = Stopwatch.GetTimestamp();
        foreach (var host in hosts)
        {
            Tween.KillAll(host.GameObject);
        }

        // The loop is timed as a whole and divided by the number of objects, since a single call
        // may be too short for the clock.
        var killUs = (Stopwatch.GetTimestamp() - killStart) * 1e6 / Stopwatch.Frequency / busy;
        var median = Median(us);
        Tazzle.Engine.Engine.Reset();
        return (busy, median, Percentile(us, 0.99), median / busy, (double)bytes / MeasuredFrames, killUs);
    }

    /// <summary>
    /// Does not end by itself and yields null, so resuming it allocates nothing of its own.
    /// </summary>
    private static IEnumerator<object?> EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }

    private sealed class Host : Component
    {
        public float Value { get; private set; }

        public void Set(float value) => Value = value;

        public void Nothing()
        {
        }
    }
}
