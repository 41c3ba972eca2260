/*
 * Checks how the executable ends a replay that cannot succeed, each test working in its own
 * temporary folder. A test first gets a file: Record makes a real recording with the bot playing,
 * Spoiled damages one line of such a recording, and Fifo makes a pipe where a file should be. The
 * file then goes to a headless replay, and the test reads the exit code, standard error and
 * standard output. Code 1 means the game diverged, code 2 that the file was refused before
 * playing.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Tazzle.Desktop.Tests;

/// <summary>
/// Replays that cannot end as their recording did, with the real executable: one that goes another way stops at the
/// first difference with exit code 1, and a file that is no recording this build replays is refused with exit code 2,
/// each in one line.
/// </summary>
public sealed partial class ReplayCheckTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>A rules reply edited: the game plays on other rules, and the replay stops where that first shows.</summary>
    [Fact]
    public void AReplayWhoseRulesReplyWasEdited_StopsAtTheFirstDifferenceSayingWhatWasExpectedAndWhatCame()
    {
        var file = Record(frames: 3000);
        var lines = File.ReadAllLines(file);
        // Requests and replies are separate lines paired by their number "n", so the request for
        // the rules leads to the reply to edit. Only the body changes: the entry still arrives at
        // its recorded frame and parses as a valid line.
        var rules = JsonNode.Parse(lines.First(l => l.Contains("/rule/get", StringComparison.Ordinal)))!["n"]!.GetValue<int>();
        var reply = Array.FindIndex(lines, l => l.Contains("\"k\":\"reply\"", StringComparison.Ordinal) && JsonNode.Parse(l)!["n"]!.GetValue<int>() == rules);
        var edited = JsonNode.Parse(lines[reply])!.AsObject();
        edited["body"] = """{"state":{"code":1}}""";
        lines[reply] = edited.ToJsonString();
        File.WriteAllLines(file, lines);

        var (code, stdout, stderr) = TazzleProcess.Run(["--headless", "--replay", file, "--report", "-"], timeoutSeconds: 240);

        Assert.True(code == 1, stderr);
        var where = FirstDifference().Match(stderr);
        Assert.True(where.Success, stderr);
        var frame = int.Parse(where.Groups["frame"].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The edit cannot show before the frame its reply arrives in, and frames count from 0, so
        // 2999 is the last of the 3000 recorded.
        Assert.InRange(frame, JsonNode.Parse(lines[reply])!["f"]!.GetValue<int>(), 2999);
        // A replay that stops at frame 120 has completed frames 0 to 119, so its report, still
        // written on a difference, must count 120.
        Assert.Equal(frame, JsonNode.Parse(stdout)!["frames"]!.GetValue<int>());
        Assert.Single(stderr.Trim().Split('\n'));
    }

    /// <summary>
    /// The first three faults are paths that are no regular file. Reading them could wait for a
    /// writer or never end, so the refusal has to come from the kind of file. The others are real
    /// recordings with one bad entry, whose message must name the bad value.
    /// </summary>
    [Theory]
    [InlineData("fifo", "is a FIFO, not a regular file")]
    [InlineData("/dev/zero", "is a character device, not a regular file")]
    [InlineData("directory", "is a directory, not a regular file")]
    [InlineData("time zone", "line 1: \"timeZone\" is not a time zone")]
    [InlineData("frame -5", ": frame -5 is before the run")]
    [InlineData("unknown key", ": \"key\" is \"Banana\", not a key")]
    public void AMalformedRecording_IsRefusedWithCodeTwoInOneLine(string fault, string message)
    {
        var file = fault switch
        {
            "fifo" => Fifo(),
            "/dev/zero" => "/dev/zero",
            "directory" => dir.Path,
            _ => Spoiled(fault),
        };

        var (code, stdout, stderr) = TazzleProcess.Run(["--headless", "--replay", file, "--report", "-"], timeoutSeconds: 120);

        Assert.True(code == 2, stderr);
        Assert.StartsWith("tazzle: ", stderr);
        Assert.Contains(message, stderr);
        Assert.Single(stderr.Trim().Split('\n'));
        // A report was asked for on standard output, so its absence shows that no game was played
        // to an end.
        Assert.Equal("", stdout);
    }

    /// <summary>
    /// The dot does not match a line break, so the expected and the actual value must both stand on
    /// the one line.
    /// </summary>
    [GeneratedRegex(@"^tazzle: the replay of .+ went another way than its recording at frame (?<frame>\d+): expected .+; came .+$")]
    private static partial Regex FirstDifference();

    private string Record(int frames)
    {
        var file = Path.Combine(dir.Path, "run.jsonl");
        var (code, _, stderr) = TazzleProcess.Run(
            ["--headless", "--autoplay=5", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--record", file, "--data-dir", Path.Combine(dir.Path, "data"), "--report", "-"],
            timeoutSeconds: 240);
        Assert.True(code == 0, stderr);
        return file;
    }

    private string Spoiled(string fault)
    {
        var file = Record(frames: 120);
        var lines = File.ReadAllLines(file).ToList();
        switch (fault)
        {
            case "time zone":
                var header = JsonNode.Parse(lines[0])!.AsObject();
                // An offset of 25 hours is outside what a time zone can have, while the header
                // stays valid JSON.
                header["timeZone"] = "UTC+25";
                lines[0] = header.ToJsonString();
                break;
            case "frame -5":
                // Index 1 puts the entry right after the header, so the header is still read first
                // and accepted.
                lines.Insert(1, """{"k":"utc","f":-5,"t":638000000000000000}""");
                break;
            default:
                lines.Insert(1, """{"k":"input","f":3,"e":"Key","key":"Banana"}""");
                break;
        }

        File.WriteAllLines(file, lines);
        return file;
    }

    private string Fifo()
    {
        var fifo = Path.Combine(dir.Path, "run.fifo");
        using var made = Process.Start("mkfifo", fifo);
        // The pipe must exist before its path is handed to the replay.
        made.WaitForExit();
        return fifo;
    }
}
