using Tazzle.Gameplay.Items;
using Tazzle.Gameplay.Levels;
using Tazzle.UI.Panels;

namespace Tazzle.UI.Gameplay;

/// <summary>Holds the gameplay scene's pop-ups and opens them for the level flow.</summary>
public sealed class GameplayScreenPanels : Component
{
    public static GameplayScreenPanels? instance;

    /// <summary>The draw weights when the scene has no gift manager.</summary>
    private static readonly SO_GiftData DefaultGiftData = new();

    public GameoverPanel? gameoverPanel;

    public PausePanel? pausePanel;

    /// <summary>Pops in over the board while it is cleaned for the next level.</summary>
    public GameObject? LevelCompleteRibbon;

    public LevelCompletePanel? levelCompletePanel;

    public StartLevelPanel? startLevelPanel;

    public void ShowPausePanel() => pausePanel?.Show(0);

    public void ShowGameoverPanel() => gameoverPanel?.Show(0);

    /// <summary>Draws and stores the level's gift, then shows the start panel with the stored gift.</summary>
    public void ShowStartLevelPanel()
    {
        LevelData.CurrentLevelGift = GameplayGiftManager.GenerateGift(GiftTypes.General, GameplayGiftManager.instance?.GiftData ?? DefaultGiftData);
        startLevelPanel?.Show(LevelData.CurrentLevelGift);
    }

    /// <summary>The ribbon pops in, the board is cleaned, then the ribbon goes and the complete panel shows the gift.</summary>
    public void ShowLevelCompletePanel()
    {
        if (LevelCompleteRibbon == null)
        {
            LevelWinTracker.CleanBoardForNextLevel(AfterBoardCleaned);
            return;
        }

        PopUpAnimationManager.ShowPanel(LevelCompleteRibbon, true, 1f, 1f)
            .OnComplete(() => LevelWinTracker.CleanBoardForNextLevel(AfterBoardCleaned));
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void AfterBoardCleaned()
    {
        if (LevelCompleteRibbon != null)
        {
            PopUpAnimationManager.HidePanel(LevelCompleteRibbon, true, true, null);
        }

        GameEvents.OnLevelComplete?.Invoke(LevelData.CurrentLevelNumber);
        levelCompletePanel?.Show(LevelData.CurrentLevelGift);
    }
}
