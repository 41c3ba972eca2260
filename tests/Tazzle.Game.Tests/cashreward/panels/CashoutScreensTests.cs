/*
 * Plays the cash-out screens by clicking through them as a player would: balance counter, balance
 * panel, an account's item list, email entry, confirmation. Tests call OpenCashLayer first, and
 * OpenList, TypeEmail and Claim then chain the clicks that lead to the screen under test. Balances
 * are integer cents, while the screens show dollars. Claims count down by Realtime, so tests move
 * that clock and then step the game a little over a second to let the shown text refresh.
 */
using Tazzle.CashReward;
using Tazzle.CashReward.Panels;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Qzsdk;
using Tazzle.Qzsdk;

namespace Tazzle.Game.Tests.CashReward.Panels;

public sealed class CashoutScreensTests : CashPanelsTest
{
    private const string Balance = "PPTotalBalancePanel/Window/";
    private const string Paypal = "PPRedeemPanelPaypal/Window/List/";
    private const string Amazon = "PPRedeemPanelAmazon/Window/List/";
    private const string Email = "PPEnterEmailPanelPaypal/Window/";
    private const string Confirmation = "PPRedeemConfirmationPanelPaypal/Window/";

    /// <summary>
    /// Describes the visible rows in child order as "name:component type". The path constants end
    /// in a slash for joining child names, so it is trimmed before the list itself is looked up.
    /// GetType gives the concrete class, which tells default, progress and complete rows apart.
    /// First throws when an active child has neither kind of component, so a stray object in the
    /// list fails the test.
    /// </summary>
    private static string[] Rows(string list) =>
        UiQuery.Find(list.TrimEnd('/'))!.Transform.Children.Where(c => c.GameObject.ActiveSelf && c.GameObject.Exists())
            .Select(c => c.Name + ":" + c.GameObject.GetComponentsInChildren<Component>().First(k => k is PPRedeemObject or RedeemProgressObject).GetType().Name)
            .ToArray();

    /// <summary>
    /// Starts from the HUD counter; the account is the name of a button in the balance panel,
    /// "Paypal" or "Amazon".
    /// </summary>
    private void OpenList(string account)
    {
        ClickAndSettle("PPHudCanvas/PPBalanceCounter");
        ClickAndSettle(Balance + account);
    }

    private void TypeEmail(string address)
    {
        // The click comes before the typing so that the field is the one receiving the characters.
        Game.Click(Email + "Email");
        foreach (var c in address)
        {
            Input.FeedText(c);
        }

        // One frame runs after the feeding so the field can take in the text before a caller
        // presses Submit.
        Game.Frames(1);
    }

    /// <summary>Chooses the first PayPal row ($1) with a balance of <paramref name="cents"/> and submits <paramref name="address"/>.</summary>
    private void Claim(int cents, string address)
    {
        // The balance must be above 100 cents: with less, the g0 row opens PPCashoutPanel instead
        // of the email entry, and there is no field to type into.
        GiveCash(cents);
        OpenList("Paypal");
        ClickAndSettle(Paypal + "g0/CashOut");
        TypeEmail(address);
        ClickAndSettle(Email + "Submit");
    }

    /// <summary>
    /// The goal is $1, or 100 cents: 25 cents leaves 75, shown as 0.75, and from exactly 100
    /// upwards the text switches to ready.
    /// </summary>
    [Theory]
    [InlineData(25, "0.75 more to cash out")]
    [InlineData(100, "You are ready to cash out")]
    [InlineData(250, "You are ready to cash out")]
    public void TheBalancePanel_SaysHowFarTheGoalIs(int cents, string need)
    {
        OpenCashLayer();
        GiveCash(cents);

        ClickAndSettle("PPHudCanvas/PPBalanceCounter");

        Assert.Equal(need, TextAt(Balance + "Need/Text"));
        Assert.Equal("Cash out from $1", TextAt(Balance + "Goal"));
        Assert.Equal(TextUtil.ToString(cents / 100f), TextAt(Balance + "Balance/Amount"));
    }

    /// <summary>
    /// Item numbers run on across the accounts: g0 to g3 belong to PayPal and g4 to g6 to Amazon.
    /// </summary>
    [Fact]
    public void EachAccountLists_ItsOwnItems()
    {
        OpenCashLayer();

        OpenList("Paypal");
        Assert.Equal(["g0:RedeemDefaultObject", "g1:RedeemDefaultObject", "g2:RedeemDefaultObject", "g3:RedeemDefaultObject"], Rows(Paypal));
        Assert.Equal("1", TextAt(Paypal + "g0/Amount"));
        ClickAndSettle("PPRedeemPanelPaypal/Window/Close");

        // Closing the PayPal list leaves the balance panel usable, so the other account is reached
        // without the HUD counter.
        ClickAndSettle(Balance + "Amazon");
        Assert.Equal(["g4:RedeemDefaultObject", "g5:RedeemDefaultObject", "g6:RedeemDefaultObject"], Rows(Amazon));
        Assert.Equal("25", TextAt(Amazon + "g5/Amount"));
    }

    [Fact]
    public void AMissingItem_EndsTheList()
    {
        // Index 2 is left out before the layer opens. The listing stops at that first gap, so g3
        // stays hidden although it is defined.
        Items = string.Join(",", Item(0, 100), Item(1, 500), Item(3, 2000));
        OpenCashLayer();

        OpenList("Paypal");

        Assert.Equal(["g0:RedeemDefaultObject", "g1:RedeemDefaultObject"], Rows(Paypal));
        Assert.Contains("Rule g2 is null", Infos);
    }

    /// <summary>
    /// The comparison is strict: for the $1 row, 100 cents is refused and 101 is accepted. One of
    /// the two panels opens in each case, and the other stays closed.
    /// </summary>
    [Theory]
    [InlineData(50, false)]
    [InlineData(100, false)]
    [InlineData(101, true)]
    public void ARowOpensTheEmailEntry_OnlyForABalanceAboveItsAmount(int cents, bool enough)
    {
        OpenCashLayer();
        GiveCash(cents);
        OpenList("Paypal");

        ClickAndSettle(Paypal + "g0/CashOut");

        Assert.Equal(enough, IsOpen("PPEnterEmailPanelPaypal"));
        Assert.Equal(!enough, IsOpen("PPCashoutPanel"));
        if (enough)
        {
            Assert.Equal("1", TextAt(Email + "Amount"));
        }
        else
        {
            Assert.Contains("more than $1 to cash out", TextAt("PPCashoutPanel/Window/Message"));
        }
    }

    [Fact]
    public void AnInvalidAddress_IsRefusedUnderTheField_AndStartsNoClaim()
    {
        OpenCashLayer();
        // The address has an @ but no dot after it. The refusal must leave no record for g0 and
        // the 150 cents untouched.
        Claim(150, "player.example@com");

        Assert.Equal("Invalid Email", TextAt(Email + "Error"));
        Assert.Null(QZGreenLight.GetCashbackReward("g0"));
        Assert.Equal(150, Cents);
        Assert.False(IsOpen("PPRedeemConfirmationPanelPaypal"));

        // Mending the address takes the message away at the first key.
        Game.Click(Email + "Email");
        // Deleting one character leaves "player.example@co", which still has no dot after the @,
        // so the message goes because of the edit and not because the address became valid.
        Input.FeedKey(Key.Backspace);
        Game.Frames(1);
        Assert.False(IsOpen(Email + "Error"));
    }

    [Fact]
    public void AValidAddress_StartsAThreeDayClaim_TakesTheAmountOff_AndConfirmsWithACountdown()
    {
        OpenCashLayer();
        Claim(150, "player@example.com");

        var record = QZGreenLight.GetCashbackReward("g0")!;
        Assert.Equal((true, CashBackRewardStatus.Claiming, RedeemAccount.Paypal, "player@example.com"), (record.Success, record.rewardStatus, record.redeemAccount, record.timerObject!.Email));
        // The $1 is taken when the claim starts, not when it succeeds: 150 - 100 = 50.
        Assert.Equal(50, Cents);
        Assert.False(IsOpen("PPEnterEmailPanelPaypal"));
        Assert.Equal("1", TextAt(Confirmation + "Amount"));
        Assert.Equal("Your $1 cash out is in review.", TextAt(Confirmation + "Message"));
        Assert.Equal("Time left: 72:00:00", TextAt(Confirmation + "Timer/Text"));

        // The remaining time follows Realtime, and the step only triggers the refresh. Taking 1.5
        // seconds off 72 hours leaves 71:59:58.5, shown as 71:59:59.
        Realtime += 1.5;
        Game.Step(1.05);
        Assert.Equal("Time left: 71:59:59", TextAt(Confirmation + "Timer/Text"));
        Assert.Equal("0.5", TextAt("PPHudCanvas/PPBalanceCounter/Balance"));
    }

    [Fact]
    public void ARunningClaim_ShowsItsProgressAndCountsDown_UntilItsTimeRunsOut()
    {
        OpenCashLayer();
        Claim(150, "player@example.com");
        // 30 views against a target of 100 give the "30/100" text and a fill of 0.3 below.
        QzSdk.AchievementAddValue("ad_times", 30);

        ClickAndSettle(Confirmation + "Ok");

        Assert.Equal(["g0:RedeemProgressObject", "g1:RedeemDefaultObject", "g2:RedeemDefaultObject", "g3:RedeemDefaultObject"], Rows(Paypal));
        Assert.Equal("$1", TextAt(Paypal + "g0/Amount"));
        Assert.Equal("30/100", TextAt(Paypal + "g0/Progress"));
        Assert.Equal("Watch 100 videos to cash out", TextAt(Paypal + "g0/Target"));
        Assert.Equal(0.3f, UiQuery.Find(Paypal + "g0/Track/Fill")!.GetComponent<Image>()!.FillAmount, 3);
        Assert.Equal("Time left: 72:00:00", TextAt(Paypal + "g0/Timer"));

        Realtime += 3600;
        Game.Step(1.05);
        Assert.Equal("Time left: 71:00:00", TextAt(Paypal + "g0/Timer"));

        // An hour has already passed, so adding the full three days puts the claim beyond its end.
        // The g0 row then disappears; it does not turn back into a default row.
        Realtime += QZTimerDurations.Days3;
        Game.Step(1.05);
        Assert.Equal(["g1:RedeemDefaultObject", "g2:RedeemDefaultObject", "g3:RedeemDefaultObject"], Rows(Paypal));
        Assert.Contains("<color=Red> Not goint to show object for g0 because time is up</color>", Infos);
    }

    [Fact]
    public void AClaimWhoseVideoTargetIsMet_TurnsSuccessfulAtTheNextList_AndIsReviewedOnce()
    {
        OpenCashLayer();
        Claim(150, "player@example.com");
        // Meets the target of 100 views while the claim is still running.
        QzSdk.AchievementAddValue("ad_times", 100);

        ClickAndSettle(Confirmation + "Ok");
        Game.Frames(5);
        ClickAndSettle("PPRedeemPanelPaypal/Window/Close");
        // The list is opened a second time so that the single review request asserted below also
        // proves that listing again sends no other one.
        OpenList("Paypal");
        Game.Frames(5);

        var record = QZGreenLight.GetCashbackReward("g0")!;
        Assert.Equal(CashBackRewardStatus.ClaimedSuccess, record.rewardStatus);
        // Success gives the record a 15-day timer in place of the three-day one, and the address
        // is carried over to it.
        Assert.Equal((QZTimerDurations.Days15, "player@example.com"), (record.timerObject!.Duration, record.timerObject.Email));
        Assert.Single(Http.To(QzSamples.ReviewPath));
        Assert.Contains("\"paypal_account\":\"paypal_account\"", Http.To(QzSamples.ReviewPath).Single().Body);
        Assert.Equal("g0:RedeemCompleteObject", Rows(Paypal)[0]);
        Assert.Equal("$1", TextAt(Paypal + "g0/Amount"));
        Assert.Contains("<color=Green> send review success review-1</color>", Infos);
    }

    [Fact]
    public void AnAmazonClaim_IsKeptForItsAccount_AndListedThere()
    {
        OpenCashLayer();
        GiveCash(1500);
        OpenList("Amazon");
        ClickAndSettle(Amazon + "g4/CashOut");
        // Claim is tied to the PayPal paths, so the same steps are written out here for Amazon.
        Game.Click("PPEnterEmailPanelAmazon/Window/Email");
        foreach (var c in "player@example.com")
        {
            Input.FeedText(c);
        }

        Game.Frames(1);
        ClickAndSettle("PPEnterEmailPanelAmazon/Window/Submit");
        ClickAndSettle("PPRedeemConfirmationPanelAmazon/Window/Ok");

        Assert.Equal(RedeemAccount.Amazon, QZGreenLight.GetCashbackReward("g4")!.redeemAccount);
        // The g4 item costs 1000 cents, so 1500 leaves 500.
        Assert.Equal(500, Cents);
        Assert.Equal(["g4:RedeemProgressObject", "g5:RedeemDefaultObject", "g6:RedeemDefaultObject"], Rows(Amazon));
    }

    [Fact]
    public void ARunningClaimTapped_ShowsItsCountdown_InsteadOfClaimingAndChargingAgain()
    {
        OpenCashLayer();
        Claim(300, "player@example.com");
        ClickAndSettle(Confirmation + "Ok");

        // Taps the row itself, since a running claim is shown as a progress row. The first claim
        // left 300 - 100 = 200 cents; a second charge would leave 100.
        ClickAndSettle(Paypal + "g0");

        Assert.True(IsOpen("PPRedeemConfirmationPanelPaypal"));
        Assert.False(IsOpen("PPEnterEmailPanelPaypal"));
        Assert.Equal(200, Cents);
    }

    [Fact]
    public void WithoutTheServerTime_TheConfirmationSaysTheServerIsNotResponding()
    {
        OpenCashLayer();
        Claim(150, "player@example.com");

        // The confirmation is still open from Claim, so its next refresh after the reset has no
        // server time to count from.
        QZCashbackTimers.Reset();
        Game.Step(1.05);

        Assert.Equal("Server not responding", TextAt(Confirmation + "Timer/Text"));
    }
}
