/*
 * Walks through the game's screens at several window sizes and collects each text that is too
 * small, clipped, overlapping or too near a close button. The two long tests differ in their path:
 * one visits the gameplay, cash, game-over and menu screens without enough cash to redeem, the
 * other gives cash first and follows a cash-out to its completion. After each screen settles, a
 * shared check appends its findings to a list that is asserted only at the end, so one run reports
 * the faults of all screens reached. Each click relies on the screen the previous steps left open,
 * so the order matters.
 */
using Tazzle.CashReward.Panels;
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.CashReward.Panels;
using Tazzle.Gameplay.Items;
using Tazzle.Gameplay.Levels;
using Tazzle.Qzsdk;
using Tazzle.UI.Gameplay;

namespace Tazzle.Game.Tests.UI;

/// <summary>
/// Every visible text of the real screens, as the window draws it: the height of its capitals on screen, from the rect
/// tree and the canvas scaler, is at least the window's least (12 pixels from 540 × 960 up, 11 on a window of at least
/// 400 pixels each way), nothing is clipped or overlaps, and a panel's title keeps clear of its close button.
/// </summary>
public sealed class ReadableTextTests : CashPanelsTest
{
    /// <summary>Screen pixels a title keeps between its glyphs and its panel's close button.</summary>
    private const float TitleClearance = 4f;

    /// <summary>
    /// Width, height and least capital height. The 12-pixel limit needs both sides to be large
    /// enough: 1280 × 720 is wide but lower than 960, so it gets 11, while 1920 × 1080 gets 12.
    /// </summary>
    public static readonly TheoryData<int, int, float> Shapes = new()
    {
        { 400, 400, 11f }, { 400, 600, 11f }, { 400, 700, 11f }, { 600, 400, 11f }, { 900, 600, 11f }, { 1280, 720, 11f },
        { 540, 960, 12f }, { 1920, 1080, 12f }, { 2560, 1080, 12f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryText_IsDrawnReadable_AndFits(int width, int height, float leastCaps)
    {
        // The size is set before the cash layer opens, so the panels come up in the shape under
        // test instead of being resized afterwards.
        Env.Resize(width, height);
        var faults = new List<string>();

        OpenCashLayer();

        // Counts of two digits are the widest a badge shows.
        foreach (var power in Enum.GetValues<PowerUp>())
        {
            InventoryData.SetPowerBalance(power, 12);
        }

        Game.Step(2);
        Check("gameplay", leastCaps, faults);
        GameEvents.ShowQuickMessage?.Invoke("Watch the whole video to get the reward");
        Game.Step(PopSeconds);
        Check("toast", leastCaps, faults);
        // Waits out the message's hold, so that the toast is not still lying over the pause panel
        // when that is checked.
        Game.Step(GameplayPanelsBuilder.QuickMessageHold);

        ClickAndSettle(GameplayPanelsBuilder.ScreenButtonsName + "/Pause");
        Check("pause panel", leastCaps, faults);
        ClickAndSettle(GameplayPanelsBuilder.PauseRestartPath);
        Game.Step(1);

        // A later level's goal, the longest the plate states.
        UiQuery.Find(GameplayPanelsBuilder.StartPanelName + "/Card/Goal/ScoreLevelPlate/Target")!.GetComponent<Text>()!.Content = "Score 25000 points";
        // The text was replaced directly, so a frame has to run before its new extent is measured.
        Game.Frames(1);
        Check("level start panel", leastCaps, faults);
        ClickAndSettle(GameplayPanelsBuilder.PlayPath);
        ClickAndSettle(ItemsBuilder.ButtonPath(PowerUp.MiniBomb));
        Check("power-up hint", leastCaps, faults);
        ClickAndSettle(ItemsBuilder.ButtonPath(PowerUp.MiniBomb));

        PPPanels.ShowFlyGift();
        Game.Step(PopSeconds);
        Check("flying cash gift", leastCaps, faults);
        ClickAndSettle(CashPanelsBuilder.FlyGiftPath);
        Check("cash offer of the flying gift", leastCaps, faults);
        ClickAndSettle(CashPanelsBuilder.DeclinePath);
        Game.Step(VideoSeconds);

        ClickAndSettle("PPHudCanvas/PPBalanceCounter");
        Check("balance panel", leastCaps, faults);
        // Raised while the balance panel is open, to test the toast against a panel that fills
        // much of the window.
        GameEvents.ShowQuickMessage?.Invoke("Ad is not available");
        Game.Step(PopSeconds);
        Check("toast over a tall panel", leastCaps, faults);
        Game.Step(GameplayPanelsBuilder.QuickMessageHold);
        ClickAndSettle("PPTotalBalancePanel/Window/Help");
        Check("instructions", leastCaps, faults);
        ClickAndSettle("PPInstructionsPanel/Window/Close");
        ClickAndSettle("PPTotalBalancePanel/Window/Paypal");
        Check("cash-out list", leastCaps, faults);
        ClickAndSettle("PPRedeemPanelPaypal/Window/List/g0/CashOut");
        Check("not enough cash", leastCaps, faults);
        // The three panels are closed from the top down, so that each close button is uncovered
        // when it is clicked.
        ClickAndSettle("PPCashoutPanel/Window/Close");
        ClickAndSettle("PPRedeemPanelPaypal/Window/Close");
        ClickAndSettle("PPTotalBalancePanel/Window/Close");

        PPPanels.ShowRewardPanel(OfferCents, CashType.fixType, PPKeys.Merge, PickCondition.ad);
        Game.Step(PopSeconds);
        Check("cash offer", leastCaps, faults);
        ClickAndSettle(CashPanelsBuilder.DeclinePath);
        Game.Step(VideoSeconds);
        PPPanels.ShowDailyReward();
        Game.Step(PopSeconds);
        Check("daily cash", leastCaps, faults);
        ClickAndSettle("PPDailyRewardPanel/Window/Close");

        LevelManager.instance!.DoGameover();
        Game.Step(PopSeconds);
        Check("game over panel", leastCaps, faults);
        // Restarting leads back to the start panel, so Play has to be pressed before the complete
        // panel can be shown over a running level.
        ClickAndSettle(GameplayPanelsBuilder.RestartPath);
        ClickAndSettle(GameplayPanelsBuilder.PlayPath);
        GameplayScreenPanels.instance!.ShowLevelCompletePanel();
        Game.Step(2 * PopSeconds);
        Check("level complete panel", leastCaps, faults);

        Scenes.LoadAsync(SceneNames.MainMenu);
        Game.Step(3);
        Check("menu", leastCaps, faults);
        ClickAndSettle(MainMenuSceneBuilder.CanvasName + "/Buttons/Options");
        Check("options panel", leastCaps, faults);

        // Joined into one message with a line for each fault, so a failure lists them all.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheCashOutScreens_AreDrawnReadable_AndFit(int width, int height, float leastCaps)
    {
        Env.Resize(width, height);
        var faults = new List<string>();
        OpenCashLayer();
        // Enough cash is what makes the first row's button lead to the e-mail panel; without it
        // the same button gives the "not enough cash" panel of the other test.
        GiveCash(150);
        Game.Step(2);

        ClickAndSettle("PPHudCanvas/PPBalanceCounter");
        Check("balance panel with cash", leastCaps, faults);
        ClickAndSettle("PPTotalBalancePanel/Window/Paypal");
        ClickAndSettle("PPRedeemPanelPaypal/Window/List/g0/CashOut");
        // The click gives the field the focus; the characters fed next have to go to it. The
        // address is long on purpose, to strain the field's width.
        Game.Click("PPEnterEmailPanelPaypal/Window/Email");
        foreach (var c in "a.long.address.for.cash@example.com")
        {
            Input.FeedText(c);
        }

        Game.Frames(1);
        Check("e-mail entry", leastCaps, faults);
        ClickAndSettle("PPEnterEmailPanelPaypal/Window/Submit");
        Check("request sent", leastCaps, faults);
        ClickAndSettle("PPRedeemConfirmationPanelPaypal/Window/Ok");
        Game.Frames(5);
        Check("cash-out in review", leastCaps, faults);
        ClickAndSettle("PPRedeemPanelPaypal/Window/Close");

        // Raising this achievement by 100 is what moves the request from review to completed. The
        // list was closed before and is opened again after, so it is checked with the new state.
        QzSdk.AchievementAddValue("ad_times", 100);
        ClickAndSettle("PPTotalBalancePanel/Window/Paypal");
        Game.Frames(5);
        Check("cash-out completed", leastCaps, faults);

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Applies three tests to the screen now showing: the height of capitals, the shared layout
    /// check, and the distance between title and close button. It only adds to the list, so the
    /// caller must assert on it.
    /// </summary>
    private static void Check(string screen, float leastCaps, List<string> faults)
    {
        var texts = UiLayoutCheck.Texts();
        // A screen with no texts would pass every loop below, so an empty result fails at once; it
        // would mean that the wrong screen, or none, is open.
        Assert.NotEmpty(texts);
        foreach (var (path, pixels, _) in texts)
        {
            var caps = TextMetrics.CapPixels(pixels);
            // The 0.05 slack absorbs rounding: with a limit of 11, capitals of 10.96 pass and
            // 10.94 are reported.
            if (caps < leastCaps - 0.05f)
            {
                faults.Add($"{screen}: {path} has capitals {caps:F1} px high");
            }
        }

        foreach (var f in UiLayoutCheck.Run())
        {
            faults.Add($"{screen}: {f}");
        }

        foreach (var (path, _, glyphs) in texts.Where(t => t.Path.EndsWith("/Header/Title", StringComparison.Ordinal)))
        {
            // Cuts the ending off to reach the title's panel:
            // "PPInstructionsPanel/Window/Header/Title" gives "PPInstructionsPanel/Window", whose
            // close button is then looked up as "/Close". A panel without one yields null and is
            // skipped.
            var panel = path[..path.LastIndexOf("/Header/Title", StringComparison.Ordinal)];
            var close = (UiQuery.Find(panel + "/Close")?.Transform as RectTransform)?.ScreenRect;
            // The gap is the larger of the horizontal and vertical separations. A title ending at
            // x = 100 beside a button starting at 103 on the same row has a gap of 3, which is
            // under 4 and so a fault.
            if (close is { } c && Gap(glyphs, c) < TitleClearance)
            {
                faults.Add($"{screen}: {path} comes within {Gap(glyphs, c):F1} px of its close button");
            }
        }
    }

    /// <summary>The distance between two rects, 0 or less where they meet.</summary>
    private static float Gap(Rect a, Rect b) =>
        MathF.Max(MathF.Max(a.X - b.XMax, b.X - a.XMax), MathF.Max(a.Y - b.YMax, b.Y - a.YMax));
}
