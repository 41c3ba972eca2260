namespace Tazzle.Gameplay.Levels.Hud;

/// <summary>The goal of popping target balls: the target ball's picture and how many are still to pop, never below 0.</summary>
public sealed class PopBall_GoalPlate : GoalPlate
{
    public override void ShowGoal(Level currentLevel, string Header)
    {
        base.ShowGoal(currentLevel, Header);
        if (!IsCurrentLevel(currentLevel))
        {
            return;
        }

        ShowTarget(TextUtil.ToString(Math.Max(currentLevel.Target - LevelData.CompareValue, 0)));
        ShowTargetBall(currentLevel.TargetBallType);
    }
}
