namespace Tazzle.PublishingSdk;

/// <summary>Details the SDK passes with every ad callback.</summary>
public sealed record AdInfo(string NetworkType, string AdUnitId, string PlacementId);

/// <summary>Why init, login or an ad failed.</summary>
public sealed record SdkError(int Code, string Message);

public enum BannerPosition
{
    BottomCenter = 0,
    TopCenter = 1,
}

public interface IRewardedVideoListener
{
    void OnRewardedVideoStarted(string placement, AdInfo info);

    /// <summary>The only signal that the reward was earned.</summary>
    void OnRewardedVideoCompleted(string placement, AdInfo info);

    void OnRewardedVideoPlaybackError(string placement, int errorCode, string message);

    /// <summary>The video left the screen, completed or not.</summary>
    void OnRewardedVideoClosed(string placement, AdInfo info);

    void OnRewardedVideoClicked(string placement, AdInfo info);
}

public interface IInterstitialAdListener
{
    void OnInterstitialShown(string placement, AdInfo info);

    void OnInterstitialDismissed(string placement, AdInfo info);

    void OnInterstitialClicked(string placement, AdInfo info);
}
