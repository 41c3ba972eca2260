using System.Diagnostics;

namespace Tazzle.Engine;

/// <summary>Engine time, advanced only by the loop. Game code never reads the wall clock for play.</summary>
public static class Time
{
    private static Func<double> realtime = StopwatchRealtime();

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game seconds since start.</summary>
    public static double Now { get; private set; }

    public static double UnscaledNow { get; private set; }

    public static float TimeScale { get; set; } = 1f;

    public static int FrameCount { get; private set; }

    public static float FixedDeltaTime { get; set; } = 1f / 60f;

    public static float RealtimeSinceStartup => (float)realtime();

    /// <summary>Replaces the real-time source: the run's clock, which tests seek instead of sleeping.</summary>
    public static void SetRealtimeSource(Func<double> source) => realtime = source;

    internal static void Advance(float unscaledDt)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDt;
        DeltaTime = unscaledDt * TimeScale;
        Now += DeltaTime;
        UnscaledNow += unscaledDt;
    }

    internal static void Reset()
    {
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        Now = 0;
        UnscaledNow = 0;
        TimeScale = 1f;
        FrameCount = 0;
        FixedDeltaTime = 1f / 60f;
        realtime = StopwatchRealtime();
    }

    private static Func<double> StopwatchRealtime()
    {
        var sw = Stopwatch.StartNew();
        return () => sw.Elapsed.TotalSeconds;
    }
}
