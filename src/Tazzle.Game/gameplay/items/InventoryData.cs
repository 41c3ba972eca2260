using Tazzle.App;
using Tazzle.UI.Sound;

namespace Tazzle.Gameplay.Items;

/// <summary>
/// The coin and power-up balances in the preferences store. Every write is followed by its balance event.
/// Balances are never clamped here: callers check that enough is there before they subtract.
/// </summary>
public static class InventoryData
{
    public const int DefaultCoins = 1000;
    public const int DefaultPowerUpAmount = 5;

    public static int Coins
    {
        get => Prefs.GetInt(PreferenceKeys.Coin, DefaultCoins);
        set
        {
            Prefs.SetInt(PreferenceKeys.Coin, value);
            GameEvents.OnCoinBalanceChange?.Invoke(value);
        }
    }

    public static int Hammer
    {
        get => GetPowerBalance(PowerUp.Hammer);
        set => SetPowerBalance(PowerUp.Hammer, value);
    }

    public static int Blaster
    {
        get => GetPowerBalance(PowerUp.Blaster);
        set => SetPowerBalance(PowerUp.Blaster, value);
    }

    public static int MiniBomb
    {
        get => GetPowerBalance(PowerUp.MiniBomb);
        set => SetPowerBalance(PowerUp.MiniBomb, value);
    }

    public static int MajorBomb
    {
        get => GetPowerBalance(PowerUp.MajorBomb);
        set => SetPowerBalance(PowerUp.MajorBomb, value);
    }

    public static int X2
    {
        get => GetPowerBalance(PowerUp.X2);
        set => SetPowerBalance(PowerUp.X2, value);
    }

    /// <summary>0 for a value outside the five power-ups.</summary>
    public static int GetPowerBalance(PowerUp power) => KeyOf(power) is { } key ? Prefs.GetInt(key, DefaultPowerUpAmount) : 0;

    /// <summary>The balance of a power-up or of the coins; 0 for any other value.</summary>
    public static int GetBalance(CurrencyItems item) => item == CurrencyItems.Coin ? Coins : GetPowerBalance((PowerUp)item);

    public static void GivePowerUp(PowerUp power) => SetPowerBalance(power, GetPowerBalance(power) + 1);

    /// <summary>Plays the gift collect sound, then adds the gift's amount to the balance of its item.</summary>
    public static void CollectGift(Gift gift)
    {
        RunStats.Add(RunStats.GiftsCollected);
        SoundPlayer.PlayGiftCollectSound();
        if (gift.Item == CurrencyItems.Coin)
        {
            Coins += gift.Amount;
        }
        else
        {
            // An item outside the five power-ups has no balance; the setter ignores it.
            var power = (PowerUp)gift.Item;
            SetPowerBalance(power, GetPowerBalance(power) + gift.Amount);
        }
    }

    /// <summary>Stores a power-up balance and raises its event; a value outside the five is ignored.</summary>
    public static void SetPowerBalance(PowerUp power, int value)
    {
        if (KeyOf(power) is not { } key)
        {
            return;
        }

        Prefs.SetInt(key, value);
        GameEvents.OnPowerUpBalanceChange?.Invoke(power);
    }

    private static string? KeyOf(PowerUp power) => power switch
    {
        PowerUp.Hammer => PreferenceKeys.HammerAmount,
        PowerUp.Blaster => PreferenceKeys.BlasterAmount,
        PowerUp.MiniBomb => PreferenceKeys.MiniBombAmount,
        PowerUp.MajorBomb => PreferenceKeys.MajorBombAmount,
        PowerUp.X2 => PreferenceKeys.X2Amount,
        _ => null,
    };
}
