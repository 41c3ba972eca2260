namespace Tazzle.Gameplay.Levels.Hud;

/// <summary>The score goal: "Score 800 points" before the level, progress such as "120/800" during it.</summary>
public sealed class ScoreLevel_GoalPlate : GoalPlate
{
    // The progress last written, so a frame of the score's count-up that lands on the same number makes no new text.
    private (int Value, int Target) progress;
    private string? progressText;

    public override void ShowGoal(Level currentLevel, string Header)
    {
        base.ShowGoal(currentLevel, Header);
        if (!IsCurrentLevel(currentLevel))
        {
            return;
        }

        if (IsForLevelStartPanel)
        {
            ShowTarget("Score " + TextUtil.ToString(currentLevel.Target) + " points");
            return;
        }

        var now = (LevelData.CompareValue, currentLevel.Target);
        if (progressText == null || now != progress || !ReferenceEquals(TargetText?.Content, progressText))
        {
            progress = now;
            progressText = TextUtil.ToString(now.CompareValue) + "/" + TextUtil.ToString(now.Target);
        }

        ShowTarget(progressText);
    }
}
