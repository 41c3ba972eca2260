using Tazzle.PublishingSdk;

namespace Tazzle.Publishing;

/// <summary>
/// Turns the SDK's rewarded-video callbacks into sound switches, the ad-view count and the stored outcome. A
/// video closed before its end reports nothing to its caller, so the player is told here that it earned nothing.
/// </summary>
public sealed class LavrelRewardVideoListener(LavrelAds ads) : IRewardedVideoListener
{
    // Whether the video on screen has already had its outcome: completed, or failed with its own message.
    private bool answered;

    public LavrelAds ads { get; } = ads;

    public void OnRewardedVideoStarted(string placement, AdInfo info)
    {
        answered = false;
        ads.SetSound(false);
    }

    public void OnRewardedVideoCompleted(string placement, AdInfo info)
    {
        answered = true;
        LavrelAds.IncreaseAchievements(1);
        ads.OnRewardedAdFinished();
    }

    public void OnRewardedVideoPlaybackError(string placement, int errorCode, string message)
    {
        answered = true;
        GameEvents.ShowQuickMessage?.Invoke(ads.NoAdMessage);
        ads.OnRewardedAdFailed();
    }

    public void OnRewardedVideoClosed(string placement, AdInfo info)
    {
        ads.SetSound(true);
        if (!answered)
        {
            GameEvents.ShowQuickMessage?.Invoke(ads.ClosedEarlyMessage);
        }

        answered = true;
    }

    public void OnRewardedVideoClicked(string placement, AdInfo info)
    {
    }
}
