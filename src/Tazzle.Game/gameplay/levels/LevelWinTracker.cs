using Tazzle.Gameplay.Board;
using Tazzle.UI.Gameplay;

namespace Tazzle.Gameplay.Levels;

/// <summary>
/// The goal check and the completion sequence: after the goal is met the ribbon pops in, the board is
/// cleaned down to its best balls, the level number advances, and the level complete panel shows the gift.
/// </summary>
public static class LevelWinTracker
{
    /// <summary>The cleaning keeps the three best balls (and every ball as large as the third), and every ball of 16 or more.</summary>
    public const int CleanKeepCount = 3;

    public const float CleanPopGap = 0.2f;

    /// <summary>True when this call completed the level. Quiet while the game is over or a level is completing.</summary>
    public static bool CheckForCompletion()
    {
        if (GameplayData.IsGameover)
        {
            Logger.Log("Checking for level completion after gameover", LogColor.Yellow);
            return false;
        }

        Logger.Log("Checking for level completion ", LogColor.Cyan);
        var level = LevelData.CurrentLevel;
        int? progress = level.levelType switch
        {
            LevelType.Reach_Score => LevelData.Score,
            LevelType.Pop_N_Balls => LevelData.PoppedBallsOfRequiredType,
            LevelType.Reach_Ball => LevelData.MergedBallsOfRequiredType,
            _ => null,
        };

        return progress >= level.Target && Complete();
    }

    /// <summary>The first step of the completion sequence, one second after the goal was met.</summary>
    public static void OnLevelComplete()
    {
        Logger.Log("Showing Level Complete Pop Up", LogColor.Green);
        GameplayData.IsGameover = true;
        GameplayScreenPanels.instance?.ShowLevelCompletePanel();
        LevelData.CurrentLevelNumber += 1;
        LevelData.ResetOnNewLevelStart();
    }

    /// <summary>Pops the low-value balls one by one; <paramref name="AfterClean"/> runs a second after the last, also when none was popped.</summary>
    public static void CleanBoardForNextLevel(Action AfterClean)
    {
        if (LevelStatics.Destroyer is { } destroyer)
        {
            destroyer.DestroyLowValueBalls(CleanKeepCount, true, true, CleanPopGap, AfterClean);
        }
        else
        {
            AfterClean();
        }
    }

    public static void ShowNextLevelStartPopup()
    {
        GameEvents.LoadNextLevel?.Invoke(LevelData.CurrentLevel.LevelNumber);
        GameplayScreenPanels.instance?.ShowStartLevelPanel();
    }

    private static bool Complete()
    {
        GameplayData.IsGameover = true;
        if (LevelManager.instance is { } manager)
        {
            manager.ShowLevelComplete();
        }
        else
        {
            Logger.LogError("Level goal met without a level manager; the level cannot complete", LogColor.Red);
        }

        return true;
    }
}
