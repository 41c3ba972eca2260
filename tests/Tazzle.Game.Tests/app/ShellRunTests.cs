/*
 * Runs the game's own scenes from the splash screen and checks what a player would meet: the way
 * to the menu, into play and back, and the menu's buttons. Launch boots the harness and hands it
 * to Own, so that ShellTest disposes it after the test; ReachMenu then steps game time until the
 * menu can be clicked. The tests vary the simulated publishing settings or the launch switches to
 * steer the start-up. Time moves only when a test steps it, so the waits are exact and come before
 * the asserts that depend on them.
 */
using Tazzle.App;
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Harness;
using Tazzle.Game.Tests.Qzsdk;
using Tazzle.Gameplay.Board;
using Tazzle.Publishing;
using Tazzle.PublishingSdk;
using Tazzle.Qzsdk;
using Tazzle.UI.Sound;

namespace Tazzle.Game.Tests.App;

/// <summary>The real scenes from the splash screen on, headless, with the simulated publishing SDK.</summary>
public sealed class ShellRunTests : ShellTest
{
    /// <summary>
    /// Ends in a slash, so a test appends just the button's name, such as "Play".
    /// </summary>
    private const string Buttons = MainMenuSceneBuilder.CanvasName + "/Buttons/";

    /// <summary>Long enough for the menu's buttons to have slid in.</summary>
    private const double MenuSettles = 1.5;

    /// <summary>
    /// Raised by the handler that Launch subscribes during boot set-up, before any frame is stepped
    /// by the test, so the first announcement cannot be missed.
    /// </summary>
    private int firstMenuLaunches;

    /// <summary>Boots the splash scene; <paramref name="rewardService"/> puts a reward service on loopback first.</summary>
    private GameHarness Launch(PublishingSettings? publishing = null, bool rewardService = false, MainManagerSwitches? switches = null) =>
        Own(GameHarness.Boot(
            publishing: publishing,
            rewardService: rewardService,
            switches: switches,
            setup: () => GameEvents.OnFirstMenuLaunch += () => firstMenuLaunches++));

    /// <summary>Steps until the menu has loaded and its buttons are in place.</summary>
    private static void ReachMenu(GameHarness game, double maxSeconds = 40)
    {
        // The scene becomes active before its buttons have arrived, hence a second wait; a click
        // made between the two could miss a button still sliding in.
        game.StepUntil(() => Scenes.ActiveScene == SceneNames.MainMenu, maxSeconds, "the main menu");
        game.Step(MenuSettles);
    }

    [Fact]
    public void ARun_GoesFromTheSplashToTheMenu_IntoPlay_AndHome_AnnouncingTheFirstMenuOnce()
    {
        var game = Launch(rewardService: true);
        Assert.Equal(SceneNames.SplashScreen, Scenes.ActiveScene);
        Assert.NotNull(UiQuery.Find(SplashSceneBuilder.CanvasName + "/Title"));
        Assert.NotNull(UiQuery.Find(SplashSceneBuilder.CanvasName + "/Spinner"));

        ReachMenu(game);
        // The reward service on loopback has answered by now, so the SDK is open when the menu
        // shows. The start-up with refused replies further down reaches the same menu with the SDK
        // still initialising.
        Assert.Equal(QzStatus.QZ_OPEN, QzSdk.GetQzStatus());
        Assert.Equal(1, firstMenuLaunches);
        Assert.Contains("<color=White> Loading Menu</color>", game.LogCapture.Infos);
        Assert.Equal(BannerPosition.BottomCenter, LavrelSdk.GetInstance().Banner);
        Assert.Contains(GameSounds.Music.Name, Speakers.Playing);

        game.Click(Buttons + "Play");
        // One frame is enough for the scene change: the new scene must be active and the loader's
        // flag already down again.
        game.Frames(1);
        Assert.Equal(SceneNames.Gameplay, Scenes.ActiveScene);
        Assert.False(SceneLoader.IsLoadingScene);
        game.Step(1);
        game.Click(GameplayPanelsBuilder.PlayPath);
        game.Step(3);
        Assert.NotEmpty(GameplayData.Balls);
        // The banner belongs to the menu: it is gone during play and must be back at the bottom
        // after the return home.
        Assert.Null(LavrelSdk.GetInstance().Banner);

        game.Click(GameplayPanelsBuilder.ScreenButtonsName + "/Home");
        game.Frames(1);
        Assert.Equal(SceneNames.MainMenu, Scenes.ActiveScene);
        game.Step(MenuSettles);

        // This is the second time the menu is shown, so a count still at 1 proves that the
        // announcement is tied to the first menu and not to each load of the scene.
        Assert.Equal(1, firstMenuLaunches);
        Assert.False(MainManager.instance!.IsFirstMenu);
        Assert.True(MainManager.instance.Exists());
        Assert.True(SoundManager.instance!.Exists());
        Assert.True(LavrelAds.instance!.Exists());
        // The managers have to outlive the scene changes, and coming back to the menu must not add
        // a second copy of either.
        Assert.Single(Objects.FindAll<MainManager>());
        Assert.Single(Objects.FindAll<SoundManager>());
        Assert.Contains(GameSounds.Music.Name, Speakers.Playing);
        Assert.Equal(BannerPosition.BottomCenter, LavrelSdk.GetInstance().Banner);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void WithoutAttributionData_TheSplashWaitsForThePublishingBridgesFallback_ThenShowsTheMenu()
    {
        var game = Launch(PublishingSettings.Default with { Attribution = null });

        // Stops one second short of the time-out, where the splash must still be waiting; the
        // later step of 1.5 seconds ends half a second past it, where the menu must be up.
        game.Step(LavrelManager.AttributionTimeoutSeconds - 1);
        Assert.Equal(SceneNames.SplashScreen, Scenes.ActiveScene);
        var status = UiQuery.Find(SplashSceneBuilder.CanvasName + "/Status")!.GetComponent<Text>()!;
        Assert.StartsWith("Connecting", status.Content, StringComparison.Ordinal);

        game.Step(1.5);
        Assert.Equal(SceneNames.MainMenu, Scenes.ActiveScene);
        Assert.Equal(1, firstMenuLaunches);
    }

    [Fact]
    public void AStartUpThatDoesNotAnswerInTime_DoesNotHoldTheSplashPastItsDeadline()
    {
        // Rule replies the SDK refuses: three attempts ten seconds apart would keep the splash for twenty.
        var game = Own(GameHarness.Boot(
            new GameBootOptions
            {
                Seed = 1,
                RewardService = new QzSettings("http://service.test", QzSamples.Secret),
                Environment = new TestEnvironment { Http = new FakeHttp(_ => FakeHttp.Ok("not a rule list")) },
            }));

        // Brackets the deadline by half a second on each side: still the splash at 0.5 before it,
        // the menu at 0.5 after it.
        game.Step(SplashScript.MenuDeadlineSeconds - 0.5);
        Assert.Equal(SceneNames.SplashScreen, Scenes.ActiveScene);
        game.Step(1);

        Assert.Equal(SceneNames.MainMenu, Scenes.ActiveScene);
        // The part after the last colon is the refused reply body, echoed into the log. The status
        // checked next is still INITING, which shows that the menu came from the deadline and not
        // from a finished start-up.
        Assert.Contains(game.LogCapture.Infos, l => l.StartsWith("qz:rule reply refused, not a rule list: not a rule list", StringComparison.Ordinal));
        Assert.Equal(QzStatus.INITING, QzSdk.GetQzStatus());
    }

    [Fact]
    public void TheMenuStart_ClearsTheGameStateFlags()
    {
        // A failed publishing init still leads to the menu, so tests that need no ads or rewards
        // start this way.
        var game = Launch(PublishingSettings.Default with { InitFails = true });
        // Set while the splash is up, as if left over from an earlier game; the asserts hold only
        // if something on the way to the menu resets them.
        GameplayData.IsPaused = true;
        GameplayData.IsGameover = true;
        GameplayData.IsPowerUpActive = true;

        ReachMenu(game);

        Assert.False(GameplayData.IsPaused);
        Assert.False(GameplayData.IsGameover);
        Assert.False(GameplayData.IsPowerUpActive);
    }

    [Fact]
    public void DeveloperMode_FromTheLaunchSwitches_ShowsTheDeveloperTagOnTheMenu()
    {
        var game = Launch(PublishingSettings.Default with { InitFails = true }, switches: new MainManagerSwitches(IsEditor: true, UseShortRedeemTimes: true));
        // Checked before the menu loads, so a missing tag later points at the menu and not at
        // switches that were never applied.
        Assert.True(MainManager.instance!.IsEditor);
        Assert.True(MainManager.instance.UseShortRedeemTimes);

        ReachMenu(game);

        Assert.NotNull(UiQuery.Find(MainMenuSceneBuilder.CanvasName + "/DeveloperMode"));
    }

    [Fact]
    public void OutsideDeveloperMode_TheDeveloperTagIsHidden()
    {
        var game = Launch(PublishingSettings.Default with { InitFails = true });

        ReachMenu(game);

        Assert.Null(UiQuery.Find(MainMenuSceneBuilder.CanvasName + "/DeveloperMode"));
    }

    /// <summary>
    /// How the simulated video ends. NotAvailable sets the ad fill to 0, PlaybackFails sets the
    /// flag of that name, ClosedEarly makes the test close the video itself, and Completed lets it
    /// play out.
    /// </summary>
    public enum Video
    {
        Completed,
        ClosedEarly,
        NotAvailable,
        PlaybackFails,
    }

    [Theory]
    [InlineData(Video.Completed, true)]
    [InlineData(Video.ClosedEarly, false)]
    [InlineData(Video.NotAvailable, false)]
    [InlineData(Video.PlaybackFails, false)]
    public void TheVideoGift_OpensTheGiftPanel_OnlyWhenTheVideoCompletes(Video video, bool shown)
    {
        var publishing = PublishingSettings.Default with
        {
            Attribution = null,
            VideoSeconds = 2,
            AdFill = video == Video.NotAvailable ? 0 : 1,
            PlaybackFails = video == Video.PlaybackFails,
        };
        var game = Launch(publishing);
        ReachMenu(game, maxSeconds: 15);
        var messages = new List<string>();
        // Subscribed after the menu is reached, so the list holds just the messages that follow
        // the click.
        GameEvents.ShowQuickMessage += messages.Add;

        game.Click(Buttons + "Video");
        game.Step(0.5);
        // Half a second into a two-second video; the true result confirms that a video was really
        // playing when it was closed.
        if (video == Video.ClosedEarly)
        {
            Assert.True(LavrelSdk.GetInstance().CloseCurrentVideo());
        }

        // Runs one second past the full length, so a gift panel that wrongly followed an early
        // close would have had time to appear.
        game.Step(publishing.VideoSeconds + 1);

        Assert.Equal(shown, UiQuery.Find(ItemsBuilder.GiftPanelName) != null);
        // Closing early gives no gift but also no message; the message is for the two cases where
        // the video could not be watched at all.
        Assert.Equal(video is Video.NotAvailable or Video.PlaybackFails, messages.Contains("Ad is not available"));
        Assert.Contains(GameSounds.Click.Name, Speakers.Played);
    }

    [Fact]
    public void TheOptionsButton_OpensThePausePanel_AndTheGiftButtonTheDailyCashPanel()
    {
        var game = Launch(PublishingSettings.Default with { InitFails = true });
        ReachMenu(game);

        game.Click(Buttons + "Options");
        // Gives the panel time to open; the same wait after Resume lets it go away before the Gift
        // button beneath is clicked.
        game.Step(0.6);
        Assert.NotNull(UiQuery.Find(GameplayPanelsBuilder.PausePanelName));
        Assert.True(GameplayData.IsPaused);
        game.Click(GameplayPanelsBuilder.PauseResumePath);
        game.Step(0.6);
        Assert.Null(UiQuery.Find(GameplayPanelsBuilder.PausePanelName));

        game.Click(Buttons + "Gift");
        game.Step(0.6);
        Assert.NotNull(UiQuery.Find("PPDailyRewardPanel"));
    }
}
