using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Tazzle.Desktop.Tests;

/// <summary>One game per data folder: two real processes on one folder, a killed one, a replay, and the player's message box.</summary>
public sealed class DataFolderLockTests
{
    [Fact]
    public void ASecondLaunchOnAFolderInUse_ExitsAtOnceSayingSo_AReplayStillPlays_AndAKilledGameLeavesTheFolderFree()
    {
        using var dir = new TempDir();
        using var outside = new TempDir();
        var recording = Path.Combine(outside.Path, "run.jsonl");
        Assert.Equal(0, TazzleProcess.Run(["--headless", "--seed", "2", "--frames", "120", "--record", recording, "--data-dir", dir.Path]).ExitCode);

        using var first = Background.Start(["--headless", "--autoplay=1", "--seconds", "100000", "--data-dir", dir.Path]);
        first.WaitForLog(dir.Path, "On Level Start Click");
        var launchesLogged = LaunchesLogged(dir.Path);

        var (code, stdout, stderr) = TazzleProcess.Run(["--headless", "--frames", "60", "--report", "-", "--data-dir", dir.Path], timeoutSeconds: 60);
        var replay = TazzleProcess.Run(["--headless", "--replay", recording, "--report", "-"]);

        Assert.Equal(2, code);
        Assert.Equal($"tazzle: Tazzle is already running on {dir.Path}", stderr.Trim());
        Assert.Equal("", stdout);
        Assert.False(first.HasExited, "the first game stopped");
        Assert.True(replay.ExitCode == 0, replay.Stderr);

        // The second launch wrote nothing there, not even the first line of its log.
        Assert.Equal(launchesLogged, LaunchesLogged(dir.Path));

        first.Kill9();
        (code, stdout, stderr) = TazzleProcess.Run(["--headless", "--frames", "60", "--report", "-", "--data-dir", dir.Path]);

        Assert.True(code == 0, stderr);
        Assert.Equal(60, JsonDocument.Parse(stdout).RootElement.GetProperty("frames").GetInt32());
    }

    [SkippableFact]
    public void ASecondLaunchWithADisplay_ShowsTheLineInAMessageBox_AndExitsOnceThePlayerClosesIt()
    {
        Skip.IfNot(VirtualDisplay.XdotoolInstalled, "xdotool is not installed; the test finds and closes the message box with it.");
        using var display = VirtualDisplay.Start(1280, 1024);
        Skip.If(display == null, "Xvfb is not installed or did not start.");
        using var dir = new TempDir();
        using var first = Background.Start(["--headless", "--seconds", "100000", "--data-dir", dir.Path]);
        first.WaitForLog(dir.Path, " INFO  Tazzle ");

        using var second = Background.Start(["--data-dir", dir.Path], new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        var box = WaitForBox(display, second);
        var (width, height) = Geometry(display, box);
        // A player's Enter over the box presses its one button.
        display.Xdotool("mousemove", "--window", box, (width / 2).ToString(CultureInfo.InvariantCulture), (height / 2).ToString(CultureInfo.InvariantCulture));
        display.Xdotool("key", "Return");
        var (code, stderr) = second.WaitForExit();

        Assert.Equal(2, code);
        Assert.Equal($"tazzle: Tazzle is already running on {dir.Path}", stderr.Trim());
        Assert.InRange(width, 200, 1280);
        Assert.InRange(height, 60, 400);
    }

    private static int LaunchesLogged(string dataDir) =>
        Shared.Read(Path.Combine(dataDir, "logs", "tazzle.log")).Split('\n').Count(l => l.Contains(" INFO  Tazzle ", StringComparison.Ordinal));

    /// <summary>The top-level window the second launch shows: the message box, titled as the game is, while no game window is open.</summary>
    private static string WaitForBox(VirtualDisplay display, Background second)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed.TotalSeconds < Background.TimeoutSeconds)
        {
            var windows = display.Xdotool("search", "--onlyvisible", "--maxdepth", "1", ".*").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (windows.FirstOrDefault(w => display.Xdotool("getwindowname", w) == "Tazzle") is { } box)
            {
                return box;
            }

            Assert.False(second.HasExited, "the second launch ended without showing a message box");
            Thread.Sleep(50);
        }

        throw new TimeoutException("no message box showed");
    }

    private static (int Width, int Height) Geometry(VirtualDisplay display, string window)
    {
        var size = display.Xdotool("getwindowgeometry", window).Split('\n').Single(l => l.Contains("Geometry:", StringComparison.Ordinal)).Split(':')[1].Trim().Split('x');
        return (int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
    }
}

/// <summary>A `tazzle` run in the background, to meet another launch on its data folder while it plays.</summary>
internal sealed class Background : IDisposable
{
    public const int TimeoutSeconds = 120;

    private readonly Process process;
    private readonly Task<string> stderr;

    private Background(Process process)
    {
        this.process = process;
        _ = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    public bool HasExited => process.HasExited;

    public static Background Start(IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(TazzleProcess.DllPath);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        foreach (var (k, v) in env ?? new Dictionary<string, string>())
        {
            psi.Environment[k] = v;
        }

        return new Background(Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet"));
    }

    /// <summary>Waits until the run's log in <paramref name="dataDir"/> holds <paramref name="text"/>.</summary>
    public void WaitForLog(string dataDir, string text)
    {
        var log = Path.Combine(dataDir, "logs", "tazzle.log");
        var waited = Stopwatch.StartNew();
        while (!(File.Exists(log) && Shared.Read(log).Contains(text, StringComparison.Ordinal)))
        {
            if (process.HasExited || waited.Elapsed.TotalSeconds > TimeoutSeconds)
            {
                throw new TimeoutException($"the run did not log '{text}': {(process.HasExited ? stderr.Result : "still running")}");
            }

            Thread.Sleep(50);
        }
    }

    public (int ExitCode, string Stderr) WaitForExit()
    {
        if (!process.WaitForExit(TimeoutSeconds * 1000))
        {
            throw new TimeoutException("the run did not end");
        }

        return (process.ExitCode, stderr.Result);
    }

    public void Kill9()
    {
        Assert.Equal(0, Kill(process.Id, 9));
        process.WaitForExit(TimeoutSeconds * 1000);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(TimeoutSeconds * 1000);
        }

        process.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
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
