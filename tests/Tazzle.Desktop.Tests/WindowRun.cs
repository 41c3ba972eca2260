using System.Globalization;
using System.Text.Json;
using StbImageSharp;

namespace Tazzle.Desktop.Tests;

/// <summary>
/// A window run of `tazzle` in its own data folder: waits on its milestones, and ends it as a player closing the
/// window would. Every wait is bounded generously, for a loaded machine.
/// </summary>
internal sealed class WindowRun : IDisposable
{
    private const int TimeoutSeconds = 180;

    private readonly TazzleProcess.Running run;
    private readonly bool ownsDir;

    private WindowRun(TazzleProcess.Running run, TempDir dir, bool ownsDir)
    {
        this.run = run;
        this.ownsDir = ownsDir;
        Dir = dir;
    }

    public TempDir Dir { get; }

    public string Screenshot => Path.Combine(Dir.Path, "shot.png");

    public MilestoneWatch Milestones => run.Milestones;

    public static WindowRun Start(TestDisplay display, params string[] args) => Start(display, new TempDir(), true, args);

    /// <summary>A run in a fresh data folder that <paramref name="prepare"/> has filled first, as an installation that has played before.</summary>
    public static WindowRun Start(TestDisplay display, Action<string> prepare, params string[] args)
    {
        var dir = new TempDir();
        try
        {
            prepare(dir.Path);
        }
        catch
        {
            dir.Dispose();
            throw;
        }

        return Start(display, dir, true, args);
    }

    /// <summary>A run in the data folder of <paramref name="earlier"/>, as the next start of the same installation.</summary>
    public static WindowRun After(WindowRun earlier, TestDisplay display, params string[] args) => Start(display, earlier.Dir, false, args);

    private static WindowRun Start(TestDisplay display, TempDir dir, bool ownsDir, string[] args) =>
        new(
            TazzleProcess.Start(
                [.. args, "--data-dir", dir.Path, "--screenshot", Path.Combine(dir.Path, "shot.png"), "--report", Path.Combine(dir.Path, "report.json")],
                new Dictionary<string, string> { ["DISPLAY"] = display.Name }),
            dir,
            ownsDir);

    /// <summary>The run's window on <paramref name="display"/>, as xdotool names it; asked once the run has shown a frame.</summary>
    public string WindowId(TestDisplay display) => display.WindowOf(run.Process);

    /// <summary>Resizes the run's window <paramref name="id"/> and waits for the run to lay itself out at that size.</summary>
    public Milestone Resize(TestDisplay display, string id, int width, int height)
    {
        display.Xdotool("windowsize", id, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        return Milestones.WaitFor("layout", WindowScreens.Size(width, height));
    }

    /// <summary>
    /// Presses <paramref name="key"/> in the run's window <paramref name="id"/> until the run reaches the milestone: a
    /// press may land before the window has the focus, or while a panel pops in or out, whose shade takes it as it
    /// should; so a press the game's clock passes three seconds without is made again.
    /// </summary>
    public Milestone Press(TestDisplay display, string id, string key, string name, string? value = null)
    {
        for (var attempt = 1; ; attempt++)
        {
            display.Xdotool("windowfocus", id);
            display.Xdotool("key", key);
            if (Milestones.WaitFor(name, value, Milestones.Clock + 3) is { } reached)
            {
                return reached;
            }

            Assert.True(attempt < 5, $"{key} never led to '{name} {value}'");
        }
    }

    /// <summary>Waits for the run to end on its own, or ends it with SIGTERM when <paramref name="terminate"/>; returns its report.</summary>
    public JsonElement Finish(bool terminate = false)
    {
        if (terminate)
        {
            run.Terminate();
        }

        var (code, _, stderr) = run.Finish(TimeoutSeconds);
        Assert.True(code == 0, stderr);
        using var report = JsonDocument.Parse(File.ReadAllText(Path.Combine(Dir.Path, "report.json")));
        return report.RootElement.Clone();
    }

    public string Log()
    {
        using var stream = new FileStream(Path.Combine(Dir.Path, "logs", "tazzle.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>The layout faults the run logged, for a failure's message.</summary>
    public string Faults() =>
        string.Join("; ", Log().Split('\n').Where(l => l.Contains("Layout fault", StringComparison.Ordinal)).Select(l => l[l.IndexOf("Layout fault", StringComparison.Ordinal)..].Trim()));

    /// <summary>The motion faults the run logged, each once, for a failure's message.</summary>
    public string MotionFaults() =>
        string.Join("; ", Log().Split('\n').Where(l => l.Contains("Motion fault", StringComparison.Ordinal))
            .Select(l => l[l.IndexOf("Motion fault", StringComparison.Ordinal)..].Replace("</color>", "", StringComparison.Ordinal).Trim()).Take(8));

    public void Dispose()
    {
        run.Dispose();
        if (ownsDir)
        {
            Dir.Dispose();
        }
    }

    public static ImageResult Image(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    public static int DistinctColours(byte[] rgba)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4 * 7)
        {
            seen.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        }

        return seen.Count;
    }
}
