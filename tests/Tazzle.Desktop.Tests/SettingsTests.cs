/*
 * Checks how settings are loaded from a data folder, saved, and protected when something is wrong
 * with their file. Most tests load twice from one temporary folder, the second load standing for
 * the next run of the program, or write a file by hand and compare its text afterwards. Captured
 * collects what is logged during a load, for the tests about warnings and errors. The last test is
 * about the report instead and uses the engine's static state.
 */
using Tazzle.Engine;

namespace Tazzle.Desktop.Tests;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the log's sinks and the engine's state are shared by the whole process.
/// </summary>
[Collection(EngineInThisProcess.Name)]
public class SettingsTests
{
    [Fact]
    public void TheSecretIsMadeOnceKeptPrivateAndOtherSectionsSurvive()
    {
        using var dir = new TempDir();
        var first = Settings.Load(dir.Path);
        // A section other than the one holding the secret, to show that saving keeps both.
        first.Section("publishing")["videoSeconds"] = 3;
        first.Save();

        var again = Settings.Load(dir.Path);
        var path = Path.Combine(dir.Path, Settings.FileName);

        Assert.Equal(64, first.RewardSecret.Length);
        Assert.Equal(first.RewardSecret, again.RewardSecret);
        Assert.Equal(3, again.Section("publishing")["videoSeconds"]!.GetValue<int>());
        // Unix file modes cannot be read on Windows, so the owner-only check is left out there.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }

    /// <summary>
    /// Covers two ways to be sure of a secret that is written in the background. The first settings
    /// call Flush before the file is read again; a load that came too early could find no secret
    /// and make another. The second call only Save, which must leave both the worker's secret and
    /// the new section in the file.
    /// </summary>
    [Fact]
    public void ASecretWrittenOnAWorkerIsInTheFileOnceFlushed_AndASaveWaitsForIt()
    {
        using var dir = new TempDir();
        using var otherDir = new TempDir();
        var first = Settings.Load(dir.Path, secretOnWorker: true);
        first.Flush();
        var again = Settings.Load(dir.Path);

        var other = Settings.Load(otherDir.Path, secretOnWorker: true);
        other.Section("publishing")["videoSeconds"] = 3;
        other.Save();
        var otherAgain = Settings.Load(otherDir.Path);

        Assert.Equal(first.RewardSecret, again.RewardSecret);
        Assert.Equal(other.RewardSecret, otherAgain.RewardSecret);
        Assert.Equal(3, otherAgain.Section("publishing")["videoSeconds"]!.GetValue<int>());
    }

    [Fact]
    public void DifferentInstallationsGetDifferentSecrets()
    {
        using var a = new TempDir();
        using var b = new TempDir();

        Assert.NotEqual(Settings.Load(a.Path).RewardSecret, Settings.Load(b.Path).RewardSecret);
    }

    /// <summary>
    /// The user's text has to survive a failed load, so that a slip in hand-edited JSON does not
    /// cost the secret and the other settings.
    /// </summary>
    [Fact]
    public void BrokenSettingsFileIsReportedNotOverwritten()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, Settings.FileName);
        File.WriteAllText(path, "{ not json");

        var e = Assert.Throws<LaunchException>(() => Settings.Load(dir.Path));

        Assert.Contains(Settings.FileName, e.Message);
        Assert.Equal("{ not json", File.ReadAllText(path));
    }

    /// <summary>
    /// Texts that are no JSON object, sections or values of the wrong type, an address that is not
    /// HTTP, a section given twice, and window sizes that are incomplete or out of range. Some are
    /// valid JSON, so parsing alone does not catch them: a height of 100000 is a proper number and
    /// is still refused.
    /// </summary>
    public static TheoryData<string> MalformedFiles =>
    [
        "",
        "[1, 2]",
        "5",
        "null",
        """{ "rewardService": 5 }""",
        """{ "rewardService": { "url": 5 } }""",
        """{ "rewardService": { "url": "ftp://example" } }""",
        """{ "rewardService": { "secret": 42 } }""",
        """{ "rewardService": { "secret": "" } }""",
        """{ "rewardService": { "secret": "one" }, "rewardService": { "secret": "two" } }""",
        """{ "window": [540, 960] }""",
        """{ "window": { "width": 540 } }""",
        """{ "window": { "width": "540", "height": 960 } }""",
        """{ "window": { "width": 540, "height": 100000 } }""",
    ];

    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void MalformedSettingsAreAStartErrorAndTheFileIsKept(string text)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, Settings.FileName);
        File.WriteAllText(path, text);

        var e = Assert.Throws<LaunchException>(() => Settings.Load(dir.Path));

        Assert.Contains(Settings.FileName, e.Message);
        Assert.Equal(text, File.ReadAllText(path));
    }

    /// <summary>
    /// A generated secret has 64 characters, but that length is no rule for one set by hand: 1, 15
    /// and more than 16 characters are all taken as they are. The unchanged text also shows that
    /// loading a complete file does not rewrite it.
    /// </summary>
    [Theory]
    [InlineData("x")]
    [InlineData("fifteen chars!!")]
    [InlineData("a secret of more than sixteen characters")]
    public void ASecretThatIsSetIsKeptWhateverItsLength(string secret)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, Settings.FileName);
        // With two dollar signs only double braces insert a value, so the single braces stay part
        // of the JSON.
        var text = $$"""{ "rewardService": { "secret": "{{secret}}", "url": "http://127.0.0.1:5000/" } }""";
        File.WriteAllText(path, text);

        var settings = Settings.Load(dir.Path);

        Assert.Equal(secret, settings.RewardSecret);
        Assert.Equal("http://127.0.0.1:5000/", settings.RewardServiceUrl);
        Assert.Equal(text, File.ReadAllText(path));
    }

    [Fact]
    public void TheWindowsSize_IsRememberedForTheNextRun_BesideTheOtherSections()
    {
        using var dir = new TempDir();
        var first = Settings.Load(dir.Path);
        Assert.Null(first.Window);

        first.RememberWindow(768, 1024);
        // A size of 10x10 is too small to be remembered and must not replace the one before it, so
        // the next load still gives 768x1024. No Save is called: remembering a size writes the
        // file by itself.
        first.RememberWindow(10, 10);
        var again = Settings.Load(dir.Path);

        Assert.Equal((768, 1024), again.Window);
        Assert.Equal(first.RewardSecret, again.RewardSecret);
    }

    [SkippableFact]
    public void ASettingsFileOpenToOthersIsMadeOwnerOnlyWithAWarning()
    {
        if (OperatingSystem.IsWindows())
        {
            throw new SkipException("Unix file modes only.");
        }

        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, Settings.FileName);
        File.WriteAllText(path, """{ "rewardService": { "secret": "kept-private-secret" } }""");
        // Readable by group and others, mode 644, which the load must narrow to 600.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var log = Captured(() => Settings.Load(dir.Path));

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        var warning = Assert.Single(log.Infos);
        Assert.Contains("owner-only", warning);
        // The log may be read by more people than the file, so the warning must not repeat the
        // secret.
        Assert.DoesNotContain("kept-private-secret", warning);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void SettingsThatCannotBeSavedLastForTheRun()
    {
        using var dir = new TempDir();
        var blocked = Path.Combine(dir.Path, "data");

        // A file where the folder should be refuses the write for every user, root included.
        File.WriteAllText(blocked, "a file, not a folder");

        Settings? settings = null;
        var log = Captured(() => settings = Settings.Load(Path.Combine(blocked, "tazzle")));

        // The secret is made and usable in memory even though its folder cannot be created; the
        // failure is logged as one error and does not stop the start.
        Assert.Equal(64, settings!.RewardSecret.Length);
        var error = Assert.Single(log.Errors);
        Assert.Contains("could not be saved", error);
        Assert.DoesNotContain(settings.RewardSecret, error);
    }

    [Fact]
    public void ReportCarriesTheGameFigures()
    {
        // The figures are static, so the engine is reset before they are set and again at the end,
        // to keep this test apart from others in the process.
        Tazzle.Engine.Engine.Reset();
        App.RunStats.Set("collapses", 12);
        App.RunStats.Set("ratio", 0.5);

        // The report merges two sources: the named statistics set above and the run's own figures,
        // whose first value, 10, comes out as "frames".
        var o = ReportWriter.Build(new RunFigures(10, 100, 200, 0));

        Assert.Equal(12, o["collapses"]!.GetValue<long>());
        Assert.Equal(0.5, o["ratio"]!.GetValue<double>());
        Assert.Equal(10, o["frames"]!.GetValue<int>());
        Tazzle.Engine.Engine.Reset();
    }

    /// <summary>
    /// Runs the action with an extra log sink and returns what it collected. The sink is removed
    /// even when the action throws; otherwise it would go on collecting the lines of later tests.
    /// It receives whatever the process logs meanwhile, so callers that expect a single entry
    /// depend on nothing else logging at the same time.
    /// </summary>
    private static CaptureLogSink Captured(Action load)
    {
        var log = new CaptureLogSink();
        Log.AddSink(log);
        try
        {
            load();
        }
        finally
        {
            Log.RemoveSink(log);
        }

        return log;
    }
}
