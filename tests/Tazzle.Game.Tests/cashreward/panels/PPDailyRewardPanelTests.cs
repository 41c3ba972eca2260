/*
 * Checks the seven-day reward panel by opening it, reading all its days as one line of states, and
 * collecting. UtcNow is moved by hand to make the next day due, and PopSeconds is stepped after
 * showing or hiding so the panel has settled. OfferCents, Pick, DailyLimit and Refused shape the
 * offer and are set before OpenCashLayer.
 */
using Tazzle.CashReward.Panels;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Gameplay.Items;

namespace Tazzle.Game.Tests.CashReward.Panels;

public sealed class PPDailyRewardPanelTests : CashPanelsTest
{
    private const string Window = "PPDailyRewardPanel/Window/";

    /// <summary>Per day 1 to 7: "check" once collected, "due" when clickable, "wait" when present but not clickable.</summary>
    private static string States() => string.Join(" ", Enumerable.Range(1, 7).Select(day =>
        IsOpen(Window + "Day" + day + "/CheckMark") ? "check"
        : UiQuery.Find(Window + "Day" + day + "/Collect")!.GetComponent<Button>()!.Interactable ? "due" : "wait"));

    private void Open()
    {
        // States reads the panel's objects directly, so the pop has to finish before a caller
        // looks at them.
        PPPanels.ShowDailyReward();
        Game.Step(PopSeconds);
    }

    [Fact]
    public void TheSevenDayCycle_ChecksCollectedDays_OpensOnlyTheDueOne_AndStartsOverAfterDaySeven()
    {
        OfferCents = 10;
        OpenCashLayer();

        for (var day = 1; day <= 7; day++)
        {
            Open();
            // On day 3, for example, this gives "check check due wait wait wait wait".
            var expected = Enumerable.Range(1, 7).Select(d => d < day ? "check" : d == day ? "due" : "wait");
            Assert.Equal(string.Join(" ", expected), States());

            ClickAndSettle(Window + "Day" + day + "/Collect");
            Assert.False(IsOpen("PPDailyRewardPanel"));
            Assert.Equal(10 * day, Cents);

            Open();
            // Reopened on the same day, the panel must offer nothing, including the day after the
            // one just collected.
            Assert.DoesNotContain("due", States());
            PPPanels.HideDailyReward();
            Game.Step(PopSeconds);
            // One second beyond the full day puts the clock clearly past the wait. After day seven
            // it also makes the first day of the new cycle due.
            UtcNow = UtcNow.AddDays(1).AddSeconds(1);
        }

        Open();
        Assert.Equal("due wait wait wait wait wait wait", States());
        Assert.Equal(1, DailyRewardManager.CurrentRewardDay);
    }

    [Fact]
    public void ADoubleTapOnTheDueDay_PaysAndAdvancesOnce()
    {
        OpenCashLayer();
        Open();

        Game.Click(Window + "Day1/Collect");
        // No step runs between the clicks, so the second one arrives before the panel has had time
        // to close.
        Game.Click(Window + "Day1/Collect");
        Game.Step(PopSeconds);

        Assert.Equal(OfferCents, Cents);
        Assert.Equal(2, DailyRewardManager.CurrentRewardDay);
    }

    [Fact]
    public void ADueDayPaidByVideo_WaitsForTheVideo()
    {
        Pick = "ad";
        OpenCashLayer();
        Open();
        Assert.True(IsOpen(Window + "Day1/Collect/VideoCollect"));
        Assert.False(IsOpen(Window + "Day1/Collect/DirectCollect"));

        // A plain click is used so that the balance can be checked before the video ends. The step
        // that follows covers both the video and the closing panel.
        Game.Click(Window + "Day1/Collect");
        Assert.Equal(0, Cents);
        Game.Step(VideoSeconds + PopSeconds);

        Assert.Equal(OfferCents, Cents);
        Assert.Equal(2, DailyRewardManager.CurrentRewardDay);
        Assert.False(IsOpen("PPDailyRewardPanel"));
    }

    [Fact]
    public void ARefusedSignIn_LeavesTheDueDayUnclickable_AndSaysCashIsNotAvailable()
    {
        Refused.Add(PPKeys.Sign);
        OpenCashLayer();

        Open();

        // Day 1 is still the current day, but a refused sign-in leaves it as "wait" like the
        // others.
        Assert.Equal("wait wait wait wait wait wait wait", States());
        Assert.Contains("<color=Red> Cannot Show PP Sign</color>", Infos);
        Assert.Contains("<color=Cyan> Current reward day 1</color>", Infos);
        Assert.Equal(PPDailyRewardPanel.NotAvailable, TextAt(Window + "Hint"));
    }

    [Fact]
    public void TheLineUnderTheDays_SaysWhyNothingCanBeClaimed()
    {
        DailyLimit = 30;
        OfferCents = 10;
        OpenCashLayer();
        Open();
        Assert.Equal("A new reward every 24 hours", TextAt(Window + "Hint"));

        // Claimed: the next day waits a day, counted down each second.
        ClickAndSettle(Window + "Day1/Collect");
        UtcNow = UtcNow.AddHours(1);
        Open();
        Assert.Equal("check wait wait wait wait wait wait", States());
        // An hour after the claim 23:00:01 is left, and two more seconds bring it to 22:59:59. The
        // panel stays open for the second reading, so the step must refresh the text.
        Assert.Equal(PPDailyRewardPanel.NextRewardIn + "23:00:01", TextAt(Window + "Hint"));
        UtcNow = UtcNow.AddSeconds(2);
        Game.Step(1.1);
        Assert.Equal(PPDailyRewardPanel.NextRewardIn + "22:59:59", TextAt(Window + "Hint"));
        PPPanels.HideDailyReward();
        Game.Step(PopSeconds);

        // The next day is due, but the cash of the day reached the limit.
        GiveCash(30);
        // Day 2 is now past its wait, so "wait" here comes from the limit of 30 and not from the
        // countdown.
        UtcNow = UtcNow.AddDays(1);
        Open();
        Assert.Equal("check wait wait wait wait wait wait", States());
        Assert.Equal(PPDailyRewardPanel.LimitReached, TextAt(Window + "Hint"));
    }
}
