using Tazzle.Content.Art;
using Tazzle.Gameplay.Items;

namespace Tazzle.Content.Catalogues;

/// <summary>The authored item data: each power-up's price and picture, registered under "PowerUps/" and its item name.</summary>
public static class ItemAssets
{
    public const int HammerCost = 100;
    public const int BlasterCost = 150;
    public const int MiniBombCost = 100;
    public const int MajorBombCost = 200;

    /// <summary>The gift weights in play: the data's defaults.</summary>
    public static readonly SO_GiftData GiftData = new();

    public static void Register()
    {
        Add(PowerUp.Hammer, HammerCost, false);
        Add(PowerUp.Blaster, BlasterCost, false);
        Add(PowerUp.MiniBomb, MiniBombCost, false);
        Add(PowerUp.MajorBomb, MajorBombCost, false);
        Add(PowerUp.X2, SO_PowerUps.DefaultCoinCost, true);

        // Coins are an item too: a coin gift takes its picture from here. It is never bought.
        Resources.Register(SO_PowerUps.ResourcePath(CurrencyItems.Coin), static () => new SO_PowerUps { CoinCost = 0, PowerUpSprite = ItemIcons.CoinIcon });
    }

    private static void Add(PowerUp power, int cost, bool video) =>
        Resources.Register(SO_PowerUps.ResourcePath((CurrencyItems)power), () => new SO_PowerUps
        {
            PowerUpType = power,
            CoinCost = cost,
            IsVideoCost = video,
            PowerUpSprite = ItemIcons.Icon(power),
        });
}
