/*
 * Exercises the simulated publishing SDK: start-up, login, attribution, the installation id and
 * analytics in the first class, videos, interstitials and banners in the second.
 * PublishingSettings chooses the outcome, such as a failing init, missing ads or a short video,
 * and the tests move time on by frames or seconds. Callbacks arrive on later frames and not inside
 * the call that asked for them, so most tests check for silence first and then step. Recorded call
 * lists are compared whole, which pins the order as well as the content.
 */
using System.Text.Json;
using Tazzle.Engine;
using Tazzle.PublishingSdk;

namespace Tazzle.Game.Tests.Publishing;

public sealed class LavrelSdkStartTests : PublishingTest
{
    /// <summary>
    /// The attribution listener is set before Init, yet it hears nothing until init has answered.
    /// Login is asked for after the first frame and answers on a later one.
    /// </summary>
    [Fact]
    public void Init_AnswersOnALaterFrame_ThenLoginSucceeds_AndAttributionComesOnce()
    {
        var sdk = LavrelSdk.Install(PublishingSettings.Default, DataDir);
        var calls = new List<string>();
        sdk.SetAFDataUpdatedListener(map => calls.Add("af:" + string.Join(",", map.Select(p => p.Key + "=" + p.Value))));
        sdk.Init(() => calls.Add("init"), _ => calls.Add("init failed"));
        Assert.Empty(calls);

        Frames(1);
        sdk.Login(() => calls.Add("login"), _ => calls.Add("login failed"));
        Assert.Equal(["init"], calls);

        Frames(5);
        // Attribution has been delivered by now, so a listener set this late must stay silent for
        // the next five frames.
        sdk.SetAFDataUpdatedListener(map => calls.Add("late listener"));
        Frames(5);
        Assert.Equal(["init", "af:af_status=Organic", "login"], calls);
        Assert.True(sdk.IsInitialised && sdk.IsLoggedIn && sdk.AttributionDelivered);
    }

    /// <summary>
    /// The first frame runs the init callback, which only then sets the listener. Delivery waits
    /// for the second frame, so a listener is not called from within its own registration.
    /// </summary>
    [Fact]
    public void Attribution_SetInsideTheInitCallback_ComesOnTheNextFrame_WithTheConfiguredMap()
    {
        var map = new Dictionary<string, string> { ["af_status"] = "Non-organic", ["media_source"] = "campaign" };
        var sdk = LavrelSdk.Install(PublishingSettings.Default with { Attribution = map }, DataDir);
        IReadOnlyDictionary<string, string>? received = null;
        sdk.Init(() => sdk.SetAFDataUpdatedListener(m => received = m), _ => { });

        Frames(1);
        Assert.Null(received);
        Frames(1);
        Assert.Equal(map, received);
    }

    /// <summary>
    /// Three installs share one call list. A refused init also makes the login fail and leaves no
    /// video available; an init that does not answer calls neither callback and holds attribution
    /// back; a null attribution map lets init succeed but delivers nothing.
    /// </summary>
    [Fact]
    public void FailingOrSilentInit_AndMissingAttribution_AreSimulated()
    {
        var calls = new List<string>();
        var failing = LavrelSdk.Install(PublishingSettings.Default with { InitFails = true }, DataDir);
        failing.Init(() => calls.Add("init"), e => calls.Add("failed " + e.Code));
        failing.Login(() => calls.Add("login"), _ => calls.Add("login failed"));
        Frames(3);
        Assert.Equal([$"failed {LavrelSdk.ErrorRefused}", "login failed"], calls);
        Assert.False(failing.HasRewardedVideo("Merge"));

        // Cleared so that the empty checks below speak only for the silent install and the one
        // without attribution.
        calls.Clear();
        var silent = LavrelSdk.Install(PublishingSettings.Default with { InitNeverAnswers = true }, DataDir);
        silent.Init(() => calls.Add("init"), _ => calls.Add("failed"));
        silent.SetAFDataUpdatedListener(_ => calls.Add("af"));
        // Six hundred frames give a late answer ample time to show up, as the normal answers come
        // within a few frames.
        Frames(600);
        Assert.Empty(calls);

        var noAttribution = LavrelSdk.Install(PublishingSettings.Default with { Attribution = null }, DataDir);
        noAttribution.Init(() => noAttribution.SetAFDataUpdatedListener(_ => calls.Add("af")), _ => { });
        Frames(600);
        Assert.Empty(calls);
        Assert.False(noAttribution.AttributionDelivered);
    }

    /// <summary>
    /// The id is 32 lowercase hex digits kept in the data folder. A second install on the same
    /// folder reads the same id, while another folder gets its own.
    /// </summary>
    [Fact]
    public void Puid_IsKeptPerInstallation()
    {
        var first = LavrelSdk.Install(PublishingSettings.Default, DataDir).GetPuid();
        var again = LavrelSdk.Install(PublishingSettings.Default, DataDir).GetPuid();
        var otherDir = Path.Combine(DataDir, "other");
        var other = LavrelSdk.Install(PublishingSettings.Default, otherDir).GetPuid();

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    /// <summary>
    /// Text that does not have the form of an id is not used: a new id is made, written over the
    /// file and reported with one error.
    /// </summary>
    [Fact]
    public void Puid_ReplacesAMalformedFile()
    {
        File.WriteAllText(Path.Combine(DataDir, "puid.txt"), "../../etc/passwd");

        var puid = LavrelSdk.Install(PublishingSettings.Default, DataDir).GetPuid();

        Assert.Matches("^[0-9a-f]{32}$", puid);
        Assert.Equal(puid, File.ReadAllText(Path.Combine(DataDir, "puid.txt")));
        Assert.Single(LogCapture.Errors);
    }

    /// <summary>
    /// The second install appends to the same file, so the file holds three lines, while the first
    /// instance remembers only its own two events.
    /// </summary>
    [Fact]
    public void Analytics_AreAppendedAsJsonLines_AndKeptInMemory()
    {
        var sdk = LavrelSdk.Install(PublishingSettings.Default, DataDir);
        sdk.LogCustomEvent("UsePowerUp", new Dictionary<string, string> { ["Hammer"] = "1" });
        sdk.LogStartLevel("1-007");
        LavrelSdk.Install(PublishingSettings.Default, DataDir).LogCustomEvent("CoinSpent", new Dictionary<string, string> { ["quote\"d"] = "200" });

        var path = Path.Combine(DataDir, "analytics.jsonl");
        // The first byte must be the brace itself; a byte order mark in front would break readers
        // that parse line by line.
        Assert.Equal((byte)'{', File.ReadAllBytes(path)[0]);
        var lines = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToArray();

        Assert.Equal(3, lines.Length);
        Assert.Equal("custom", lines[0].GetProperty("event").GetString());
        Assert.Equal("UsePowerUp", lines[0].GetProperty("name").GetString());
        Assert.Equal("1", lines[0].GetProperty("data").GetProperty("Hammer").GetString());
        Assert.Equal("startLevel", lines[1].GetProperty("event").GetString());
        Assert.Equal("1-007", lines[1].GetProperty("level").GetString());
        // The quote inside the key must be escaped in the file for this line to parse and give
        // back the same key.
        Assert.Equal("200", lines[2].GetProperty("data").GetProperty("quote\"d").GetString());
        Assert.Equal(2, sdk.AnalyticsEvents.Count);
        // Passing the event's own Data back in leaves the kind and the name as the parts really
        // compared.
        Assert.Equal(new AnalyticsEvent(AnalyticsKind.StartLevel, "1-007", sdk.AnalyticsEvents[1].Data), sdk.AnalyticsEvents[1]);
    }

    [Fact]
    public void Analytics_ThatCannotBeWritten_AreKeptInMemory_WithOneError()
    {
        // A plain file stands where the data folder should be, so nothing can be created beneath
        // it. Both events stay in memory, and the second failed write adds no further error.
        File.WriteAllText(Path.Combine(DataDir, "blocked"), "a file where a folder should be");
        var sdk = LavrelSdk.Install(PublishingSettings.Default, Path.Combine(DataDir, "blocked"));

        sdk.LogStartLevel("1-000");
        sdk.LogStartLevel("1-001");

        Assert.Equal(2, sdk.AnalyticsEvents.Count);
        Assert.Single(LogCapture.Errors);
    }
}

/// <summary>
/// Ads are shown through a started SDK and observed from two sides: the callbacks noted by the
/// listener and the ad objects in the engine.
/// </summary>
public sealed class LavrelSdkAdTests : PublishingTest
{
    /// <summary>
    /// Notes each callback as a name and a placement, such as "started:Merge". xUnit creates the
    /// class anew for each test, so the list starts empty.
    /// </summary>
    private readonly RecordingListener listener = new();

    [Fact]
    public void Video_IsAnOverlayAboveEverything_AndCompletesWhenItsCountdownEnds()
    {
        var sdk = Start(PublishingSettings.Default with { VideoSeconds = 2 });
        sdk.SetRewardedVideoListener(listener);

        sdk.ShowRewardVideoAd("Merge");
        var ad = sdk.ShowingAd!;
        var canvas = ad.GetComponent<Canvas>()!;
        // The ad's canvas must come last among the active ones and have a sorting order of at
        // least 30000, which keeps it above the game's own canvases.
        Assert.Equal(Canvas.Active[^1], canvas);
        Assert.True(canvas.SortingOrder >= 30000);
        Assert.Contains(ad.GetComponentsInChildren<Text>(), t => t.Content == "Rewarded video");
        Assert.Contains(ad.GetComponentsInChildren<Text>(), t => t.Content == "Reward in 2 s");
        Assert.Empty(listener.Calls);

        // With a 2 s video, 1.9 s is just short of the end and the further 0.2 s passes it.
        // Completion is reported before the close, so a reward can be given before the game
        // resumes.
        Seconds(1.9);
        Assert.Equal(["started:Merge"], listener.Calls);
        Assert.Same(ad, sdk.ShowingAd);

        Seconds(0.2);
        Assert.Equal(["started:Merge", "completed:Merge", "closed:Merge"], listener.Calls);
        Assert.Null(sdk.ShowingAd);
        Assert.Equal(1, sdk.VideosCompleted);
        // The SDK lets go of the ad at once, but its object is gone only after another frame.
        Frames(1);
        Assert.False(ad.GameObject.Exists());
    }

    [Fact]
    public void CloseButton_PressedThroughInput_ClosesEarly_WithoutCompletion()
    {
        var sdk = Start();
        sdk.SetRewardedVideoListener(listener);
        sdk.ShowRewardVideoAd("Sign");
        Frames(2);

        Press(sdk.ShowingAd!.CloseButton);
        Frames(1);
        // Ten more seconds show that a video closed early does not complete later from a countdown
        // still running.
        Seconds(10);

        Assert.Equal(["started:Sign", "closed:Sign"], listener.Calls);
        Assert.Equal(0, sdk.VideosCompleted);
        Assert.Null(sdk.ShowingAd);
    }

    /// <summary>
    /// A game button lies under the ad and counts its own clicks. The press lands on the ad's first
    /// image, so it must be reported as an ad click, leave the video open and not reach that
    /// button.
    /// </summary>
    [Fact]
    public void PressOnTheVideo_OutsideTheButton_IsAClick_AndDoesNotReachTheGame()
    {
        var sdk = Start();
        sdk.SetRewardedVideoListener(listener);
        var gameCanvas = GameObject.Create<RectTransform>("GameCanvas");
        gameCanvas.AddComponent<Canvas>();
        var gameClicks = 0;
        gameCanvas.AddComponent<Image>();
        gameCanvas.AddComponent<Button>().OnClick.AddListener(() => gameClicks++);
        sdk.ShowRewardVideoAd("Merge");
        Frames(1);

        Press(sdk.ShowingAd!.GetComponentsInChildren<Image>()[0]);
        Frames(1);

        Assert.Equal(["started:Merge", "clicked:Merge"], listener.Calls);
        Assert.Equal(0, gameClicks);
        Assert.NotNull(sdk.ShowingAd);
    }

    /// <summary>
    /// The ad survives the scene change, so a video is not lost when the game moves on. Closing it
    /// from code returns true once, then false as nothing is showing, and gives no completion.
    /// </summary>
    [Fact]
    public void CloseCurrentVideo_AndAScenesChange_NeitherCompleteIt()
    {
        Scenes.Register("Other", _ => new GameObject("SceneObject"));
        var sdk = Start();
        sdk.SetRewardedVideoListener(listener);
        sdk.ShowRewardVideoAd("A");
        Scenes.LoadAsync("Other");
        Frames(2);
        Assert.NotNull(sdk.ShowingAd);

        Assert.True(sdk.CloseCurrentVideo());
        Assert.False(sdk.CloseCurrentVideo());
        Frames(1);

        Assert.Equal(["started:A", "closed:A"], listener.Calls);
    }

    /// <summary>
    /// The second request is held until the first video has closed, so the two sets of callbacks do
    /// not mix. Three seconds leave room for two videos of 1 s and the frames between them.
    /// </summary>
    [Fact]
    public void SecondVideo_AskedForWhileOneShows_PlaysAfterIt()
    {
        var sdk = Start(PublishingSettings.Default with { VideoSeconds = 1 });
        sdk.SetRewardedVideoListener(listener);

        sdk.ShowRewardVideoAd("A");
        sdk.ShowRewardVideoAd("B");
        Seconds(3);

        Assert.Equal(["started:A", "completed:A", "closed:A", "started:B", "completed:B", "closed:B"], listener.Calls);
        Assert.Equal(2, sdk.VideosCompleted);
    }

    /// <summary>
    /// The filled flag sets both a full ad supply and failing playback, so the last row gets past
    /// the supply check and fails while playing. The first row has the same settings but no init,
    /// and the missing init is what gets reported.
    /// </summary>
    [Theory]
    [InlineData(false, true, LavrelSdk.ErrorNotInitialised)]
    [InlineData(true, false, LavrelSdk.ErrorNoFill)]
    [InlineData(true, true, LavrelSdk.ErrorPlayback)]
    public void Video_ThatCannotPlay_ReportsAPlaybackErrorOnALaterFrame(bool initialised, bool filled, int code)
    {
        var settings = PublishingSettings.Default with { AdFill = filled ? 1 : 0, PlaybackFails = filled };
        var sdk = initialised ? Start(settings) : LavrelSdk.Install(settings, DataDir);
        sdk.SetRewardedVideoListener(listener);

        sdk.ShowRewardVideoAd("Merge");
        // Even an immediate refusal is not reported inside the call, so callers can rely on the
        // callback coming after it returns.
        Assert.Empty(listener.Calls);
        Frames(1);

        Assert.Equal([$"error{code}:Merge"], listener.Calls);
        Assert.Null(sdk.ShowingAd);
    }

    /// <summary>
    /// Forty placements asked from the same seed must give the same answers, with both outcomes
    /// present at a fill of 0.5.
    /// </summary>
    [Fact]
    public void PartialFill_DrawsFromTheSeededGenerator_AndAReadyAdStaysReadyUntilShown()
    {
        static bool[] Asks(LavrelSdk sdk) => Enumerable.Range(0, 40).Select(i => sdk.HasRewardedVideo("P" + i)).ToArray();
        Tazzle.Engine.Random.Seed(7);
        var first = Asks(Start(PublishingSettings.Default with { AdFill = 0.5 }));
        Tazzle.Engine.Random.Seed(7);
        var sdk = Start(PublishingSettings.Default with { AdFill = 0.5 });
        var second = Asks(sdk);

        Assert.Equal(first, second);
        Assert.Contains(true, first);
        Assert.Contains(false, first);
        var ready = "P" + Array.IndexOf(first, true);
        // Had each question drawn anew, twenty successes in a row would have about a one in a
        // million chance; a ready ad therefore keeps its answer.
        Assert.All(Enumerable.Range(0, 20), _ => Assert.True(sdk.HasRewardedVideo(ready)));
    }

    /// <summary>
    /// An interstitial has its own listener calls, shown and dismissed, and closes by itself after
    /// its fixed time. It does not count as a completed video.
    /// </summary>
    [Fact]
    public void Interstitial_ShowsForAMoment_ThenIsDismissed()
    {
        var sdk = Start();
        sdk.SetInterstitialAdListener(listener);

        Assert.True(sdk.HasInterstitial("Merge"));
        sdk.ShowInterstitialAd("Merge");
        Assert.Contains(sdk.ShowingAd!.GetComponentsInChildren<Text>(), t => t.Content == "Advertisement");
        Frames(1);
        Assert.Equal(["shown:Merge"], listener.Calls);

        Seconds(AdView.InterstitialSeconds + 0.05);
        Assert.Equal(["shown:Merge", "dismissed:Merge"], listener.Calls);
        Assert.Equal(0, sdk.VideosCompleted);
    }

    /// <summary>
    /// Unlike a video without fill, which reports an error, an interstitial without fill stays
    /// silent.
    /// </summary>
    [Fact]
    public void Interstitial_WithoutFill_DoesNothing()
    {
        var sdk = Start(PublishingSettings.Default with { AdFill = 0 });
        sdk.SetInterstitialAdListener(listener);

        Assert.False(sdk.HasInterstitial("Merge"));
        sdk.ShowInterstitialAd("Merge");
        Frames(5);

        Assert.Empty(listener.Calls);
        Assert.Null(sdk.ShowingAd);
    }

    /// <summary>
    /// Showing a banner at the other edge needs no dismissal first: the strip found afterwards is
    /// at the top. The height limit of an eighth of the screen keeps it a strip.
    /// </summary>
    [Fact]
    public void Banner_IsAStripAtTheChosenEdge_UntilDismissed()
    {
        var sdk = Start();
        sdk.ShowBanner(BannerPosition.BottomCenter);
        var strip = Objects.FindFirst<BannerView>()!.Strip.ScreenRect;
        Assert.Equal(0, strip.Y, 3);
        Assert.Equal(Screen.Width, strip.Width, 3);
        Assert.InRange(strip.Height, 1, Screen.Height / 8f);

        sdk.ShowBanner(BannerPosition.TopCenter);
        Assert.Equal(Screen.Height, Objects.FindFirst<BannerView>()!.Strip.ScreenRect.YMax, 3);
        Assert.Equal(BannerPosition.TopCenter, sdk.Banner);

        sdk.DismissBanner();
        Frames(1);
        Assert.Null(sdk.Banner);
        Assert.Null(Objects.FindFirst<BannerView>());
    }

    [Fact]
    public void Banner_SitsAtTheSafeAreasEdge_AndFollowsItWhenItChanges()
    {
        var sdk = Start();
        // The second inset belongs to the top and the fourth to the bottom: the lower banner
        // starts at y = 60, and the upper one ends 80 below the screen's top.
        Screen.SetSafeInsets(0, 80, 0, 60);
        sdk.ShowBanner(BannerPosition.BottomCenter);
        Assert.Equal(60, Objects.FindFirst<BannerView>()!.Strip.ScreenRect.Y, 3);

        sdk.ShowBanner(BannerPosition.TopCenter);
        Assert.Equal(Screen.Height - 80, Objects.FindFirst<BannerView>()!.Strip.ScreenRect.YMax, 3);

        // Only the inset changes here, with no new ShowBanner call, so the strip must pick up the
        // new edge by itself within one frame.
        Screen.SetSafeInsets(0, 30, 0, 0);
        Frames(1);
        Assert.Equal(Screen.Height - 30, Objects.FindFirst<BannerView>()!.Strip.ScreenRect.YMax, 3);
    }
}
