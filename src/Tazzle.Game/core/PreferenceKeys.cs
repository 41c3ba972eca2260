/*
 * Names the strings under which game state is stored, in two groups. PersistantInt and
 * PersistantString hand their key to Prefs unchanged, so two entries with the same text would
 * overwrite each other's value.
 */
namespace Tazzle.Core;

// Stored data is read back by these strings; they must never change.

public static class PreferenceKeys
{
    public const string Coin = "Coin";
    public const string X2Amount = "X2Amount";
    public const string MiniBombAmount = "MiniBombAmount";
    public const string MajorBombAmount = "MajorBombAmount";
    public const string BlasterAmount = "BlasterAmount";
    public const string HammerAmount = "HammerAmount";
    public const string InventoryInitialised = "InventoryInitialised";
    public const string CurrentPlayingLevel = "CurrentPlayingLevel";
    public const string Score = "Score";
    public const string LevelState = "LevelState";
    public const string PoppedBallsOfRequiredType = "PoppedBallsOfRequiredType";
    public const string MergedBallsOfRequiredType = "MergedBallsOfRequiredType";
    public const string CurrentLevelGift = "CurrentLevelGift";
}

/// <summary>Keys read and written through <see cref="PersistantInt"/> and <see cref="PersistantString"/>.</summary>
public static class PersistantDataKeys
{
    /// <summary>
    /// The _PD ending belongs to the stored text but not to the constant's name, so this value
    /// lives under FreePP_2_PD. Renaming the constant keeps saved data reachable; editing the
    /// literal does not.
    /// </summary>
    public const string FreePP_2 = "FreePP_2_PD";
    public const string SignIn = "SignIn_PD";
    public const string DailyRewardDay = "DailyRewardDay_PD";
    public const string DailyRewardTime = "DailyRewardTime_PD";
}
