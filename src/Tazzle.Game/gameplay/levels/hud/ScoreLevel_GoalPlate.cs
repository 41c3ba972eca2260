namespace Tazzle.Gameplay.Levels.Hud;

/// <summary>The score goal: "Score 800 points" before the level, progress such as "120/800" during it.</summary>
public sealed class ScoreLevel_GoalPlate : GoalPlate
{
    public override void ShowGoal(Level currentLevel, string Header)
    {
        base.ShowGoal(currentLevel, Header);
        if (!IsCurrentLevel(currentLevel))
        {
            return;
        }

        ShowTarget(IsForLevelStartPanel
            ? "Score " + TextUtil.ToString(currentLevel.Target) + " points"
            : TextUtil.ToString(LevelData.CompareValue) + "/" + TextUtil.ToString(currentLevel.Target));
    }
}
