namespace Tazzle.Gameplay.Items;

/// <summary>
/// One power-up's authored data: how it is bought and its picture. Each item's asset is registered under
/// <see cref="ResourceFolder"/> followed by its <see cref="CurrencyItems"/> name.
/// </summary>
public sealed class SO_PowerUps
{
    public const string ResourceFolder = "PowerUps/";
    public const int DefaultCoinCost = 50;

    public PowerUp PowerUpType { get; init; }

    public int CoinCost { get; init; } = DefaultCoinCost;

    /// <summary>True: obtained by watching a rewarded video; false: bought with coins.</summary>
    public bool IsVideoCost { get; init; }

    public Sprite? PowerUpSprite { get; init; }

    public static string ResourcePath(CurrencyItems item) => ResourceFolder + item;

    public static SO_PowerUps? Load(CurrencyItems item) => Resources.Load<SO_PowerUps>(ResourcePath(item));

    public static SO_PowerUps? Load(PowerUp power) => Load((CurrencyItems)power);
}
