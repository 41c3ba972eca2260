using System.Runtime.CompilerServices;
using Tazzle.CashReward;
using Tazzle.CashReward.Panels;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Items;
using Tazzle.Gameplay.Levels;
using Tazzle.Publishing;
using Tazzle.PublishingSdk;
using Tazzle.Qzsdk;
using Tazzle.UI.Gameplay;
using Tazzle.UI.Panels;
using Tazzle.UI.Sound;

namespace Tazzle.App;

/// <summary>
/// The one owner of the game's static state: singleton slots, flags, the event hub, the run's figures and environment,
/// the reward and publishing SDKs' process-wide state and the hooks tests set. It resets with the engine, so
/// nothing a run or a test leaves in a static reaches the next one.
/// </summary>
public static class GameState
{
    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "The game's statics must reset with the engine from the first use of the game on.")]
    internal static void HookIntoEngineReset() => Tazzle.Engine.Engine.AddResetHook(Reset);

    /// <summary>Puts every static of the game back to its initial value; runs at the end of every engine reset.</summary>
    public static void Reset()
    {
        GameEvents.ClearAll();
        RunStats.Clear();
        RunEnvironment.Reset();
        PersistenceLog.IsEnabled = PersistenceLog.Off;

        MainManager.instance = null;
        MainManager.LaunchSwitches = new MainManagerSwitches();
        SceneLoader.IsLoadingScene = false;
        SoundManager.Reset();
        Vibrate.Device = null;
        PopUpAnimationManager.Reset();

        GameplayData.IsPowerUpActive = false;
        GameplayData.CurrentPowerUp = default;
        GameplayData.IsGameover = false;
        GameplayData.IsPaused = false;
        Boundries.instance = null;
        BallChainManager.instance = null;
        BallConnector.Reset();
        EffectPool.Reset();
        BallSpawnManager.instance = null;
        LevelStateHandler.instance = null;
        LevelManager.instance = null;
        LevelData.Reset();
        PowerUpsBehaviour.instance = null;
        GameplayGiftManager.instance = null;
        GameplayScreenPanels.instance = null;

        PPConstants.IsLavrelInitialised = false;
        PPConstants.IsLavrelLoggedIn = false;
        PPPanels.instance = null;
        PPPanels.RedeemGroupEnum = default;
        PPPanels.ResetFlyGift();
        ArePPPanelsActive.instance = null;
        QZManager.CurrentCashout = null;
        QZCashbackTimers.Reset();

        QzSdk.Reset();
        QzBase.Reset();

        LavrelAds.Reset();
        LavrelManager.OnInitialised = null;
        LavrelSdk.Reset();
    }
}
