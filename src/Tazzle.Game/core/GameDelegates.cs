/*
 * Gives the slots of GameEvents their signatures: that class imports these nested types with using
 * static and names each field after its delegate. All return void, so handlers report nothing back
 * to the publisher.
 */
using Tazzle.Gameplay.Board;

namespace Tazzle.Core;

/// <summary>The game's event signatures; handlers use these parameter names.</summary>
public static class GameDelegates
{
    public delegate void OnPowerUpBalanceChange(PowerUp power);

    public delegate void OnCoinBalanceChange(int NewAmount);

    public delegate void OnBallCollapsing(SO_Ball NewFormedBall, int MergedballCount);

    /// <summary>
    /// BallBehaviour raises this only on the collapse branch of a tap, after any chain routine has
    /// started; power-up and bomb taps skip it.
    /// </summary>
    public delegate void OnBallTouch(BallBehaviour behaviour);

    public delegate void OnFirstMenuLaunch();

    public delegate void OnScoreChange(int NewScore);

    public delegate void OnBallPopNumberChanged(int BallPopped);

    public delegate void OnBallMergeNumberChanged(int BallPopped);

    public delegate void OnLevelComplete(int NewLevel);

    public delegate void LoadNextLevel(int Level);

    public delegate void OnLevelHalfComplete();

    public delegate void OnLevelStart(int Level);

    /// <summary>
    /// Handlers share one list instance, so a change made by one is seen by the next.
    /// </summary>
    public delegate void SaveBallState(List<BallBehaviour> balls);

    public delegate void OnGameSceneLoaded();

    public delegate void OnGameSceneUnload();

    public delegate void ShowQuickMessage(string message);

    public delegate void OnPPResultReceived();

    public delegate void OnPPBalanceChange();

    public delegate void OnPPRewardShow();

    public delegate void OnFlyGiftCollected();
}
