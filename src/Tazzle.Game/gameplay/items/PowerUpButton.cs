using Tazzle.App;
using Tazzle.Publishing;
using Tazzle.UI.Sound;

namespace Tazzle.Gameplay.Items;

/// <summary>
/// The gameplay screen's button of one power-up: it uses a unit from the inventory, or with an empty balance
/// buys one with coins or unlocks one by a rewarded video, and uses it at once. Its decoration shows which.
/// </summary>
public sealed class PowerUpButton : Component
{
    public const string CoinSpentEvent = "CoinSpent";
    public const string BuyingPowerUp = "BuyingPowerUp";
    public const string VideoNotLoaded = "{0} Video not loaded";

    public SO_PowerUps? PowerUpData;
    public Button? MyButton;

    /// <summary>Shown while the balance is above 0.</summary>
    public GameObject? InventoryAmountObject;

    /// <summary>Shown when an empty balance is bought with coins.</summary>
    public GameObject? PayWithCoinObject;

    /// <summary>Shown when an empty balance is unlocked by a video.</summary>
    public GameObject? WatchVideoObject;

    public Text? CoinAmountText;
    public PowerCounter? MyPowerInventoryCounter;

    public PowerUp MyPowerUp => PowerUpData?.PowerUpType ?? PowerUp.Hammer;

    /// <summary>Coin changes alone do not refresh the button; power-up balance events and activation do.</summary>
    public void UpdateData(PowerUp power) => SetUp();

    public void SetUp()
    {
        if (MyButton == null || PowerUpData == null)
        {
            Logger.LogError("Power-up button " + Name + " lacks its button or its data", LogColor.Red);
            return;
        }

        MyButton.Interactable = false;
        var power = MyPowerUp;
        if (InventoryData.GetPowerBalance(power) > 0)
        {
            ShowOnly(InventoryAmountObject);
            MyButton.Interactable = true;
        }
        else if (PowerUpData.IsVideoCost)
        {
            ShowOnly(WatchVideoObject);
            MyButton.Interactable = MainManager.instance is { IsEditor: true }
                || (LavrelAds.instance is { } ads && ads.HasRewardedVideo(power.ToString()));
        }
        else
        {
            if (CoinAmountText != null)
            {
                CoinAmountText.Content = TextUtil.ToString(PowerUpData.CoinCost);
            }

            ShowOnly(PayWithCoinObject);
            MyButton.Interactable = InventoryData.Coins >= PowerUpData.CoinCost;
        }

        MyPowerInventoryCounter?.SetUp(power);
    }

    public void OnPowerButtonClick()
    {
        SoundPlayer.PlayClickSound();
        if (PowerUpData == null)
        {
            return;
        }

        var power = MyPowerUp;
        if (InventoryData.GetPowerBalance(power) > 0)
        {
            PerformPowerUp();
        }
        else if (PowerUpData.IsVideoCost)
        {
            UnlockByVideo(power);
        }
        else
        {
            BuyWithCoins(PowerUpData.CoinCost, power);
        }
    }

    public void PerformPowerUp()
    {
        if (PowerUpsBehaviour.instance is not { } powers)
        {
            return;
        }

        switch (MyPowerUp)
        {
            case PowerUp.Hammer:
                powers.DoHammer();
                break;
            case PowerUp.Blaster:
                powers.DoBlaster();
                break;
            case PowerUp.MiniBomb:
                powers.DoMiniBomb();
                break;
            case PowerUp.MajorBomb:
                powers.DoMajorBomb();
                break;
            case PowerUp.X2:
                powers.DoX2();
                break;
        }
    }

    protected override void OnEnable()
    {
        GameEvents.OnPowerUpBalanceChange += UpdateData;
        SetUp();
    }

    protected override void OnDisable() => GameEvents.OnPowerUpBalanceChange -= UpdateData;

    /// <summary>The video's answer comes later; this returns at once. Without an ads bridge the unit is given.</summary>
    private void UnlockByVideo(PowerUp power)
    {
        if (LavrelAds.instance is not { } ads)
        {
            GrantAndPerform(power);
            return;
        }

        ads.ShowRewardedVideo(
            power.ToString(),
            () => GrantAndPerform(power),
            () => Logger.Log(string.Format(VideoNotLoaded, power), LogColor.Yellow));
    }

    /// <summary>Too few coins does nothing and shows nothing.</summary>
    private void BuyWithCoins(int cost, PowerUp power)
    {
        if (InventoryData.Coins < cost)
        {
            return;
        }

        LavrelAnalytics.ReportEvent(CoinSpentEvent, BuyingPowerUp, TextUtil.ToString(cost));
        InventoryData.GivePowerUp(power);
        InventoryData.Coins -= cost;
        PerformPowerUp();
    }

    private void GrantAndPerform(PowerUp power)
    {
        InventoryData.GivePowerUp(power);
        PerformPowerUp();
    }

    private void ShowOnly(GameObject? shown)
    {
        InventoryAmountObject?.SetActive(shown == InventoryAmountObject);
        PayWithCoinObject?.SetActive(shown == PayWithCoinObject);
        WatchVideoObject?.SetActive(shown == WatchVideoObject);
    }
}
