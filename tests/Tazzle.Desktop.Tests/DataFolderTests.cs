using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Tazzle.Desktop.Tests;

/// <summary>One game per data folder: two real processes on one folder, a killed one, a replay, and the player's message box.</summary>
public sealed class DataFolderLockTests
{
    private const int Sigkill = 9;

    [Fact]
    public void ASecondLaunchOnAFolderInUse_ExitsAtOnceSayingSo_AReplayStillPlays_AndAKilledGameLeavesTheFolderFree()
    {
        using var dir = new TempDir();
        using var outside = new TempDir();
        var recording = Path.Combine(outside.Path, "run.jsonl");
        Assert.Equal(0, TazzleProcess.Run(["--headless", "--autoplay=2", "--frames", "300", "--record", recording, "--data-dir", dir.Path]).ExitCode);

        using var first = TazzleProcess.Start(["--headless", "--autoplay=1", "--seconds", "100000", "--data-dir", dir.Path]);
        first.Milestones.WaitFor("level");
        var launchesLogged = LaunchesLogged(dir.Path);

        var (code, stdout, stderr) = TazzleProcess.Run(["--headless", "--frames", "60", "--report", "-", "--data-dir", dir.Path], timeoutSeconds: 60);
        var replay = TazzleProcess.Run(["--headless", "--replay", recording, "--report", "-"]);

        Assert.Equal(2, code);
        Assert.Equal($"tazzle: Tazzle is already running on {dir.Path}", stderr.Trim());
        Assert.Equal("", stdout);
        Assert.False(first.Process.HasExited, "the first game stopped");
        Assert.True(replay.ExitCode == 0, replay.Stderr);

        // The second launch wrote nothing there, not even the first line of its log.
        Assert.Equal(launchesLogged, LaunchesLogged(dir.Path));

        first.Send(Sigkill);
        first.Finish(120);
        (code, stdout, stderr) = TazzleProcess.Run(["--headless", "--frames", "60", "--report", "-", "--data-dir", dir.Path]);

        Assert.True(code == 0, stderr);
        Assert.Equal(60, JsonDocument.Parse(stdout).RootElement.GetProperty("frames").GetInt32());
    }

    [SkippableFact]
    public void ASecondLaunchWithADisplay_ShowsTheLineInAMessageBox_AndExitsOnceThePlayerClosesIt()
    {
        using var display = TestDisplay.Own();
        using var dir = new TempDir();
        using var first = TazzleProcess.Start(["--headless", "--seconds", "100000", "--data-dir", dir.Path]);
        first.Milestones.WaitFor("scene");

        using var second = TazzleProcess.Start(["--data-dir", dir.Path], new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        second.Milestones.WaitFor("message");
        var box = FindBox(display);
        var size = display.Xdotool("getwindowgeometry", box).Split('\n').Single(l => l.Contains("Geometry:", StringComparison.Ordinal)).Split(':')[1].Trim().Split('x');
        var (width, height) = (int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));

        // A player's Enter over the box presses its one button.
        display.Xdotool("mousemove", "--window", box, (width / 2).ToString(CultureInfo.InvariantCulture), (height / 2).ToString(CultureInfo.InvariantCulture));
        display.Xdotool("key", "Return");
        var (code, _, stderr) = second.Finish(120);

        Assert.Equal(2, code);
        Assert.Equal($"tazzle: Tazzle is already running on {dir.Path}", stderr.Trim());
        Assert.InRange(width, 200, 1280);
        Assert.InRange(height, 60, 400);
        second.Milestones.WaitFor("end", "2");
    }

    private static int LaunchesLogged(string dataDir) =>
        Shared.Read(Path.Combine(dataDir, "logs", "tazzle.log")).Split('\n').Count(l => l.Contains(" INFO  Tazzle ", StringComparison.Ordinal));

    /// <summary>
    /// The message box: a window titled as the game is, with no class (the game's window has one), once it is mapped.
    /// It is asked for again until it shows, which takes a moment after the launch says it shows it.
    /// </summary>
    private static string FindBox(TestDisplay display)
    {
        var asked = Stopwatch.StartNew();
        while (asked.Elapsed < TimeSpan.FromSeconds(60))
        {
            var unclassed = display.Xdotool("search", "--onlyvisible", "--classname", "^$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (unclassed.FirstOrDefault(w => Name(display, w) == "Tazzle") is { } box)
            {
                return box;
            }
        }

        throw new TimeoutException("no message box showed");
    }

    /// <summary>The window's name; none for the root, or for a window gone since it was found.</summary>
    private static string? Name(TestDisplay display, string window)
    {
        try
        {
            return display.Xdotool("getwindowname", window);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}

internal static class Shared
{
    /// <summary>A file another process has open for writing.</summary>
    public static string Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
