using static Tazzle.Core.GameDelegates;

namespace Tazzle.Core;

/// <summary>
/// The static event hub. Each slot is a multicast delegate: callbacks run in subscription order,
/// <c>-=</c> removes the last entry bound to the same object and method (and is a no-op when absent).
/// Publishers raise with <c>?.Invoke</c>, so an empty slot does nothing. Subscribers add in
/// <c>OnEnable</c> and remove in <c>OnDisable</c>, which keeps unloaded scenes out of the slots.
/// </summary>
public static class GameEvents
{
#pragma warning disable CA2211 // The slots are the hub's whole interface; publishers invoke them directly.
    public static OnPowerUpBalanceChange? OnPowerUpBalanceChange;
    public static OnCoinBalanceChange? OnCoinBalanceChange;
    public static OnBallCollapsing? OnBallCollapsing;
    public static OnBallTouch? OnBallTouch;
    public static OnFirstMenuLaunch? OnFirstMenuLaunch;
    public static OnScoreChange? OnScoreChange;
    public static OnBallPopNumberChanged? OnBallPopNumberChanged;
    public static OnBallMergeNumberChanged? OnBallMergeNumberChanged;
    public static OnLevelComplete? OnLevelComplete;
    public static LoadNextLevel? LoadNextLevel;
    public static OnLevelHalfComplete? OnLevelHalfComplete;
    public static OnLevelStart? OnLevelStart;
    public static SaveBallState? SaveBallState;
    public static OnGameSceneLoaded? OnGameSceneLoaded;
    public static OnGameSceneUnload? OnGameSceneUnload;
    public static ShowQuickMessage? ShowQuickMessage;
    public static OnPPResultReceived? OnPPResultReceived;
    public static OnPPBalanceChange? OnPPBalanceChange;
    public static OnPPRewardShow? OnPPRewardShow;
    public static OnFlyGiftCollected? OnFlyGiftCollected;
#pragma warning restore CA2211

    /// <summary>Empties every slot; for a fresh run in tests and harnesses, never during play.</summary>
    public static void ClearAll()
    {
        OnPowerUpBalanceChange = null;
        OnCoinBalanceChange = null;
        OnBallCollapsing = null;
        OnBallTouch = null;
        OnFirstMenuLaunch = null;
        OnScoreChange = null;
        OnBallPopNumberChanged = null;
        OnBallMergeNumberChanged = null;
        OnLevelComplete = null;
        LoadNextLevel = null;
        OnLevelHalfComplete = null;
        OnLevelStart = null;
        SaveBallState = null;
        OnGameSceneLoaded = null;
        OnGameSceneUnload = null;
        ShowQuickMessage = null;
        OnPPResultReceived = null;
        OnPPBalanceChange = null;
        OnPPRewardShow = null;
        OnFlyGiftCollected = null;
    }
}
