/*
 * Checks the stored balances of coins and power-ups and the events raised when they change.
 * InventoryData reads and writes the preferences, InventoryManager grants the starting stock once,
 * and CoinCounter mirrors the coin balance on screen. The constructor subscribes two recording
 * lists to the balance events, so a test can assert both the stored value and which events came,
 * in order.
 */
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Core;
using Tazzle.Gameplay.Items;

namespace Tazzle.Game.Tests.Gameplay.Items;

public sealed class InventoryTests : CoreTest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so both lists start empty.
    /// </summary>
    private readonly List<PowerUp> powerEvents = [];
    private readonly List<int> coinEvents = [];

    public InventoryTests()
    {
        GameEvents.OnPowerUpBalanceChange += powerEvents.Add;
        GameEvents.OnCoinBalanceChange += coinEvents.Add;
    }

    [Fact]
    public void FreshInstall_ReadsTheDefaultsWithoutStoringThem()
    {
        Assert.Equal(1000, InventoryData.Coins);
        Assert.All(Enum.GetValues<PowerUp>(), p => Assert.Equal(5, InventoryData.GetPowerBalance(p)));
        Assert.Equal(1000, InventoryData.GetBalance(CurrencyItems.Coin));
        Assert.Equal(5, InventoryData.GetBalance(CurrencyItems.MiniBomb));
        // Defaults are supplied on reading. A missing key therefore still means that the balance
        // was never set.
        Assert.False(Prefs.HasKey(PreferenceKeys.Coin));
        Assert.False(Prefs.HasKey(PreferenceKeys.HammerAmount));
    }

    [Fact]
    public void ValuesOutsideTheItems_ReadZeroAndAreIgnored()
    {
        // 7 and 9 lie outside their enums: reading gives 0, and writing stores nothing and raises
        // no event.
        Assert.Equal(0, InventoryData.GetPowerBalance((PowerUp)7));
        Assert.Equal(0, InventoryData.GetBalance((CurrencyItems)9));

        InventoryData.SetPowerBalance((PowerUp)7, 3);
        InventoryData.CollectGift(new Gift { Item = (CurrencyItems)9, Amount = 4 });

        Assert.Empty(powerEvents);
        Assert.Empty(coinEvents);
    }

    [Theory]
    [InlineData(PowerUp.Hammer, PreferenceKeys.HammerAmount)]
    [InlineData(PowerUp.Blaster, PreferenceKeys.BlasterAmount)]
    [InlineData(PowerUp.MiniBomb, PreferenceKeys.MiniBombAmount)]
    [InlineData(PowerUp.MajorBomb, PreferenceKeys.MajorBombAmount)]
    [InlineData(PowerUp.X2, PreferenceKeys.X2Amount)]
    public void EachPowerUpSetter_StoresUnderItsKeyThenRaisesItsEvent(PowerUp power, string key)
    {
        // Stays -1 if the event never comes. The handler reads the preference while the event is
        // being raised, so it sees the new value only if storing happens first.
        var storedWhenRaised = -1;
        GameEvents.OnPowerUpBalanceChange += _ => storedWhenRaised = Prefs.GetInt(key);
        var setters = new Dictionary<PowerUp, Action<int>>
        {
            [PowerUp.Hammer] = v => InventoryData.Hammer = v,
            [PowerUp.Blaster] = v => InventoryData.Blaster = v,
            [PowerUp.MiniBomb] = v => InventoryData.MiniBomb = v,
            [PowerUp.MajorBomb] = v => InventoryData.MajorBomb = v,
            [PowerUp.X2] = v => InventoryData.X2 = v,
        };

        // A negative amount is stored as it is, which shows that the setters do not clamp.
        setters[power](-2);

        Assert.Equal(-2, Prefs.GetInt(key));
        Assert.Equal(-2, storedWhenRaised);
        Assert.Equal([power], powerEvents);
        // Every other power-up still reads its default of 5, so no two of them share a key.
        Assert.All(Enum.GetValues<PowerUp>().Where(p => p != power), p => Assert.Equal(5, InventoryData.GetPowerBalance(p)));
    }

    [Fact]
    public void CoinSetter_RaisesTheNewAmount()
    {
        // Reads the default 1000 and writes 750, which is the first time the coin key is stored.
        InventoryData.Coins -= 250;

        Assert.Equal(750, Prefs.GetInt(PreferenceKeys.Coin));
        Assert.Equal([750], coinEvents);
        Assert.Empty(powerEvents);
    }

    [Fact]
    public void FirstRunGrant_RunsOnce_InItsOrder()
    {
        // The amounts are set inside the callback because the grant runs as the manager starts,
        // before Build returns.
        Objects.Build(() =>
        {
            var manager = new GameObject("Inventory").AddComponent<InventoryManager>();
            manager.StartCoin = 300;
            manager.StartPowerUps = 2;
            return manager;
        });

        Assert.Equal(300, InventoryData.Coins);
        Assert.All(Enum.GetValues<PowerUp>(), p => Assert.Equal(2, InventoryData.GetPowerBalance(p)));
        // The grant order differs from the order used elsewhere in these tests, and subscribers
        // see one event per power-up in this sequence.
        Assert.Equal([PowerUp.MajorBomb, PowerUp.X2, PowerUp.MiniBomb, PowerUp.Hammer, PowerUp.Blaster], powerEvents);
        Assert.Equal(1, Prefs.GetInt(PreferenceKeys.InventoryInitialised));

        // The second manager finds the stored flag and skips the grant: its 999 has no effect and
        // no further coin event is raised.
        var later = Objects.Build(() =>
        {
            var manager = new GameObject("Inventory").AddComponent<InventoryManager>();
            manager.StartCoin = 999;
            return manager;
        });

        Assert.True(later.isInventoryInitialised);
        Assert.Equal(300, InventoryData.Coins);
        Assert.Single(coinEvents);
    }

    [Fact]
    public void CollectingAGift_AddsItsAmountToItsItemOnly()
    {
        InventoryData.CollectGift(new Gift { Item = CurrencyItems.MajorBomb, Amount = 1 });
        InventoryData.CollectGift(new Gift { Item = CurrencyItems.Coin, Amount = 40 });

        // Gifts add to the default balances even though nothing was stored before: 5 + 1 = 6 and
        // 1000 + 40 = 1040.
        Assert.Equal(6, InventoryData.MajorBomb);
        Assert.Equal(1040, InventoryData.Coins);
        Assert.Equal([PowerUp.MajorBomb], powerEvents);
        Assert.Equal([1040], coinEvents);
        Assert.All(Enum.GetValues<PowerUp>().Where(p => p != PowerUp.MajorBomb), p => Assert.Equal(5, InventoryData.GetPowerBalance(p)));
    }

    [Fact]
    public void CoinCounter_ShowsTheBalance_AndFollowsItOnlyWhileActive()
    {
        InventoryData.Coins = 1234;
        var counter = Objects.Build(() =>
        {
            var c = new GameObject("Coins").AddComponent<CoinCounter>();
            // The text must be assigned before the counter starts, since it writes the balance as
            // soon as it becomes active.
            c.CounterText = c.AddComponent<Text>();
            return c;
        });
        Assert.Equal("1234", counter.CounterText!.Content);

        InventoryData.Coins = 12345;
        Assert.Equal("12345", counter.CounterText.Content);

        counter.GameObject.SetActive(false);
        // Changed while the counter is inactive, so the old text remains. Reactivating reads the
        // balance afresh, which is how the missed change still appears.
        InventoryData.Coins = 7;
        Assert.Equal("12345", counter.CounterText.Content);
        counter.GameObject.SetActive(true);
        Assert.Equal("7", counter.CounterText.Content);
    }

    [Fact]
    public void GivePowerUp_AddsOne()
    {
        InventoryData.X2 = 0;
        // Setting X2 to 0 raised an event of its own, which must not be counted with the one from
        // GivePowerUp.
        powerEvents.Clear();

        InventoryData.GivePowerUp(PowerUp.X2);

        Assert.Equal(1, InventoryData.X2);
        Assert.Equal([PowerUp.X2], powerEvents);
    }
}
