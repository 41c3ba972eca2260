using System.Diagnostics;

namespace Tazzle.Bench;

/// <summary>How the benchmarks take and reduce their samples and print their verdicts.</summary>
internal static class BenchFigures
{
    /// <summary>The sample at share <paramref name="p"/> of the sorted samples; the input stays unsorted.</summary>
    public static double Percentile(double[] samples, double p)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    public static double Median(double[] samples) => Percentile(samples, 0.5);

    public static void Check(string figure, bool met, string target) =>
        Console.WriteLine($"{figure} (target {target}): {(met ? "met" : "MISSED")}");

    /// <summary>
    /// Runs <paramref name="frames"/> frames of two boards in turn, frame index first, and returns each
    /// side's microseconds per frame and mean bytes allocated per frame. The side that goes first swaps every
    /// frame: whichever runs first after the other's frame runs measurably slower, so neither side keeps that place.
    /// </summary>
    public static (Side A, Side B) Interleaved(int frames, Action<int> a, Action<int> b)
    {
        var aUs = new double[frames];
        var bUs = new double[frames];
        long aBytes = 0, bBytes = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (var i = 0; i < frames; i++)
        {
            if (i % 2 == 0)
            {
                aUs[i] = Measure(a, i, ref aBytes);
                bUs[i] = Measure(b, i, ref bBytes);
            }
            else
            {
                bUs[i] = Measure(b, i, ref bBytes);
                aUs[i] = Measure(a, i, ref aBytes);
            }
        }

        return (new Side(aUs, (double)aBytes / frames), new Side(bUs, (double)bBytes / frames));
    }

    private static double Measure(Action<int> frame, int i, ref long bytes)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        frame(i);
        var us = MicrosSince(start);
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return us;
    }

    /// <summary>
    /// Microseconds from <paramref name="start"/> (a <see cref="Stopwatch.GetTimestamp"/>) until now, in raw timer
    /// ticks: a frame at rest lasts about a microsecond, which a TimeSpan's 100 ns ticks blur.
    /// </summary>
    public static double MicrosSince(long start) => (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency;

    /// <summary>One side's frame times and its mean allocation per frame.</summary>
    public sealed record Side(double[] Us, double BytesPerFrame)
    {
        public double MedianUs => Median(Us);

        public double P99Us => Percentile(Us, 0.99);
    }
}
