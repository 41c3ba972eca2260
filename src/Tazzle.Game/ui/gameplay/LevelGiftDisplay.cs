using Tazzle.Gameplay.Items;
using Tazzle.Gameplay.Levels;
using Tazzle.Gameplay.Levels.Hud;

namespace Tazzle.UI.Gameplay;

/// <summary>What the level panels show alike: the gift's picture, and the goal plate of the level's kind, which the HUD shows too.</summary>
internal static class LevelGiftDisplay
{
    public static void ShowGift(Image? image, Gift? gift)
    {
        if (image == null)
        {
            return;
        }

        var sprite = gift?.GiftSprite;
        image.Sprite = sprite;
        image.Enabled = sprite != null;
    }

    /// <summary>Shows the plate of the level's type, with an empty header, and hides the other two.</summary>
    public static void ShowGoal(Level level, GoalPlate? pop, GoalPlate? reach, GoalPlate? score)
    {
        Show(pop, level, level.levelType == LevelType.Pop_N_Balls);
        Show(reach, level, level.levelType == LevelType.Reach_Ball);
        Show(score, level, level.levelType == LevelType.Reach_Score);
    }

    private static void Show(GoalPlate? plate, Level level, bool shown)
    {
        if (plate == null)
        {
            return;
        }

        if (shown)
        {
            plate.ShowGoal(level, "");
        }
        else
        {
            plate.HideGoal();
        }
    }
}
