using System.Net;
using Tazzle.App;
using Tazzle.CashReward;
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Harness;
using Tazzle.Game.Tests.Qzsdk;
using Tazzle.Publishing;
using Tazzle.PublishingSdk;
using Tazzle.Qzsdk;

namespace Tazzle.Game.Tests.CashReward.Panels;

/// <summary>
/// The gameplay scene with its cash screens, through the game harness; the reward SDK answers from an
/// in-memory service whose rules the test sets, ads come from the publishing SDK stand-in, and the engine's
/// real-time clock (the server clock's base) and the UTC clock (the daily reward's) are seekable.
/// </summary>
public abstract class CashPanelsTest : IDisposable
{
    /// <summary>2024-05-01T12:00:00Z.</summary>
    protected const long ServerMs = 1714564800000;

    /// <summary>Long enough for a pop-in or a hide to finish.</summary>
    protected const double PopSeconds = 0.6;

    protected const float VideoSeconds = 1f;

    private readonly GameObject ads;

    protected CashPanelsTest(PublishingSettings? publishing = null)
    {
        Http = new FakeHttp(Serve);
        Game = GameHarness.Boot(new GameBootOptions
        {
            FirstScene = SceneNames.Gameplay,
            Seed = 1,
            Publishing = publishing ?? PublishingSettings.Default with { VideoSeconds = VideoSeconds },
            RewardService = new QzSettings("http://service.test", QzSamples.Secret),
            Environment = new TestEnvironment
            {
                RealtimeSinceStartup = 100,
                UtcNow = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc),
                Http = Http,
            },
        });
        LavrelAds.IncreaseAchievements = QZCashbackManager.IncreaseAchievements;

        ads = new GameObject("LavrelAds");
        Objects.DontDestroyOnLoad(ads);
        ads.AddComponent<AudioListener>();
        ads.AddComponent<LavrelAds>();
        Sdk.Init(() => { }, _ => { });
        GameEvents.OnPPRewardShow += () => RewardShows++;
        GameEvents.OnFlyGiftCollected += () => FlyGiftsCollected++;
        Game.Frames(1);
    }

    protected GameHarness Game { get; }

    protected FakeHttp Http { get; }

    protected static LavrelSdk Sdk => LavrelSdk.GetInstance();

    protected TestEnvironment Env => Game.Environment;

    /// <summary>Seconds of the engine's real-time clock, which the server clock advances with.</summary>
    protected double Realtime
    {
        get => Env.RealtimeSinceStartup;
        set => Env.RealtimeSinceStartup = value;
    }

    protected DateTime UtcNow
    {
        get => Env.UtcNow;
        set => Env.UtcNow = value;
    }

    /// <summary>The pick condition of every occasion's rule: "direct", "ad", "double" or "nopop".</summary>
    protected string Pick { get; set; } = "direct";

    /// <summary>Occasions whose rule never allows an offer.</summary>
    protected HashSet<string> Refused { get; } = [];

    /// <summary>Cents a day the rules let the player collect; 0 for no daily limit.</summary>
    protected int DailyLimit { get; set; }

    /// <summary>What every allowed offer is worth.</summary>
    protected int OfferCents { get; set; } = 25;

    /// <summary>The cash-out items of the rule, "g0" to "g6" by default.</summary>
    protected string Items { get; set; } = string.Join(",", Item(0, 100), Item(1, 500), Item(2, 1000), Item(3, 2000), Item(4, 1000), Item(5, 2500), Item(6, 5000));

    protected int RewardShows { get; private set; }

    protected int FlyGiftsCollected { get; private set; }

    protected IEnumerable<string> Infos => Game.LogCapture.Infos;

    /// <summary>The SDK's cash in cents.</summary>
    protected static int Cents => QzSdk.GetAchievementManager()!.GetCash(QZManager.Currency);

    protected static int AdTimes => QzSdk.GetAchievement(LavrelAds.AdTimesAchievement);

    protected static string Item(int index, int cents) => "{\"name\":\"g" + index + "\",\"value\":\"" + cents + "\",\"item_conditions\":[]}";

    /// <summary>
    /// Opens the reward SDK and fetches the server time through the cash layer's own callbacks, then loads the
    /// gameplay scene again so its objects are created with the layer active, as after the splash screen.
    /// </summary>
    protected void OpenCashLayer()
    {
        QzSdk.Create();
        QzSdk.Init(QzSamples.Info(), QZManager.OpenQzSuccess, QZManager.OpenQzFail);
        Game.StepUntil(() => QZCashbackTimers.IsServerTimeReady, 10, "the server time");
        Scenes.LoadAsync(SceneNames.Gameplay);
        Game.Frames(2);
        StartPlaying();
    }

    /// <summary>Closes the level start panel, so the board takes taps and nothing covers the cash screens' triggers.</summary>
    protected void StartPlaying()
    {
        Game.StepUntil(() => UiQuery.Find(GameplayPanelsBuilder.PlayPath) is { } play && UiQuery.Raycast(UiQuery.ScreenCenter(play)!.Value)?.GameObject == play, 5, "the level start panel");
        ClickAndSettle(GameplayPanelsBuilder.PlayPath);
    }

    protected static void GiveCash(int cents) => QZManager.CollectCash(cents, CashType.fixType);

    /// <summary>Clicks the element at <paramref name="path"/> and lets the animations it starts finish.</summary>
    protected void ClickAndSettle(string path)
    {
        Game.Click(path);
        Game.Step(PopSeconds);
    }

    protected static bool IsOpen(string panel) => UiQuery.Find(panel) != null;

    protected static string TextAt(string path) =>
        (UiQuery.Find(path) ?? throw new InvalidOperationException("nothing at " + path)).GetComponent<Text>()!.Content;

    protected static T Panels<T>() where T : Component => Objects.FindFirst<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);

    public void Dispose()
    {
        // Destroyed inside the run, so the ads bridge's instance does not outlive this test.
        Objects.Destroy(ads);
        Game.Frames(1);
        Game.Dispose();
        GC.SuppressFinalize(this);
    }

    private FakeHttp.Reply Serve(FakeHttp.Request request) => request.Path switch
    {
        QzSamples.RulePath => FakeHttp.Ok(Rules()),
        QzSamples.TimePath => FakeHttp.Ok(QzSamples.Time(ServerMs)),
        QzSamples.ReviewPath => FakeHttp.Ok(QzSamples.ReviewAccepted("review-1")),
        _ => FakeHttp.Status(HttpStatusCode.NotFound),
    };

    private string Rules()
    {
        var popRules = new[] { PPKeys.FreePP, PPKeys.PassLevel, PPKeys.Merge, PPKeys.BigNumber, PPKeys.PPBall, PPKeys.FlyPP, PPKeys.Sign }.Select(key =>
            "{\"name\":\"event_with_rate\",\"event\":\"" + key + "\",\"style\":\"levitate\",\"pick_condition\":\"" + Pick
            + "\",\"param\":\"" + (Refused.Contains(key) ? "0" : "100") + "\",\"coin_rule_name\":\"fixed_coin\",\"coin_num\":\"" + OfferCents + "\"}");
        if (DailyLimit > 0)
        {
            popRules = popRules.Prepend("{\"name\":\"global_date_limit\",\"style\":\"direct\",\"pick_condition\":\"direct\",\"param\":\"" + DailyLimit + "\"}");
        }

        return "{\"state\":{\"code\":0},\"data\":{\"totalConfigs\":[{\"currency\":\"USD\",\"item_config\":[" + Items
            + "],\"pop_rule\":[" + string.Join(",", popRules) + "],\"cash_rule\":{\"name\":\"cost_total\",\"params\":[\"0,0.2,0.6\"]}}],"
            + "\"globalConfig\":{\"config_version\":\"v-panels\"}}}";
    }
}
