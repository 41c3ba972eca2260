using Tazzle.PublishingSdk;

namespace Tazzle.Publishing;

/// <summary>Turns the SDK's rewarded-video callbacks into sound switches, the ad-view count and the stored outcome.</summary>
public sealed class LavrelRewardVideoListener(LavrelAds ads) : IRewardedVideoListener
{
    public LavrelAds ads { get; } = ads;

    public void OnRewardedVideoStarted(string placement, AdInfo info) => ads.SetSound(false);

    public void OnRewardedVideoCompleted(string placement, AdInfo info)
    {
        LavrelAds.IncreaseAchievements(1);
        ads.OnRewardedAdFinished();
    }

    public void OnRewardedVideoPlaybackError(string placement, int errorCode, string message)
    {
        GameEvents.ShowQuickMessage?.Invoke(ads.NoAdMessage);
        ads.OnRewardedAdFailed();
    }

    public void OnRewardedVideoClosed(string placement, AdInfo info) => ads.SetSound(true);

    public void OnRewardedVideoClicked(string placement, AdInfo info)
    {
    }
}
