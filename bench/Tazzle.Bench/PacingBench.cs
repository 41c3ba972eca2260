using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using static Tazzle.Bench.BenchFigures;

namespace Tazzle.Bench;

/// <summary>
/// Window pacing: `tazzle --autoplay` and the bare MonoGame window side by side in one Xvfb, with openbox managing
/// the windows, for the same seconds (five minutes unless `--seconds S`). Both run at 60 frames a second and neither
/// slows down while the other has the focus; the bare window draws as many sprites a frame as the game's gameplay
/// median, which a shorter window run of the game alone finds first (the game's own median in the measured run is
/// printed beside it). Each counts the frames it presented more than
/// 20 ms after the one before, and the time from the start of a frame's drawing to the end of its present. A headless
/// run of the same autoplay then gives the engine step without a window beside it.
/// </summary>
internal static class PacingBench
{
    private const double DefaultSeconds = 300;
    // Long enough for the bot to have played past the first board, which holds more balls than later ones.
    private const double CalibrationSeconds = 60;
    private const double LateTarget = 0.3;
    private const double DrawRatioTarget = 1.3;
    private const int Autoplay = 1;
    private const string Window = "540x960";
    private static readonly TimeSpan Slack = TimeSpan.FromSeconds(120);

    public static int Run(string[] args)
    {
        var seconds = SecondsOption(args);
        var (tazzle, peer, configuration) = BuiltPrograms.Find();
        var folders = Directory.CreateTempSubdirectory("tazzle-pacing-").FullName;
        try
        {
            using var display = StartupBench.VirtualDisplay.Start();
            using var manager = WindowManager.Start(display.Name);
            var calibration = Math.Min(seconds, CalibrationSeconds);
            var sprites = Value(ReportOf(Game(tazzle, folders, "calibration", calibration, display.Name), calibration), "spritesGameplayMedian");
            Console.WriteLine($"pacing: {seconds:0} s side by side on display {display.Name} ({configuration} build), the bare window drawing {sprites:0} sprites a frame");

            var game = Game(tazzle, folders, "window", seconds, display.Name);
            var bare = Start(display.Name, peer, "--seconds", Invariant(seconds), "--sprites", Invariant(sprites));
            var gameReport = ReportOf(game, seconds);
            var peerReport = JsonNode.Parse(LastLine(OutputOf(bare, seconds)))!.AsObject();
            var headless = Start(null, tazzle, "--headless", "--no-layout-watch", $"--autoplay={Autoplay}", "--seconds", Invariant(seconds), "--report", "-", "--data-dir", Path.Combine(folders, "headless"));
            var headlessReport = JsonNode.Parse(LastLine(OutputOf(headless, seconds)))!.AsObject();

            var lateGame = Percent(Value(gameReport, "framesLate"), Value(gameReport, "framesShown"));
            var latePeer = Percent(Value(peerReport, "framesLate"), Value(peerReport, "framesShown"));
            var drawGame = Value(gameReport, "drawUsMedian");
            var drawPeer = Value(peerReport, "drawUsMedian");
            var drawRatio = drawGame / drawPeer;
            var windowStep = Value(gameReport, "frameUsMedian");
            var headlessStep = Value(headlessReport, "frameUsMedian");
            Console.WriteLine($"  game: {Value(gameReport, "framesShown"):0} frames shown, {Value(gameReport, "framesLate"):0} late, draw and present {drawGame:F0} µs, sprites median {Value(gameReport, "spritesGameplayMedian"):0}");
            Console.WriteLine($"  bare window: {Value(peerReport, "framesShown"):0} frames shown, {Value(peerReport, "framesLate"):0} late, draw and present {drawPeer:F0} µs");
            Console.WriteLine($"  engine step median: window {windowStep:F1} µs, headless {headlessStep:F1} µs");
            Check($"late frames: game {lateGame:F2}% − bare window {latePeer:F2}% = {lateGame - latePeer:F2} points", lateGame - latePeer <= LateTarget, $"≤ {LateTarget}");
            Check($"draw and present: game {drawGame:F0} µs / bare window {drawPeer:F0} µs = {drawRatio:F2}", drawRatio <= DrawRatioTarget, $"≤ {DrawRatioTarget}");
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{{\"lateGame\":{lateGame:F2},\"latePeer\":{latePeer:F2},\"drawRatio\":{drawRatio:F2},\"drawUsGame\":{drawGame:F0},\"drawUsPeer\":{drawPeer:F0},\"sprites\":{sprites:0},"
                + $"\"windowStepUsMedian\":{windowStep:F1},\"headlessStepUsMedian\":{headlessStep:F1},\"seconds\":{seconds:0}}}"));
            return 0;
        }
        finally
        {
            Directory.Delete(folders, recursive: true);
        }
    }

    private static double SecondsOption(string[] args)
    {
        var i = Array.IndexOf(args, "--seconds");
        if (i < 0)
        {
            return DefaultSeconds;
        }

        if (i + 1 >= args.Length || !double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var seconds) || seconds <= 0)
        {
            throw new ArgumentException("--seconds needs a positive number of seconds");
        }

        return seconds;
    }

    /// <summary>The game in its window with the bot playing, on a data folder of its own, writing its report to a file there.</summary>
    private static Running Game(string tazzle, string folders, string name, double seconds, string display)
    {
        var dataDir = Path.Combine(folders, name);
        var report = Path.Combine(folders, name + ".json");
        return Start(display, tazzle, "--no-layout-watch", $"--autoplay={Autoplay}", "--seconds", Invariant(seconds), "--window", Window, "--report", report, "--data-dir", dataDir) with { ReportPath = report };
    }

    private static JsonObject ReportOf(Running game, double seconds) =>
        JsonNode.Parse(File.ReadAllText(Wait(game, seconds, out _) ?? throw new InvalidOperationException("the game wrote no report")))!.AsObject();

    private static string OutputOf(Running run, double seconds)
    {
        Wait(run, seconds, out var output);
        return output;
    }

    /// <summary>Waits for the run to end by itself and returns its report file, failing loudly when it does not end or fails.</summary>
    private static string? Wait(Running run, double seconds, out string output)
    {
        using var process = run.Process;
        var limit = TimeSpan.FromSeconds(seconds) + Slack;
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{run.Name} did not end within {limit.TotalSeconds:0} s");
        }

        process.WaitForExit();
        output = run.Output.ToString();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{run.Name} exited {process.ExitCode}: {run.Errors}");
        }

        return run.ReportPath;
    }

    private static Running Start(string? display, params string[] args)
    {
        var psi = BuiltPrograms.Dotnet(display, args);
        var output = new System.Text.StringBuilder();
        var errors = new System.Text.StringBuilder();
        var process = Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet");
        process.OutputDataReceived += (_, e) => Append(output, e.Data);
        process.ErrorDataReceived += (_, e) => Append(errors, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new Running(Path.GetFileName(args[0]), process, output, errors, null);
    }

    private static void Append(System.Text.StringBuilder to, string? line)
    {
        if (line != null)
        {
            lock (to)
            {
                to.AppendLine(line);
            }
        }
    }

    private static string LastLine(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault(l => l.StartsWith('{'))
        ?? throw new InvalidOperationException("the run printed no figures");

    private static double Value(JsonObject report, string key) =>
        report[key]?.GetValue<double>() ?? throw new InvalidOperationException($"the report has no \"{key}\"");

    private static double Percent(double part, double whole) => whole > 1 ? part * 100 / (whole - 1) : double.NaN;

    private static string Invariant(double value) => value.ToString(CultureInfo.InvariantCulture);

    private sealed record Running(string Name, Process Process, System.Text.StringBuilder Output, System.Text.StringBuilder Errors, string? ReportPath);

    /// <summary>openbox on the display, so the windows are placed, framed and focused as on a desktop.</summary>
    private sealed class WindowManager : IDisposable
    {
        private readonly Process process;

        private WindowManager(Process process) => this.process = process;

        public static WindowManager Start(string display)
        {
            var psi = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.Environment["DISPLAY"] = display;
            Process process;
            try
            {
                process = Process.Start(psi) ?? throw new InvalidOperationException("could not start openbox");
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new InvalidOperationException("openbox is needed as the window manager (apt-get install openbox): " + e.Message, e);
            }

            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();

            // It takes the display over within moments; one that ended at once could not.
            if (process.WaitForExit(1000))
            {
                throw new InvalidOperationException($"openbox ended at once on {display} (exit {process.ExitCode})");
            }

            return new WindowManager(process);
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }

            process.Dispose();
        }
    }
}
