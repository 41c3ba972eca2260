using System.Diagnostics;
using System.Text.Json;
using StbImageSharp;

namespace Tazzle.Desktop.Tests;

/// <summary>An X display of its own (Xvfb) at a chosen size, so window tests do not depend on the desktop they run on.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, e.g. ":93".</summary>
    public string Name { get; }

    public static bool XvfbInstalled => File.Exists("/usr/bin/Xvfb");

    public static bool XdotoolInstalled => File.Exists("/usr/bin/xdotool");

    /// <summary>A new display of <paramref name="width"/> × <paramref name="height"/>; null when Xvfb is missing or will not start.</summary>
    public static VirtualDisplay? Start(int width, int height)
    {
        if (!XvfbInstalled)
        {
            return null;
        }

        for (var n = 90 + Environment.ProcessId % 50; n < 300; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock"))
            {
                continue;
            }

            var p = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", $":{n} -screen 0 {width}x{height}x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true });
            if (p == null)
            {
                return null;
            }

            _ = p.StandardError.ReadToEndAsync();
            var waited = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && !p.HasExited && waited.Elapsed.TotalSeconds < 10)
            {
                Thread.Sleep(50);
            }

            if (!p.HasExited)
            {
                return new VirtualDisplay(p, $":{n}");
            }

            p.Dispose();
        }

        return null;
    }

    /// <summary>Runs xdotool on this display and returns what it printed.</summary>
    public string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("/usr/bin/xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = Name;
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start xdotool");
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish");
        }

        return output.Result.Trim();
    }

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server.Dispose();
    }
}

/// <summary>
/// A window run of `tazzle` in its own data folder: waits on what it logs, and ends it as a player closing the
/// window would. Every wait is bounded generously, for a loaded machine.
/// </summary>
internal sealed class WindowRun : IDisposable
{
    private const int TimeoutSeconds = 180;

    private readonly Process process;
    private readonly Task<string> stderr;
    private readonly bool ownsDir;

    private WindowRun(Process process, TempDir dir, bool ownsDir)
    {
        this.process = process;
        this.ownsDir = ownsDir;
        Dir = dir;
        // Drained, so the run never blocks on a full pipe.
        _ = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    public TempDir Dir { get; }

    public string Screenshot => Path.Combine(Dir.Path, "shot.png");

    public int ProcessId => process.Id;

    public static WindowRun Start(VirtualDisplay display, params string[] args) => Start(display, new TempDir(), true, args);

    /// <summary>A run in the data folder of <paramref name="earlier"/>, as the next start of the same installation.</summary>
    public static WindowRun After(WindowRun earlier, VirtualDisplay display, params string[] args) => Start(display, earlier.Dir, false, args);

    private static WindowRun Start(VirtualDisplay display, TempDir dir, bool ownsDir, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(TazzleProcess.DllPath);
        foreach (var a in args.Concat(["--data-dir", dir.Path, "--screenshot", Path.Combine(dir.Path, "shot.png"), "--report", Path.Combine(dir.Path, "report.json")]))
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DISPLAY"] = display.Name;
        return new WindowRun(Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet"), dir, ownsDir);
    }

    /// <summary>Waits until the run's log holds <paramref name="text"/>; fails when the run ends or the generous bound passes.</summary>
    public void WaitForLog(string text)
    {
        if (!WaitForLog(text, TimeoutSeconds))
        {
            throw new TimeoutException($"the run never logged '{text}': {(process.HasExited ? stderr.Result : "still running")}");
        }
    }

    /// <summary>Whether the run's log holds <paramref name="text"/> within <paramref name="seconds"/>.</summary>
    public bool WaitForLog(string text, double seconds)
    {
        var log = Path.Combine(Dir.Path, "logs", "tazzle.log");
        var waited = Stopwatch.StartNew();
        while (!(File.Exists(log) && ReadShared(log).Contains(text, StringComparison.Ordinal)))
        {
            if (process.HasExited || waited.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }

            Thread.Sleep(50);
        }

        return true;
    }

    /// <summary>The run's window on <paramref name="display"/>, as xdotool names it.</summary>
    public string WindowId(VirtualDisplay display) => display.Xdotool("search", "--sync", "--pid", ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0];

    /// <summary>Waits for the run to end on its own, or ends it with SIGTERM when <paramref name="terminate"/>; returns its report.</summary>
    public JsonElement Finish(bool terminate = false)
    {
        if (terminate && !process.HasExited)
        {
            Kill(process.Id, 15);
        }

        if (!process.WaitForExit(TimeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the window run did not end");
        }

        Assert.True(process.ExitCode == 0, stderr.Result);
        using var report = JsonDocument.Parse(File.ReadAllText(Path.Combine(Dir.Path, "report.json")));
        return report.RootElement.Clone();
    }

    public string Log() => ReadShared(Path.Combine(Dir.Path, "logs", "tazzle.log"));

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.Dispose();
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

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
