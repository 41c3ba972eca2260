using Tazzle.App;
using Tazzle.Gameplay.Items;
using Tazzle.Gameplay.Levels;
using Tazzle.Gameplay.Levels.Hud;
using Tazzle.UI.Panels;
using Tazzle.UI.Sound;

namespace Tazzle.UI.Gameplay;

/// <summary>
/// Opens before each level: its number, its goal and the gift it pays. Enters with its own authored
/// animation ("LevelPopUps") and leaves with the framework's hide; play starts the level.
/// </summary>
public sealed class StartLevelPanel : GamePopUpPanel<Gift>
{
    public const string EntranceState = "LevelPopUps";

    public GoalPlate? PopBallPlate;

    public GoalPlate? ReachBallPlate;

    public GoalPlate? ScoreLevelPlate;

    public Text? LevelText;

    public Image? RewardPowerUpImage;

    public Gift? MyGift;

    public GameObject? ParticlesObject;

    private bool closing;

    public override void Show(Gift data)
    {
        ParticlesObject?.SetActive(false);
        SoundPlayer.PlayLevelCompleteSound();
        MyGift = data;
        SetUp();
        UpdateGoalPlate();
        closing = false;
        Logger.Log("Showing Level Start");
        Enter(EntranceState);
    }

    public void SetUp()
    {
        if (LevelText != null)
        {
            LevelText.Content = "LEVEL " + TextUtil.ToString(LevelData.CurrentLevel.LevelNumber + 1);
        }

        LevelGiftDisplay.ShowGift(RewardPowerUpImage, MyGift);
    }

    public void UpdateGoalPlate() => LevelGiftDisplay.ShowGoal(LevelData.CurrentLevel, PopBallPlate, ReachBallPlate, ScoreLevelPlate);

    public void OnPlayClick()
    {
        if (closing)
        {
            return;
        }

        closing = true;
        Logger.Log("On Level Start Click");
        SoundPlayer.PlayClickSound();
        LevelData.StartNewLevel();
        Hide();
    }

    public void OnCloseClick()
    {
        SoundPlayer.PlayClickSound();
        SceneLoader.LoadScene(SceneNames.MainMenu);
    }

    /// <summary>Called from the entrance animation.</summary>
    public void StartParticles() => ParticlesObject?.SetActive(true);
}
