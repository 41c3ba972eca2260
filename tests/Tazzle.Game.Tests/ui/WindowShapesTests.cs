/*
 * Opens the main screens at a range of window shapes and reports texts and buttons that are
 * clipped or overlap. The window is resized before any panel is opened, then each screen is
 * reached by clicks and passed to a shared check that appends to a list and echoes to the test
 * output. The list is asserted at the end, so one bad screen does not hide the next.
 */
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.CashReward.Panels;
using Tazzle.Gameplay.Items;
using Xunit.Abstractions;

namespace Tazzle.Game.Tests.UI;

/// <summary>The real screens, built fresh at each window shape a player may give the game, checked for clipped and overlapping texts and buttons.</summary>
public sealed class WindowShapesTests(ITestOutputHelper output) : CashPanelsTest
{
    public static readonly TheoryData<int, int> Shapes = new()
    {
        { 540, 960 }, { 540, 1170 }, { 768, 1024 }, { 900, 600 }, { 1280, 720 }, { 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryScreen_FitsTheWindow_WithNothingClippedOrOverlapping(int width, int height)
    {
        Env.Resize(width, height);
        var faults = new List<string>();

        OpenCashLayer();
        Game.Step(2);
        Check("gameplay", faults, width, height);

        ClickAndSettle(GameplayPanelsBuilder.ScreenButtonsName + "/Pause");
        Check("pause panel", faults, width, height);
        ClickAndSettle(GameplayPanelsBuilder.PauseRestartPath);
        Game.Step(1);
        Check("level start panel", faults, width, height);
        ClickAndSettle(GameplayPanelsBuilder.PlayPath);

        // The bomb's hint is the fullest: a sentence beside its use button.
        ClickAndSettle(ItemsBuilder.ButtonPath(PowerUp.MiniBomb));
        // Proves that the hint really opened; otherwise the check would pass on the plain gameplay
        // screen.
        Assert.NotNull(UiQuery.Find(ItemsBuilder.UsePath(PowerUp.MiniBomb)));
        Check("power-up hint", faults, width, height);

        ClickAndSettle("PPHudCanvas/PPBalanceCounter");
        Check("balance panel", faults, width, height);
        ClickAndSettle("PPTotalBalancePanel/Window/Paypal");
        Check("cash-out list", faults, width, height);
        // The list lies over the balance panel, so it is closed first to uncover the other's close
        // button.
        ClickAndSettle("PPRedeemPanelPaypal/Window/Close");
        ClickAndSettle("PPTotalBalancePanel/Window/Close");

        Scenes.LoadAsync(SceneNames.MainMenu);
        Game.Step(3);
        Check("menu", faults, width, height);

        Assert.Empty(faults);
    }

    [Theory]
    [InlineData(400, 700)]
    [InlineData(540, 960)]
    [InlineData(900, 600)]
    [InlineData(1920, 1080)]
    public void ASpentStock_ShowsEachPowerUpsPriceOnItsPlate(int width, int height)
    {
        Env.Resize(width, height);
        foreach (var power in Enum.GetValues<PowerUp>())
        {
            // With a stock of zero the plate shows a price in place of a count, a different text
            // that needs its own check.
            InventoryData.SetPowerBalance(power, 0);
        }

        Game.Step(2);
        ClickAndSettle(GameplayPanelsBuilder.PlayPath);
        var faults = new List<string>();
        Check("gameplay, no power-ups left", faults, width, height);
        Assert.Empty(faults);
    }

    private void Check(string screen, List<string> faults, int width, int height)
    {
        foreach (var f in UiLayoutCheck.Run())
        {
            faults.Add(screen + ": " + f);
            output.WriteLine(screen + ": " + f);
        }

        // Written out for passing screens as well, so the output shows how close each shape comes
        // to the limit.
        var smallest = UiLayoutCheck.SmallestText();
        output.WriteLine($"{screen}: smallest text {smallest}");
        // The limit holds only when both sides are large enough: 768 × 1024 is judged, 1280 × 720
        // is not, for its height is below 960. A null result does not match the pattern and adds
        // no fault.
        if (width >= 540 && height >= 960 && smallest is { Pixels: < 12f } s)
        {
            faults.Add($"{screen}: {s.Path} is {s.Pixels:F1} px high");
        }
    }
}
