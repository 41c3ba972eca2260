/*
 * Writes the starting balances through the setters of InventoryData, which also raise the balance
 * events, then stores a flag that makes later Awake calls return early.
 */
namespace Tazzle.Gameplay.Items;

/// <summary>Grants the starting coins and power-ups once per installation, when it is first created.</summary>
public sealed class InventoryManager : Component
{
    private const int Initialised = 1;

    public int StartCoin = InventoryData.DefaultCoins;
    public int StartPowerUps = InventoryData.DefaultPowerUpAmount;

    public bool isInventoryInitialised
    {
        get => Prefs.GetInt(PreferenceKeys.InventoryInitialised) == Initialised;
        set => Prefs.SetInt(PreferenceKeys.InventoryInitialised, value ? Initialised : 0);
    }

    protected override void Awake()
    {
        if (isInventoryInitialised)
        {
            return;
        }

        // These assignments replace the stored balances, so running them again would discard what
        // was earned or spent.
        InventoryData.Coins = StartCoin;
        InventoryData.MajorBomb = StartPowerUps;
        InventoryData.X2 = StartPowerUps;
        InventoryData.MiniBomb = StartPowerUps;
        InventoryData.Hammer = StartPowerUps;
        InventoryData.Blaster = StartPowerUps;
        // Set last, so a grant cut short by an exception is repeated in full.
        isInventoryInitialised = true;
    }
}
