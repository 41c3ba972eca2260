using System.Diagnostics;

namespace Tazzle.Engine;

/// <summary>Cost figures of a headless run. Percentiles are nearest-rank over the recorded frames.</summary>
public readonly record struct FrameStats(
    int Frames,
    double MedianStepMicroseconds,
    double P99StepMicroseconds,
    long MedianAllocatedBytes,
    long P99AllocatedBytes,
    long TotalAllocatedBytes);

/// <summary>
/// Steps the engine in a loop with a fixed frame time, without a window, and records what each step cost.
/// The loop itself allocates nothing per frame, so the allocation figures are the engine's and the game's.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameSeconds = 1f / 60f;

    /// <summary>Frames kept for the figures when a run has no frame limit; older frames are overwritten.</summary>
    public const int DefaultSampleCapacity = 1 << 16;

    private readonly int sampleCapacity;

    public HeadlessHost(float frameSeconds = DefaultFrameSeconds, int sampleCapacity = DefaultSampleCapacity)
    {
        if (!(frameSeconds > 0f) || float.IsInfinity(frameSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "The frame time must be a positive number of seconds.");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(sampleCapacity, 1);
        FrameSeconds = frameSeconds;
        this.sampleCapacity = sampleCapacity;
    }

    public float FrameSeconds { get; }

    /// <summary>
    /// Waits between frames for the background work registered with <see cref="MainThread.Track"/>, so network
    /// replies arrive on the same frame in every run with the same seed. The wait is not counted as frame time.
    /// </summary>
    public bool Lockstep { get; init; } = true;

    /// <summary>Steps with the frame times and input it hands back instead of the fixed frame time; the run ends with it.</summary>
    public IFrameFeed? Feed { get; init; }

    /// <summary>Longest wait for background work before a frame.</summary>
    public static readonly TimeSpan LockstepLimit = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Steps until <paramref name="maxFrames"/> frames or <paramref name="maxSeconds"/> seconds of frame time have
    /// run (whichever comes first; the time scale does not stretch them), or until the game asks to quit.
    /// Neither limit runs until the quit request. Ends with <see cref="Application.NotifyQuitting"/>.
    /// </summary>
    public FrameStats Run(int? maxFrames = null, double? maxSeconds = null)
    {
        if (maxFrames < 0 || maxSeconds < 0 || maxSeconds is double.NaN)
        {
            throw new ArgumentOutOfRangeException(maxFrames < 0 ? nameof(maxFrames) : nameof(maxSeconds), "A run limit cannot be negative.");
        }

        var limit = FrameLimit(maxFrames, maxSeconds);
        var capacity = (int)Math.Min(limit, sampleCapacity);
        var ticks = new long[Math.Max(1, capacity)];
        var bytes = new long[ticks.Length];
        long frames = 0;
        long total = 0;
        try
        {
            while (frames < limit && !Application.QuitRequested && Feed is not { Ended: true })
            {
                AwaitBackground();
                var dt = Feed?.Next(FrameSeconds, []) ?? FrameSeconds;
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                EngineLoop.Step(dt);
                var end = Stopwatch.GetTimestamp();
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                var slot = (int)(frames % ticks.Length);
                ticks[slot] = end - start;
                bytes[slot] = allocated;
                total += allocated;
                frames++;
                Application.NotifyFrameShown();
            }
        }
        finally
        {
            Application.NotifyQuitting();
        }

        var recorded = (int)Math.Min(frames, ticks.Length);
        var ticksToMicros = 1_000_000.0 / Stopwatch.Frequency;
        return new FrameStats(
            (int)Math.Min(frames, int.MaxValue),
            NearestRank(ticks, recorded, 0.5) * ticksToMicros,
            NearestRank(ticks, recorded, 0.99) * ticksToMicros,
            NearestRank(bytes, recorded, 0.5),
            NearestRank(bytes, recorded, 0.99),
            total);
    }

    /// <summary>One frame, after the tracked background work when in lockstep: how tests step the game.</summary>
    public void Step()
    {
        AwaitBackground();
        EngineLoop.Step(FrameSeconds);
        Application.NotifyFrameShown();
    }

    /// <summary>The wait for tracked background work that each frame of a lockstep run begins with; hosts that time their own steps call it outside the timing.</summary>
    public void AwaitBackground()
    {
        if (Lockstep)
        {
            MainThread.WaitForTracked(LockstepLimit);
        }
    }

    private long FrameLimit(int? maxFrames, double? maxSeconds)
    {
        var limit = maxFrames ?? long.MaxValue;
        if (maxSeconds is { } seconds)
        {
            // The tolerance keeps 1 s at 1/60 s from rounding up to 61 frames.
            var bySeconds = Math.Ceiling(seconds / FrameSeconds - 1e-6);
            limit = Math.Min(limit, bySeconds >= long.MaxValue ? long.MaxValue : (long)bySeconds);
        }

        return limit;
    }

    private static long NearestRank(long[] samples, int count, double percentile)
    {
        if (count == 0)
        {
            return 0;
        }

        var sorted = samples[..count];
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(percentile * count);
        return sorted[Math.Clamp(rank, 1, count) - 1];
    }
}
