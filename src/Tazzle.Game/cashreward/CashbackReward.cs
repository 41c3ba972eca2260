using System.Text.Json.Serialization;

namespace Tazzle.CashReward;

/// <summary>A cash-out claim for one item, stored as JSON under the item's name (<see cref="QZGreenLight"/>).</summary>
public sealed class CashbackReward
{
    /// <summary>A timer could be started when the claim began.</summary>
    [JsonPropertyOrder(0)]
    public bool Success { get; set; }

    /// <summary>The item's name ("g0" … "g6").</summary>
    [JsonPropertyOrder(1)]
    public string Id { get; set; } = "";

    /// <summary>The account list the claim was started from.</summary>
    [JsonPropertyOrder(2)]
    public RedeemAccount redeemAccount { get; set; }

    /// <summary>Dollars taken off the balance.</summary>
    [JsonPropertyOrder(3)]
    public float CashbackAmount { get; set; }

    /// <summary>The item's conditions as readable lines, built when the claim began.</summary>
    [JsonPropertyOrder(4)]
    public string ConditionString { get; set; } = "";

    /// <summary><see cref="CashBackRewardStatus.Claiming"/> or <see cref="CashBackRewardStatus.ClaimedSuccess"/>.</summary>
    [JsonPropertyOrder(5)]
    public CashBackRewardStatus rewardStatus { get; set; }

    /// <summary>The timer of the current state; none when the claim could not start one.</summary>
    [JsonPropertyOrder(6)]
    public TimerObject? timerObject { get; set; }
}
