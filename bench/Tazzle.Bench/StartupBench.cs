using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using static Tazzle.Bench.BenchFigures;

namespace Tazzle.Bench;

/// <summary>
/// Start-up in the window: `tazzle` from its process start until the main menu's first frame is on the screen,
/// against a bare MonoGame window from its process start until its first frame is. Both are timed from outside,
/// from just before the process starts until the game's milestones file holds its first <c>scene MainMenu</c> (the
/// console is quiet) and the bare window prints its line, and run in turn. Warm launches keep one data folder
/// throughout, as a player's later launches do, after one launch that is not counted; fresh launches each start on a
/// new data folder, as a new player's first launch does, after one uncounted launch in a folder of its own. Needs a
/// display: it uses DISPLAY, or starts Xvfb when that is unset.
/// </summary>
internal static class StartupBench
{
    private const int Runs = 5;
    private const double WarmTarget = 1.5;
    private const double FreshTarget = 1.7;
    private const string MenuShownMilestone = " scene MainMenu";
    private const string PeerShownLine = "frame shown";
    private const int Sigterm = 15;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static int Run()
    {
        var (tazzle, peer, configuration) = BuiltPrograms.Find();
        using var display = VirtualDisplay.UseOrStart();
        var folders = Directory.CreateTempSubdirectory("tazzle-startup-").FullName;
        try
        {
            var milestones = Path.Combine(folders, "milestones.txt");
            var warmDir = Path.Combine(folders, "warm");
            var fresh = 0;
            double Menu(string dataDir) => Launch([tazzle, "--no-layout-watch", "--data-dir", dataDir, "--milestones", milestones], display.Name, milestones);
            double Warm() => Menu(warmDir);
            double Fresh() => Menu(Path.Combine(folders, $"fresh{fresh++}"));
            double Peer() => Launch([peer], display.Name, null);
            Warm();
            Fresh();
            Peer();
            var warm = new double[Runs];
            var first = new double[Runs];
            var bare = new double[2 * Runs];
            for (var i = 0; i < Runs; i++)
            {
                warm[i] = Warm();
                bare[2 * i] = Peer();
                first[i] = Fresh();
                bare[2 * i + 1] = Peer();
                Console.WriteLine($"  run {i + 1}: menu warm {warm[i]:F0} ms, fresh {first[i]:F0} ms; bare window {bare[2 * i]:F0} ms, {bare[2 * i + 1]:F0} ms");
            }

            var warmMs = Median(warm);
            var freshMs = Median(first);
            var peerMs = Median(bare);
            var warmRatio = warmMs / peerMs;
            var freshRatio = freshMs / peerMs;
            Console.WriteLine($"startup: {Runs} launches each way on display {display.Name} ({configuration} build), medians");
            Check($"warm menu {warmMs:F0} ms / bare window {peerMs:F0} ms = {warmRatio:F2}", warmRatio <= WarmTarget, $"≤ {WarmTarget}");
            Check($"fresh menu {freshMs:F0} ms / bare window {peerMs:F0} ms = {freshRatio:F2}", freshRatio <= FreshTarget, $"≤ {FreshTarget}");
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{{\"menuMs\":{warmMs:F0},\"freshMenuMs\":{freshMs:F0},\"peerMs\":{peerMs:F0},\"warmRatio\":{warmRatio:F2},\"ratio\":{warmRatio:F2},\"freshRatio\":{freshRatio:F2}}}"));
            return 0;
        }
        finally
        {
            Directory.Delete(folders, recursive: true);
        }
    }

    /// <summary>
    /// Milliseconds from just before the process starts until it shows its first frame: the game, which is then
    /// stopped, when its <paramref name="milestones"/> file gains the main menu's line; the bare window, which ends by
    /// itself, when it prints its line.
    /// </summary>
    private static double Launch(string[] args, string display, string? milestones)
    {
        var psi = BuiltPrograms.Dotnet(display, args);
        var seen = new TaskCompletionSource<TimeSpan>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var watcher = milestones != null ? new FileSystemWatcher(Path.GetDirectoryName(milestones)!, Path.GetFileName(milestones)) : null;
        if (milestones != null)
        {
            File.Delete(milestones);
        }

        var clock = Stopwatch.StartNew();
        void LookAtMilestones()
        {
            if (MenuShown(milestones!))
            {
                seen.TrySetResult(clock.Elapsed);
            }
        }

        if (watcher != null)
        {
            watcher.Changed += (_, _) => LookAtMilestones();
            watcher.Created += (_, _) => LookAtMilestones();
            watcher.EnableRaisingEvents = true;
        }

        using var process = Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet");
        process.OutputDataReceived += (_, e) =>
        {
            if (milestones == null && e.Data != null && e.Data.Contains(PeerShownLine, StringComparison.Ordinal))
            {
                seen.TrySetResult(clock.Elapsed);
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var what = milestones != null ? $"wrote no \"{MenuShownMilestone.Trim()}\" milestone" : $"printed no \"{PeerShownLine}\"";
        try
        {
            if (!seen.Task.Wait(Limit))
            {
                throw new TimeoutException($"{Path.GetFileName(args[0])} {what} within {Limit.TotalSeconds:0} s");
            }

            // The game is stopped as a player closes it, so it ends its launch as usual and keeps what it writes at exit.
            if (milestones != null && Kill(process.Id, Sigterm) != 0)
            {
                throw new InvalidOperationException("could not stop the game");
            }

            if (!process.WaitForExit(Limit))
            {
                throw new TimeoutException($"{Path.GetFileName(args[0])} did not end");
            }

            return seen.Task.Result.TotalMilliseconds;
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }
    }

    private static bool MenuShown(string milestones)
    {
        try
        {
            using var stream = new FileStream(milestones, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd().Contains(MenuShownMilestone + "\n", StringComparison.Ordinal);
        }
        catch (FileNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>The display to open windows on: the one in DISPLAY, else an Xvfb of its own for the bench's length.</summary>
    internal sealed class VirtualDisplay : IDisposable
    {
        private readonly Process? xvfb;

        private VirtualDisplay(string name, Process? xvfb)
        {
            Name = name;
            this.xvfb = xvfb;
        }

        public string Name { get; }

        public static VirtualDisplay UseOrStart()
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            return !string.IsNullOrEmpty(display) ? new VirtualDisplay(display, null) : Start();
        }

        /// <summary>An Xvfb of its own, whatever DISPLAY says.</summary>
        public static VirtualDisplay Start()
        {
            // Xvfb picks a free display itself and writes its number once it takes connections; it passes over the
            // lock files of servers that were killed.
            var xvfb = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1920x1200x24 -nolisten tcp")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            }) ?? throw new InvalidOperationException("could not start Xvfb");
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            var number = xvfb.StandardOutput.ReadLineAsync();
            if (number.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(number.Result, out var n))
            {
                return new VirtualDisplay($":{n}", xvfb);
            }

            Stop(xvfb);
            throw new InvalidOperationException("no DISPLAY is set and no Xvfb could be started");
        }

        public void Dispose()
        {
            if (xvfb != null)
            {
                Stop(xvfb);
            }
        }

        /// <summary>Asks the server to end, so it removes its lock file and socket, and kills it if it does not.</summary>
        private static void Stop(Process xvfb)
        {
            if (!xvfb.HasExited && (Kill(xvfb.Id, Sigterm) != 0 || !xvfb.WaitForExit(5000)))
            {
                xvfb.Kill();
                xvfb.WaitForExit(5000);
            }

            xvfb.Dispose();
        }
    }
}
