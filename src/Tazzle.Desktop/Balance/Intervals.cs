namespace Tazzle.Desktop.Balance;

/// <summary>
/// The spread figures of the report: nearest-rank quantiles, the 90% interval of a median from its order statistics, and
/// the exact (Clopper-Pearson) 90% interval of a share. Both intervals come from the binomial distribution, so they hold
/// for any distribution of run times and for few runs.
/// </summary>
public static class Intervals
{
    public const double Confidence = 0.90;

    private const double Tail = (1 - Confidence) / 2;

    /// <summary>Nearest-rank quantile <paramref name="q"/> of sorted values; none of none.</summary>
    public static double? NearestRank(IReadOnlyList<double> sorted, double q) =>
        sorted.Count == 0 ? null : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];

    /// <summary>
    /// One-based ranks l and n + 1 - l of the order statistics that hold the median of <paramref name="n"/> values with at
    /// least 90% confidence: the largest l with P(B &lt; l) &lt;= 5% for B ~ Binomial(n, 1/2). None below 5 values, where
    /// even the smallest and largest value cover less than 90%.
    /// </summary>
    public static (int Low, int High)? MedianRanks(int n)
    {
        var l = 0;
        while (l < n && BinomialCdf(n, l, 0.5) <= Tail)
        {
            l++;
        }

        return l == 0 ? null : (l, n + 1 - l);
    }

    /// <summary>The 90% interval of the median of sorted values; none below 5 values.</summary>
    public static (double Low, double High)? Median(IReadOnlyList<double> sorted) =>
        MedianRanks(sorted.Count) is { } ranks ? (sorted[ranks.Low - 1], sorted[ranks.High - 1]) : null;

    /// <summary>The exact 90% interval of the share <paramref name="hits"/> of <paramref name="n"/>; none of no runs.</summary>
    public static (double Low, double High)? Share(int hits, int n)
    {
        if (n <= 0)
        {
            return null;
        }

        // P(X >= hits) grows with p, P(X <= hits) falls with it.
        var low = hits == 0 ? 0 : Solve(p => 1 - BinomialCdf(n, hits - 1, p) - Tail);
        var high = hits == n ? 1 : Solve(p => Tail - BinomialCdf(n, hits, p));
        return (low, high);
    }

    /// <summary>Two intervals that share no point: the figures behind them differ at 90% confidence.</summary>
    public static bool Apart((double Low, double High)? a, (double Low, double High)? b) =>
        a is { } x && b is { } y && (x.High < y.Low || y.High < x.Low);

    /// <summary>P(X &lt;= k) for X ~ Binomial(n, p), summed in logs so that large n do not underflow.</summary>
    public static double BinomialCdf(int n, int k, double p)
    {
        if (k < 0)
        {
            return 0;
        }

        if (k >= n || p <= 0)
        {
            return 1;
        }

        if (p >= 1)
        {
            return 0;
        }

        double logP = Math.Log(p), logQ = Math.Log(1 - p), logChoose = 0, sum = 0;
        for (var i = 0; i <= k; i++)
        {
            if (i > 0)
            {
                logChoose += Math.Log(n - i + 1) - Math.Log(i);
            }

            sum += Math.Exp(logChoose + i * logP + (n - i) * logQ);
        }

        return Math.Min(1, sum);
    }

    /// <summary>The root in (0, 1) of a function that rises through zero once.</summary>
    private static double Solve(Func<double, double> f)
    {
        double lo = 0, hi = 1;
        for (var i = 0; i < 60; i++)
        {
            var mid = (lo + hi) / 2;
            if (f(mid) < 0)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return (lo + hi) / 2;
    }
}
