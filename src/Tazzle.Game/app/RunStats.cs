using Tazzle.PublishingSdk;

namespace Tazzle.App;

/// <summary>
/// Figures the game keeps about a run (taps, collapses, ...) for the host's report, each counted where its
/// event happens. Numbers, yes-no flags and short texts are kept apart, so the report can write each as it is.
/// </summary>
public static class RunStats
{
    public const string ScenesLoaded = "scenesLoaded";
    public const string GameOvers = "gameOvers";
    public const string BallsRestored = "ballsRestored";
    public const string PowerUpsUsed = "powerUpsUsed";
    public const string GiftsCollected = "giftsCollected";
    public const string PPActive = "ppActive";
    public const string CashOffers = "cashOffers";
    public const string CashCollectedCents = "cashCollectedCents";
    public const string Cashouts = "cashouts";
    public const string ReviewsAccepted = "reviewsAccepted";
    public const string MenuRealMs = "menuRealMs";

    /// <summary>Counts the report writes in every run, 0 when their event never happened.</summary>
    public static readonly IReadOnlyList<string> Counters =
    [
        "taps", "collapses", ScenesLoaded, GameOvers, BallsRestored, PowerUpsUsed, GiftsCollected,
        CashOffers, CashCollectedCents, Cashouts, ReviewsAccepted,
    ];

    private static readonly Dictionary<string, double> Values = [];
    private static readonly Dictionary<string, bool> FlagValues = [];
    private static readonly Dictionary<string, string> TextValues = [];

    public static IReadOnlyDictionary<string, double> All => Values;

    public static IReadOnlyDictionary<string, bool> Flags => FlagValues;

    public static IReadOnlyDictionary<string, string> Texts => TextValues;

    public static void Set(string key, double value) => Values[key] = value;

    public static void Add(string key, double amount = 1) => Values[key] = Get(key) + amount;

    public static void Max(string key, double value) => Values[key] = Math.Max(Get(key), value);

    public static double Get(string key) => Values.TryGetValue(key, out var v) ? v : 0;

    public static void SetFlag(string key, bool value) => FlagValues[key] = value;

    public static bool? GetFlag(string key) => FlagValues.TryGetValue(key, out var v) ? v : null;

    public static void SetText(string key, string value) => TextValues[key] = value;

    public static string? GetText(string key) => TextValues.GetValueOrDefault(key);

    public static void Clear()
    {
        Values.Clear();
        FlagValues.Clear();
        TextValues.Clear();
    }

    /// <summary>Figures of the simulated publishing SDK, taken at the end of a run.</summary>
    public static void AddPublishingFigures()
    {
        var sdk = LavrelSdk.GetInstance();
        Set("videosCompleted", sdk.VideosCompleted);
        Set("analyticsEvents", sdk.AnalyticsEvents.Count);
    }
}
