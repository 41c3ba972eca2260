using System.Collections.Immutable;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Levels;
using Tazzle.PublishingSdk;

namespace Tazzle.App;

/// <summary>
/// Plays one level from a fresh start at it and ends the run once it is passed: how the level balance report
/// measures a level. The time runs in game seconds from the level's first start to its goal, game overs, restarts
/// and panels included; beside it go the seconds of it spent under a panel that stops play (the gift panel, pause, a
/// cash screen, an ad) and the time of the first game over. Kept across scene loads.
/// </summary>
public sealed class LevelPlaythrough : Component
{
    public const string LevelSecondsKey = "levelSeconds";
    public const string LevelPassedKey = "levelPassed";
    public const string PanelSecondsKey = "panelSeconds";
    public const string FirstGameOverSecondsKey = "firstGameOverSeconds";

    private static readonly ImmutableArray<string> LevelKeys =
    [
        PreferenceKeys.LevelState, PreferenceKeys.Score, PreferenceKeys.PoppedBallsOfRequiredType,
        PreferenceKeys.MergedBallsOfRequiredType, PreferenceKeys.CurrentLevelGift,
    ];

    private int level;
    private double? giveUpAfter;
    private double? startedAt;
    private double panelSeconds;
    private bool gameOverSeen;
    private bool passed;

    /// <summary>
    /// Sets the game at the start of <paramref name="levelNumber"/> (zero-based), with no board or progress in it; a run
    /// that has not met the goal after <paramref name="giveUpAfter"/> of the level's own game seconds ends unpassed.
    /// </summary>
    public static LevelPlaythrough Create(int levelNumber, double? giveUpAfter = null)
    {
        foreach (var key in LevelKeys)
        {
            Prefs.DeleteKey(key);
        }

        LevelData.CurrentLevelNumber = levelNumber;
        var host = new GameObject("LevelPlaythrough");
        Objects.DontDestroyOnLoad(host);
        var playthrough = host.AddComponent<LevelPlaythrough>();
        playthrough.level = levelNumber;
        playthrough.giveUpAfter = giveUpAfter;
        return playthrough;
    }

    protected override void OnEnable() => GameEvents.OnLevelStart += OnLevelStart;

    protected override void OnDisable() => GameEvents.OnLevelStart -= OnLevelStart;

    protected override void Update()
    {
        if (passed || startedAt is not { } start)
        {
            return;
        }

        // A fresh start at the level has had no game over before it.
        if (!gameOverSeen && RunStats.Get(RunStats.GameOvers) > 0)
        {
            gameOverSeen = true;
            RunStats.Set(FirstGameOverSecondsKey, Math.Round(Time.Now - start, 2));
        }

        // The number moves on a fixed delay after the goal was met.
        var seconds = Time.Now - start - LevelManager.LevelCompleteDelay;
        if (LevelData.CurrentLevelNumber != level)
        {
            passed = true;
            RunStats.Set(LevelSecondsKey, Math.Round(seconds, 2));
            RunStats.SetFlag(LevelPassedKey, true);
            Application.Quit();
            return;
        }

        if (UnderPanel())
        {
            panelSeconds += Time.DeltaTime;
        }

        if (seconds >= giveUpAfter)
        {
            Application.Quit();
        }
    }

    protected override void OnApplicationQuit()
    {
        if (!passed)
        {
            RunStats.SetFlag(LevelPassedKey, false);
        }

        if (startedAt != null)
        {
            RunStats.Set(PanelSecondsKey, Math.Round(panelSeconds, 2));
        }
    }

    private static bool UnderPanel() => GameplayData.IsPaused || GameplayData.IsPPShowing || LavrelSdk.GetInstance().ShowingAd != null;

    private void OnLevelStart(int number)
    {
        if (number == level)
        {
            startedAt ??= Time.Now;
        }
    }
}
