/*
 * Checks how LavrelAnalytics names levels and what it passes to the installed LavrelSdk. The
 * reporting methods are static and take no SDK argument, so an SDK must be installed before they
 * are called; results are then read back from its in-memory events or from analytics.jsonl in the
 * data folder.
 */
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Publishing;
using Tazzle.PublishingSdk;

namespace Tazzle.Game.Tests.Publishing;

public sealed class LavrelAnalyticsTests : PublishingTest
{
    [Theory]
    [InlineData(0, "1-000")]
    [InlineData(7, "1-007")]
    [InlineData(42, "1-042")]
    [InlineData(999, "1-999")]
    [InlineData(1000, "1-1000")]
    [InlineData(1234, "1-1234")]
    public void LevelName_IsPaddedToThreeDigits(int level, string name) =>
        Assert.Equal(name, LavrelAnalytics.GetLavrelLevelNumberString(level));

    [Fact]
    public void LevelStartAndFinish_BothGoToTheLevelStartLog()
    {
        var sdk = LavrelSdk.Install(PublishingSettings.Default, DataDir);
        // This test has stored no level yet, so the expected name is "1-000"; after 7 is stored,
        // the same call gives "1-007".
        LavrelAnalytics.ReportLevelStart();
        Prefs.SetInt(PreferenceKeys.CurrentPlayingLevel, 7);
        LavrelAnalytics.ReportLevelStart();
        // The name comes from the argument, so 12 gives "1-012" although the stored level is still
        // 7.
        LavrelAnalytics.ReportFinishLevel(12);

        Assert.Equal(["1-000", "1-007", "1-012"], sdk.AnalyticsEvents.Select(e => e.Name));
        Assert.All(sdk.AnalyticsEvents, e => Assert.Equal(AnalyticsKind.StartLevel, e.Kind));
    }

    [Fact]
    public void ReportEvent_SendsOneDataPair_ToTheFile()
    {
        LavrelSdk.Install(PublishingSettings.Default, DataDir);

        LavrelAnalytics.ReportEvent("CoinSpent", "GameoverResume", "200");

        var e = Assert.Single(Sdk.AnalyticsEvents);
        Assert.Equal("CoinSpent", e.Name);
        Assert.Equal(new Dictionary<string, string> { ["GameoverResume"] = "200" }, e.Data);
        Assert.Contains("\"GameoverResume\":\"200\"", File.ReadAllText(Path.Combine(DataDir, "analytics.jsonl")));
    }
}
