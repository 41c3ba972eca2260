/*
 * Covers how PublishingSettings.Load reads the "publishing" section of settings.json in the data
 * folder. An absent file or section gives the shared defaults, while a section that is present but
 * wrong throws InvalidDataException. Each test writes its own JSON before loading, and the theory
 * on ParseAdFill checks the text form of the fill rate without a file.
 */
using Tazzle.PublishingSdk;

namespace Tazzle.Game.Tests.Publishing;

public sealed class PublishingSettingsTests : PublishingTest
{
    [Fact]
    public void MissingFileOrSection_GivesTheDefaults()
    {
        Assert.Same(PublishingSettings.Default, PublishingSettings.Load(DataDir));
        // Other sections may share the file; they are no reason to leave the defaults or to fail.
        File.WriteAllText(Path.Combine(DataDir, "settings.json"), """{ "rewardService": { "secret": "x" } }""");
        Assert.Same(PublishingSettings.Default, PublishingSettings.Load(DataDir));
        Assert.Equal(1, PublishingSettings.Default.AdFill);
        Assert.Equal(PublishingSettings.OrganicAttribution, PublishingSettings.Default.Attribution);
    }

    [Fact]
    public void Section_SetsEverySwitch()
    {
        File.WriteAllText(Path.Combine(DataDir, "settings.json"), """
            { "publishing": { "adFill": 0.25, "videoSeconds": 3, "initFails": true, "initNeverAnswers": true,
              "loginFails": true, "playbackFails": true, "attribution": { "af_status": "Non-organic", "media_source": "x" } } }
            """);

        var s = PublishingSettings.Load(DataDir);

        Assert.Equal(0.25, s.AdFill);
        Assert.Equal(3f, s.VideoSeconds);
        Assert.True(s.InitFails && s.InitNeverAnswers && s.LoginFails && s.PlaybackFails);
        Assert.Equal("x", s.Attribution!["media_source"]);
    }

    /// <summary>
    /// The words stand for the two ends of the range and ignore case, as "Never" shows; a number in
    /// text is taken as the rate itself.
    /// </summary>
    [Theory]
    [InlineData("always", 1.0)]
    [InlineData("Never", 0.0)]
    [InlineData("0.75", 0.75)]
    public void AdFill_TakesWordsOrARate(string text, double rate) => Assert.Equal(rate, PublishingSettings.ParseAdFill(text));

    [Fact]
    public void NullAttribution_MeansNeverDelivered()
    {
        // An explicit null differs from leaving the key out: null switches delivery off, while the
        // defaults carry the organic attribution.
        File.WriteAllText(Path.Combine(DataDir, "settings.json"), """{ "publishing": { "adFill": "never", "attribution": null } }""");

        var s = PublishingSettings.Load(DataDir);

        Assert.Equal(0, s.AdFill);
        Assert.Null(s.Attribution);
    }

    /// <summary>
    /// The rows cover a rate above 1, an unknown word, a zero length, a misspelt key (initFail for
    /// initFails), a non-string attribution value, an array for the section and cut-off JSON. A
    /// misspelt key must fail, or the switch would silently stay off.
    /// </summary>
    [Theory]
    [InlineData("""{ "publishing": { "adFill": 1.5 } }""", "between 0 and 1")]
    [InlineData("""{ "publishing": { "adFill": "sometimes" } }""", "sometimes")]
    [InlineData("""{ "publishing": { "videoSeconds": 0 } }""", "video length")]
    [InlineData("""{ "publishing": { "initFail": true } }""", "publishing.initFail")]
    [InlineData("""{ "publishing": { "attribution": { "af_status": 1 } } }""", "attribution.af_status")]
    [InlineData("""{ "publishing": [] }""", "must be an object")]
    [InlineData("""{ "publishing": """, "settings.json")]
    public void BadSettings_FailLoudly_NamingTheFileAndTheProblem(string json, string expected)
    {
        File.WriteAllText(Path.Combine(DataDir, "settings.json"), json);

        var e = Assert.Throws<InvalidDataException>(() => PublishingSettings.Load(DataDir));

        Assert.Contains("settings.json", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
