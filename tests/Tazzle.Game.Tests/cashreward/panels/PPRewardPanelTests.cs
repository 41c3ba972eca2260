/*
 * Follows a cash offer from the moment its panel opens to the money arriving in the balance
 * counter. Tests open the panel through PPPanels, click its buttons by UI path and step the game
 * past the animations, then compare the SDK's cash with what the screen shows. The two differ for
 * a while, since a credit is booked at the click but the counter catches up after the flight and
 * the roll. Tests that check credited cash or depend on the served rules call OpenCashLayer first,
 * with rule settings such as OfferCents and Refused set before it because the rules are fetched
 * from them.
 */
using Tazzle.CashReward.Panels;
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Gameplay.Board;
using Tazzle.PublishingSdk;
using Tazzle.Qzsdk;

namespace Tazzle.Game.Tests.CashReward.Panels;

public sealed class PPRewardPanelTests : CashPanelsTest
{
    private const string Panel = CashPanelsBuilder.RewardPanelName;
    private const string Direct = CashPanelsBuilder.DirectCollectPath;
    private const string Video = CashPanelsBuilder.VideoCollectPath;
    private const string Decline = CashPanelsBuilder.DeclinePath;
    /// <summary>
    /// Found only while a credit is in flight, so IsOpen on this path tells whether the flight has
    /// ended.
    /// </summary>
    private const string Fly = CashPanelsBuilder.CanvasName + "/" + CashPanelsBuilder.CreditFlyName;
    private const string Balance = "PPHudCanvas/PPBalanceCounter/Balance";

    /// <summary>
    /// Cents are shown as dollars without trailing zeros: 150 gives "1.5" and 7 gives "0.07". An
    /// offer of zero still opens and reads "0".
    /// </summary>
    [Theory]
    [InlineData(150, PickCondition.direct, "1.5", true)]
    [InlineData(0, PickCondition.direct, "0", true)]
    [InlineData(25, PickCondition.ad, "0.25", false)]
    [InlineData(100, PickCondition.doubleRule, "1", false)]
    [InlineData(7, PickCondition.nopop, "0.07", false)]
    public void AnOfferShowsItsDollars_AndAVideoButtonForEveryPickButDirect(int cents, PickCondition pick, string shown, bool direct)
    {
        // The start panel has to be closed first, so that taps are allowed beforehand and the
        // block checked at the end is the offer's doing.
        StartPlaying();
        Assert.True(GameplayData.CanTapBall);

        PPPanels.ShowRewardPanel(cents, CashType.fixType, PPKeys.Merge, pick);
        Game.Step(PopSeconds);

        Assert.Equal(shown, TextAt(Panel + "/Window/Amount"));
        Assert.Equal(direct, IsOpen(Direct));
        Assert.Equal(!direct, IsOpen(Video));
        Assert.Equal(1, RewardShows);
        Assert.False(GameplayData.CanTapBall);
    }

    [Fact]
    public void ADirectOffer_IsCreditedOnce_EvenWhenTappedAgainWhileItCloses()
    {
        OpenCashLayer();
        var callbacks = 0;
        PPPanels.ShowRewardPanel(150, CashType.fixType, PPKeys.FreePP, PickCondition.direct, () => callbacks++);
        Game.Step(PopSeconds);

        // No time passes between the two clicks, so the second reaches a panel that is still
        // closing; cash and callback must both count once.
        Game.Click(Direct);
        Game.Click(Direct);
        Game.Step(PopSeconds);

        Assert.Equal(150, Cents);
        Assert.Equal(1, callbacks);
        Assert.False(IsOpen(Panel));
        Assert.True(GameplayData.CanTapBall);
        // The SDK already holds 150 cents here, but the counter needs the full flight and roll
        // before it shows them.
        Game.Step(PPCreditFly.TotalSeconds + PPBalancerCounter.RollSeconds);
        Assert.Equal("1.5", TextAt(Balance));
    }

    [Fact]
    public void ACredit_FliesItsAmountIntoTheCounter_ThenTheCountRollsUpToTheBalance()
    {
        OpenCashLayer();
        // Starting from a settled 10 cents gives the roll a visible beginning: it runs from 0.1 to
        // 0.33 once the 23 cents land.
        GiveCash(10);
        Game.Step(PPCreditFly.TotalSeconds + PPBalancerCounter.RollSeconds);
        PPPanels.ShowRewardPanel(23, CashType.fixType, PPKeys.Merge, PickCondition.direct);
        Game.Step(PopSeconds);

        Game.Click(Direct);
        Assert.Equal(33, Cents);
        Assert.Equal("+$0.23", TextAt(Fly + "/Amount"));
        // The cash is booked already, but the counter must keep the old figure until the flying
        // amount reaches it.
        Assert.Equal("0.1", TextAt(Balance));
        var counter = UiQuery.Find(Balance)!.GetComponent<RectTransform>()!;
        Game.Frames(1);
        var startsAt = Distance(Fly, "PPHudCanvas/PPBalanceCounter");

        // Stops after the pop, the hold and 70 percent of the flight. By then the amount must have
        // covered at least 40 percent of its way, and the counter must not have moved yet.
        Game.Step(PPCreditFly.PopSeconds + PPCreditFly.HoldSeconds + (PPCreditFly.FlySeconds * 0.7));
        Assert.InRange(Distance(Fly, "PPHudCanvas/PPBalanceCounter"), 0f, startsAt * 0.6f);
        Assert.Equal("0.1", TextAt(Balance));

        // The remaining 30 percent ends the flight and half a roll follows, so the balance must be
        // at neither its old nor its new figure.
        Game.Step((PPCreditFly.FlySeconds * 0.3) + (PPBalancerCounter.RollSeconds / 2));
        Assert.False(IsOpen(Fly));
        Assert.DoesNotContain(TextAt(Balance), new[] { "0.1", "0.33" });
        Assert.True(counter.LocalScale.X > 1.05f, "the count swells while it rolls");

        Game.Step(PPBalancerCounter.RollSeconds);
        Assert.Equal("0.33", TextAt(Balance));
        Assert.Equal(1f, counter.LocalScale.X);
    }

    /// <summary>
    /// Measures between the centres of the two screen rectangles, which share one space whatever
    /// the elements' parents are. Both elements must be present, as a path that finds nothing
    /// throws.
    /// </summary>
    private static float Distance(string from, string to)
    {
        static System.Numerics.Vector2 Centre(string path)
        {
            var r = UiQuery.Find(path)!.GetComponent<RectTransform>()!.ScreenRect;
            return new(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        }

        return System.Numerics.Vector2.Distance(Centre(from), Centre(to));
    }

    [Fact]
    public void AVideoOffer_PaysOnlyWhenTheVideoCompletes_AndCountsTheView()
    {
        OpenCashLayer();
        PPPanels.ShowRewardPanel(40, CashType.randomType, PPKeys.PassLevel, PickCondition.ad);
        Game.Step(PopSeconds);

        Game.Click(Video);
        // A few frames bring the video up without letting it finish, so the checks below catch the
        // offer still open and unpaid.
        Game.Frames(3);
        Assert.Equal((AdKind.RewardedVideo, PPKeys.PassLevel), (Sdk.ShowingAd!.Kind, Sdk.ShowingAd.Placement));
        Assert.Equal(0, Cents);
        Assert.True(IsOpen(Panel));

        // Covers the whole video and then the closing animation, after which the cash, the view
        // count and the closed panel can be checked together.
        Game.Step(VideoSeconds + PopSeconds);

        Assert.Equal(40, Cents);
        // The offer was of randomType, so its 40 cents must also appear in the SDK's tally of
        // random cash.
        Assert.Equal(40, QzSdk.GetAchievementManager()!.GetRandomCash("USD"));
        Assert.Equal(1, AdTimes);
        Assert.False(IsOpen(Panel));
    }

    [Fact]
    public void DecliningShowsAnInterstitialForTheOffersKey_AndCreditsNothing()
    {
        OpenCashLayer();
        PPPanels.ShowRewardPanel(40, CashType.randomType, PPKeys.BigNumber, PickCondition.ad);
        Game.Step(PopSeconds);

        Game.Click(Decline);
        Game.Frames(2);

        Assert.Equal((AdKind.Interstitial, PPKeys.BigNumber), (Sdk.ShowingAd!.Kind, Sdk.ShowingAd.Placement));
        // The interstitial is played to its end before the cash is read, so a payment made on its
        // closing would be caught too.
        Game.Step(AdView.InterstitialSeconds + PopSeconds);
        Assert.Equal(0, Cents);
        Assert.False(IsOpen(Panel));
    }

    [Fact]
    public void FlyingGift_OpensTheOfferUnderFlyPPWithThePassLevelAmount_AndHidesItself()
    {
        // Set before the layer opens, because the served rules take the amount from this property
        // when they are fetched.
        OfferCents = 30;
        OpenCashLayer();

        PPPanels.ShowFlyGift();
        Game.Frames(1);
        Assert.True(IsOpen(CashPanelsBuilder.FlyGiftPath));
        Assert.Equal(30, PPPanels.FlyGift.value);

        Game.Click(CashPanelsBuilder.FlyGiftPath);
        Game.Step(PopSeconds);

        Assert.False(IsOpen(CashPanelsBuilder.FlyGiftPath));
        Assert.Equal(1, FlyGiftsCollected);
        // The amount came from the PassLevel rule, but the opened offer carries the FlyPP key.
        Assert.Equal(PPKeys.FlyPP, Panels<PPRewardPanel>().RewardKey);
        Assert.Equal("0.3", TextAt(Panel + "/Window/Amount"));
        Assert.Equal("Initialise", PPPanels.FlyGift.reason);
    }

    [Fact]
    public void AFlyingGiftTheRulesRefuse_IsNotShown()
    {
        // PassLevel is refused and FlyPP left allowed, since the gift is checked under the
        // PassLevel key; the log line names that key.
        Refused.Add(PPKeys.PassLevel);
        OpenCashLayer();

        PPPanels.ShowFlyGift();
        Game.Frames(1);

        Assert.False(IsOpen(CashPanelsBuilder.FlyGiftPath));
        Assert.Contains("<color=Red> Cannot Show PP PassLevel</color>", Infos);
    }
}

/// <summary>
/// A fill of 0 leaves the publishing SDK without ads to show. These settings replace the base
/// class's own, including its short video length, which does not matter when no video plays.
/// </summary>
public sealed class PPRewardPanelWithoutVideoTests() : CashPanelsTest(PublishingSettings.Default with { AdFill = 0 })
{
    [Fact]
    public void WithNoVideoReady_TheOfferStaysOpenForAnotherTry_AndPaysNothing()
    {
        OpenCashLayer();
        PPPanels.ShowRewardPanel(40, CashType.randomType, PPKeys.Merge, PickCondition.ad);
        Game.Step(PopSeconds);

        // The wait after the click is long enough for a hide to finish, so a panel still open
        // afterwards was not on its way out.
        ClickAndSettle(CashPanelsBuilder.VideoCollectPath);

        Assert.Contains("<color=Yellow> Merge Video Not Loaded</color>", Infos);
        Assert.True(IsOpen(CashPanelsBuilder.VideoCollectPath));
        Assert.Equal(0, Cents);
    }
}
