/*
 * Checks how a cash-out claim travels from the fetched rule to stored preferences. Opening the
 * cash layer fetches the rule and the server time, GetRedeemReward picks an item from that rule,
 * and StartClaimingCashback writes a record and, when the time is known, a timer. QZGreenLight
 * then reads the record back from the same preferences. The replies are consumed during opening,
 * so a test that changes RuleReply or TimeReply does so before calling OpenCashLayer.
 */
using System.Text.Json;
using Tazzle.CashReward;
using Tazzle.CashReward.Panels;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Qzsdk;
using Tazzle.Qzsdk;

namespace Tazzle.Game.Tests.CashReward;

public sealed class QZCashbackManagerTests : CashTest
{
    [Fact]
    public void RedeemItems_ComeFromTheUsdRule_FallingBackToTheFirstItem()
    {
        QzSdk.Create();
        // The SDK object exists here but no rule has been fetched, so there is no item to fall
        // back to and the result is null.
        Assert.Null(QZCashbackManager.GetRedeemReward(0));

        RuleReply = _ => FakeHttp.Ok(CashSamples.Rules(items: CashSamples.Item(0, 100) + "," + CashSamples.Item(1, 300)));
        OpenCashLayer();

        Assert.Equal("g1", QZCashbackManager.GetRedeemReward(1)!.Value.name);
        // The rule holds two items, so index 5 is out of range and yields the first, g0. The goal
        // of 1 dollar below matches g0's 100 cents, not g1's 300.
        Assert.Equal("g0", QZCashbackManager.GetRedeemReward(5)!.Value.name);
        Assert.Equal(1f, QZManager.GetGoalAmount());
    }

    [Fact]
    public async Task AClaim_StoresAClaimingRecordWithAThreeDayTimer_AndReadableConditions()
    {
        OpenCashLayer();
        PPPanels.RedeemGroupEnum = RedeemAccount.Amazon;
        var item = QZCashbackManager.GetRedeemReward(1)!.Value;

        var claim = QZCashbackManager.StartClaimingCashback(item, "me@mail.test", 5f);

        // No frame is stepped between the call and this check, so with the server time known the
        // claim has to finish synchronously.
        Assert.True(claim.IsCompletedSuccessfully);
        var reward = await claim;
        Assert.True(reward.Success);
        Assert.Equal(("g1", RedeemAccount.Amazon, 5f, CashBackRewardStatus.Claiming), (reward.Id, reward.redeemAccount, reward.CashbackAmount, reward.rewardStatus));
        Assert.Equal(
            "name: ad_times, op: moreThan, value: 500, text: Watch videos" + Environment.NewLine + "name: active_day, op: moreThan, value: 3, text: ",
            reward.ConditionString);
        Assert.Equal(("g1", "me@mail.test", CashBackRewardStatus.Claiming, QZTimerDurations.ThreeDays), (reward.timerObject!.Id, reward.timerObject.Email, reward.timerObject.rewardStatus, reward.timerObject.Duration));
        Assert.Equal("2024-05-01T12:00:00Z", reward.timerObject.StartTime);

        using var stored = JsonDocument.Parse(Prefs.GetString("CashbackReward__g1"));
        // The names are compared as a sequence, so reordering the record's properties fails the
        // test as surely as renaming one. Both enums are stored as numbers.
        Assert.Equal(
            ["Success", "Id", "redeemAccount", "CashbackAmount", "ConditionString", "rewardStatus", "timerObject"],
            stored.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, stored.RootElement.GetProperty("redeemAccount").GetInt32());
        Assert.Equal(1, stored.RootElement.GetProperty("rewardStatus").GetInt32());
        Assert.Equal(reward.timerObject.StartTime, QZGreenLight.GetCashbackReward("g1")!.timerObject!.StartTime);
    }

    [Fact]
    public async Task AClaimWithoutServerTime_IsStoredWithoutATimer_AndReportsNoSuccess()
    {
        // Only the time request fails. The rule still arrives, so an item can be picked and the
        // claim gets as far as storing its record.
        TimeReply = _ => FakeHttp.Status(System.Net.HttpStatusCode.BadGateway);
        OpenCashLayer();
        var item = QZCashbackManager.GetRedeemReward(2)!.Value;

        var reward = await QZCashbackManager.StartClaimingCashback(item, "me@mail.test", 10f);

        Assert.False(reward.Success);
        Assert.Null(reward.timerObject);
        Assert.Equal("", reward.ConditionString);
        Assert.False(Prefs.HasKey("QzTimers_g2"));
        // The record is found, with Success false, so a claim that could not start its timer still
        // leaves a trace under its id.
        Assert.False(QZGreenLight.GetCashbackReward("g2")!.Success);
    }

    [Fact]
    public void StoredRecords_AreReplacedByTheNextOne_AndUnreadableOnesReadAsNone()
    {
        Assert.Null(QZGreenLight.GetCashbackReward("g0"));

        QZGreenLight.SetCashbackReward("g0", new CashbackReward { Id = "g0", rewardStatus = CashBackRewardStatus.Claiming });
        QZGreenLight.SetCashbackReward("g0", new CashbackReward { Id = "g0", rewardStatus = CashBackRewardStatus.ClaimedSuccess });
        Assert.Equal(CashBackRewardStatus.ClaimedSuccess, QZGreenLight.GetCashbackReward("g0")!.rewardStatus);
        Assert.Contains(Lines, l => l.Contains("Getting Item g0 cashback to {\"Success\":false,\"Id\":\"g0\"", StringComparison.Ordinal));

        // The JSON is cut off in the middle of a value. Reading it must return null and log an
        // error naming the id, not throw.
        Prefs.SetString("CashbackReward__g4", "{\"Success\":tru");
        Assert.Null(QZGreenLight.GetCashbackReward("g4"));
        Assert.Contains(LogCapture.Errors, l => l.Contains("g4", StringComparison.Ordinal));
    }

    [Fact]
    public void WatchedVideos_CountOnlyWhileTheSdkIsOpen()
    {
        QzSdk.Create();
        QZCashbackManager.IncreaseAchievements(1);
        Assert.Equal(0, QZCashbackManager.GetAchievementValue());

        OpenCashLayer();
        QZCashbackManager.IncreaseAchievements(1);
        QZCashbackManager.IncreaseAchievements(2);
        // The total is 1 + 2 = 3. The increment made before opening was dropped rather than
        // queued, otherwise this would be 4.
        Assert.Equal(3, QZCashbackManager.GetAchievementValue());
        Assert.Equal(3, Prefs.GetInt("QZ_SDK_ad_times"));
    }
}
