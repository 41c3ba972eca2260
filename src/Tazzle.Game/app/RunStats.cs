using Tazzle.PublishingSdk;

namespace Tazzle.App;

/// <summary>Figures the game keeps about a run (taps, collapses, ...) for the host's report.</summary>
public static class RunStats
{
    private static readonly Dictionary<string, double> Values = [];

    public static IReadOnlyDictionary<string, double> All => Values;

    public static void Set(string key, double value) => Values[key] = value;

    public static void Add(string key, double amount = 1) => Values[key] = Get(key) + amount;

    public static void Max(string key, double value) => Values[key] = Math.Max(Get(key), value);

    public static double Get(string key) => Values.TryGetValue(key, out var v) ? v : 0;

    public static void Clear() => Values.Clear();

    /// <summary>Figures of the simulated publishing SDK, taken at the end of a run.</summary>
    public static void AddPublishingFigures()
    {
        var sdk = LavrelSdk.GetInstance();
        Set("videosCompleted", sdk.VideosCompleted);
        Set("analyticsEvents", sdk.AnalyticsEvents.Count);
    }
}
