using Tazzle.Gameplay.Board;

namespace Tazzle.Gameplay.Levels.Hud;

/// <summary>
/// States a level's goal and the progress made, on the HUD or in the level start panel. The variants
/// fill in their texts only for the level being played, so a plate given another level just shows.
/// </summary>
public class GoalPlate : Component
{
    public Level? CurrentLevel;

    public bool IsForLevelStartPanel;

    public Text? TargetText;

    public Image? BallImage;

    /// <summary>Optional; keeps its authored text unless a header is given.</summary>
    public Text? HeadingText;

    /// <summary>Optional: the target ball's number, drawn over its picture (the picture carries none).</summary>
    public Text? BallNumberText;

    public virtual void ShowGoal(Level currentLevel, string Header)
    {
        CurrentLevel = currentLevel;
        GameObject.SetActive(true);
        if (HeadingText != null && !string.IsNullOrEmpty(Header))
        {
            HeadingText.Content = Header;
        }
    }

    public virtual void HideGoal() => GameObject.SetActive(false);

    protected static bool IsCurrentLevel(Level level) => level.LevelNumber == LevelData.CurrentLevel.LevelNumber;

    protected void ShowTarget(string text)
    {
        if (TargetText != null)
        {
            TargetText.Content = text;
        }
    }

    /// <summary>
    /// The picture and number of the target ball from the spawn manager's catalogue; without one the image
    /// stays hidden rather than showing a blank rect.
    /// </summary>
    protected void ShowTargetBall(POT ballType)
    {
        var spawner = BallSpawnManager.instance;
        var sprite = spawner?.GetBallImage(ballType);
        if (BallImage != null)
        {
            BallImage.Sprite = sprite;
            BallImage.Enabled = sprite != null;
        }

        if (BallNumberText != null)
        {
            BallNumberText.Content = spawner?.FindBall(ballType) is { BallType: BallType.Number } record ? TextUtil.ToString(record.BallValue) : "";
        }
    }
}
