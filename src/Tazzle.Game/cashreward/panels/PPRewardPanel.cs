using Tazzle.App;
using Tazzle.Publishing;
using Tazzle.Qzsdk;
using Tazzle.UI.Panels;
using Tazzle.UI.Sound;

namespace Tazzle.CashReward.Panels;

/// <summary>
/// The cash offer: the amount, and a collect button that pays at once (<see cref="PickCondition.direct"/>)
/// or after a rewarded video (any other pick condition). Declining shows an interstitial and pays nothing.
/// </summary>
public sealed class PPRewardPanel : GamePopUpPanel<int>
{
    public Text? UsdAmountPlate;

    public GameObject? VideoCollect;

    public GameObject? DirectCollect;

    public int RewardAmount;

    public CashType cashType;

    public string RewardKey = "";

    public Action? RewardCallback;

    public PickCondition currentPickCondition;

    // Set once the offer was taken or declined, so taps during the hide animation and a second video pay nothing.
    private bool answered;

    public void Show(int cents, CashType cashType, string key, PickCondition pickCondition, Action? callback)
    {
        RewardAmount = cents;
        this.cashType = cashType;
        RewardKey = key;
        currentPickCondition = pickCondition;
        RewardCallback = callback;
        answered = false;
        if (UsdAmountPlate != null)
        {
            UsdAmountPlate.Content = TextUtil.ToString(cents / QZManager.CentsPerDollar);
        }

        var direct = pickCondition == PickCondition.direct;
        VideoCollect?.SetActive(!direct);
        DirectCollect?.SetActive(direct);
        Show(cents);
        RunStats.Add("cashOffers");
        GameEvents.OnPPRewardShow?.Invoke();
    }

    public void OnCollectClick()
    {
        SoundPlayer.PlayClickSound();
        if (answered)
        {
            return;
        }

        if (currentPickCondition == PickCondition.direct)
        {
            Collect();
            return;
        }

        if (LavrelAds.instance is not { } ads || !ads.Exists())
        {
            VideoNotLoaded();
            return;
        }

        ads.ShowRewardedVideo(RewardKey, Collect, VideoNotLoaded);
    }

    public void OnHideClick()
    {
        SoundPlayer.PlayClickSound();
        if (answered)
        {
            return;
        }

        answered = true;
        if (LavrelAds.instance is { } ads && ads.Exists())
        {
            ads.ShowInterstitialAd(RewardKey);
        }

        Hide();
    }

    private void Collect()
    {
        if (answered)
        {
            return;
        }

        answered = true;
        QZManager.CollectCash(RewardAmount, cashType);
        RewardCallback?.Invoke();
        Hide();
    }

    private void VideoNotLoaded() => Logger.Log(RewardKey + " Video Not Loaded", LogColor.Yellow, LogType.Lavrel);
}
