using Tazzle.PublishingSdk;
using Tazzle.Qzsdk;

namespace Tazzle.Publishing;

/// <summary>
/// Rewarded videos, interstitials and the banner. Each video's outcome goes back to whoever started the last
/// one: a single pair of callbacks is kept, replaced by each successful start and never cleared. The scene's
/// audio listener sits on this object; sound is off while an ad is on screen.
/// </summary>
public sealed class LavrelAds : Component
{
    public const string AdTimesAchievement = "ad_times";

    public static LavrelAds? instance { get; private set; }

    /// <summary>
    /// Counts completed videos toward cash-out claims. The cash layer may point it at its own
    /// <c>QZCashbackManager.IncreaseAchievements</c>, which adds to the same achievement.
    /// </summary>
    public static Action<int> IncreaseAchievements { get; set; } = AddAdTimes;

    public string NoAdMessage { get; set; } = "Ad is not available";

    /// <summary>Shown when the player closes a rewarded video before its end, which earns nothing.</summary>
    public string ClosedEarlyMessage { get; set; } = "Watch the whole video to get the reward";

    public Action? AfterRewardVideoSuccess { get; private set; }

    public Action? AfterRewardVideoFailed { get; private set; }

    public bool HasRewardedVideo(string adType) => LavrelSdk.GetInstance().HasRewardedVideo(adType);

    public void ShowRewardedVideo(string AdType, Action? OnAdComplete, Action? OnAdFailed)
    {
        Logger.Log("Showing Video ad " + AdType, LogColor.Green);
        var sdk = LavrelSdk.GetInstance();
        if (sdk.HasRewardedVideo(AdType))
        {
            AfterRewardVideoSuccess = OnAdComplete;
            AfterRewardVideoFailed = OnAdFailed;
            sdk.ShowRewardVideoAd(AdType);
            return;
        }

        GameEvents.ShowQuickMessage?.Invoke(NoAdMessage);
        OnAdFailed?.Invoke();
    }

    public void ShowInterstitialAd(string AdType)
    {
        var sdk = LavrelSdk.GetInstance();
        if (sdk.HasInterstitial(AdType))
        {
            sdk.ShowInterstitialAd(AdType);
        }
    }

    public void ShowBanner() => LavrelSdk.GetInstance().ShowBanner(BannerPosition.BottomCenter);

    public void HideBanner() => LavrelSdk.GetInstance().DismissBanner();

    public void OnRewardedAdFinished() => AfterRewardVideoSuccess?.Invoke();

    public void OnRewardedAdFailed() => AfterRewardVideoFailed?.Invoke();

    public void SetSound(bool on)
    {
        if (GetComponent<AudioListener>() is { } listener)
        {
            listener.Enabled = on;
        }
    }

    protected override void Awake()
    {
        instance = this;
        var sdk = LavrelSdk.GetInstance();
        sdk.SetRewardedVideoListener(new LavrelRewardVideoListener(this));
        sdk.SetInterstitialAdListener(new LavrelInterListener(this));
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    internal static void Reset()
    {
        instance = null;
        IncreaseAchievements = AddAdTimes;
    }

    private static void AddAdTimes(int value) => QzSdk.AchievementAddValue(AdTimesAchievement, value);
}
