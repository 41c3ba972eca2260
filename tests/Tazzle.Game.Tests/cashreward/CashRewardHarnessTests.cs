using Tazzle.App;
using Tazzle.CashReward;
using Tazzle.CashReward.Panels;
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Harness;
using Tazzle.Gameplay.Board;
using Tazzle.Qzsdk;

namespace Tazzle.Game.Tests.CashReward;

/// <summary>
/// The whole game from its splash screen against the reward service on loopback. Replies travel for real and
/// land on the frame after their request, as the harness steps in lockstep with them; the timers are moved by
/// seeking the engine's real-time clock.
/// </summary>
public sealed class CashRewardHarnessTests : IDisposable
{
    private const string Offer = "PPCanvas/PPRewardPanel";
    private readonly GameHarness game;
    private int results;

    public CashRewardHarnessTests()
    {
        game = GameHarness.Boot(
            new GameBootOptions { Seed = 3, Environment = new TestEnvironment { RealtimeSinceStartup = 1000 } },
            rewardService: true,
            setup: () => GameEvents.OnPPResultReceived += () => results++);
    }

    [Fact]
    public async Task FromSplashToACollectedOfferAndAClaimThroughItsStates()
    {
        // Publishing init → attribution → reward SDK open → server time → one result, then the menu.
        WaitFor(() => Scenes.ActiveScene == SceneNames.MainMenu, "the main menu");
        Assert.Equal(1, results);
        Assert.Equal(QzStatus.QZ_OPEN, QzSdk.GetQzStatus());
        Assert.True(PPConstants.IsPPActive);
        Assert.InRange(QZCashbackTimers.ServerTimeAtLaunch, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
        Assert.Equal(1, Prefs.GetInt("SignIn_PD"));

        // The first collapse of the installation offers "FreePP", taken with a tap.
        game.Click(MainMenuSceneBuilder.CanvasName + "/Buttons/Play");
        game.StepUntil(() => Scenes.ActiveScene == SceneNames.Gameplay && UiQuery.Find(GameplayPanelsBuilder.PlayPath) != null, 5, "the level start panel");
        game.Click(GameplayPanelsBuilder.PlayPath);
        game.StepUntil(() => CollapsibleBall() != null, 20, "a collapsible chain");
        game.TapBall(CollapsibleBall()!);
        game.StepUntil(() => UiQuery.Find(Offer) != null, 5, "the cash offer");
        var panel = PPPanels.instance!.RewardPanel!;
        Assert.Equal(PPKeys.FreePP, panel.RewardKey);
        Assert.InRange(panel.RewardAmount, 1, 60);
        Assert.Equal(1, Prefs.GetInt("FreePP_2_PD"));

        game.Click(Offer + "/Window/DirectCollect/Collect");
        game.Click(Offer + "/Window/DirectCollect/Collect");
        game.Step(1);
        var ledger = QzSdk.GetAchievementManager()!;
        Assert.Equal(panel.RewardAmount, ledger.GetCash("USD"));
        Assert.Equal(1, ledger.GetAchievement(QzAchievementManager.GET_CASH_NUMBER, "USD"));
        Assert.Null(UiQuery.Find(Offer));

        // A claim of the first PayPal row: three days to watch its videos, then fifteen days listed as paid.
        var item = QZCashbackManager.GetRedeemReward(0)!.Value;
        var claim = QZCashbackManager.StartClaimingCashback(item, "player@example.com", item.value / 100f);
        Assert.True(claim.IsCompletedSuccessfully);
        var timer = (await claim).timerObject!;
        Assert.Equal(QZTimerDurations.ThreeDays, timer.TimeLeft);
        game.Environment.RealtimeSinceStartup += 24 * 3600 + 0.5;
        Assert.Equal(2 * 24 * 3600, timer.TimeLeft);

        QZCashbackManager.IncreaseAchievements(item.value);
        PPPanels.ShowPPRedeemPanel();
        var success = QZGreenLight.GetCashbackReward(item.name)!;
        Assert.Equal(CashBackRewardStatus.ClaimedSuccess, success.rewardStatus);
        Assert.Equal((QZTimerDurations.FifteenDays, "player@example.com"), (success.timerObject!.TimeLeft, success.timerObject.Email));
        WaitFor(() => game.LogCapture.Infos.Any(l => l.Contains("send review success", StringComparison.Ordinal)), "the review reply");

        // Later lists leave the paid claim alone (no second review); its fifteen days then run out.
        PPPanels.ShowPPRedeemPanel();
        game.Environment.RealtimeSinceStartup += QZTimerDurations.FifteenDays;
        Assert.Equal(0, QZGreenLight.GetCashbackReward(item.name)!.timerObject!.TimeLeft);
        Assert.Single(game.LogCapture.Infos, l => l.Contains("User has completed the reward for g0", StringComparison.Ordinal));
        Assert.Empty(game.Errors);
    }

    public void Dispose() => game.Dispose();

    private static BallBehaviour? CollapsibleBall() =>
        BallChainManager.instance?.Chains.FirstOrDefault(c => c.ChainLinks.Count >= 2 && c.CanHighlight)?.ChainLinks[0];

    private void WaitFor(Func<bool> done, string what) => game.StepUntil(done, 20, what);
}
