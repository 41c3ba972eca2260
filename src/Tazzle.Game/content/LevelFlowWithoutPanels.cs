using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Content;

/// <summary>
/// Stands in for the level start and game over panels until the level flow exists: when the spawn manager
/// asks for the start panel (no saved board), the level starts at once; at game over the level resumes at
/// once as a player's continue would (the three best balls stay, the rest are replaced). The level-flow
/// work takes this object out of the gameplay scene.
/// </summary>
public sealed class LevelFlowWithoutPanels : Component
{
    /// <summary>Balls kept by a resume: those at least as large as the fourth largest, and none below 16.</summary>
    public const int ResumeKeepCount = 3;

    private static readonly Action StartLevel = LevelData.StartNewLevel;
    private static readonly Action Resume = ResumeLevel;

    protected override void OnEnable()
    {
        GameplayScreenPanels.StartLevelPanelHook = StartLevel;
        LevelManager.GameoverHook = Resume;
    }

    protected override void OnDisable()
    {
        if (GameplayScreenPanels.StartLevelPanelHook == StartLevel)
        {
            GameplayScreenPanels.StartLevelPanelHook = null;
        }

        if (LevelManager.GameoverHook == Resume)
        {
            LevelManager.GameoverHook = null;
        }
    }

    private static void ResumeLevel()
    {
        LevelStatics.Destroyer?.DestroyLowValueBalls(ResumeKeepCount, true, false);
        GameplayData.IsGameover = false;
    }
}
