using System.Collections;
using Tazzle.CashReward.Panels;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Items;
using Tazzle.Qzsdk;

namespace Tazzle.CashReward;

/// <summary>
/// Turns game events into cash offers while the cash layer is active: the first collapse of an installation,
/// big merges and big numbers, runs of collapses without an offer (which also drop a cash-reward bomb), passed
/// levels, the daily sign-in on the first menu of a run, and the endless cycle of the flying cash gift.
/// Lives across scene loads; the gameplay scene's load and unload start and stop the gift cycle.
/// </summary>
public sealed class QZRewardDistributor : Component
{
    public const int MergeOfferMinBalls = 4;
    public const POT BigNumberOfferMinPot = POT.P128;
    public const float PPBallOfferDelay = 6f;

    /// <summary>Collapses counted while the layer was active, over all runs; the first one offers "FreePP".</summary>
    public readonly PersistantInt FreePP2 = new(PersistantDataKeys.FreePP_2);

    /// <summary>First-menu launches counted while the layer was active, over all runs.</summary>
    public readonly PersistantInt SignIn = new(PersistantDataKeys.SignIn);

    /// <summary>Counted collapses without an offer after which a cash-reward bomb is tried.</summary>
    public int DropPPBombAfterEmptyMoves = 2;

    /// <summary>Seconds before the flying gift is shown.</summary>
    public int FlyGiftWaitTime = 30;

    /// <summary>Seconds the flying gift stays.</summary>
    public int FlyGiftOnScreenTime = 10;

    /// <summary>Counted collapses since the collapse handler last tried an offer.</summary>
    public int EmptyMoves;

    public Routine? FlyRoutine;

    private readonly List<Routine> ppBallOffers = [];

    protected override void OnEnable()
    {
        GameEvents.OnBallCollapsing += OnBallCollapsing;
        GameEvents.OnLevelComplete += OnLevelComplete;
        GameEvents.OnFirstMenuLaunch += OnFirstMenuLaunch;
        GameEvents.OnPPRewardShow += OnPPRewardShow;
        GameEvents.OnFlyGiftCollected += RestartFlyCycle;
        GameEvents.OnGameSceneLoaded += RestartFlyCycle;
        GameEvents.OnGameSceneUnload += OnGameSceneUnload;
    }

    protected override void OnDisable()
    {
        GameEvents.OnBallCollapsing -= OnBallCollapsing;
        GameEvents.OnLevelComplete -= OnLevelComplete;
        GameEvents.OnFirstMenuLaunch -= OnFirstMenuLaunch;
        GameEvents.OnPPRewardShow -= OnPPRewardShow;
        GameEvents.OnFlyGiftCollected -= RestartFlyCycle;
        GameEvents.OnGameSceneLoaded -= RestartFlyCycle;
        GameEvents.OnGameSceneUnload -= OnGameSceneUnload;
    }

    private void OnBallCollapsing(SO_Ball NewFormedBall, int MergedballCount)
    {
        if (!PPConstants.IsPPActive)
        {
            return;
        }

        EmptyMoves++;
        FreePP2.Value++;
        if (FreePP2.Value == 1)
        {
            EmptyMoves = 0;
            Offer(PPKeys.FreePP);
        }
        else if (MergedballCount >= MergeOfferMinBalls)
        {
            EmptyMoves = 0;
            Offer(PPKeys.Merge);
        }
        else if (NewFormedBall.BallPOT >= BigNumberOfferMinPot)
        {
            EmptyMoves = 0;
            Offer(PPKeys.BigNumber);
        }

        if (EmptyMoves >= DropPPBombAfterEmptyMoves)
        {
            EmptyMoves = 0;
            QZManager.CheckForResult(PPKeys.PPBall, DropPPBomb, () => QZManager.LogCannotShow(PPKeys.PPBall));
        }
    }

    private void DropPPBomb(CanShowResult result)
    {
        BallSpawnManager.instance?.SpawnPPBomb();
        if (PPConstants.IsPPActive)
        {
            ppBallOffers.RemoveAll(r => !r.IsRunning);
            ppBallOffers.Add(StartRoutine(OfferLater(PPKeys.PPBall, result)));
        }
    }

    private IEnumerator OfferLater(string key, CanShowResult result)
    {
        yield return new WaitForSeconds(PPBallOfferDelay);
        ShowOffer(key, result);
    }

    private void OnLevelComplete(int NewLevel)
    {
        if (PPConstants.IsPPActive)
        {
            Offer(PPKeys.PassLevel);
        }
    }

    // The first counted launch of an installation never opens the sign-in panel.
    private void OnFirstMenuLaunch()
    {
        if (!PPConstants.IsPPActive)
        {
            return;
        }

        SignIn.Value++;
        if (SignIn.Value > 1 && DailyRewardManager.IsRewardAvailable() != -1)
        {
            PPPanels.ShowDailyReward();
        }
    }

    private void OnPPRewardShow()
    {
        if (PPConstants.IsPPActive)
        {
            RestartFlyCycle();
        }
    }

    // Offers still waiting to open belong to the board that is going away.
    private void OnGameSceneUnload()
    {
        StopFlyCycle();
        foreach (var offer in ppBallOffers)
        {
            StopRoutine(offer);
        }

        ppBallOffers.Clear();
    }

    private void RestartFlyCycle()
    {
        StopFlyCycle();
        FlyRoutine = StartRoutine(FlyRewardRoutine());
    }

    private void StopFlyCycle()
    {
        StopRoutine(FlyRoutine);
        FlyRoutine = null;
    }

    private IEnumerator FlyRewardRoutine()
    {
        float waitTime = FlyGiftWaitTime;
        float onScreenTime = FlyGiftOnScreenTime;
        while (true)
        {
            yield return new WaitForSeconds(waitTime);
            PPPanels.ShowFlyGift();
            yield return new WaitForSeconds(onScreenTime);
            PPPanels.HideFlyGift();
        }
    }

    private static void Offer(string key) =>
        QZManager.CheckForResult(key, result => ShowOffer(key, result), () => QZManager.LogCannotShow(key));

    private static void ShowOffer(string key, CanShowResult result) =>
        PPPanels.ShowRewardPanel(result.value, result.cashType, key, result.pickCondition);
}
