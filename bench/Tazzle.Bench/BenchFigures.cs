namespace Tazzle.Bench;

/// <summary>How the benchmarks reduce their samples and print their verdicts.</summary>
internal static class BenchFigures
{
    /// <summary>The sample at share <paramref name="p"/> of the sorted samples; the input stays unsorted.</summary>
    public static double Percentile(double[] samples, double p)
    {
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    public static void Check(string figure, bool met, string target) =>
        Console.WriteLine($"{figure} (target {target}): {(met ? "met" : "MISSED")}");
}
