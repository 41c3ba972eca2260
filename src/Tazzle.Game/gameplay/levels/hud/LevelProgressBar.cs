namespace Tazzle.Gameplay.Levels.Hud;

/// <summary>A plain level indicator: the displayed level number and the score's share of the target, set when it appears.</summary>
public sealed class LevelProgressBar : Component
{
    public Text? LevelNumberText;

    public Image? LevelProgressFill;

    protected override void OnEnable()
    {
        var level = LevelData.CurrentLevel;
        if (LevelNumberText != null)
        {
            LevelNumberText.Content = TextUtil.ToString(level.LevelNumber + 1);
        }

        if (LevelProgressFill != null)
        {
            LevelProgressFill.FillAmount = LevelViewer.FillFor(LevelData.Score, level.Target);
        }
    }
}
