/*
 * Checks when the reward distributor offers cash, drops cash bombs, opens the sign-in panel and
 * cycles the flying gift. Tests raise GameEvents by hand in place of real play, then read the
 * results from the recorded offers, the spawner's ball list, stored counters and captured log
 * lines. The constructor builds the panels before it fetches PPPanels.instance, which the recorder
 * reads. A typical test seeds stored counts and rule replies, opens the cash layer, raises
 * collapses and steps the clock with Seconds; seeds and replies come before the opening so that
 * they already hold when the layer starts.
 */
using Tazzle.App;
using Tazzle.CashReward;
using Tazzle.CashReward.Panels;
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Gameplay.Board;
using Tazzle.Game.Tests.Qzsdk;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Items;

namespace Tazzle.Game.Tests.CashReward;

/// <summary>The distributor on its own object beside the cash panels and a spawn manager for the bombs; every shown offer is recorded.</summary>
public sealed class QZRewardDistributorTests : CashTest
{
    private static readonly SO_Ball Small = new() { Id = "Ball_8", BallValue = 8, BallPOT = POT.P8 };
    private static readonly SO_Ball Big = new() { Id = "Ball_128", BallValue = 128, BallPOT = POT.P128 };
    private readonly List<string> calls = [];
    private readonly BallSpawnManager spawner;

    public QZRewardDistributorTests()
    {
        CashPanelsBuilder.Build();
        Panels = PPPanels.instance!;
        // Key and amount are read while the event is being raised, so the panel must hold both
        // before it announces an offer; 25 cents under Merge is recorded as "Merge:25".
        GameEvents.OnPPRewardShow += () => calls.Add(Panels.RewardPanel!.RewardKey + ":" + Panels.RewardPanel.RewardAmount);

        var catalogue = TestBalls.Catalogue();
        var board = new GameObject("Board");
        spawner = board.AddComponent<BallSpawnManager>();
        board.AddComponent<BallDestroyer>();
        spawner.BallParent = new GameObject("Balls").Transform;
        spawner.BallDataList = [.. catalogue];
        // The catalogue is indexed by the POT value itself, so its order has to follow that enum.
        spawner.PPBombTemplate = TestBalls.Template(catalogue[(int)POT.PPBomb]);
        spawner.SpawnCount = 0;
        Distributor = new GameObject("QZManager").AddComponent<QZRewardDistributor>();
    }

    private PPPanels Panels { get; }

    private QZRewardDistributor Distributor { get; }

    /// <summary>
    /// Destroyed balls can linger in the spawner's list, so the existence test keeps them out of
    /// the count.
    /// </summary>
    private int Bombs => spawner.Balls.Count(b => b.Exists() && b.IsPPBomb);

    [Fact]
    public void WhileTheLayerIsOff_CollapsesAreNotCounted()
    {
        Collapse(Big, 5);

        // GetInt gives 0 for a missing key as well as a stored zero, so the HasKey check below is
        // what proves nothing was written.
        Assert.Equal((0, 0), (Distributor.EmptyMoves, Prefs.GetInt("FreePP_2_PD")));
        Assert.False(Prefs.HasKey("FreePP_2_PD"));
        Assert.Empty(calls);
    }

    [Fact]
    public void TheFirstCountedCollapse_OffersFreePP_EvenWhenItWouldQualifyForMore()
    {
        OpenCashLayer();

        // Two equal collapses give different offers: the first is spent on FreePP, the second
        // earns Merge. The pair of small balls earns nothing, and the last collapse earns
        // BigNumber for the ball formed, as two merged balls are too few for Merge. The counter
        // still reaches 4.
        Collapse(Big, 6);
        Collapse(Big, 6);
        Collapse(Small, 2);
        Collapse(Big, 2);

        Assert.Equal(["FreePP:25", "Merge:25", "BigNumber:25"], calls);
        Assert.Equal(4, Prefs.GetInt("FreePP_2_PD"));
    }

    [Fact]
    public void TwoCollapsesWithoutAnOffer_DropACashBomb_AndOfferPPBallSixSecondsLater()
    {
        // A stored count of 1 makes the next collapse the second one counted, which keeps the
        // FreePP offer out of the result.
        Prefs.SetInt("FreePP_2_PD", 1);
        OpenCashLayer();

        Collapse(Small, 2);
        Assert.Equal((1, 0), (Distributor.EmptyMoves, Bombs));
        // Three merged balls still earn no offer, so this is the second empty move: the run is
        // complete, the bomb falls and the count returns to 0.
        Collapse(Small, 3);

        Assert.Equal((0, 1), (Distributor.EmptyMoves, Bombs));
        Assert.Empty(calls);
        // Stepping to 5.9 and then 6.1 seconds brackets the six-second delay from both sides.
        Seconds(5.9);
        Assert.Empty(calls);
        Seconds(0.2);
        Assert.Equal(["PPBall:25"], calls);
    }

    [Fact]
    public void ATriedOffer_ResetsTheRun_EvenWhenTheSdkRefusesIt()
    {
        Prefs.SetInt("FreePP_2_PD", 1);
        RuleReply = _ => FakeHttp.Ok(CashSamples.Rules(refused: [PPKeys.Merge]));
        OpenCashLayer();

        // The count goes 1, then 0 when four merged balls try Merge, then 1 again. If the refused
        // try left the run alone, the third collapse would complete it and drop a bomb.
        Collapse(Small, 2);
        Collapse(Small, 4);
        Collapse(Small, 2);

        Assert.Equal(1, Distributor.EmptyMoves);
        Assert.Equal(0, Bombs);
        Assert.Contains("<color=Red> Cannot Show PP Merge</color>", LogCapture.Infos);
    }

    [Fact]
    public void ARefusedPPBall_DropsNoBomb_AndOnlyLogs()
    {
        Prefs.SetInt("FreePP_2_PD", 1);
        RuleReply = _ => FakeHttp.Ok(CashSamples.Rules(refused: [PPKeys.PPBall]));
        OpenCashLayer();

        Collapse(Small, 2);
        Collapse(Small, 2);
        // Seven seconds outlasts the six-second delay, so an empty list means the offer was
        // dropped and not merely late.
        Seconds(7);

        Assert.Equal((0, 0), (Distributor.EmptyMoves, Bombs));
        Assert.Empty(calls);
        Assert.Contains("<color=Red> Cannot Show PP PPBall</color>", LogCapture.Infos);
    }

    [Fact]
    public void WithNoRunNeeded_ABigMergeAlsoTriesTheBomb()
    {
        Prefs.SetInt("FreePP_2_PD", 1);
        OpenCashLayer();
        Distributor.DropPPBombAfterEmptyMoves = 0;

        // Five merged balls earn Merge, which puts the run at 0; with the limit also at 0 that
        // already suffices, so the same collapse drops a bomb. Merge shows at once and PPBall six
        // seconds later.
        Collapse(Small, 5);
        Assert.Equal(1, Bombs);
        Seconds(6.1);

        Assert.Equal(["Merge:25", "PPBall:25"], calls);
    }

    [Fact]
    public void LeavingTheBoard_CancelsAWaitingPPBallOffer()
    {
        Prefs.SetInt("FreePP_2_PD", 1);
        OpenCashLayer();

        Collapse(Small, 2);
        Collapse(Small, 2);
        // The unload comes while the PPBall offer is still waiting, and the seven seconds after it
        // would have let that offer appear.
        GameEvents.OnGameSceneUnload?.Invoke();
        Seconds(7);

        Assert.Empty(calls);
    }

    [Fact]
    public void APassedLevel_OffersPassLevel_OnlyWhileTheLayerIsOn()
    {
        // Level 4 passes before the layer opens and leaves no offer behind, so the single
        // PassLevel entry belongs to level 5.
        GameEvents.OnLevelComplete?.Invoke(4);
        OpenCashLayer();
        GameEvents.OnLevelComplete?.Invoke(5);

        Assert.Equal(["PassLevel:25"], calls);
    }

    /// <summary>
    /// The launch is counted before it is judged: 0 becomes 1 and stays closed, 1 becomes 2 and
    /// opens. With the reward already claimed the launch still counts, but the panel stays shut.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, true)]
    [InlineData(1, false, false)]
    [InlineData(5, true, true)]
    public void TheFirstMenu_OpensTheSignInPanel_FromTheSecondCountedLaunchWhenARewardIsDue(int launchesBefore, bool due, bool opens)
    {
        Prefs.SetInt("SignIn_PD", launchesBefore);
        if (!due)
        {
            DailyRewardManager.IsRewardAvailable();
            DailyRewardManager.ClaimDailyReward();
        }

        OpenCashLayer();
        // Opening the layer must not open the panel by itself, or the check after the menu event
        // would prove nothing.
        Assert.False(DailyPanelOpen);
        GameEvents.OnFirstMenuLaunch?.Invoke();

        Assert.Equal(launchesBefore + 1, Prefs.GetInt("SignIn_PD"));
        Assert.Equal(opens, DailyPanelOpen);
    }

    [Fact]
    public void TheFirstMenu_WhileTheLayerIsOff_CountsNothing()
    {
        Prefs.SetInt("SignIn_PD", 3);
        GameEvents.OnFirstMenuLaunch?.Invoke();

        Assert.Equal(3, Prefs.GetInt("SignIn_PD"));
        Assert.False(DailyPanelOpen);
    }

    [Fact]
    public void TheFlyingGift_CyclesFromTheBoardsLoad_UntilItsUnload()
    {
        OpenCashLayer();
        Distributor.FlyGiftWaitTime = 3;
        Distributor.FlyGiftOnScreenTime = 1;

        GameEvents.OnGameSceneLoaded?.Invoke();
        var seen = new List<bool>();
        // The steps land at 2.9, 3.1, 4.1, 6.9 and 7.1 seconds. With a wait of 3 and a stay of 1,
        // the gift shows from 3 to 4 and again from 7.
        foreach (var step in new[] { 2.9, 0.2, 1.0, 2.8, 0.2 })
        {
            Seconds(step);
            seen.Add(GiftShown);
        }

        GameEvents.OnGameSceneUnload?.Invoke();
        Seconds(10);

        Assert.Equal([false, true, false, false, true], seen);
        // One check belongs to each appearance, at 3 and 7 seconds. A cycle lasts four seconds, so
        // a routine surviving the unload would have added more during the ten seconds above.
        Assert.Equal(2, PassLevelChecks);
        Assert.Null(Distributor.FlyRoutine);
        Assert.Empty(calls);
    }

    [Fact]
    public void WithTheLayerSwitchedOff_TheFlyingGiftAsksTheSdkNothingAndNeverShows()
    {
        OpenCashLayer();
        // The switch is set after the layer has opened, so the refusal comes from the switch and
        // not from a layer that was never started.
        Shell(new MainManagerSwitches(ForceDisablePP: true));
        Distributor.FlyGiftWaitTime = 3;
        Distributor.FlyGiftOnScreenTime = 1;

        GameEvents.OnGameSceneLoaded?.Invoke();
        var shown = false;
        // Ten seconds in tenths covers two whole cycles, and a gift that stays for one second
        // cannot slip between two samples.
        for (var i = 0; i < 100; i++)
        {
            Seconds(0.1);
            shown |= GiftShown;
        }

        Assert.False(shown);
        Assert.Equal(0, PassLevelChecks);
        Assert.Contains("<color=Red> Cannot Show PP PassLevel</color>", LogCapture.Infos);
    }

    [Fact]
    public void AShownOfferOrATappedGift_StartsTheWaitAfresh()
    {
        Distributor.FlyGiftWaitTime = 3;
        Distributor.FlyGiftOnScreenTime = 1;
        GameEvents.OnGameSceneLoaded?.Invoke();
        Seconds(2);

        // An offer shown while the layer is off leaves the cycle alone; a tapped gift always restarts it.
        GameEvents.OnPPRewardShow?.Invoke();
        // This passes three seconds since the load, so the check happens on time: the event raised
        // at two seconds did not restart the wait.
        Seconds(1.1);
        Assert.Equal(1, PassLevelChecks);
        Assert.Contains("<color=Red> Cannot Show PP PassLevel</color>", LogCapture.Infos);
        GameEvents.OnFlyGiftCollected?.Invoke();
        Seconds(2);

        OpenCashLayer();
        GameEvents.OnPPRewardShow?.Invoke();
        // Four seconds have been stepped since the gift was tapped, more than the wait of 3, yet
        // no new check has come because the offer restarted it. The next 1.1 seconds complete the
        // new wait.
        Seconds(2);
        Assert.Equal(1, PassLevelChecks);
        Seconds(1.1);
        Assert.Equal(2, PassLevelChecks);
        Assert.True(GiftShown);
    }

    private bool DailyPanelOpen => Panels.DailyRewardPanel!.GameObject.ActiveSelf;

    private bool GiftShown => Panels.PPFlyGiftObject!.ActiveSelf;

    /// <summary>
    /// Counts the log line written when the SDK is asked about PassLevel, which makes it a measure
    /// of how often the gift's cycle came round. The whole line must match, so a change of its
    /// wording breaks these tests.
    /// </summary>
    private int PassLevelChecks => LogCapture.Infos.Count(l => l == "Cashback: Checking for key " + PPKeys.PassLevel);

    private static void Collapse(SO_Ball formed, int merged) => GameEvents.OnBallCollapsing?.Invoke(formed, merged);
}
