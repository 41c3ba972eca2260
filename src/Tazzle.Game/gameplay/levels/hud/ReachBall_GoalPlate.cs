namespace Tazzle.Gameplay.Levels.Hud;

/// <summary>The goal of forming target balls: the target ball's picture and the count formed so far, such as "1/3".</summary>
public sealed class ReachBall_GoalPlate : GoalPlate
{
    public override void ShowGoal(Level currentLevel, string Header)
    {
        base.ShowGoal(currentLevel, Header);
        if (!IsCurrentLevel(currentLevel))
        {
            return;
        }

        ShowTarget(TextUtil.ToString(LevelData.CompareValue) + "/" + TextUtil.ToString(currentLevel.Target));
        ShowTargetBall(currentLevel.TargetBallType);
    }
}
