using System.Globalization;
using Tazzle.App;
using Tazzle.CashReward.Panels;
using Tazzle.Publishing;
using Tazzle.Qzsdk;

namespace Tazzle.CashReward;

/// <summary>Cash-out items of the reward SDK's rules, starting a claim, and the count of watched videos that claims measure.</summary>
public static class QZCashbackManager
{
    /// <summary>
    /// The item for a cash-out row: the rule's item "g" + <paramref name="index"/>, else its first item;
    /// none when the reward SDK holds no rule for the currency or the rule has no items.
    /// </summary>
    public static QzItem? GetRedeemReward(int index) =>
        QzSdk.GetQzConfig()?.GetRule(QZManager.Currency)?.GetQzItemByIndex(index);

    /// <summary>
    /// Starts a claim: a 3-day timer and a stored <see cref="CashBackRewardStatus.Claiming"/> record, stored even when
    /// no timer could start (<see cref="CashbackReward.Success"/> false). Completes at once; the balance is left alone.
    /// </summary>
    public static Task<CashbackReward> StartClaimingCashback(QzItem item, string email, float cashbackAmount)
    {
        try
        {
            var textMap = QzSdk.GetQzConfig()?.GetRule(QZManager.Currency)?.textMap ?? TextMap.Empty;
            var timer = QZCashbackTimers.StartTimer(item.name, email, CashBackRewardStatus.Claiming, QZTimerDurations.Days3);
            var reward = new CashbackReward
            {
                Success = timer != null,
                Id = item.name,
                redeemAccount = PPPanels.RedeemGroupEnum,
                CashbackAmount = cashbackAmount,
                ConditionString = ConditionText(item, textMap),
                rewardStatus = CashBackRewardStatus.Claiming,
                timerObject = timer,
            };
            QZGreenLight.SetCashbackReward(item.name, reward);
            if (reward.Success)
            {
                RunStats.Add(RunStats.Cashouts);
            }

            return Task.FromResult(reward);
        }
        catch (Exception e)
        {
            return Task.FromException<CashbackReward>(e);
        }
    }

    /// <summary>Completed rewarded videos, the count claims are measured against.</summary>
    public static long GetAchievementValue() => QzSdk.GetAchievement(LavrelAds.AdTimesAchievement);

    public static void IncreaseAchievements(int value) => QzSdk.AchievementAddValue(LavrelAds.AdTimesAchievement, value);

    /// <summary>One line per condition, in list order, with its English text; "" for an item without conditions.</summary>
    internal static string ConditionText(QzItem item, TextMap textMap) =>
        string.Join(
            Environment.NewLine,
            item.conditions.Select(c =>
                "name: " + c.name + ", op: " + c.op + ", value: " + c.value.ToString(CultureInfo.InvariantCulture)
                + ", text: " + textMap.GetText(c.textId, TextLanguage.en)));
}
