using System.Globalization;

namespace Tazzle.Gameplay.Items;

/// <summary>
/// The day rules of the seven-day sign-in reward: which day is due next and from when. The days run
/// 1 to 7 and start over; a missed day does not reset the cycle, the due reward waits until claimed.
/// </summary>
public static class DailyRewardManager
{
    public const int DaysInCycle = 7;

    /// <summary>A fresh cycle starts this far in the past, so its first reward is due at once.</summary>
    public const int InitialBacklogSeconds = 10;

    private static readonly PersistantInt RewardDay = new(PersistantDataKeys.DailyRewardDay);
    private static readonly PersistantString RewardTime = new(PersistantDataKeys.DailyRewardTime);

    /// <summary>The day (1 to 7) whose reward is due next; 0 before the cycle was initialised.</summary>
    public static int CurrentRewardDay => RewardDay.Value;

    /// <summary>The due day when its reward may be claimed now, otherwise −1. Initialises the cycle on first use.</summary>
    public static int IsRewardAvailable()
    {
        if (RewardDay.Value == 0)
        {
            InitialiseReward();
        }

        return TimeUtil.SecondsBetween(ClaimableFrom(), TimeUtil.Now) >= 1 ? RewardDay.Value : -1;
    }

    /// <summary>Whole seconds until the due day's reward may be claimed; 0 once it may.</summary>
    public static int SecondsUntilReward()
    {
        if (RewardDay.Value == 0)
        {
            InitialiseReward();
        }

        return Math.Max(0, TimeUtil.SecondsBetween(TimeUtil.Now, ClaimableFrom()) + 1);
    }

    /// <summary>The next day becomes due 24 hours from now (not at midnight); day 7 is followed by day 1.</summary>
    public static void ClaimDailyReward()
    {
        var day = RewardDay.Value;
        RewardTime.Value = TimeUtil.Tomorrow_Str;
        var next = (day + 1) % (DaysInCycle + 1);
        RewardDay.Value = next == 0 ? 1 : next;
    }

    public static void InitialiseReward()
    {
        RewardDay.Value = 1;
        RewardTime.Value = Stamp(TimeUtil.Now.AddSeconds(-InitialBacklogSeconds));
    }

    /// <summary>
    /// The stored time from which the due reward may be claimed. A claim stores a day from its moment, so a time
    /// further ahead only comes from a clock that was set back since: it is stored as a day from now, and the reward
    /// waits a day, not as long as the clock was wrong. An unreadable time parses as the smallest date, which makes the
    /// reward due at once.
    /// </summary>
    private static DateTime ClaimableFrom()
    {
        var stored = RewardTime.Value;
        var from = TimeUtil.ParseTime(stored);
        var latest = TimeUtil.Now.AddDays(1);
        if (from <= latest)
        {
            return from;
        }

        RewardTime.Value = Stamp(latest);
        Log.Info("Daily reward: its time " + stored + " lay more than a day ahead of the clock; it is now " + RewardTime.Value);
        return TimeUtil.ParseTime(RewardTime.Value);
    }

    private static string Stamp(DateTime time) => time.ToString(TimeUtil.DateStringFormat, CultureInfo.InvariantCulture);
}
