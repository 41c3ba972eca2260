/*
 * Covers the e-mail and cents conversions of the cash-out panel as plain functions, then the cash
 * screens inside running scenes. The scene tests begin with the cash layer off; OpenCashLayer
 * turns it on and reloads the gameplay scene, so objects that depend on the layer are created
 * again.
 */
using Tazzle.CashReward.Panels;
using Tazzle.Core;
using Tazzle.Engine;

namespace Tazzle.Game.Tests.CashReward.Panels;

public sealed class CashPanelRulesTests
{
    [Theory]
    [InlineData("player@example.com", true)]
    [InlineData("a@b.c", true)]
    [InlineData("first.last@mail", false)]
    [InlineData("player@examplecom", false)]
    [InlineData("@.", true)]
    [InlineData("a.b@c@d.e", true)]
    [InlineData("a@b.c@d", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("no-at-sign.com", false)]
    public void AnAddressPasses_WhenItsLastDotComesAfterItsLastAt(string? address, bool valid) =>
        Assert.Equal(valid, PPEnterEmailPanel.CheckEmail(address));

    /// <summary>
    /// 0.29f is slightly below 0.29, so truncating its exact product would give 28; the conversion
    /// must still yield 29. 0.295 gives 29.5 and is cut, not rounded up.
    /// </summary>
    [Theory]
    [InlineData(0.29f, 29)]
    [InlineData(1f, 100)]
    [InlineData(0.295f, 29)]
    [InlineData(25f, 2500)]
    public void AmountsTurnIntoWholeCents_Truncated(float dollars, int cents) =>
        Assert.Equal(cents, PPEnterEmailPanel.ToCents(dollars));
}

public sealed class CashPanelsSceneTests : CashPanelsTest
{
    [Fact]
    public void WhileTheLayerIsOff_TheBalanceCounterIsHidden_AndComesWithTheLayer()
    {
        Assert.False(IsOpen("PPHudCanvas/PPBalanceCounter"));

        OpenCashLayer();

        Assert.True(IsOpen("PPHudCanvas/PPBalanceCounter"));
        Assert.Equal("0", TextAt("PPHudCanvas/PPBalanceCounter/Balance"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnObjectForTheOffLayer_ShowsOnlyWhileTheLayerIsOff(bool layerOn)
    {
        if (layerOn)
        {
            OpenCashLayer();
        }

        var shown = Objects.Build(() =>
        {
            var go = new GameObject("NoCashHint");
            // IsPPObject set to false inverts the activator, so the object hides when the layer is
            // on.
            go.AddComponent<PPObjectActivator>().IsPPObject = false;
            return go;
        });

        Assert.Equal(!layerOn, shown.ActiveSelf);
    }

    [Fact]
    public void EveryCashScreenIsListedForTheBoard()
    {
        var screens = ArePPPanelsActive.instance!.PPPanels.Select(p => p.Name).ToHashSet();

        Assert.Equal(11, screens.Count);
        Assert.Contains("PPRewardPanel", screens);
        // The flying gift is left out, so its being on screen does not count as an open cash
        // panel.
        Assert.DoesNotContain("PPFlyGift", screens);
        Assert.False(ArePPPanelsActive.instance.IsPPPanelsActive);

        PPPanels.ShowHelpPanel();
        Assert.True(ArePPPanelsActive.instance.IsPPPanelsActive);
    }

    [Fact]
    public void TheMenuHasTheCashScreensToo()
    {
        Scenes.LoadAsync(SceneNames.MainMenu);
        Game.Frames(2);

        PPPanels.ShowDailyReward();
        Game.Step(PopSeconds);

        Assert.True(IsOpen("PPDailyRewardPanel/Window/Day7"));
    }
}
