using System.Collections.Immutable;
using Tazzle.Gameplay.Levels;

namespace Tazzle.App;

/// <summary>
/// Plays one level from a fresh start at it and ends the run once it is passed: how the level balance report
/// measures a level. The time runs in game seconds from the level's first start to its goal, game overs, restarts
/// and panels included. Kept across scene loads.
/// </summary>
public sealed class LevelPlaythrough : Component
{
    public const string LevelSecondsKey = "levelSeconds";
    public const string LevelPassedKey = "levelPassed";

    private static readonly ImmutableArray<string> LevelKeys =
    [
        PreferenceKeys.LevelState, PreferenceKeys.Score, PreferenceKeys.PoppedBallsOfRequiredType,
        PreferenceKeys.MergedBallsOfRequiredType, PreferenceKeys.CurrentLevelGift,
    ];

    private int level;
    private double? startedAt;
    private bool passed;

    /// <summary>Sets the game at the start of <paramref name="levelNumber"/> (zero-based), with no board or progress in it.</summary>
    public static LevelPlaythrough Create(int levelNumber)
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
        return playthrough;
    }

    protected override void OnEnable() => GameEvents.OnLevelStart += OnLevelStart;

    protected override void OnDisable() => GameEvents.OnLevelStart -= OnLevelStart;

    protected override void Update()
    {
        if (passed || startedAt is not { } start || LevelData.CurrentLevelNumber == level)
        {
            return;
        }

        // The number moves on a fixed delay after the goal was met.
        passed = true;
        RunStats.Set(LevelSecondsKey, Math.Round(Time.Now - start - LevelManager.LevelCompleteDelay, 2));
        RunStats.SetFlag(LevelPassedKey, true);
        Application.Quit();
    }

    protected override void OnApplicationQuit()
    {
        if (!passed)
        {
            RunStats.SetFlag(LevelPassedKey, false);
        }
    }

    private void OnLevelStart(int number)
    {
        if (number == level)
        {
            startedAt ??= Time.Now;
        }
    }
}
