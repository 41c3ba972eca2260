using Tazzle.CashReward;
using Tazzle.CashReward.Panels;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Items;
using Tazzle.Publishing;
using Tazzle.UI.Gameplay;
using Tazzle.UI.Sound;

namespace Tazzle.App;

/// <summary>
/// The main menu: announces the first menu of a run, clears the game-state flags, shows the banner, and
/// answers the play, gift, video and options buttons (each with the click sound).
/// </summary>
public sealed class MainMenuScene : Component
{
    public const string VideoGiftPlacement = "LobbyReward";

    /// <summary>The gift probabilities of the video gift.</summary>
    public SO_GiftData GiftData = new();

    public GeneralGiftPanel? GiftPanel;

    /// <summary>Serves as the options panel.</summary>
    public PausePanel? PausePanel;

    protected override void Start()
    {
        if (MainManager.instance is { } main)
        {
            if (main.IsFirstMenu)
            {
                main.IsFirstMenu = false;
                Application.FrameShown += OnFirstMenuShown;
                RunStats.SetFlag(RunStats.PPActive, PPConstants.IsPPActive);
                GameEvents.OnFirstMenuLaunch?.Invoke();
            }
        }
        else
        {
            // A run that did not start in the splash scene (a test, a developer shortcut) has no first menu.
            Logger.Log("No MainManager: the menu started outside a run from the splash screen", LogColor.Yellow);
        }

        GameplayData.IsPaused = false;
        GameplayData.IsGameover = false;
        GameplayData.IsPowerUpActive = false;
        LavrelAds.instance?.ShowBanner();
    }

    /// <summary>How long the player waited for the menu: from the process start until its first frame is on the screen.</summary>
    private static void OnFirstMenuShown()
    {
        Application.FrameShown -= OnFirstMenuShown;
        var ms = Math.Round(Time.RealtimeSinceStartup * 1000.0);
        RunStats.Set(RunStats.MenuRealMs, ms);
        Logger.Log($"Main menu shown {ms:0} ms after the process started");
    }

    public void OnPlayButtonClick()
    {
        SoundPlayer.PlayClickSound();
        SceneLoader.LoadScene(SceneNames.Gameplay);
    }

    public void OnGiftButtonClick()
    {
        SoundPlayer.PlayClickSound();
        PPPanels.ShowDailyReward();
    }

    public void OnVideoButtonClick()
    {
        SoundPlayer.PlayClickSound();
        if (LavrelAds.instance is not { } ads)
        {
            Logger.LogError("No ads bridge for the menu's video gift", LogColor.Red);
            return;
        }

        ads.ShowRewardedVideo(VideoGiftPlacement, OnVideoGiftEarned, null);
    }

    public void OnOptionsButtonClick()
    {
        SoundPlayer.PlayClickSound();
        PausePanel?.Show(0);
    }

    private void OnVideoGiftEarned()
    {
        var gift = GameplayGiftManager.GenerateGift(GiftTypes.General, GiftData);
        GiftPanel?.Show(gift);
    }
}
