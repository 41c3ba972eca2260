using System.Text.Json;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Items;

namespace Tazzle.Gameplay.Levels;

/// <summary>
/// The level list, the choice of the level being played (looping past the authored end), and the
/// persisted counters of that level. The list is loaded on first use and kept for the process.
/// </summary>
public static class LevelData
{
    public const string ResourcePath = "LevelData";

    private static LevelList? levelList;

    /// <summary>The level being played: its own list entry, or past the end a fresh copy of a looped entry.</summary>
    public static Level CurrentLevel => LevelAt(levelList ??= Parse(Resources.LoadText(ResourcePath)), CurrentLevelNumber);

    /// <summary>Level <paramref name="number"/> (zero-based) of <paramref name="list"/>: its own entry, or past the end a fresh copy of a looped entry.</summary>
    public static Level LevelAt(LevelList list, int number)
    {
        var levels = list.Levels;

        // Indexed: play asks for the level often, and an interface enumerator would be garbage on every ask.
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i].LevelNumber == number)
            {
                return levels[i];
            }
        }

        var start = list.InfiniteLoopStartLevel;
        var loopLength = levels.Count - start;

        // Floor modulo, so a damaged negative number still lands inside the loop.
        var position = start + (((number % loopLength) + loopLength) % loopLength);
        return levels[position] with { LevelNumber = number };
    }

    public static int CurrentLevelNumber
    {
        get => Prefs.GetInt(PreferenceKeys.CurrentPlayingLevel);
        set => Prefs.SetInt(PreferenceKeys.CurrentPlayingLevel, value);
    }

    public static bool HasLevelData => Prefs.HasKey(PreferenceKeys.CurrentPlayingLevel);

    public static int Score
    {
        get => Prefs.GetInt(PreferenceKeys.Score);
        set
        {
            Prefs.SetInt(PreferenceKeys.Score, value);
            GameEvents.OnScoreChange?.Invoke(value);
        }
    }

    public static int PoppedBallsOfRequiredType
    {
        get => Prefs.GetInt(PreferenceKeys.PoppedBallsOfRequiredType);
        set
        {
            Prefs.SetInt(PreferenceKeys.PoppedBallsOfRequiredType, value);
            if (value > 0)
            {
                GoalCheck();
            }

            GameEvents.OnBallPopNumberChanged?.Invoke(value);
        }
    }

    public static int MergedBallsOfRequiredType
    {
        get => Prefs.GetInt(PreferenceKeys.MergedBallsOfRequiredType);
        set
        {
            Prefs.SetInt(PreferenceKeys.MergedBallsOfRequiredType, value);
            if (value > 0)
            {
                GoalCheck();
            }

            GameEvents.OnBallMergeNumberChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// The reward of the level being played, stored as JSON. Without a stored (or readable) gift a new
    /// general gift is drawn and returned, but not stored.
    /// </summary>
    public static Gift CurrentLevelGift
    {
        get
        {
            var text = Prefs.GetString(PreferenceKeys.CurrentLevelGift);
            if (!string.IsNullOrEmpty(text))
            {
                try
                {
                    if (JsonSerializer.Deserialize(text, GameJson.Default.Gift) is { } stored)
                    {
                        return stored;
                    }
                }
                catch (JsonException e)
                {
                    Logger.LogError("Stored level gift is not readable: " + e.Message, LogColor.Red);
                }
            }

            return GameplayGiftManager.GenerateGift(GiftTypes.General, GameplayGiftManager.instance?.GiftData ?? new SO_GiftData());
        }

        set => Prefs.SetString(PreferenceKeys.CurrentLevelGift, JsonSerializer.Serialize(value, GameJson.Default.Gift));
    }

    /// <summary>The progress number compared with the current level's target.</summary>
    public static int CompareValue => CurrentLevel.levelType switch
    {
        LevelType.Reach_Score => Score,
        LevelType.Pop_N_Balls => PoppedBallsOfRequiredType,
        _ => MergedBallsOfRequiredType,
    };

    /// <summary>The goal check run by the ball counter setters on a positive value; tests may watch it.</summary>
    internal static Func<bool> GoalCheck { get; set; } = LevelWinTracker.CheckForCompletion;

    /// <summary>Zeroes the counters through their setters, so each raises its event.</summary>
    public static void ResetOnNewLevelStart()
    {
        PoppedBallsOfRequiredType = 0;
        Score = 0;
        MergedBallsOfRequiredType = 0;
    }

    /// <summary>Clears the game-over and paused flags, fills the board with the level-start mix, then raises <c>OnLevelStart</c>.</summary>
    public static void StartNewLevel()
    {
        GameplayData.IsGameover = false;
        GameplayData.IsPaused = false;
        if (BallSpawnManager.instance is { } spawner)
        {
            spawner.SpawnNextFewBalls(true);
        }
        else
        {
            Logger.LogError("Starting a level without a spawn manager; no balls are spawned", LogColor.Red);
        }

        GameEvents.OnLevelStart?.Invoke(CurrentLevelNumber);
    }

    /// <summary>
    /// Reads a level list. Unreadable or invalid data is logged and mended so that play can go on:
    /// no level at all gives one default level, a loop start outside the list is clamped into it, and a
    /// spawn range is kept within the numbered ball values.
    /// </summary>
    public static LevelList Parse(string? text)
    {
        LevelList? parsed = null;
        if (text != null)
        {
            try
            {
                parsed = JsonSerializer.Deserialize<LevelList>(text);
            }
            catch (JsonException e)
            {
                Logger.LogError("Level data is not readable: " + e.Message, LogColor.Red);
            }
        }

        // The reader leaves null entries (and a null list) where the JSON has them.
        var levels = parsed?.Levels?.Where(static l => l != null).ToList() ?? [];
        if (levels.Count == 0)
        {
            Logger.LogError("Level data holds no level; playing a default level", LogColor.Red);
            levels.Add(new Level());
        }

        var loopStart = parsed?.InfiniteLoopStartLevel ?? 0;
        var lastPosition = levels.Count - 1;
        if (loopStart < 0 || loopStart > lastPosition)
        {
            var clamped = Math.Clamp(loopStart, 0, lastPosition);
            Logger.LogError(
                "Level data loop start " + loopStart + " is outside its " + levels.Count + " levels; looping from " + clamped,
                LogColor.Red);
            loopStart = clamped;
        }

        return new LevelList { InfiniteLoopStartLevel = loopStart, Levels = levels.Select(MendSpawnRange).ToList().AsReadOnly() };
    }

    /// <summary>Replaces the cached list; null drops it, so the next access loads the resource again. For tests.</summary>
    internal static void Use(LevelList? list) => levelList = list;

    /// <summary>Forgets the loaded list and any replaced goal check.</summary>
    internal static void Reset()
    {
        levelList = null;
        GoalCheck = LevelWinTracker.CheckForCompletion;
    }

    private static Level MendSpawnRange(Level level)
    {
        var range = level.MinSpawnBallValue;
        var min = Math.Clamp(Math.Min(range.min, range.max), (int)POT.P2, (int)POT.P131072);
        var max = Math.Clamp(Math.Max(range.min, range.max), (int)POT.P2, (int)POT.P131072);
        if (min != range.min || max != range.max)
        {
            Logger.LogError(
                "Level " + level.LevelNumber + " spawn range " + range.min + ".." + range.max + " is not a range of ball values; using " + min + ".." + max,
                LogColor.Red);
            return level with { MinSpawnBallValue = new SpawnRange(min, max) };
        }

        return level;
    }
}
