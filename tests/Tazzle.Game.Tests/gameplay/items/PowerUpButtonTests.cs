/*
 * Checks the three ways a power-up button can be paid for: from the balance, with coins when the
 * balance is empty, or by watching a video. Each test starts a level with ItemsRun.Play, sets
 * balances through InventoryData and then presses the button or calls its handler directly.
 * Whichever way was used, a successful press ends with the power-up active and the unit spent. The
 * video tests that need ads call StartAds first.
 */
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Harness;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Items;
using Tazzle.Publishing;
using Tazzle.PublishingSdk;

namespace Tazzle.Game.Tests.Gameplay.Items;

/// <summary>The power-up bar of the real gameplay scene: using, buying with coins and unlocking by video.</summary>
public sealed class PowerUpButtonTests
{
    private static PowerUpButton ButtonOf(PowerUp power) => UiQuery.Find(ItemsRun.Button(power))!.GetComponent<PowerUpButton>()!;

    /// <summary>
    /// Lists the names of the visible parts among the three payment displays, so a result of one
    /// name also proves that the other two are hidden.
    /// </summary>
    private static string Shown(PowerUpButton button) =>
        string.Join(",", new[] { button.InventoryAmountObject!, button.PayWithCoinObject!, button.WatchVideoObject! }.Where(o => o.ActiveSelf).Select(o => o.Name));

    private static IEnumerable<AnalyticsEvent> Events(string name) => LavrelSdk.GetInstance().AnalyticsEvents.Where(e => e.Name == name);

    [Fact]
    public void WithABalance_TheButtonShowsItAndUsesOne()
    {
        using var game = ItemsRun.Play();
        var hammer = ButtonOf(PowerUp.Hammer);
        Assert.Equal("Amount", Shown(hammer));
        Assert.Equal("5", hammer.MyPowerInventoryCounter!.CounterText!.Content);

        game.Click(ItemsRun.Button(PowerUp.Hammer));

        Assert.True(GameplayData.IsPowerUpActive);
        // The unit is taken on the press itself, before the power-up has been applied to any ball.
        Assert.Equal("4", hammer.MyPowerInventoryCounter.CounterText.Content);
        Assert.True(PowerUpsBehaviour.instance!.HammerInfoPanel!.ActiveSelf);
        // All buttons are locked while a power-up is active, so a second one cannot be started on
        // top of it.
        Assert.All(PowerUpsBehaviour.instance.PowerUpButtons, b => Assert.False(b.MyButton!.Interactable));
        Assert.Empty(Events(PowerUpButton.CoinSpentEvent));
    }

    [Fact]
    public void AnEmptyBalance_IsBoughtWithExactlyItsCost_LeavingNoCoins()
    {
        using var game = ItemsRun.Play();
        var hammer = ButtonOf(PowerUp.Hammer);
        var cost = hammer.PowerUpData!.CoinCost;
        // Coins are set before the hammer balance on purpose: only the power-up event refreshes
        // the button, and by then the coin amount must be in place.
        InventoryData.Coins = cost;
        InventoryData.Hammer = 0;
        Assert.Equal("Price", Shown(hammer));
        Assert.Equal(TextUtil.ToString(cost), hammer.CoinAmountText!.Content);
        Assert.True(hammer.MyButton!.Interactable);

        game.Click(ItemsRun.Button(PowerUp.Hammer));

        // Having exactly the cost is enough. The bought unit is used at once, so the hammer
        // balance also ends at 0.
        Assert.Equal(0, InventoryData.Coins);
        Assert.Equal(0, InventoryData.Hammer);
        Assert.True(GameplayData.IsPowerUpActive);
        Assert.Equal(PowerUp.Hammer, GameplayData.CurrentPowerUp);
        var spent = Assert.Single(Events(PowerUpButton.CoinSpentEvent));
        Assert.Equal(TextUtil.ToString(cost), spent.Data![PowerUpButton.BuyingPowerUp]);
    }

    [Fact]
    public void TooFewCoins_DisablesTheButton_AndAPressDoesNothing()
    {
        using var game = ItemsRun.Play();
        var blaster = ButtonOf(PowerUp.Blaster);
        // One coin short of the price is the highest amount that must still be refused.
        InventoryData.Coins = blaster.PowerUpData!.CoinCost - 1;
        InventoryData.Blaster = 0;
        Assert.False(blaster.MyButton!.Interactable);

        // Called directly because a click would be stopped by the disabled button; the handler has
        // to refuse by itself too.
        blaster.OnPowerButtonClick();

        Assert.Equal(blaster.PowerUpData.CoinCost - 1, InventoryData.Coins);
        Assert.False(GameplayData.IsPowerUpActive);
        Assert.Empty(Events(PowerUpButton.CoinSpentEvent));

        // Coins alone do not refresh the button; the next power-up balance event does.
        InventoryData.Coins = 5000;
        Assert.False(blaster.MyButton.Interactable);
        // Adding 0 leaves the balance unchanged but still runs the setter, which raises the event
        // that refreshes the button.
        InventoryData.Hammer += 0;
        Assert.True(blaster.MyButton.Interactable);
    }

    [Fact]
    public void ByVideo_WithoutAnAdsBridge_TheUnitIsGivenAndUsed()
    {
        using var game = ItemsRun.Play();
        var x2 = ButtonOf(PowerUp.X2);
        Assert.True(x2.PowerUpData!.IsVideoCost);
        InventoryData.X2 = 0;
        Assert.Equal("Video", Shown(x2));
        Assert.False(x2.MyButton!.Interactable);

        // The button is disabled without ads, so the handler is called directly. It then grants
        // the unit without a video and uses it, leaving the balance at 0.
        x2.OnPowerButtonClick();

        Assert.True(GameplayData.IsPowerUpActive);
        Assert.Equal(PowerUp.X2, GameplayData.CurrentPowerUp);
        Assert.Equal(0, InventoryData.X2);
    }

    [Fact]
    public void ByVideo_AFailedVideo_OnlyLogs()
    {
        // With AdFill at 0 no video gets loaded, although the ads bridge itself is running.
        using var game = ItemsRun.Play(publishing: PublishingSettings.Default with { AdFill = 0 });
        StartAds(game);
        var x2 = ButtonOf(PowerUp.X2);
        InventoryData.X2 = 0;
        Assert.False(x2.MyButton!.Interactable);

        x2.OnPowerButtonClick();
        game.Step(1);

        Assert.Equal(0, InventoryData.X2);
        Assert.False(GameplayData.IsPowerUpActive);
        Assert.Contains(game.LogCapture.Infos, l => l.Contains("X2 Video not loaded"));
    }

    [Fact]
    public void ByVideo_ACompletedVideo_GivesTheUnitAndUsesIt()
    {
        using var game = ItemsRun.Play(publishing: PublishingSettings.Default with { VideoSeconds = 1 });
        StartAds(game);
        var x2 = ButtonOf(PowerUp.X2);
        // Set after StartAds, because this change refreshes the button, which can then see that a
        // video is ready.
        InventoryData.X2 = 0;
        Assert.True(x2.MyButton!.Interactable);

        game.Click(ItemsRun.Button(PowerUp.X2));
        // The click only starts the video. The unit is given on completion, and the two seconds
        // stepped next cover its length of one.
        Assert.False(GameplayData.IsPowerUpActive);
        game.Step(2);

        Assert.True(GameplayData.IsPowerUpActive);
        Assert.Equal(PowerUp.X2, GameplayData.CurrentPowerUp);
        Assert.Equal(0, InventoryData.X2);
    }

    /// <summary>
    /// Initialises the SDK before adding the ads component, then runs two frames so that the bridge
    /// is up before the test touches a balance.
    /// </summary>
    private static void StartAds(GameHarness game)
    {
        LavrelSdk.GetInstance().Init(() => { }, _ => { });
        new GameObject("Ads").AddComponent<LavrelAds>();
        game.Frames(2);
    }
}
