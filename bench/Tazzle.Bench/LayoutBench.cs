using System.Diagnostics;
using Tazzle.App;
using Tazzle.Core;
using Tazzle.Engine;
using static Tazzle.Bench.BenchFigures;

namespace Tazzle.Bench;

/// <summary>
/// The UI's per-run and per-frame costs on the gameplay screen at 540 × 960 with the pause panel open: the layout
/// check the report's watch runs four times a second, and the hover test every frame with a pointer over the window.
/// </summary>
internal static class LayoutBench
{
    private const float Dt = 1f / 60f;
    private const int Runs = 2000;

    /// <summary>A check every 15 frames may cost at most a tenth of a 60 Hz frame.</summary>
    private const double CheckTargetUs = 1667;

    private const double HoverTargetUs = 50;

    public static int Run()
    {
        using var environment = new LiveEnvironment();
        GameBoot.Start(new GameBootOptions { FirstScene = SceneNames.Gameplay, Seed = 1, Environment = environment });
        for (var i = 0; i < 120; i++)
        {
            EngineLoop.Step(Dt);
        }

        Tazzle.UI.Gameplay.GameplayScreenPanels.instance?.ShowPausePanel();
        for (var i = 0; i < 60; i++)
        {
            EngineLoop.Step(Dt);
        }

        // Once round first, so what the first calls make (caches, compiled code) is not counted.
        UiLayoutCheck.Run();
        UiQuery.Raycast(new System.Numerics.Vector2(270, 480));
        var check = new double[Runs];
        var hover = new double[Runs];
        long checkBytes = 0;
        long hoverBytes = 0;
        var point = new System.Numerics.Vector2(270, 480);
        for (var i = 0; i < Runs; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            UiLayoutCheck.Run();
            check[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            checkBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            start = Stopwatch.GetTimestamp();
            UiQuery.Raycast(point);
            hover[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            hoverBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var checkMedian = Percentile(check, 0.5);
        var hoverMedian = Percentile(hover, 0.5);
        Console.WriteLine($"layout: gameplay with the pause panel, 540x960, {Runs} runs");
        Console.WriteLine($"  layout check: median {checkMedian:F1} µs, p99 {Percentile(check, 0.99):F1} µs, {checkBytes / Runs} bytes a run");
        Console.WriteLine($"  hover raycast: median {hoverMedian:F2} µs, p99 {Percentile(hover, 0.99):F2} µs, {hoverBytes / Runs} bytes a run");
        Check($"layout check {checkMedian:F1} µs", checkMedian < CheckTargetUs, $"< {CheckTargetUs} µs");
        Check($"hover raycast {hoverMedian:F2} µs", hoverMedian < HoverTargetUs, $"< {HoverTargetUs} µs");
        Check($"hover raycast {hoverBytes} bytes in {Runs} runs", hoverBytes == 0, "0: it runs every frame");
        return 0;
    }
}
