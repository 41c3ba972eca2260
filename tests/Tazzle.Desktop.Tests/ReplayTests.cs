/*
 * Records runs of the real executable and replays them, expecting the same game figures and the
 * same board. Tazzle starts the program and asks for a report on standard output, Report checks
 * the exit code and parses that report, and AssertSameGame compares two reports without the
 * figures that depend on the machine. Other tests alter a recording or add options, and expect a
 * refusal with code 2 or a divergence with code 1. The window tests at the end share these helpers
 * but play the recording both on a display and headless.
 */
using System.Text.Json.Nodes;

namespace Tazzle.Desktop.Tests;

/// <summary>Records autoplay runs with the real executable and replays them headless; a window run is replayed below.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>Figures of the machine, not of the game: a replay need not match them.</summary>
    private static readonly IReadOnlySet<string> CostFigures = Replay.Replayer.CostFigures;

    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void ARecordedHeadlessAutoplayRun_ReplaysHeadlessToTheSameReportAndBoard()
    {
        var file = Path.Combine(dir.Path, "run.jsonl");
        var recorded = Report(Tazzle("--headless", "--autoplay=3", "--frames", "3600", "--record", file, "--data-dir", Path.Combine(dir.Path, "data")));
        var lines = File.ReadAllLines(file);

        var replayed = Report(Tazzle("--headless", "--replay", file));

        // Two idle runs would also match, so these checks make sure the recording holds something
        // worth comparing: collapsed balls, a board that is not empty, and both "reply" and "sdk"
        // entries.
        Assert.True(recorded["collapses"]!.GetValue<int>() > 0, "the bot collapsed nothing");
        Assert.True(recorded["ballsFinal"]!.GetValue<int>() > 0, "the run ended on an empty board");
        Assert.Contains(lines, l => l.Contains("\"k\":\"reply\"", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"k\":\"sdk\"", StringComparison.Ordinal));
        AssertSameGame(recorded, replayed);
    }

    /// <summary>A run nobody plays shows a new player's hints, which build objects of their own: the replay shows them too.</summary>
    [Fact]
    public void ARecordedRunWithoutTheBot_ReplaysWithItsFirstRunHints()
    {
        var file = Path.Combine(dir.Path, "run.jsonl");
        var recorded = Report(Tazzle("--headless", "--seed", "2", "--frames", "600", "--record", file, "--data-dir", Path.Combine(dir.Path, "data")));

        var replayed = Report(Tazzle("--headless", "--replay", file));

        // The header has to say that hints were on, since the replay gets no other word of it;
        // without this check, a run that showed none would pass as well.
        Assert.Contains("\"hints\":true", File.ReadLines(file).First(), StringComparison.Ordinal);
        AssertSameGame(recorded, replayed);
    }

    /// <summary>The recording host logged the error and played without the cash layer; the replay's host starts clean.</summary>
    [Fact]
    public void ARunWhoseRewardServiceDidNotStart_ReplaysToTheSameFigures()
    {
        var data = Path.Combine(dir.Path, "data");
        // A folder with the name of the service's database keeps the database from being opened,
        // which makes the start fail without touching the program.
        Directory.CreateDirectory(Path.Combine(data, "reward-service.db"));
        var file = Path.Combine(dir.Path, "run.jsonl");
        var recorded = Report(Tazzle("--headless", "--autoplay=1", "--frames", "600", "--record", file, "--data-dir", data), errorsAllowed: true);

        var replayed = Report(Tazzle("--headless", "--replay", file), errorsAllowed: true);

        Assert.True(recorded["errors"]!.GetValue<int>() >= 1, "the service started after all");
        // The failed start is the one error the replay does not repeat: a recording with 1 error
        // replays with 0. Other errors belong to the game and must come again, so the figure is
        // checked here and left out of the general comparison.
        Assert.Equal(recorded["errors"]!.GetValue<int>() - 1, replayed["errors"]!.GetValue<int>());
        AssertSameGame(recorded, replayed, except: "errors");
    }

    /// <summary>
    /// Each fault spoils a short valid recording in one way, and the message must contain the words
    /// that tell this reason from the others. Being refused is not enough, as all four end with
    /// code 2.
    /// </summary>
    [Theory]
    [InlineData("build", "another build")]
    [InlineData("format", "format")]
    [InlineData("cut", "cut short")]
    [InlineData("text", "not a recording")]
    public void ARecordingThisBuildCannotReplayExactly_IsRefusedSayingWhy(string fault, string message)
    {
        var file = Path.Combine(dir.Path, "run.jsonl");
        Report(Tazzle("--headless", "--seed", "4", "--frames", "60", "--record", file, "--data-dir", Path.Combine(dir.Path, "data")));
        var lines = File.ReadAllLines(file).ToList();
        var header = JsonNode.Parse(lines[0])!.AsObject();
        switch (fault)
        {
            case "build":
                header["build"] = "000000000000";
                lines[0] = header.ToJsonString();
                break;
            case "format":
                header["format"] = 99;
                lines[0] = header.ToJsonString();
                break;
            case "cut":
                // Without its last line the recording no longer shows that it was completed,
                // though each remaining line is still valid.
                lines.RemoveAt(lines.Count - 1);
                break;
            default:
                // Plain comma-separated text replaces the whole recording, so even the first line
                // is no header.
                lines = ["frames,taps", "60,0"];
                break;
        }

        File.WriteAllLines(file, lines);

        var (code, stdout, stderr) = Tazzle("--headless", "--replay", file, "--report", "-");

        Assert.True(code == 2, stderr);
        Assert.StartsWith("tazzle: ", stderr);
        Assert.Contains(message, stderr);
        // Nothing may reach standard output, where a caller would look for the report.
        Assert.Equal("", stdout);
    }

    /// <summary>A recording whose seed was changed plays another game; the replay notices and says so.</summary>
    [Fact]
    public void AReplayThatGoesAnotherWay_EndsWithCodeOneSayingWhere()
    {
        var file = Path.Combine(dir.Path, "run.jsonl");
        Report(Tazzle("--headless", "--autoplay=5", "--frames", "1800", "--record", file, "--data-dir", Path.Combine(dir.Path, "data")));
        var lines = File.ReadAllLines(file);
        var header = JsonNode.Parse(lines[0])!.AsObject();
        // Only the header changes. The entries below it still come from the run with --autoplay=5,
        // so the replayed game and the recorded one part at some frame, and the replay must
        // notice.
        header["seed"] = 6;
        header["autoplay"] = 6;
        lines[0] = header.ToJsonString();
        File.WriteAllLines(file, lines);

        var (code, _, stderr) = Tazzle("--headless", "--replay", file, "--report", "-");

        Assert.True(code == 1, stderr);
        Assert.Contains("went another way than its recording", stderr);
    }

    /// <summary>
    /// A replay takes these settings from its recording, so giving them again could contradict it.
    /// A null value marks an option that stands alone. No recording is made for this test, so the
    /// complaint has to be about the option and not about the file's contents.
    /// </summary>
    [Theory]
    [InlineData("--seed", "3")]
    [InlineData("--data-dir", "/tmp")]
    [InlineData("--record", "again.jsonl")]
    [InlineData("--no-layout-watch", null)]
    public void AReplayRefusesOptionsItTakesFromItsRecording(string option, string? value)
    {
        // The value is appended only when there is one: "--seed" is followed by "3", while
        // "--no-layout-watch" ends the arguments.
        var (code, _, stderr) = Tazzle(["--headless", "--replay", "run.jsonl", option, .. value == null ? Array.Empty<string>() : [value]]);

        Assert.Equal(2, code);
        Assert.Contains($"drop {option}", stderr);
    }

    /// <summary>
    /// Fails with the differing figures listed as key=value. Taking the keys of both reports
    /// matters: a figure found in only one gives "k=" on the other side and so counts as a
    /// difference. Sorting makes the order within a report irrelevant. The hash's form is checked
    /// first, because two reports that both lacked a board hash would otherwise agree.
    /// </summary>
    internal static void AssertSameGame(JsonObject recorded, JsonObject replayed, string? except = null)
    {
        Assert.Matches("^[0-9a-f]{16}$", replayed["boardHash"]!.GetValue<string>());
        var keys = recorded.Select(p => p.Key).Union(replayed.Select(p => p.Key)).Except(CostFigures).Where(k => k != except).Order().ToArray();
        Assert.Equal(
            keys.Select(k => $"{k}={recorded[k]?.ToJsonString()}"),
            keys.Select(k => $"{k}={replayed[k]?.ToJsonString()}"));
    }

    /// <summary>
    /// Checks the exit code before parsing, so a failed run shows its standard error instead of a
    /// JSON exception. Logged errors fail the test too, unless the caller expects them.
    /// </summary>
    internal static JsonObject Report((int Code, string Stdout, string Stderr) run, bool errorsAllowed = false)
    {
        Assert.True(run.Code == 0, run.Stderr);
        var report = JsonNode.Parse(run.Stdout.Trim())!.AsObject();
        if (!errorsAllowed)
        {
            Assert.Equal(0, report["errors"]!.GetValue<int>());
        }

        return report;
    }

    internal static (int Code, string Stdout, string Stderr) Tazzle(params string[] args) => Tazzle(null, args);

    /// <summary>
    /// Adds "--report -" unless the caller already passed a report option, so Report has JSON to
    /// parse.
    /// </summary>
    internal static (int Code, string Stdout, string Stderr) Tazzle(IDictionary<string, string>? env, params string[] args) =>
        TazzleProcess.Run(args.Contains("--report") ? args : [.. args, "--report", "-"], env, timeoutSeconds: 240);
}

/// <summary>
/// A window run recorded and replayed, beside the other tests: it takes the longest of them. It has a display of its
/// own, so the pointer it moves over its window is its own.
/// </summary>
public sealed class WindowReplayTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// The recording is closed before its file is replayed. Both replays are then compared with the
    /// recorded report, not with each other, so a difference shows which of the two went wrong.
    /// </summary>
    [SkippableFact]
    public void AWindowRecording_ReplaysHeadlessAndInTheWindowToTheSameReportAndBoard()
    {
        using var display = TestDisplay.Own();
        var env = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        var file = Path.Combine(dir.Path, "window.jsonl");
        JsonObject recorded;
        using (var recording = TazzleProcess.Start(["--autoplay=2", "--frames", "900", "--record", file, "--data-dir", Path.Combine(dir.Path, "data"), "--report", "-"], env))
        {
            // A player's pointer moving over the window is input, which the recording keeps.
            recording.Milestones.WaitFor("shown");
            // The window can be looked up only once the run has reported it as shown.
            var id = display.WindowOf(recording.Process);
            display.Xdotool("mousemove", "--window", id, "100", "100");
            display.Xdotool("mousemove", "--window", id, "270", "480");
            recorded = ReplayTests.Report(recording.Finish(240));
        }

        // Each replay plays in a temporary folder of its own, so the two run side by side.
        var headlessReplay = Task.Run(() => ReplayTests.Tazzle("--headless", "--replay", file));
        var window = ReplayTests.Report(ReplayTests.Tazzle(env, "--replay", file));
        // Joined before the assertions, so the headless run is over by the time the folder holding
        // its recording is deleted.
        var headless = ReplayTests.Report(headlessReplay.GetAwaiter().GetResult());

        Assert.True(recorded["taps"]!.GetValue<int>() > 0, "the bot tapped nothing");
        Assert.True(recorded["ballsFinal"]!.GetValue<int>() > 0, "the run ended on an empty board");
        // Shows that the pointer moves reached the recording; without them the comparison would
        // say nothing about input.
        Assert.Contains(File.ReadLines(file), l => l.Contains("\"k\":\"input\"", StringComparison.Ordinal));
        ReplayTests.AssertSameGame(recorded, headless);
        ReplayTests.AssertSameGame(recorded, window);
    }
}
