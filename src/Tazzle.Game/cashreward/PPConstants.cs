using Tazzle.App;
using Tazzle.Qzsdk;

namespace Tazzle.CashReward;

/// <summary>Whether the cash-reward layer is on, the player's balance, and the publishing SDK's start-up outcomes.</summary>
public static partial class PPConstants
{
    /// <summary>Set by the publishing bridge from the publishing SDK's init outcome.</summary>
    public static bool IsLavrelInitialised { get; set; }

    /// <summary>Set by the publishing bridge from the publishing SDK's login outcome.</summary>
    public static bool IsLavrelLoggedIn { get; set; }

    /// <summary>
    /// True when the developer switches leave the layer on (no shell counts as on), the reward SDK is open and
    /// the server time is known; until then no offer of any kind is made.
    /// </summary>
    public static bool IsPPActive =>
        !IsPPSwitchedOff
        && QzSdk.GetQzStatus() == QzStatus.QZ_OPEN
        && QZCashbackTimers.IsServerTimeReady;

    /// <summary>The shell's developer switch has turned the layer off for the run.</summary>
    public static bool IsPPSwitchedOff => MainManager.instance is { ForceDisablePP: true };

    /// <summary>The reward SDK's cash counter in dollars; 0 before the SDK object exists.</summary>
    public static float PPBalance =>
        (QzSdk.GetAchievementManager()?.GetCash(QZManager.Currency) ?? 0) / QZManager.CentsPerDollar;
}
