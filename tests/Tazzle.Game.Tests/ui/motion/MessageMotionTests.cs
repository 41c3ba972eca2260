/*
 * Plays scenes of the cash layer frame by frame and checks where messages lie against the buttons
 * beneath them. The toast tests bring a toast up and hand over to WatchToast, which asks
 * PanelWatch.ButtonsUnder about it before each step. The credit tests follow the flying amount by
 * its path, or compare its place in the draw order with the window below. Screens have to be
 * opened and settled before a message is raised, because positions are read from the live scene.
 */
using Tazzle.CashReward.Panels;
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.CashReward.Panels;
using Tazzle.Game.Tests.Harness;
using Tazzle.Qzsdk;

namespace Tazzle.Game.Tests.UI.Motion;

/// <summary>Toasts and a credit's flying amount rest where they cover no button of what is open beneath them.</summary>
public sealed class MessageMotionTests : CashPanelsTest
{
    private const string Toast = "QuickMessageCanvas/Message";
    private const string Fly = CashPanelsBuilder.CanvasName + "/" + CashPanelsBuilder.CreditFlyName;
    private const string Counter = CashPanelsBuilder.HudCanvasName + "/PPBalanceCounter";
    /// <summary>
    /// Length of the sampling in WatchToast; it sets nothing on the toast itself.
    /// </summary>
    private const double ToastSeconds = 2.5;

    [Theory]
    [InlineData("the cash offer")]
    [InlineData("the board")]
    [InlineData("the menu")]
    [InlineData("the daily cash")]
    public void AToast_CoversNoButton_FromItsFirstFrameToItsLast(string over)
    {
        OpenCashLayer();
        switch (over)
        {
            // No message is raised by hand here: closing the ad early has to bring the toast up
            // through the game's own path.
            case "the cash offer":
                PPPanels.ShowRewardPanel(25, CashType.fixType, PPKeys.Merge, PickCondition.ad);
                Game.Step(PopSeconds);
                ClickAndSettle(CashPanelsBuilder.VideoCollectPath);
                Assert.True(UiQuery.Click(Sdk.ShowingAd!.CloseButton.GameObject));
                Game.Frames(1);
                break;
            case "the board":
                GameEvents.ShowQuickMessage?.Invoke("Ad is not available");
                break;
            case "the menu":
                ToMenu();
                GameEvents.ShowQuickMessage?.Invoke("Ad is not available");
                break;
            case "the daily cash":
                ToMenu();
                PPPanels.ShowDailyReward();
                Game.Step(PopSeconds);
                GameEvents.ShowQuickMessage?.Invoke("Watch the whole video to get the reward");
                break;
        }

        var (seen, covered) = WatchToast();
        // A toast that never appeared would cover nothing and pass the next check, so a minimum of
        // frames is demanded first.
        Assert.True(seen > 60, "the toast did not show");
        Assert.Empty(covered);
    }

    [Theory]
    [InlineData(900, 600)]
    [InlineData(400, 700)]
    public void OnACrowdedMenu_AToastStillShows_ClearOfEveryButton(int width, int height)
    {
        OpenCashLayer();
        ToMenu();
        Env.Resize(width, height);
        // Lets the menu settle at its new size before the toast looks for a free spot.
        Game.Step(0.5);

        GameEvents.ShowQuickMessage?.Invoke("Watch the whole video to get the reward");

        var (seen, covered) = WatchToast();
        Assert.True(seen > 60, "the toast did not show");
        Assert.Empty(covered);
    }

    [Fact]
    public void AToast_WhenAPanelOpensUnderIt_MovesClearOfItOrGoes()
    {
        OpenCashLayer();
        ToMenu();
        GameEvents.ShowQuickMessage?.Invoke("Ad is not available");
        // The toast is already up when the panel opens, so it has to react to the change, not just
        // choose a good spot once.
        Game.Step(0.5);

        PPPanels.ShowDailyReward();

        // The seen count is not checked, because a toast that goes away also meets the rule.
        Assert.Empty(WatchToast().Covered);
    }

    [Fact]
    public void TheCashOffer_MovesAsOnePiece_InAndOut()
    {
        OpenCashLayer();
        PPPanels.ShowRewardPanel(25, CashType.fixType, PPKeys.Merge, PickCondition.direct);
        var seen = new HashSet<string>();
        var faults = PanelWatch.Watch(Game, 1, seen);
        UiQuery.Click(CashPanelsBuilder.DirectCollectPath);
        faults.AddRange(PanelWatch.Watch(Game, 1, seen));

        Assert.Contains(CashPanelsBuilder.RewardPanelName, seen);
        Assert.Empty(faults);
    }

    [Fact]
    public void ACredit_WaitsClearOfTheMenusButtons_ThenEndsOnTheBalance()
    {
        OpenCashLayer();
        ToMenu();

        GiveCash(10);
        var covered = new List<string>();
        // Only the pop and the hold are sampled; the flight that follows may cross buttons on its
        // way to the balance.
        for (var frame = 0; frame * GameHarness.FrameSeconds < PPCreditFly.PopSeconds + PPCreditFly.HoldSeconds; frame++)
        {
            Game.Frames(1);
            covered.AddRange(PanelWatch.ButtonsUnder(UiQuery.Find(Fly)!.Transform).Select(b => "frame " + frame + ": " + b));
        }

        // Centre gives null once the amount is gone, so the amount has to be caught inside the
        // counter while it still exists.
        Game.StepUntil(() => Centre(Fly) is { } at && Inside(at, Counter), PPCreditFly.FlySeconds + 0.1, "the amount on the balance");
        Assert.Empty(covered);
    }

    [Fact]
    public void ACredit_IsDrawnOverThePanelOpenBeneathIt()
    {
        OpenCashLayer();
        PPPanels.ShowTotalBalancePanel();
        Game.Step(PopSeconds);

        GiveCash(10);
        Game.Step(PPCreditFly.PopSeconds);

        var drawn = PanelWatch.DrawOrder();
        var amount = drawn.IndexOf(UiQuery.Find(Fly + "/Amount")!.GetComponent<Text>()!);
        var window = drawn.IndexOf(UiQuery.Find("PPTotalBalancePanel/Window")!.GetComponent<Image>()!);
        // A higher index is drawn later, so window 4 under amount 9 passes. A graphic missing from
        // the list has index -1 and fails on either side.
        Assert.InRange(window, 0, amount - 1);
    }

    /// <summary>Frames the toast was seen in, and the buttons it lay on meanwhile.</summary>
    private (int Seen, List<string> Covered) WatchToast()
    {
        var seen = 0;
        var covered = new List<string>();
        for (var frame = 0; frame * GameHarness.FrameSeconds < ToastSeconds; frame++)
        {
            // Sampling comes before the step, so frame 0 is the moment the toast was raised.
            if (UiQuery.Find(Toast) is { } toast)
            {
                seen++;
                covered.AddRange(PanelWatch.ButtonsUnder(toast.Transform).Select(b => "frame " + frame + ": " + b));
            }

            Game.Frames(1);
        }

        return (seen, covered);
    }

    private void ToMenu()
    {
        // The load is not awaited; the three stepped seconds carry it through and let the menu
        // settle.
        Scenes.LoadAsync(SceneNames.MainMenu);
        Game.Step(3);
    }

    private static System.Numerics.Vector2? Centre(string path) => UiQuery.Find(path) is { } go ? UiQuery.ScreenCenter(go) : null;

    private static bool Inside(System.Numerics.Vector2 point, string path) => UiQuery.Find(path)!.GetComponent<RectTransform>()!.ScreenRect.Contains(point);
}
