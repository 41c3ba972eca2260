/*
 * Runs LavrelAds against the SDK installed by Start and checks what callers see: their success or
 * failure action, the ad view count, quick messages, and sound that is off while an ad shows.
 * Settings choose the outcome, such as no ads to show, failing playback or a short video. Start
 * comes before CreateAds in each test, and Frames or Seconds then move time on so that the SDK can
 * report back. One pair of reward callbacks is stored at a time, which several tests depend on.
 */
using Tazzle.Publishing;
using Tazzle.PublishingSdk;

namespace Tazzle.Game.Tests.Publishing;

public sealed class LavrelAdsTests : PublishingTest
{
    /// <summary>
    /// Results are kept in the order they arrive, labelled by caller, so a test can see whose
    /// action ran and how often.
    /// </summary>
    private readonly List<string> outcomes = [];

    private Action Done(string who) => () => outcomes.Add(who + " done");

    private Action Failed(string who) => () => outcomes.Add(who + " failed");

    [Fact]
    public void ReadyVideo_Completed_CallsOnlyTheSuccessAction_CountsOneAdView_AndMutesSoundMeanwhile()
    {
        var sdk = Start(PublishingSettings.Default with { VideoSeconds = 1 });
        var ads = CreateAds();

        Assert.True(ads.HasRewardedVideo("Merge"));
        ads.ShowRewardedVideo("Merge", Done("a"), Failed("a"));
        Frames(2);
        Assert.False(SoundOn(ads));
        Assert.Empty(outcomes);

        // The video lasts 1 second, so 1.1 seconds carries it past its end and lets the result
        // arrive.
        Seconds(1.1);

        Assert.Equal(["a done"], outcomes);
        Assert.Equal(1, AdTimes);
        Assert.True(SoundOn(ads));
        Assert.Empty(QuickMessages);
        Assert.Contains("<color=Green> Showing Video ad Merge</color>", LogCapture.Infos);
        Assert.Equal(1, sdk.VideosCompleted);
    }

    [Fact]
    public void CompletedVideo_WithNoSuccessActionStored_StillCountsOneAdView()
    {
        Start(PublishingSettings.Default with { VideoSeconds = 1 });
        var ads = CreateAds();

        // The view is counted when the video completes, not by the caller's action, so it counts
        // with no action given.
        ads.ShowRewardedVideo("LobbyReward", null, null);
        Seconds(1.5);

        Assert.Equal(1, AdTimes);
    }

    [Fact]
    public void NoVideoReady_ShowsTheMessage_AndRunsTheFailureActionWhenGiven_StoringNothing()
    {
        // An AdFill of 0 leaves no ad ready, so the request ends inside the call: the failure
        // action runs at once, without a frame being stepped.
        var sdk = Start(PublishingSettings.Default with { AdFill = 0 });
        var ads = CreateAds();

        Assert.False(ads.HasRewardedVideo("Merge"));
        ads.ShowRewardedVideo("Merge", Done("a"), Failed("a"));
        Assert.Equal(["a failed"], outcomes);
        ads.ShowRewardedVideo("GameoverResume", Done("b"), null);
        Frames(5);

        Assert.Equal(["a failed"], outcomes);
        Assert.Equal(["Ad is not available", "Ad is not available"], QuickMessages);
        // The actions passed in were run or dropped directly and never stored, so a later ad
        // cannot set them off.
        Assert.Null(ads.AfterRewardVideoSuccess);
        Assert.Null(ads.AfterRewardVideoFailed);
        Assert.Null(sdk.ShowingAd);
        Assert.True(SoundOn(ads));
    }

    [Fact]
    public void NotReadyVideo_KeepsCallbacksStoredByAnEarlierStart()
    {
        var sdk = Start(PublishingSettings.Default with { VideoSeconds = 1 });
        var ads = CreateAds();
        ads.ShowRewardedVideo("Merge", Done("first"), Failed("first"));
        // The stored action outlives its own video: it is still there after the completion and
        // after a later request that finds no ad.
        var stored = ads.AfterRewardVideoSuccess;
        Seconds(1.5);
        // A new SDK without ads replaces the first while the same ads object stays in use. The
        // variable sdk still refers to the first one, whose completed count is read at the end.
        LavrelSdk.Install(PublishingSettings.Default with { AdFill = 0 }, DataDir).Init(() => { }, _ => { });
        Frames(1);

        ads.ShowRewardedVideo("Merge", Done("second"), null);

        Assert.Same(stored, ads.AfterRewardVideoSuccess);
        Assert.Equal(["first done"], outcomes);
        Assert.Equal(["Ad is not available"], QuickMessages);
        Assert.Equal(1, sdk.VideosCompleted);
    }

    [Fact]
    public void PlaybackError_ShowsTheMessage_AndRunsTheStoredFailureAction()
    {
        Start(PublishingSettings.Default with { PlaybackFails = true });
        var ads = CreateAds();

        ads.ShowRewardedVideo("Sign", Done("a"), Failed("a"));
        // Unlike a request with no ad ready, a playback error is reported on the next frame, so
        // nothing has happened yet when the call returns.
        Assert.Empty(outcomes);
        Frames(1);

        Assert.Equal(["a failed"], outcomes);
        Assert.Equal(["Ad is not available"], QuickMessages);
        Assert.Equal(0, AdTimes);
        Assert.True(SoundOn(ads));
    }

    [Fact]
    public void VideoClosedEarly_CallsNeitherAction_CountsNothing_BringsSoundBack_AndSaysItEarnedNothing()
    {
        var sdk = Start();
        var ads = CreateAds();
        ads.ShowRewardedVideo("Hammer", Done("a"), Failed("a"));
        Frames(2);
        Assert.False(SoundOn(ads));

        Press(sdk.ShowingAd!.CloseButton);
        Frames(1);
        // Ten more seconds show that no late completion or failure arrives after the close.
        Seconds(10);

        Assert.Empty(outcomes);
        Assert.Equal(0, AdTimes);
        Assert.True(SoundOn(ads));
        Assert.Equal([ads.ClosedEarlyMessage], QuickMessages);
    }

    [Fact]
    public void TwoVideosStartedBackToBack_BothReportToTheSecondCaller()
    {
        Start(PublishingSettings.Default with { VideoSeconds = 1 });
        var ads = CreateAds();

        // The second call replaces the stored actions before the first video has reported, so both
        // videos run the second caller's success action and the first caller hears nothing. Both
        // views still count.
        ads.ShowRewardedVideo("X2", Done("first"), Failed("first"));
        ads.ShowRewardedVideo("Blaster", Done("second"), Failed("second"));
        Seconds(3);

        Assert.Equal(["second done", "second done"], outcomes);
        Assert.Equal(2, AdTimes);
        Assert.True(SoundOn(ads));
    }

    [Fact]
    public void ReadyInterstitial_Shows_WithSoundOffUntilDismissed()
    {
        var sdk = Start();
        var ads = CreateAds();

        ads.ShowInterstitialAd("Merge");
        // The interstitial is showing as soon as the call returns; the sound is checked one frame
        // later.
        Assert.Equal(AdKind.Interstitial, sdk.ShowingAd!.Kind);
        Frames(1);
        Assert.False(SoundOn(ads));

        Seconds(AdView.InterstitialSeconds + 0.1);
        Assert.True(SoundOn(ads));
        Assert.Null(sdk.ShowingAd);
        Assert.Empty(QuickMessages);
    }

    [Fact]
    public void InterstitialNotReady_DoesNothing()
    {
        var sdk = Start(PublishingSettings.Default with { AdFill = 0 });
        var ads = CreateAds();

        ads.ShowInterstitialAd("PassLevel");
        Frames(3);

        // A missing interstitial passes silently, whereas a missing rewarded video shows a
        // message.
        Assert.Null(sdk.ShowingAd);
        Assert.True(SoundOn(ads));
        Assert.Empty(QuickMessages);
    }

    [Fact]
    public void Banner_ShowsAtTheBottom_AndHides()
    {
        var sdk = Start();
        var ads = CreateAds();

        ads.ShowBanner();
        Assert.Equal(BannerPosition.BottomCenter, sdk.Banner);

        ads.HideBanner();
        Assert.Null(sdk.Banner);
    }

    [Fact]
    public void Instance_IsTheLastCreated_AndClearedWhenItGoes()
    {
        Start();
        var ads = CreateAds();
        Assert.Same(ads, LavrelAds.instance);

        Tazzle.Engine.Objects.Destroy(ads.GameObject);
        // The frame lets the destruction finish, after which the static reference must be null
        // instead of pointing at a destroyed object.
        Frames(1);

        Assert.Null(LavrelAds.instance);
    }
}
