using System.Globalization;
using Tazzle.PublishingSdk;

namespace Tazzle.Publishing;

/// <summary>Analytics events and level names sent to the publishing SDK.</summary>
public static class LavrelAnalytics
{
    public static void ReportEvent(string EventName, string DataName, string DataValue) =>
        LavrelSdk.GetInstance().LogCustomEvent(EventName, new Dictionary<string, string> { [DataName] = DataValue });

    /// <summary>"1-" and the level number padded to at least three digits: 7 gives 1-007, 1234 gives 1-1234.</summary>
    public static string GetLavrelLevelNumberString(int levelNumber) =>
        "1-" + levelNumber.ToString(CultureInfo.InvariantCulture).PadLeft(3, '0');

    public static void ReportLevelStart() =>
        LavrelSdk.GetInstance().LogStartLevel(GetLavrelLevelNumberString(Prefs.GetInt(PreferenceKeys.CurrentPlayingLevel)));

    // The finished level goes to the level-start log too: the SDK's finish log is not used by the game.
    public static void ReportFinishLevel(int level) =>
        LavrelSdk.GetInstance().LogStartLevel(GetLavrelLevelNumberString(level));
}
