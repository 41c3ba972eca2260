/*
 * Plays a grid of levels and seeds by starting this same program once per pair, then reduces the
 * reports to a table and a chart. Run builds the jobs and hands them to a parallel loop; PlayOne
 * starts one child process, waits for it and turns its report into a LevelRun, which lands in the
 * bag of its level. Progress is shared by the parallel runs and prints under a lock. The first
 * RunFailedException cancels the remaining runs, and then neither output file is written. LevelRow
 * and LevelChart do the figures and the drawing once the loop has ended.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tazzle.Engine;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Desktop.Balance;

/// <summary>
/// <c>tazzle balance</c>: plays every level of a range with several seeds, each run a headless <c>tazzle</c> of its own
/// (the engine's state is process-wide) on a fresh data folder started at that level, as many at a time as asked.
/// Shows progress, then writes levels.csv and levels.png. Runs that log errors keep their log beside the report.
/// </summary>
public static class BalanceRun
{
    public const string CsvName = "levels.csv";
    public const string ChartName = "levels.png";
    public const string LogsFolder = "logs";

    /// <summary>Real seconds a run may take beyond its game seconds; headless play runs far faster than real time.</summary>
    private const double SpareRealSeconds = 120;

    /// <summary>
    /// Returns 0 once both files are written and 1 when a run failed. An output folder that cannot
    /// be created throws LaunchException instead, before a run has started.
    /// </summary>
    public static int Run(BalanceOptions options, TextWriter console)
    {
        Resources.RegisterAssembly(typeof(LevelData).Assembly);
        var list = LevelData.Parse(Resources.LoadText(LevelData.ResourcePath));
        var outDir = Path.GetFullPath(options.OutDir);
        try
        {
            Directory.CreateDirectory(outDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LaunchException($"cannot use the output folder {outDir}: {e.Message}", e);
        }

        // Both ends are included: levels 3 to 5 give a count of 5 - 3 + 1 = 3. LastLevel must not
        // lie below FirstLevel, as Range throws on a negative count.
        var levels = Enumerable.Range(options.FirstLevel, options.LastLevel - options.FirstLevel + 1).ToArray();
        // Seeds run from 1 to Runs for each level, so levels are compared on the same seeds.
        // Levels 5 to 6 with two runs give (5,1), (5,2), (6,1), (6,2), which lets the levels
        // finish roughly in order.
        var jobs = levels.SelectMany(level => Enumerable.Range(1, options.Runs).Select(seed => (Level: level, Seed: seed))).ToArray();
        // The dictionary is filled here and only read while runs are going, so just the bags have
        // to take concurrent writes.
        var results = levels.ToDictionary(level => level, _ => new ConcurrentBag<LevelRun>());
        var progress = new Progress(console, jobs.Length, options.Runs, list);
        var work = Directory.CreateTempSubdirectory("tazzle-balance-");
        string? failure = null;
        using var stop = new CancellationTokenSource();
        progress.Started(options, levels.Length);
        try
        {
            Parallel.ForEachAsync(jobs, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs, CancellationToken = stop.Token }, async (job, token) =>
            {
                try
                {
                    var run = await PlayOne(job.Level, job.Seed, options.Seconds, work.FullName, outDir, token).ConfigureAwait(false);
                    // Added before Finished is called, because Finished counts the bag to see
                    // whether the level is complete.
                    results[job.Level].Add(run);
                    progress.Finished(run, results[job.Level]);
                }
                catch (RunFailedException e)
                {
                    // Several runs can fail at nearly the same time; only the first message is
                    // kept. It is set before the cancellation, since the filter on the catch below
                    // tests it.
                    Interlocked.CompareExchange(ref failure, e.Message, null);
                    await stop.CancelAsync().ConfigureAwait(false);
                }
            }).GetAwaiter().GetResult();
        }
        catch (OperationCanceledException) when (failure != null)
        {
            // The failure is reported below; the runs still going were stopped with it.
        }
        finally
        {
            // The loop ends only after its running bodies have, and each of those waits for its
            // child process, so no run is still writing here.
            TryDelete(work.FullName);
        }

        if (failure != null)
        {
            progress.Line($"tazzle balance: {failure}");
            return 1;
        }

        // Levels are one-based and the index into the level list is zero-based, hence level - 1.
        var rows = levels.Select(level => LevelRow.Of(level, LevelData.LevelAt(list, level - 1), results[level])).ToArray();
        var csv = Path.Combine(outDir, CsvName);
        var chart = Path.Combine(outDir, ChartName);
        LevelRow.WriteCsv(csv, rows);
        LevelChart.Write(chart, rows, options.Runs);
        progress.Line($"Wrote {csv} and {chart}.");
        return 0;
    }

    /// <summary>One headless run of the bot at <paramref name="level"/>: the run's own data folder, report and time limit.</summary>
    private static async Task<LevelRun> PlayOne(int level, int seed, double seconds, string work, string outDir, CancellationToken stop)
    {
        var dataDir = Path.Combine(work, $"level-{level}-seed-{seed}");
        var report = Path.Combine(dataDir, "report.json");
        Directory.CreateDirectory(dataDir);
        var psi = Self();
        // Numbers are written in the invariant culture, so 0.5 does not become 0,5 on some
        // systems. The autoplay seed also seeds the board when no other seed is given, which makes
        // a run repeatable.
        foreach (var arg in new[]
        {
            "--headless", $"--autoplay={seed}", "--play-level", level.ToString(CultureInfo.InvariantCulture),
            "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--disable-cash", "--data-dir", dataDir, "--report", report,
        })
        {
            psi.ArgumentList.Add(arg);
        }

        var what = $"level {level} seed {seed}";
        using var process = Process.Start(psi) ?? throw new RunFailedException($"{what}: could not start {psi.FileName}");
        // Both pipes are read from the start, while the process runs: a child that fills a pipe
        // nobody reads would block and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
        var stderr = process.StandardError.ReadToEndAsync(CancellationToken.None);
        // Fires on whichever comes first, the stop of the whole batch or this run's own limit.
        // With 600 game seconds the limit is 600 + 120 = 720 real seconds. The catch filter tells
        // the two apart: only the limit becomes a RunFailedException, while a stop passes on as a
        // cancellation.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(stop);
        limit.CancelAfter(TimeSpan.FromSeconds(seconds + SpareRealSeconds));
        try
        {
            await process.WaitForExitAsync(limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            throw new RunFailedException($"{what} did not end within {seconds + SpareRealSeconds:0} real seconds");
        }
        finally
        {
            // Reached with a live process after a timeout or a stop. The wait after the kill takes
            // no token, since the linked one has already fired, and it keeps the folder from being
            // deleted under a process still ending.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync(CancellationToken.None).ConfigureAwait(false);
            }
        }

        await stdout.ConfigureAwait(false);
        var errors = await stderr.ConfigureAwait(false);
        // A clean exit without a report counts as a failure too, as there would be nothing to add
        // to the figures.
        if (process.ExitCode != 0 || !File.Exists(report))
        {
            throw new RunFailedException($"{what} failed (exit {process.ExitCode}): {Tail(errors)}");
        }

        LevelRun run;
        try
        {
            // The values are copied into the LevelRun before the document is disposed; its
            // elements cannot be read after that.
            using var doc = JsonDocument.Parse(await File.ReadAllTextAsync(report, CancellationToken.None).ConfigureAwait(false));
            run = LevelRun.FromReport(level, seed, doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new RunFailedException($"{what} wrote a report that cannot be read: {e.Message}");
        }

        // The log lies inside the data folder, so it has to be copied out before that folder is
        // deleted.
        if (run.Errors > 0)
        {
            var logs = Path.Combine(outDir, LogsFolder);
            Directory.CreateDirectory(logs);
            File.Copy(Path.Combine(dataDir, "logs", "tazzle.log"), Path.Combine(logs, $"level-{level}-seed-{seed}.log"), overwrite: true);
        }

        TryDelete(dataDir);
        return run;
    }

    /// <summary>This executable again, through the dotnet host when that is what runs it.</summary>
    private static ProcessStartInfo Self()
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The dotnet host takes the assembly to run as its first argument, so it is added here,
        // before PlayOne appends the game's own arguments.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            psi.ArgumentList.Add(typeof(BalanceRun).Assembly.Location);
        }

        return psi;
    }

    private static string Tail(string text)
    {
        // Keeps the last five lines, joined into one: of 8 lines it takes those from index 3 on,
        // and of 2 lines both, as Max stops the start from going below 0.
        var lines = text.Trim().Split('\n');
        return string.Join(" | ", lines[Math.Max(0, lines.Length - 5)..]);
    }

    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder is left behind; the report does not depend on it.
        }
    }

    private sealed class RunFailedException(string message) : Exception(message);

    /// <summary>Progress on the console: one line per finished level, and on a terminal a count of runs that rewrites itself.</summary>
    private sealed class Progress(TextWriter console, int total, int runsPerLevel, LevelList list)
    {
        /// <summary>
        /// Guards the count of finished runs and keeps lines of parallel runs from mixing on the
        /// console.
        /// </summary>
        private readonly object gate = new();
        /// <summary>
        /// Only a real terminal gets the rewriting count; a redirected output or another writer
        /// gets plain lines without control characters.
        /// </summary>
        private readonly bool live = ReferenceEquals(console, Console.Out) && !Console.IsOutputRedirected;
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private int done;

        public void Started(BalanceOptions options, int levels) =>
            Line($"Playing levels {options.FirstLevel}-{options.LastLevel}: {levels} levels x {options.Runs} runs, {options.Jobs} at a time, at most {options.Seconds:0} game seconds a run.");

        public void Finished(LevelRun run, IReadOnlyCollection<LevelRun> levelRuns)
        {
            lock (gate)
            {
                done++;
                if (levelRuns.Count == runsPerLevel)
                {
                    var row = LevelRow.Of(run.Level, LevelData.LevelAt(list, run.Level - 1), levelRuns);
                    WriteLine(Summary(row));
                }

                if (live)
                {
                    console.Write($"\r{done}/{total} runs, {clock.Elapsed:mm\\:ss}");
                }
                else if (done % Math.Max(1, total / 10) == 0 || done == total)
                {
                    // With 95 runs, 95 / 10 is 9, so a line comes at 9, 18 and so on up to 90, and
                    // a last one at 95. Under ten runs the division gives 0, which Max raises to 1
                    // to avoid a remainder by zero.
                    console.WriteLine($"{done}/{total} runs, {clock.Elapsed:mm\\:ss}");
                }
            }
        }

        public void Line(string text)
        {
            lock (gate)
            {
                WriteLine(text);
            }
        }

        private static string Summary(LevelRow row)
        {
            // TargetBall is 2 shifted by the ball type, so a type of value 3 shows as 16; a score
            // goal has none and shows the target alone.
            var goal = row.TargetBall is { } ball ? $"{row.Definition.levelType} {row.Definition.Target} x {ball}" : $"{row.Definition.levelType} {row.Definition.Target}";
            var time = row.MedianSeconds is { } median ? $"median {median:0} s, p90 {row.P90Seconds:0} s" : "never completed";
            var errors = row.Errors > 0 ? $", {row.Errors} errors logged" : "";
            return $"level {row.Level} ({goal}): {row.Completed}/{row.Runs} completed, {time}, game overs {row.GameOversPerRun:0.0} a run{errors}";
        }

        /// <summary>
        /// The caller must hold the gate. On a terminal the running count is erased first, or its
        /// tail would show behind a shorter text.
        /// </summary>
        private void WriteLine(string text)
        {
            if (live)
            {
                console.Write("\r\x1b[K");
            }

            console.WriteLine(text);
        }
    }
}
