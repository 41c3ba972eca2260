using Tazzle.App;

namespace Tazzle.CashReward;

/// <summary>Lengths of the cash-out timers in seconds; the shell's short-times switch cuts both to five minutes.</summary>
public static class QZTimerDurations
{
    public const int ThreeDays = 3 * 24 * 60 * 60;
    public const int FifteenDays = 15 * 24 * 60 * 60;
    public const int Short = 5 * 60;

    /// <summary>How long a claim has to reach its video target.</summary>
    public static int Days3 => MainManager.instance is { UseShortRedeemTimes: true } ? Short : ThreeDays;

    /// <summary>How long a completed claim stays listed.</summary>
    public static int Days15 => MainManager.instance is { UseShortRedeemTimes: true } ? Short : FifteenDays;
}
