using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Tazzle.Desktop.Tests;

/// <summary>
/// A window run played by the bot while the player resizes the window and switches full screen, recorded and
/// replayed: in the window every recorded size and switch comes at its frame, so the last frame is the recorded one
/// pixel for pixel; headless it ends in the same report; on a display too small for one of its windows it is refused.
/// </summary>
public sealed partial class ReplayedWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [SkippableFact]
    public void AWindowRunWithResizesAndFullScreen_ReplaysInTheWindowToTheRecordedPicture()
    {
        using var display = TestDisplay.Own(1920, 1200);
        var file = Path.Combine(dir.Path, "window.jsonl");

        using var recorded = WindowRun.Start(display, "--window", "540x960", "--seconds", "600", "--autoplay=2", "--record", file);
        recorded.Milestones.WaitFor("level", "1");
        var id = recorded.WindowId(display);
        recorded.Resize(display, id, 900, 600);
        recorded.Press(display, id, "F11", "layout", "1920x1200");
        recorded.Press(display, id, "F11", "layout", "900x600");
        recorded.Resize(display, id, 768, 1024);
        recorded.Press(display, id, "F11", "layout", "1920x1200");
        var report = JsonNode.Parse(recorded.Finish(terminate: true).GetRawText())!.AsObject();

        var shot = Path.Combine(dir.Path, "replayed.png");
        var env = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        var (code, log, stderr) = TazzleProcess.Run(["--replay", file, "--verbose", "--screenshot", shot, "--report", Path.Combine(dir.Path, "replayed.json")], env, timeoutSeconds: 240);
        var headless = TazzleProcess.Run(["--headless", "--replay", file, "--report", "-"], timeoutSeconds: 240);

        Assert.True(code == 0, stderr);
        var screens = Screens(file);
        Assert.Equal(["540x960", "900x600", "1920x1200 full screen", "768x1024"], screens.Distinct());
        Assert.Equal(screens, Shown(log));
        var (expected, replayedShot) = (WindowRun.Image(recorded.Screenshot), WindowRun.Image(shot));
        Assert.Equal((expected.Width, expected.Height), (replayedShot.Width, replayedShot.Height));
        Assert.True(Differing(expected.Data, replayedShot.Data) == 0, $"{Differing(expected.Data, replayedShot.Data)} pixels of the replay's last frame differ from the recorded one's");
        Assert.True(headless.ExitCode == 0, headless.Stderr);
        var replayed = JsonNode.Parse(headless.Stdout)!.AsObject();
        var figures = report.Select(p => p.Key).Except(Replay.Replayer.CostFigures).Order().ToArray();
        Assert.Equal(figures.Select(k => $"{k}={report[k]?.ToJsonString()}"), figures.Select(k => $"{k}={replayed[k]?.ToJsonString()}"));

        using var small = TestDisplay.Own(1280, 1024);
        var refused = TazzleProcess.Run(["--replay", file, "--report", "-"], new Dictionary<string, string> { ["DISPLAY"] = small.Name }, timeoutSeconds: 120);
        Assert.True(refused.ExitCode == 2, refused.Stderr);
        Assert.Contains("cannot be replayed on this display: the display is too small for the window of frame", refused.Stderr);
        Assert.Contains("1920x1200 full screen", refused.Stderr);
    }

    /// <summary>
    /// Pixels of two RGBA pictures whose colours differ by more than the rasteriser's rounding: the same frame drawn
    /// twice may differ by a level in a pixel or two.
    /// </summary>
    private static int Differing(byte[] a, byte[] b)
    {
        var differing = 0;
        for (var i = 0; i < a.Length; i += 4)
        {
            if (Math.Abs(a[i] - b[i]) > 4 || Math.Abs(a[i + 1] - b[i + 1]) > 4 || Math.Abs(a[i + 2] - b[i + 2]) > 4)
            {
                differing++;
            }
        }

        return differing;
    }

    /// <summary>The windows a run logged it showed, in order: each size, marked when it came with full screen on.</summary>
    private static List<string> Shown(string log)
    {
        var shown = new List<string>();
        foreach (Match m in WindowLine().Matches(log))
        {
            if (m.Groups["size"].Success)
            {
                shown.Add(m.Groups["size"].Value);
            }
            else if (m.Groups["on"].Success)
            {
                shown[^1] += " full screen";
            }
        }

        return shown;
    }

    /// <summary>The screens a recording holds, in order.</summary>
    private static List<string> Screens(string file) =>
    [
        .. File.ReadLines(file).Select(l => JsonNode.Parse(l)!.AsObject()).Where(e => e["k"]?.GetValue<string>() == "screen")
            .Select(e => $"{e["w"]}x{e["h"]}{(e["full"]!.GetValue<bool>() ? " full screen" : "")}"),
    ];

    [GeneratedRegex(@"Window size (?<size>\d+x\d+)\.|Full screen (?<on>on): \d+x\d+\.")]
    private static partial Regex WindowLine();
}
