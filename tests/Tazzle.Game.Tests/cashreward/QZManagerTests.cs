/*
 * Checks how QZManager leads from attribution data through the reward SDK to a single start-up
 * result, and how offers and collected cash pass through it afterwards. Start-up tests feed it an
 * attribution map or build the real managers, then step frames until the in-memory service has
 * answered. Tests of the open layer call OpenCashLayer first, with RuleReply replaced beforehand
 * when the rules matter. A refused or broken start-up must still raise the result once, leaving
 * the layer off.
 */
using System.Text.Json;
using Tazzle.App;
using Tazzle.CashReward;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Qzsdk;
using Tazzle.Publishing;
using Tazzle.PublishingSdk;
using Tazzle.Qzsdk;

namespace Tazzle.Game.Tests.CashReward;

public sealed class QZManagerTests : CashTest
{
    /// <summary>
    /// Attribution, developer switch and the channel expected in the request. A media source is
    /// used even when the status is missing or is a lower-case "organic"; "Organic" on its own is
    /// its own channel. The switch overrides all of this.
    /// </summary>
    public static TheoryData<string, bool, string> Channels => new()
    {
        { "af_status=Organic", false, "Organic" },
        { "af_status=Non-organic;media_source=adnet", false, "adnet" },
        { "af_status=organic;media_source=adnet", false, "adnet" },
        { "media_source=adnet", false, "adnet" },
        { "af_status=Organic", true, QZManager.DeveloperChannel },
        { "af_status=Non-organic;media_source=adnet", true, QZManager.DeveloperChannel },
    };

    [Theory]
    [MemberData(nameof(Channels))]
    public void TheRuleRequestCarriesTheInstallsChannel(string attribution, bool editor, string channel)
    {
        // The switch has to be in place before the start-up, since the channel goes out with the
        // rule request.
        Shell(new MainManagerSwitches(IsEditor: editor));
        QzSdk.Create();

        QZManager.StartQzInCallback(Map(attribution));
        StepUntil(() => Http.To(QzSamples.RulePath).Any(), "the rule request");

        using var body = JsonDocument.Parse(Http.To(QzSamples.RulePath).Single().Body);
        Assert.Equal(channel, body.RootElement.GetProperty("channel").GetString());
        Assert.Equal(LavrelSdk.GetInstance().GetPuid(), body.RootElement.GetProperty("puid").GetString());
        Assert.Equal("com.dazadu.tazzle", body.RootElement.GetProperty("package_info").GetProperty("game_id").GetString());
        // The wait ended as soon as the request was seen, before its reply had opened the SDK.
        Assert.Equal(QzStatus.INITING, QzSdk.GetQzStatus());
    }

    [Fact]
    public void AttributionWithoutAMediaSource_EndsTheStartUpWithTheLayerOff()
    {
        QzSdk.Create();

        // Neither organic nor naming a source, so there is no channel to send: the start-up stops
        // before the SDK is initialised, and no rule request goes out.
        QZManager.StartQzInCallback(Map("af_status=Non-organic"));
        Frames(2);

        Assert.Equal(1, Results);
        Assert.Equal(QzStatus.NOT_INIT, QzSdk.GetQzStatus());
        Assert.Contains(LogCapture.Infos, l => l.StartsWith("AFDataUpdated Error ", StringComparison.Ordinal));
        Assert.Empty(Http.To(QzSamples.RulePath));
    }

    [Fact]
    public void ARefusedRuleFetch_EndsTheStartUpWithoutAskingTheTime()
    {
        RuleReply = _ => FakeHttp.Ok(QzSamples.Code(1));
        QzSdk.Create();
        // A baseline taken before the SDK is initialised. OpenCashLayer keeps the SDK object
        // created above and returns once a result is raised, so an equal count afterwards means
        // that the refusal did not lead to a time request.
        var timeRequests = Http.To(QzSamples.TimePath).Count();

        OpenCashLayer();

        Assert.Equal(1, Results);
        Assert.Contains("qz is open fail with msg: did not pass the rule", LogCapture.Infos);
        Assert.Equal(timeRequests, Http.To(QzSamples.TimePath).Count());
        Assert.False(PPConstants.IsPPActive);
    }

    [Fact]
    public void ThePublishingStartUp_LeadsThroughTheRewardSdkToOneResult()
    {
        // No attribution map is passed in by hand here: the LavrelManager has to bring the data
        // and call the cash layer through its OnInitialised handler.
        var cash = new GameObject("QZManager").AddComponent<QZManager>();
        new GameObject("Lavrel").AddComponent<LavrelManager>();

        StepUntil(() => Results > 0, "the start-up result");
        // Further frames, so that a result raised twice would be counted.
        Frames(5);

        Assert.Same(QzSdk.instance, Objects.FindFirst<QzSdk>());
        Assert.Equal(1, Results);
        Assert.True(PPConstants.IsPPActive);
        Assert.Contains("qz is open success with config: v-cash", LogCapture.Infos);
        // Other analytics events are filtered out; the two that remain must come in this order.
        Assert.Equal(["qz_open", "qz_status"], LavrelSdk.GetInstance().AnalyticsEvents.Select(e => e.Name).Where(n => n.StartsWith("qz_", StringComparison.Ordinal)));
        Assert.Equal(QZManager.InitialiseQZ, LavrelManager.OnInitialised);

        // Completed videos now count toward cash-out claims through the cash layer.
        LavrelAds.IncreaseAchievements(1);
        Assert.Equal(1, QZCashbackManager.GetAchievementValue());

        // A second manager (the splash scene built again) keeps the one reward SDK object.
        new GameObject("QZManager2").AddComponent<QZManager>();
        Assert.Single(Objects.FindAll<QzSdk>());
        Assert.True(cash.Exists());
    }

    [Fact]
    public void AnOfferCheck_CallsTheMatchingCallback_AndEitherMayBeAbsent()
    {
        // Refusing Merge gives its rule the parameter "0" where the other occasions have "100", so
        // one rule set serves both outcomes.
        RuleReply = _ => FakeHttp.Ok(CashSamples.Rules(refused: [PPKeys.Merge]));
        OpenCashLayer();
        var calls = new List<string>();

        QZManager.CheckForResult(PPKeys.BigNumber, r => calls.Add("ok:" + r.value + ":" + r.pickCondition), () => calls.Add("failed"));
        QZManager.CheckForResult(PPKeys.Merge, r => calls.Add("ok"), () => calls.Add("failed:Merge"));
        // Run for both outcomes without callbacks; neither call may throw or add to the list.
        QZManager.CheckForResult(PPKeys.Merge);
        QZManager.CheckForResult(PPKeys.BigNumber);

        // No frame was stepped since the checks, so the callbacks ran within the calls. The 25 is
        // CashSamples.OfferCents and "direct" is the default pick of Rules.
        Assert.Equal(["ok:25:direct", "failed:Merge"], calls);
        Assert.Contains(LogCapture.Infos, l => l.StartsWith("Cashback: Checking for keyMerge RESULT: {\"canShow\":false", StringComparison.Ordinal));
        Assert.Contains("Cashback: Checking for key BigNumber", LogCapture.Infos);
    }

    [Fact]
    public void CollectingCash_CreditsTheCentsOnce_AndRefreshesTheBalance()
    {
        OpenCashLayer();
        var changes = 0;
        GameEvents.OnPPBalanceChange += () => changes++;

        QZManager.CollectCash(150, CashType.fixType);

        Assert.Equal(1, changes);
        // The amount is in cents and the balance in whole units: 150 / 100 = 1.5. In the ledger,
        // the fixed type counts toward the total and the fixed share and leaves the random share
        // at 0.
        Assert.Equal(1.5f, PPConstants.PPBalance);
        var ledger = QzSdk.GetAchievementManager()!;
        Assert.Equal((150, 150, 0), (ledger.GetCash("USD"), ledger.GetFixCash("USD"), ledger.GetRandomCash("USD")));
    }

    [Fact]
    public void TheLayerIsActiveOnlyWhenOpenTimedAndNotSwitchedOff()
    {
        Assert.False(PPConstants.IsPPActive);
        OpenCashLayer();
        Assert.True(PPConstants.IsPPActive);

        // The switch is read each time the property is asked: turning it on hides an open layer at
        // once, and turning it off brings the layer back without a new start-up.
        var shell = Shell(new MainManagerSwitches(ForceDisablePP: true));
        Assert.False(PPConstants.IsPPActive);
        shell.ForceDisablePP = false;
        Assert.True(PPConstants.IsPPActive);
    }

    /// <summary>
    /// Turns "a=1;b=2" into two entries. Each pair needs an equals sign, and a repeated key would
    /// make ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> Map(string pairs) =>
        pairs.Split(';').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
}
