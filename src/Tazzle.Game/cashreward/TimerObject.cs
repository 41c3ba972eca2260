using System.Text.Json.Serialization;

namespace Tazzle.CashReward;

/// <summary>A cash-out timer measured on the reward service's clock, so it runs on while the game is closed.</summary>
public sealed class TimerObject
{
    /// <summary>What <see cref="TimeLeft"/> answers while the server time is unknown.</summary>
    public const int ServerTimeUnknown = -100;

    [JsonPropertyOrder(0)]
    public string Id { get; set; } = "";

    [JsonPropertyOrder(1)]
    public string Email { get; set; } = "";

    /// <summary>Server time at the start, in <see cref="QZCashbackTimers.DateTimeFormat"/> (UTC).</summary>
    [JsonPropertyOrder(2)]
    public string StartTime { get; set; } = "";

    [JsonPropertyOrder(3)]
    public CashBackRewardStatus rewardStatus { get; set; }

    /// <summary>Seconds.</summary>
    [JsonPropertyOrder(4)]
    public int Duration { get; set; }

    /// <summary>Whole seconds left, never below 0; <see cref="ServerTimeUnknown"/> while the server time is not known.</summary>
    [JsonIgnore]
    public int TimeLeft
    {
        get
        {
            if (!QZCashbackTimers.IsServerTimeReady)
            {
                return ServerTimeUnknown;
            }

            var elapsed = TimeUtil.SecondsBetween(TimeUtil.ParseTime(StartTime), QZCashbackTimers.GetCurrentTime());
            return Math.Max(0, (int)Math.Clamp((long)Duration - elapsed, int.MinValue, int.MaxValue));
        }
    }
}
