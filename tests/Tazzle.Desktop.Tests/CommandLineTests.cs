/*
 * Starts `tazzle` in child processes with real command lines and judges it by its exit code, its
 * output and the files it leaves. A run that plays ends with 0 and, given `--report -`, prints its
 * report as JSON on standard output; a refused option or settings file ends with 2 and a message
 * on standard error that starts with "tazzle: ". Tests that write data use a temporary folder of
 * their own, so saved state does not leak between them. `AutoplayRunTests` builds on the same
 * reports to compare whole games played by the bot, across equal seeds and across two launches on
 * one folder.
 */
using System.Globalization;
using System.Text.Json;
using Tazzle.Engine;

namespace Tazzle.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void HeadlessRunPrintsOneJsonReportWithTheFrameFigures()
    {
        using var dir = new TempDir();
        var (code, stdout, stderr) = TazzleProcess.Run(["--headless", "--frames", "600", "--seed", "3", "--report", "-", "--data-dir", dir.Path]);

        Assert.True(code == 0, stderr);
        // Standard output must hold the report and nothing else, so a stray log line there fails
        // the test.
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var report = JsonDocument.Parse(line);
        var root = report.RootElement;
        Assert.Equal(600, root.GetProperty("frames").GetInt32());
        // Only the presence of these is checked, as the frame times vary from run to run.
        foreach (var key in new[] { "frameUsMedian", "frameUsP99", "allocBytesPerFrameMedian", "errors", "uiOverlaps" })
        {
            Assert.True(root.TryGetProperty(key, out _), $"report lacks {key}: {line}");
        }

        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        // These two files show that both the preferences and the log follow `--data-dir`.
        Assert.True(File.Exists(Path.Combine(dir.Path, "prefs.db")));
        Assert.True(File.Exists(Path.Combine(dir.Path, "logs", "tazzle.log")));
    }

    [Theory]
    [InlineData("1280x720", "0,0,0,0")]
    [InlineData("540x1170", "0,60,0,40")]
    public void AHeadlessRun_LaysTheGameOutForTheWindowAskedFor_WithoutALayoutFault(string window, string insets)
    {
        using var dir = new TempDir();
        var (code, stdout, stderr) = TazzleProcess.Run(
            ["--headless", "--window", window, "--safe-area", insets, "--autoplay=4", "--seconds", "40", "--report", "-", "--data-dir", dir.Path]);

        Assert.True(code == 0, stderr);
        using var report = JsonDocument.Parse(stdout.Trim());
        Assert.Equal(0, report.RootElement.GetProperty("uiOverlaps").GetInt32());
        // Without a collapse the bot may never have reached the board, and zero overlaps would say
        // little about the game's layout.
        Assert.True(report.RootElement.GetProperty("collapses").GetInt32() > 0, stdout);
    }

    /// <summary>Off, the layout watch reports its figures as not measured, and the same seed plays the same game as with it on.</summary>
    [Fact]
    public void WithoutTheLayoutWatch_ItsFiguresAreNull_AndTheGameIsTheSame()
    {
        using var dir = new TempDir();
        // A folder for each name keeps the second run from picking up the board the first one
        // saved.
        JsonElement Run(string name, params string[] extra)
        {
            var (code, stdout, stderr) = TazzleProcess.Run(["--headless", "--autoplay=2", "--frames", "2400", "--report", "-", "--data-dir", Path.Combine(dir.Path, name), .. extra]);
            Assert.True(code == 0, stderr);
            using var report = JsonDocument.Parse(stdout.Trim());
            // The clone outlives the document, which is disposed on return.
            return report.RootElement.Clone();
        }

        var watched = Run("watched");
        var unwatched = Run("unwatched", "--no-layout-watch");

        Assert.True(watched.GetProperty("collapses").GetInt32() > 0, "the bot collapsed nothing");
        foreach (var key in new[] { "uiOverlaps", "motionFaults" })
        {
            // Null means not measured; a 0 would read as measured and faultless.
            Assert.Equal(JsonValueKind.Number, watched.GetProperty(key).ValueKind);
            Assert.Equal(JsonValueKind.Null, unwatched.GetProperty(key).ValueKind);
        }

        foreach (var key in new[] { "taps", "collapses", "maxValue", "boardHash", "errors" })
        {
            // Compared as text, so a number and a string key go through the same check.
            Assert.Equal(watched.GetProperty(key).ToString(), unwatched.GetProperty(key).ToString());
        }

        // The refusal must come before the run begins, which the missing data folder below
        // confirms.
        var (recordCode, _, recordError) = TazzleProcess.Run(["--headless", "--no-layout-watch", "--record", Path.Combine(dir.Path, "run.jsonl"), "--data-dir", Path.Combine(dir.Path, "recorded")]);
        Assert.Equal(2, recordCode);
        Assert.StartsWith("tazzle: --no-layout-watch does not go with --record", recordError);
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "recorded")), "the recorded run started");
    }

    /// <summary>Headless, a frame is on the screen once it is stepped; the bot reaches the first level in about eleven game seconds.</summary>
    [Fact]
    public void AHeadlessRun_WritesItsMilestonesInOrder_TheReportAndItsEndLast()
    {
        using var dir = new TempDir();
        var report = Path.Combine(dir.Path, "report.json");
        var file = Path.Combine(dir.Path, "milestones");
        var (code, _, stderr) = TazzleProcess.Run(["--headless", "--autoplay=1", "--seconds", "20", "--report", report, "--milestones", file, "--data-dir", Path.Combine(dir.Path, "data")]);

        Assert.True(code == 0, stderr);
        var milestones = File.ReadAllLines(file).Select(Milestone.Parse).ToArray();
        // Ticks come in between the other milestones and are checked separately. The trim removes
        // the space left behind when a milestone has no value.
        var names = milestones.Where(m => m.Name != "tick").Select(m => $"{m.Name} {m.Value}".TrimEnd()).ToArray();
        Assert.Equal(["shown 540x960", "scene _SplashScreen", "scene MainMenu"], names[..3]);
        Assert.Contains("scene Gameplay", names);
        Assert.Contains("level 1", names);
        Assert.Equal(["report " + report, "end 0"], names[^2..]);
        // Twenty game seconds give twenty ticks, and rounding down must yield 1 to 20 with no
        // second skipped or repeated.
        Assert.Equal(Enumerable.Range(1, 20), milestones.Where(m => m.Is("tick")).Select(m => (int)Math.Floor(m.Seconds)));
        // Sorting must change nothing, so times never go backwards, though equal ones may follow
        // each other.
        Assert.Equal(milestones.Select(m => m.Seconds).Order(), milestones.Select(m => m.Seconds));
        Assert.Equal(20.0, milestones[^1].Seconds, 0.01);
    }

    /// <summary>
    /// Several values lie just past a limit. 31536001 is one second over 365 days, and 1892160001
    /// one frame over the same span at 60 frames a second. The insets 300 + 181 = 481 and 200 + 71
    /// = 271 are one more than half of the default 960 and 540.
    /// </summary>
    [Theory]
    [InlineData("--milestones", "/nonexistent/folder/milestones")]
    [InlineData("--window", "huge")]
    [InlineData("--window", "10x10")]
    [InlineData("--frames", "0")]
    [InlineData("--seconds", "-1")]
    [InlineData("--reward-service", "ftp://example")]
    [InlineData("--play-level", "0")]
    [InlineData("--level-seconds", "30")]
    [InlineData("--think", "1")]
    [InlineData("--safe-area", "0,44,0")]
    [InlineData("--safe-area", "0,-1,0,0")]
    [InlineData("--safe-area", "0,300,0,181")]
    [InlineData("--safe-area", "200,0,71,0")]
    [InlineData("--seconds", "1e30")]
    [InlineData("--seconds", "31536001")]
    [InlineData("--frames", "1892160001")]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seconds", "soon")]
    [InlineData("--autoplay=x", null)]
    [InlineData("--report", "")]
    [InlineData("--screenshot", "")]
    [InlineData("--record", "")]
    [InlineData("--replay", "")]
    [InlineData("--click", "")]
    public void BadOptionsFailWithAClearMessage(string option, string? value)
    {
        using var dir = new TempDir();
        // A null value marks an option written as a single argument, as in `--autoplay=x`.
        string[] given = value == null ? [option] : [option, value];
        var (code, _, stderr) = TazzleProcess.Run(["--headless", .. given, "--data-dir", dir.Path]);

        Assert.Equal(2, code);
        Assert.StartsWith("tazzle: ", stderr);
        // The part before "=" is the option's name, which the message must contain even when the
        // value was attached to it.
        Assert.Contains(option.Split('=')[0], stderr);
        // A "System." in the message would be a .NET type name leaking out of an exception.
        Assert.DoesNotContain("System.", stderr);
        // An empty folder shows that the options were refused before anything was created.
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    /// <summary>An empty data folder is refused rather than taken for the default one.</summary>
    [Fact]
    public void AnEmptyDataFolderIsRefused()
    {
        using var dir = new TempDir();
        // Pointing the default location at the temporary folder makes a fallback to it visible,
        // and keeps the user's own data out of the test.
        var (code, _, stderr) = TazzleProcess.Run(["--headless", "--frames", "5", "--data-dir", ""], new Dictionary<string, string> { ["XDG_DATA_HOME"] = dir.Path });

        Assert.Equal(2, code);
        Assert.Equal("tazzle: --data-dir needs a folder; the value given is empty.", stderr.Trim());
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    /// <summary>Where the run's report, screenshot or recording could not go, the run does not start.</summary>
    [Theory]
    [InlineData("--report", "missing/report.json", "the folder")]
    [InlineData("--report", ".", "is a folder")]
    [InlineData("--screenshot", "missing/shot.png", "the folder")]
    [InlineData("--screenshot", ".", "is a folder")]
    [InlineData("--record", "missing/run.jsonl", "the folder")]
    [InlineData("--record", "/proc/run.jsonl", "no file can be made")]
    [InlineData("--report", "/proc/report.json", "no file can be made")]
    public void AnOutputThatCannotBeWritten_IsRefusedBeforeTheRun(string option, string path, string message)
    {
        using var dir = new TempDir();
        // Paths under /proc are used as they are; the others are placed in the temporary folder,
        // where "missing" is never created and "." is the folder itself.
        var full = path.StartsWith('/') ? path : Path.Combine(dir.Path, path);
        var data = Path.Combine(dir.Path, "data");
        // The screenshot rows go without `--headless`, so there it is a windowed launch that must
        // be refused.
        string[] window = option == "--screenshot" ? [] : ["--headless"];

        var (code, _, stderr) = TazzleProcess.Run([.. window, "--frames", "60", option, full, "--data-dir", data], timeoutSeconds: 60);

        Assert.Equal(2, code);
        Assert.StartsWith($"tazzle: {option} {full}", stderr);
        Assert.Contains(message, stderr);
        // The data folder is not made beforehand, so its existence would mean the game had begun.
        Assert.False(Directory.Exists(data), "the run started");
    }

    /// <summary>
    /// These are all valid JSON of the wrong shape: a number for a string, a list or number for an
    /// object, and a list at the root.
    /// </summary>
    [Theory]
    [InlineData("""{ "rewardService": { "url": 5 } }""")]
    [InlineData("""{ "rewardService": [] }""")]
    [InlineData("""{ "publishing": 5 }""")]
    [InlineData("""[]""")]
    public void MalformedSettingsFailWithAClearMessage(string settings)
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, Settings.FileName), settings);

        var (code, _, stderr) = TazzleProcess.Run(["--headless", "--frames", "5", "--data-dir", dir.Path]);

        Assert.True(code == 2, stderr);
        Assert.StartsWith("tazzle: ", stderr);
        Assert.Contains(Settings.FileName, stderr);
        // "Unhandled" is how the .NET runtime announces an exception nobody caught.
        Assert.DoesNotContain("Unhandled", stderr);
    }

    [Theory]
    [InlineData("a file where the logs folder goes")]
    [InlineData("a FIFO where the log file goes")]
    public void ALogThatCannotBeWrittenNeverEndsTheGame(string fault)
    {
        using var dir = new TempDir();
        var logs = Path.Combine(dir.Path, "logs");
        if (fault == "a file where the logs folder goes")
        {
            File.WriteAllText(logs, "not a folder");
        }
        else
        {
            // Opened for writing, a FIFO would wait for a reader; a full disk is the engine's test's.
            Directory.CreateDirectory(logs);
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(logs, "tazzle.log"));
            // The FIFO has to exist before the game starts, or the game would create an ordinary
            // log file in its place.
            mkfifo.WaitForExit();
        }

        var (code, stdout, stderr) = TazzleProcess.Run(["--headless", "--frames", "300", "--report", "-", "--data-dir", dir.Path]);

        Assert.True(code == 0, stderr);
        using var report = JsonDocument.Parse(stdout.Trim());
        Assert.Equal(300, report.RootElement.GetProperty("frames").GetInt32());
        // The failure is reported once, not again for each line that could not be logged.
        Assert.Single(stderr.Split('\n'), l => l.StartsWith("Cannot write the log file", StringComparison.Ordinal));
        // The log lines themselves still reach standard error.
        Assert.Contains("INFO ", stderr);
    }

    [Fact]
    public void AnEmbeddedServiceThatCannotStart_LeavesTheGamePlayingWithoutTheCashLayer()
    {
        using var dir = new TempDir();
        // A folder where the service's database file belongs: it cannot open its store.
        Directory.CreateDirectory(Path.Combine(dir.Path, "reward-service.db"));

        var (code, stdout, stderr) = TazzleProcess.Run(["--headless", "--frames", "300", "--report", "-", "--data-dir", dir.Path]);

        Assert.True(code == 0, stderr);
        using var report = JsonDocument.Parse(stdout.Trim());
        Assert.Equal(300, report.RootElement.GetProperty("frames").GetInt32());
        // Only a lower bound, since the number of errors that follow from the missing service is
        // left open.
        Assert.True(report.RootElement.GetProperty("errors").GetInt32() >= 1);
    }

    [Fact]
    public void ADamagedServiceDatabase_IsMovedAsideWithOneErrorInTheGamesLog_AndTheCashLayerStaysOn()
    {
        using var dir = new TempDir();
        var store = Path.Combine(dir.Path, "reward-service.db");
        // The fixed pattern 0, 37, 74, 111 and so on wraps at 256. It does not begin with SQLite's
        // header text, so the file cannot be read as a database, and it is the same in each run.
        File.WriteAllBytes(store, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 37))]);

        var (code, stdout, stderr) = TazzleProcess.Run(["--headless", "--frames", "300", "--report", "-", "--data-dir", dir.Path]);

        Assert.True(code == 0, stderr);
        using var report = JsonDocument.Parse(stdout.Trim());
        Assert.Equal(1, report.RootElement.GetProperty("errors").GetInt32());
        // The cash layer can be active only if a usable store took the place of the damaged one.
        Assert.True(report.RootElement.GetProperty("ppActive").GetBoolean(), stdout);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "reward-service.db.corrupt-*"));
        var error = Assert.Single(File.ReadAllLines(Path.Combine(dir.Path, "logs", "tazzle.log")), l => l.Contains(" ERROR ", StringComparison.Ordinal));
        // The log must name the file that was set aside, so that it can be found again.
        Assert.Contains(Path.GetFileName(aside), error);
    }

    /// <summary>
    /// 2 is SIGINT, sent by Ctrl+C, and 15 is SIGTERM. The theory is skippable because an ignored
    /// signal makes the case meaningless.
    /// </summary>
    [SkippableTheory]
    [InlineData(2)]
    [InlineData(15)]
    public void InterruptAndTerminate_EndTheRunAsClosingTheWindowDoes(int signal)
    {
        // A shell starts a background job with Ctrl+C ignored, the run inherits that and rightly keeps ignoring it.
        Skip.If(IgnoredHere(signal), $"signal {signal} is ignored by this test run (it was started in the background), so the game rightly ignores it too.");
        using var dir = new TempDir();

        // The run is in play once the bot has pressed the level's start button.
        var (code, stdout, stderr, afterSignal) = TazzleProcess.Signal(
            ["--headless", "--autoplay=1", "--seconds", "1000000", "--report", "-", "--data-dir", dir.Path], signal, "level", "1");

        Assert.True(code == 0, stderr);
        using var report = JsonDocument.Parse(stdout.Trim());
        // The full run would be 1,000,000 seconds × 60 = 60,000,000 frames; fewer proves that the
        // signal ended it, and at least one that it had been playing.
        Assert.InRange(report.RootElement.GetProperty("frames").GetInt32(), 1, 1_000_000 * 60 - 1);
        Assert.Equal(0, report.RootElement.GetProperty("errors").GetInt32());
        Assert.True(afterSignal < TimeSpan.FromSeconds(30), $"the run took {afterSignal} to end");
    }

    /// <summary>Whether this process ignores <paramref name="signal"/>, as its children then do from birth.</summary>
    private static bool IgnoredHere(int signal)
    {
        // Linux lists the ignored signals of a process here as a hexadecimal mask.
        var mask = File.ReadLines("/proc/self/status").First(l => l.StartsWith("SigIgn:", StringComparison.Ordinal))["SigIgn:".Length..].Trim();
        // Signal n is bit n - 1. With a mask of 6, bits 1 and 2 are set: signal 2 tests against 2
        // and counts as ignored, while signal 15 tests against 0x4000 and does not.
        return (ulong.Parse(mask, NumberStyles.HexNumber, CultureInfo.InvariantCulture) & (1UL << (signal - 1))) != 0;
    }

    [Fact]
    public void UnknownOptionIsRefused()
    {
        var (code, _, stderr) = TazzleProcess.Run(["--bogus"]);

        Assert.NotEqual(0, code);
        Assert.Contains("--bogus", stderr);
    }

    [Fact]
    public void DataFolderFollowsXdgDataHome()
    {
        using var dir = new TempDir();
        var (code, _, stderr) = TazzleProcess.Run(["--headless", "--frames", "5"], new Dictionary<string, string> { ["XDG_DATA_HOME"] = dir.Path });

        Assert.True(code == 0, stderr);
        // With no `--data-dir`, the data goes to a "tazzle" folder below XDG_DATA_HOME, and even
        // five frames leave a settings file there.
        Assert.True(File.Exists(Path.Combine(dir.Path, "tazzle", "settings.json")));
    }
}

/// <summary>
/// The runs last 5400 frames, 90 game seconds at 60 frames a second, which gives the bot time to
/// get through the menus and play.
/// </summary>
public class AutoplayRunTests
{
    /// <summary>
    /// Equal seeds must give equal values for these. `Report` also insists that they are numbers,
    /// so a key added here is covered by both checks.
    /// </summary>
    private static readonly string[] GameFigures = ["taps", "collapses", "maxValue", "ballsMax", "ballsFinal", "levelsCompleted", "videosCompleted", "analyticsEvents"];

    /// <summary>Counted in every run, 0 when their event never happened.</summary>
    private static readonly string[] Counts =
    [
        "scenesLoaded", "gameOvers", "ballsRestored", "powerUpsUsed", "giftsCollected", "cashOffers", "cashCollectedCents",
        "cashouts", "reviewsAccepted", "objectsAlive", "objectsPeak", "gcCollections", "menuRealMs", "longestIdleSeconds",
    ];

    [Fact]
    public void TwoHeadlessAutoplayRunsWithTheSameSeedPlayTheSameGame()
    {
        using var dir1 = new TempDir();
        using var dir2 = new TempDir();
        // The runs need separate folders: on a shared one the second would resume the first one's
        // board and play a different game.
        var first = Report(dir1.Path, 1, 5400);
        var second = Report(dir2.Path, 1, 5400);

        Assert.True(Number(first, "collapses") > 0, "the bot collapsed nothing");
        Assert.Equal(0, Number(first, "errors"));
        // The three exceptions are not compared between the runs, but `Report` still requires them
        // to be present as numbers.
        foreach (var key in GameFigures.Concat(Counts).Except(["objectsPeak", "gcCollections", "menuRealMs"]))
        {
            Assert.Equal(Number(first, key), Number(second, key));
        }

        // This one is a boolean and the idle screen below is text, so neither can go through
        // `Number`.
        Assert.Equal(JsonValueKind.True, first.GetProperty("ppActive").ValueKind);
        Assert.Equal(first.GetProperty("longestIdleScreen").GetString(), second.GetProperty("longestIdleScreen").GetString());
    }

    /// <summary>
    /// A second launch on the same data folder opens on the daily sign-in; the bot answers it, goes on to play,
    /// and the board the first launch left behind comes back.
    /// </summary>
    [Fact]
    public void ASecondLaunchOnTheSameDataFolder_PlaysOn_FromTheBoardTheFirstStored()
    {
        using var dir = new TempDir();
        var first = Report(dir.Path, 2, 5400);
        // Read between the launches, because the second plays on in the same folder and may store
        // another board.
        var stored = StoredBalls(dir.Path);

        var second = Report(dir.Path, 2, 5400);

        // Without this, an empty board would match a restored count of 0 and the test would prove
        // nothing.
        Assert.True(stored > 0, "the first launch stored no board");
        Assert.Equal(stored, Number(second, "ballsRestored"));
        Assert.True(Number(second, "taps") > 0, "the second launch tapped nothing");
        Assert.True(Number(second, "collapses") > 0, "the second launch collapsed nothing");
        foreach (var report in new[] { first, second })
        {
            Assert.Equal(0, Number(report, "errors"));
            // Of 90 game seconds at most 60 may pass idle, so a bot stuck at the daily sign-in for
            // the rest of the run is caught.
            Assert.InRange(Number(report, "longestIdleSeconds"), 0, 60);
        }
    }

    /// <summary>
    /// A missing key fails with its name and the whole report, which tells more than the exception
    /// `GetProperty` would throw.
    /// </summary>
    private static double Number(JsonElement report, string key) =>
        report.TryGetProperty(key, out var value) ? value.GetDouble() : throw new Xunit.Sdk.XunitException($"report lacks {key}: {report}");

    /// <summary>
    /// Runs the bot with the given seed and returns the report only after checking that the run
    /// succeeded and that the shared keys are numbers, so callers can compare them directly.
    /// </summary>
    private static JsonElement Report(string dataDir, int seed, int frames)
    {
        var (code, stdout, stderr) = TazzleProcess.Run(["--headless", $"--autoplay={seed}", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--report", "-", "--data-dir", dataDir]);
        Assert.True(code == 0, stderr);
        using var report = JsonDocument.Parse(stdout.Trim());
        var root = report.RootElement.Clone();
        foreach (var key in GameFigures.Concat(Counts).Append("errors"))
        {
            Assert.True(root.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Number, $"{key} is not a number in {stdout}");
        }

        return root;
    }

    /// <summary>The balls of the board saved in the data folder's preferences.</summary>
    private static int StoredBalls(string dataDir)
    {
        // Opened in this process, once the launch that wrote the file has ended.
        using var prefs = new SqlitePrefsStore(Path.Combine(dataDir, "prefs.db"));
        Assert.True(prefs.TryGet("LevelState", out var state), "no board was stored");
        using var board = JsonDocument.Parse(state.Text!);
        // The count comes from the saved board itself, independent of what the game reports about
        // it.
        return board.RootElement.GetProperty("levelBalls").GetArrayLength();
    }
}
