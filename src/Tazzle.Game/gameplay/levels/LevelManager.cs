using Tazzle.App;
using Tazzle.Gameplay.Board;
using Tazzle.UI.Gameplay;

namespace Tazzle.Gameplay.Levels;

/// <summary>
/// Runs the level being played in the gameplay scene: adds each collapse to the score, checks the goal on
/// every score change, and carries out game over, restart and resume.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>Seconds between meeting the goal and the level complete display.</summary>
    public const float LevelCompleteDelay = 1f;

    /// <summary>A resume keeps the three best balls (and every ball as large as the third), never fewer than those of 16 or more.</summary>
    public const int ResumeKeepCount = 3;

    public static LevelManager? instance;

    public Level CurrentLevel => LevelData.CurrentLevel;

    public void OnBallCollapse(SO_Ball NewFormedBall, int TotalMergedBalls) => LevelData.Score += NewFormedBall.BallValue;

    public void OnScoreUpdated(int score) => LevelWinTracker.CheckForCompletion();

    /// <summary>Called by the chain manager when the board has had no collapsible chain for its grace period.</summary>
    public void DoGameover()
    {
        RunStats.Add(RunStats.GameOvers);
        GameplayData.IsGameover = true;
        GameplayScreenPanels.instance?.ShowGameoverPanel();
    }

    /// <summary>Empties the board and offers the same level again; the ball counters reached so far are kept.</summary>
    public void RestartLevel()
    {
        LevelData.Score = 0;
        LevelStatics.Destroyer?.DestroyAllBalls(true);
        GameplayScreenPanels.instance?.ShowStartLevelPanel();
        GameplayData.IsGameover = false;
    }

    /// <summary>Thins the board down to its best balls at once and refills it, then play goes on.</summary>
    public void ResumeLevel()
    {
        LevelStatics.Destroyer?.DestroyLowValueBalls(ResumeKeepCount, true, false);

        // The destroyer leaves a board of three balls or fewer as it is; it still needs its replacements.
        LevelStatics.SpawnManager?.SpawnNextFewBalls(false);
        GameplayData.IsGameover = false;
    }

    public void ShowLevelComplete() => StartRoutine(ShowLevelCompleteWithDelay());

    public IEnumerator<object?> ShowLevelCompleteWithDelay()
    {
        yield return new WaitForSeconds(LevelCompleteDelay);
        LevelWinTracker.OnLevelComplete();
    }

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        GameEvents.OnGameSceneLoaded?.Invoke();
        GameEvents.OnBallCollapsing += OnBallCollapse;
        GameEvents.OnScoreChange += OnScoreUpdated;
    }

    protected override void OnDisable()
    {
        GameEvents.OnGameSceneUnload?.Invoke();
        GameEvents.OnBallCollapsing -= OnBallCollapse;
        GameEvents.OnScoreChange -= OnScoreUpdated;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
