/*
 * Runs the autoplay bot through the game and checks that it gets past each screen, cashes out, and
 * keeps playing. Most tests boot a harness from the splash screen through Launch or PlayingLaunch,
 * push the game into a state by calling its own managers and panels, then step frames until
 * RunStats counters, the active scene and named UI roots show the expected outcome. The harness is
 * kept in a field that Dispose releases after the test. The stall test differs: it starts on the
 * board and owns its run.
 */
using Tazzle.App;
using Tazzle.CashReward;
using Tazzle.CashReward.Panels;
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Content.Builders;
using Tazzle.Game.Tests.Harness;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Items;
using Tazzle.Gameplay.Levels;
using Tazzle.Qzsdk;
using Tazzle.UI.Gameplay;

namespace Tazzle.Game.Tests.App;

/// <summary>The bot through whole launches from the splash screen, against the reward service on loopback.</summary>
public sealed class AutoplayLaunchTests : IDisposable
{
    /// <summary>
    /// Stays null in the test that disposes its own run, hence the null check in Dispose.
    /// </summary>
    private GameHarness? game;

    /// <summary>
    /// These strings are also the keys of Opener. "game over" has no arm of its own there and lands
    /// in the default one, so a misspelt name would open the game over panel instead of failing.
    /// </summary>
    public static TheoryData<string> Screens =>
    [
        "due daily reward", "daily reward already claimed", "balance", "PayPal list", "Amazon list", "not enough cash",
        "help", "pause", "gift", "game over",
    ];

    /// <summary>
    /// Reads the counter afresh on each use, so a condition passed to StepUntil sees it grow.
    /// </summary>
    private static double Taps => RunStats.Get("taps");

    public void Dispose() => game?.Dispose();

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryScreenIsAnswered_AndPlayGoesOn(string screen)
    {
        // The sign-in panel belongs to the menu, where it opens before the bot's first move; the rest to the board.
        GameHarness run;
        // Only the two daily reward names begin with a lower-case "d"; another name starting with
        // it would also be sent to the menu.
        if (screen.StartsWith("d", StringComparison.Ordinal))
        {
            run = Launch();
            run.StepUntil(() => Scenes.ActiveScene == SceneNames.MainMenu, 30, "the menu");
            Assert.Equal(1, DailyRewardManager.IsRewardAvailable());
            if (screen == "daily reward already claimed")
            {
                DailyRewardManager.ClaimDailyReward();
            }
        }
        else
        {
            run = PlayingLaunch();
        }

        var (open, name) = Opener(screen);
        // Read after the claim made above for the already claimed case, so there the day must stay
        // as it is, while a reward still due must move it on by exactly one.
        var day = DailyRewardManager.CurrentRewardDay;

        open();
        // The panel has to be seen open first; otherwise the wait below, which asks for its
        // absence, could pass without it ever having appeared.
        run.Frames(1);
        Assert.NotNull(UiQuery.Find(name));
        var taps = Taps;

        // Needs at least three further taps: from a count of 10, play is proven at 13.
        run.StepUntil(() => UiQuery.Find(name) == null && Taps > taps + 2, 40, "play after " + screen);

        Assert.Equal(screen == "due daily reward" ? day + 1 : day, DailyRewardManager.CurrentRewardDay);
        Assert.Empty(run.Errors);
    }

    /// <summary>The dearest amount the balance covers is cashed out, from the list that holds it.</summary>
    [Theory]
    [InlineData(0, RedeemAccount.Paypal)]
    [InlineData(PPRedeemPanel.AmazonFirstIndex, RedeemAccount.Amazon)]
    public void ABalanceThatCoversAnAmount_IsCashedOut_AndVideosThenCompleteTheClaim(int index, RedeemAccount account)
    {
        var run = PlayingLaunch();
        var item = QZCashbackManager.GetRedeemReward(index)!.Value;
        // Pays in 50 more than the item's price. The bot takes the dearest amount it can afford,
        // so the balance must stay below the next dearer price for the claim looked up below to be
        // this item's.
        QZManager.CollectCash(item.value + 50, CashType.fixType);

        run.StepUntil(() => RunStats.Get(RunStats.Cashouts) == 1, 60, "a cash-out");
        var claim = QZGreenLight.GetCashbackReward(item.name)!;
        Assert.Equal((CashBackRewardStatus.Claiming, AutoplayBot.Email, account), (claim.rewardStatus, claim.timerObject!.Email, claim.redeemAccount));
        // Item values are in hundredths of the claim's amount: a value of 500 gives a claim of 5.
        Assert.Equal(item.value / 100f, claim.CashbackAmount);

        // The service checks every condition of the item, active days included; this install has played enough of
        // them, and the service saw all but today's.
        QzStore.SetInt(QzAchievementManager.ACTIVE_DAY, 30);
        ServiceSawPlayerOnDays(run, QzSdk.GetInitInfo()!.puid, 29);
        // No frame is stepped between seeding the days and this call, so the bot's next move finds
        // all of it in place.
        QZCashbackManager.IncreaseAchievements(item.value);
        run.StepUntil(() => RunStats.Get(RunStats.ReviewsAccepted) == 1, 60, "the accepted review");

        Assert.Equal(CashBackRewardStatus.ClaimedSuccess, QZGreenLight.GetCashbackReward(item.name)!.rewardStatus);
        run.StepUntil(() => Scenes.ActiveScene == SceneNames.Gameplay && UiQuery.Find(AutoplayBot.BalancePanelName) == null && Taps > 0, 30, "play after the claim");
        Assert.Equal(1, RunStats.Get(RunStats.Cashouts));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void ALaunchCountsItsScenes_GameOvers_AndTheBallsItRestores()
    {
        var run = Launch();
        run.StepUntil(() => Scenes.ActiveScene == SceneNames.MainMenu, 30, "the menu");
        // The menu is the second scene counted, and the board the third.
        Assert.Equal(2, RunStats.Get(RunStats.ScenesLoaded));
        Assert.True(RunStats.GetFlag(RunStats.PPActive));
        Assert.True(RunStats.Get(RunStats.MenuRealMs) > 0);

        run.StepUntil(() => Taps > 0, 60, "play");
        Assert.Equal(3, RunStats.Get(RunStats.ScenesLoaded));
        Assert.Equal(0, RunStats.Get(RunStats.BallsRestored));
        // The count is checked with no frame in between, so DoGameover itself must record it;
        // getting out of the game over is then left to the bot.
        LevelManager.instance!.DoGameover();
        Assert.Equal(1, RunStats.Get(RunStats.GameOvers));
        run.StepUntil(() => !GameplayData.IsGameover && Taps > 5, 30, "play after the game over");

        // Taken only once play has resumed, so the two loads expected below are the menu and the
        // board again: 3 would become 5.
        var scenes = RunStats.Get(RunStats.ScenesLoaded);
        SceneLoader.LoadScene(SceneNames.MainMenu);
        run.Frames(1);
        // Read before the bot is back on the board, while the stored state is still the one that
        // will be restored.
        using var board = System.Text.Json.JsonDocument.Parse(Prefs.GetString("LevelState"));
        var stored = board.RootElement.GetProperty("levelBalls").GetArrayLength();
        run.StepUntil(() => Scenes.ActiveScene == SceneNames.Gameplay, 60, "the way back to the board");

        Assert.Equal(scenes + 2, RunStats.Get(RunStats.ScenesLoaded));
        // Without this, an empty board would let the next check pass as zero equal to zero.
        Assert.True(stored > 0, "no board was stored");
        Assert.Equal(stored, RunStats.Get(RunStats.BallsRestored));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void WithoutAReachableRewardService_TheCashLayerStaysOff_AndTheBotStillPlays()
    {
        var run = game = GameHarness.Boot(new GameBootOptions
        {
            Seed = 3,
            Autoplay = 3,
            RewardService = new QzSettings("http://127.0.0.1:9", "secret"),
            Environment = new TestEnvironment(),
        });

        run.StepUntil(() => Scenes.ActiveScene == SceneNames.MainMenu, 90, "the menu");
        Assert.False(RunStats.GetFlag(RunStats.PPActive));
        run.StepUntil(() => RunStats.Get("collapses") > 3, 60, "play");

        Assert.Null(UiQuery.Find(AutoplayBot.BalanceCounterPath));
        Assert.Equal(0, RunStats.Get(RunStats.CashOffers));
    }

    [Fact]
    public void ABotThatCanReachNothing_LogsOneStallNamingTheScreen()
    {
        using var run = GameplayRun.Start(seed: 2);
        AutoplayBot.Create(1);
        run.Step(3);
        var cover = UiKit.Canvas("Cover", 5000);
        // Fully transparent yet a raycast target, so it takes the taps meant for the board
        // beneath.
        UiKit.Picture(UiKit.Stretched("Sheet", cover), null, Color.Clear).RaycastTarget = true;

        run.Step(AutoplayWatchdog.StallSeconds + 30);
        Application.NotifyQuitting();

        // Single fails on two errors as well as on none, so the stall must be logged once although
        // idling goes on well past the threshold.
        Assert.Contains("on " + SceneNames.Gameplay, Assert.Single(run.Errors));
        Assert.InRange(RunStats.Get(AutoplayWatchdog.LongestIdleSecondsKey), AutoplayWatchdog.StallSeconds + 25, AutoplayWatchdog.StallSeconds + 31);
        Assert.Equal(SceneNames.Gameplay, RunStats.GetText(AutoplayWatchdog.LongestIdleScreenKey));
    }

    /// <summary>The game from its splash screen with the bot, stepped until the bot taps balls.</summary>
    private GameHarness PlayingLaunch()
    {
        var run = Launch();
        // Waits for the cash layer too, because the callers go on to open its panels and pay into
        // its balance.
        run.StepUntil(() => Scenes.ActiveScene == SceneNames.Gameplay && Taps > 0 && PPConstants.IsPPActive, 90, "play");
        return run;
    }

    private GameHarness Launch() => game = GameHarness.Boot(seed: 5, rewardService: true, autoplay: 5);

    /// <summary>How to open each screen as the game itself does, and the name of the screen's root.</summary>
    private static (Action Open, string Name) Opener(string screen) => screen switch
    {
        "due daily reward" or "daily reward already claimed" => (PPPanels.ShowDailyReward, AutoplayBot.DailyRewardPanelName),
        "balance" => (PPPanels.ShowTotalBalancePanel, AutoplayBot.BalancePanelName),
        "PayPal list" => (() => OpenList(RedeemAccount.Paypal), AutoplayBot.RedeemPanelNames[0]),
        "Amazon list" => (() => OpenList(RedeemAccount.Amazon), AutoplayBot.RedeemPanelNames[1]),
        "not enough cash" => (() => PPPanels.ShowCashoutPanel(5), AutoplayBot.NotEnoughPanelName),
        "help" => (PPPanels.ShowHelpPanel, AutoplayBot.InstructionsPanelName),
        "pause" => (() => GameplayScreenPanels.instance!.ShowPausePanel(), GameplayPanelsBuilder.PausePanelName),
        "gift" => (() => GameplayGiftManager.instance!.CollectGeneralGift(GameplayGiftManager.instance.GenerateGiftLocal(GiftTypes.General)), ItemsBuilder.GiftPanelName),
        _ => (() => LevelManager.instance!.DoGameover(), GameplayPanelsBuilder.GameoverPanelName),
    };

    private static void OpenList(RedeemAccount account)
    {
        // The panel call takes no account, so the group must be set before it.
        PPPanels.RedeemGroupEnum = account;
        PPPanels.ShowPPRedeemPanel();
    }

    /// <summary>Notes in the loopback service's store that it served the player's rules on each of the days before today.</summary>
    private static void ServiceSawPlayerOnDays(GameHarness run, string puid, int days)
    {
        // Without pooling, disposing the connection really closes the database file instead of
        // leaving it open in the pool.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(run.DataDir, "reward-service.db")};Pooling=False");
        db.Open();
        using var insert = db.CreateCommand();
        // A day already noted for the player is skipped where the table demands unique rows,
        // rather than failing the insert.
        insert.CommandText = "INSERT OR IGNORE INTO seen_days (puid, day) VALUES ($puid, $day)";
        insert.Parameters.AddWithValue("$puid", puid);
        var day = insert.Parameters.Add("$day", Microsoft.Data.Sqlite.SqliteType.Text);
        // Starts at 1 to leave out today: with 29 days, the rows run from yesterday back to 29
        // days ago, in UTC.
        for (var i = 1; i <= days; i++)
        {
            day.Value = DateTime.UtcNow.AddDays(-i).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
            insert.ExecuteNonQuery();
        }
    }
}
