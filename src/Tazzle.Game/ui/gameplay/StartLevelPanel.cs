/*
 * The inherited Show calls SetUp to fill in the current level before the entrance plays; pressing
 * play then starts the level and hides the panel, while closing loads the main menu instead.
 */
using Tazzle.App;
using Tazzle.Gameplay.Levels;
using Tazzle.Gameplay.Levels.Hud;
using Tazzle.UI.Sound;

namespace Tazzle.UI.Gameplay;

/// <summary>Opens before each level: its number, its goal and the gift it pays; play starts the level.</summary>
public sealed class StartLevelPanel : LevelPanel
{
    public GoalPlate? PopBallPlate;

    public GoalPlate? ReachBallPlate;

    public GoalPlate? ScoreLevelPlate;

    protected override string ShowingLog => "Showing Level Start";

    public override void SetUp()
    {
        if (LevelText != null)
        {
            // A LevelNumber of 0 reads "LEVEL 1".
            LevelText.Content = "LEVEL " + TextUtil.ToString(LevelData.CurrentLevel.LevelNumber + 1);
        }

        base.SetUp();
        UpdateGoalPlate();
    }

    public void UpdateGoalPlate() => LevelGiftDisplay.ShowGoal(LevelData.CurrentLevel, PopBallPlate, ReachBallPlate, ScoreLevelPlate);

    public void OnPlayClick()
    {
        // Show re-arms this check, so a second press during the hide cannot call StartNewLevel
        // again.
        if (!StartClosing())
        {
            return;
        }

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
}
