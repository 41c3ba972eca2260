/*
 * Plays a grid of levels and seeds in child processes and turns their reports into tables and
 * charts. Run loads the level list and any earlier report, then starts PlayOne for each pair in
 * parallel; PlayOne launches this program again, waits for it within a time limit and reads its
 * JSON report into a LevelRun. Results gather in one bag per level, and Progress reports them
 * under its own lock. The first failed run cancels the others and no report is written; otherwise
 * the rows are computed, sorted and written after the last run ends.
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
/// Shows progress, then writes runs.csv, levels.csv and levels.png, and beside an earlier report compare.csv and
/// compare.png. Runs that log errors keep their log beside the report.
/// </summary>
public static class BalanceRun
{
    public const string RunsName = "runs.csv";
    public const string CsvName = "levels.csv";
    public const string ChartName = "levels.png";
    public const string CompareName = "compare.csv";
    public const string CompareChartName = "compare.png";
    public const string LogsFolder = "logs";

    /// <summary>Real seconds a run may take beyond its game seconds; headless play runs far faster than real time.</summary>
    private const double SpareRealSeconds = 120;

    /// <summary>
    /// Returns 0 once the files are written and 1 when a run failed. Blocks until the child
    /// processes have ended.
    /// </summary>
    public static int Run(BalanceOptions options, TextWriter console)
    {
        // Has to come before LoadText, which looks up the level list among the registered
        // resources.
        Resources.RegisterAssembly(typeof(LevelData).Assembly);
        var list = LevelData.Parse(Resources.LoadText(LevelData.ResourcePath));

        // Read before this run's files may overwrite them: the earlier report can be the same folder.
        var earlier = options.CompareDir is { } compareDir ? EarlierReport.Load(Path.GetFullPath(compareDir)) : null;
        var outDir = OutputPath.MakeFolder("--out", options.OutDir);

        // Range takes a start and a count, hence the + 1: levels 3-5 are a count of 3.
        var levels = Enumerable.Range(options.FirstLevel, options.LastLevel - options.FirstLevel + 1).ToArray();
        var jobs = levels.SelectMany(level => Enumerable.Range(options.FirstSeed, options.Seeds).Select(seed => (Level: level, Seed: seed))).ToArray();
        // The dictionary is filled before the runs start and only read afterwards, so just the
        // bags have to cope with several runs adding at once.
        var results = levels.ToDictionary(level => level, _ => new ConcurrentBag<LevelRun>());
        var progress = new Progress(console, jobs.Length, options.Seeds, list);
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
                    var run = await PlayOne(job.Level, job.Seed, options, work.FullName, outDir, token).ConfigureAwait(false);
                    // Added before Finished is called, which compares the bag's count with the
                    // number of seeds and so must find this run in it.
                    results[job.Level].Add(run);
                    progress.Finished(run, results[job.Level]);
                }
                catch (RunFailedException e)
                {
                    // Keeps the first message when several runs fail; later ones are usually of
                    // less use, and the exchange leaves them out.
                    Interlocked.CompareExchange(ref failure, e.Message, null);
                    // Stops new jobs from starting and makes the runs under way kill their
                    // processes.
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
            // Also clears the data folders that failed or stopped runs left behind, since PlayOne
            // deletes its own only on success.
            TryDelete(work.FullName);
        }

        // Checked on its own and not in the catch above, so a failure is reported whether or not
        // the loop ended with a cancellation.
        if (failure != null)
        {
            progress.Line($"tazzle balance: {failure}");
            return 1;
        }

        // In level and seed order, so the same seeds give the same files whatever order the runs finished in.
        var runs = levels.SelectMany(level => results[level].OrderBy(r => r.Seed)).ToArray();
        // Levels are one-based here and LevelAt takes a zero-based index, so level 1 is entry 0.
        var rows = levels.Select(level => LevelRow.Of(level, LevelData.LevelAt(list, level - 1), results[level])).ToArray();
        // The order matters: the writers below pick their path by index, and the two comparison
        // files become entries 3 and 4.
        var written = new List<string> { Path.Combine(outDir, RunsName), Path.Combine(outDir, CsvName), Path.Combine(outDir, ChartName) };
        LevelRun.WriteCsv(written[0], runs);
        LevelRow.WriteCsv(written[1], rows);
        LevelChart.Write(written[2], rows, Title("Time to complete per level", options));
        if (earlier != null)
        {
            var comparison = LevelComparison.Of(rows, earlier);
            written.Add(Path.Combine(outDir, CompareName));
            written.Add(Path.Combine(outDir, CompareChartName));
            LevelComparison.WriteCsv(written[3], comparison);
            CompareChart.Write(written[4], comparison, Title($"Earlier report ({options.CompareDir}) against this one", options));
            // Levels with neither change are left out. Reading row.Old without a check relies on a
            // change text being there only when the earlier report has that level.
            foreach (var row in comparison.Where(c => c.MedianChange != "" || c.GameOverChange != ""))
            {
                // Change gives null for a figure that did not change, and the filter drops it.
                // Shares are fractions, so 0.25 is shown as 25%.
                progress.Line($"level {row.Level} changed: {string.Join(", ", new[] { Change("median", row.MedianChange, row.Old!.MedianSeconds, row.New.MedianSeconds, " s"), Change("game overs", row.GameOverChange, row.Old.GameOverShare * 100, row.New.GameOverShare * 100, "%") }.Where(c => c != null))}");
            }
        }

        progress.Line($"Wrote {string.Join(", ", written)}.");
        return 0;
    }

    private static string Title(string what, BalanceOptions options)
    {
        var pace = options.Think is { } think ? $", {think:0.##} s between taps" : "";
        return $"{what} (seeds {options.FirstSeed}-{options.LastSeed}, cash layer off{pace}, at most {options.Seconds:0} s a level)";
    }

    /// <summary>
    /// An absent figure is formatted as empty text, not as 0.
    /// </summary>
    private static string? Change(string what, string change, double? before, double? now, string unit) =>
        change == "" ? null : $"{what} {change}, {before:0} to {now:0}{unit}";

    /// <summary>One headless run of the bot at <paramref name="level"/>: the run's own data folder, report and time limit.</summary>
    private static async Task<LevelRun> PlayOne(int level, int seed, BalanceOptions options, string work, string outDir, CancellationToken stop)
    {
        var seconds = options.Seconds;
        // Named by level and seed, so runs going on side by side do not share files.
        var dataDir = Path.Combine(work, $"level-{level}-seed-{seed}");
        var report = Path.Combine(dataDir, "report.json");
        Directory.CreateDirectory(dataDir);
        var psi = Self();
        var args = new List<string>
        {
            "--headless", $"--autoplay={seed}", "--play-level", level.ToString(CultureInfo.InvariantCulture),
            "--level-seconds", seconds.ToString(CultureInfo.InvariantCulture), "--disable-cash", "--data-dir", dataDir, "--report", report,
        };
        if (options.Think is { } think)
        {
            // Invariant text as for the other numbers, so 1.5 is not passed as "1,5" under some
            // cultures.
            args.AddRange(["--think", think.ToString(CultureInfo.InvariantCulture)]);
        }

        foreach (var arg in args)
        {
            psi.ArgumentList.Add(arg);
        }

        var what = $"level {level} seed {seed}";
        using var process = Process.Start(psi) ?? throw new RunFailedException($"{what}: could not start {psi.FileName}");
        // Both streams are read from the start: a child that fills an unread pipe would block and
        // not exit. The reads take no cancellation and end when the pipes close, which killing the
        // process brings about.
        var stdout = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
        var stderr = process.StandardError.ReadToEndAsync(CancellationToken.None);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(stop);
        // Cancels on the time limit or on stop, whichever comes first. With the default 900 game
        // seconds the limit is 1020 real seconds.
        limit.CancelAfter(TimeSpan.FromSeconds(seconds + SpareRealSeconds));
        try
        {
            await process.WaitForExitAsync(limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            // Only the time limit leads here. When another run's failure caused the cancellation,
            // the filter lets the exception pass, so a stopped run is not reported as a failure of
            // its own.
            throw new RunFailedException($"{what} did not end within {seconds + SpareRealSeconds:0} real seconds");
        }
        finally
        {
            // True after a timeout or a stop. Waiting for the killed process keeps it from still
            // writing while its folder is being deleted.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync(CancellationToken.None).ConfigureAwait(false);
            }
        }

        // The text is not used; awaiting it just sees the read through to its end.
        await stdout.ConfigureAwait(false);
        var errors = await stderr.ConfigureAwait(false);
        // Exit code 0 without a report is a failure too, as there would be nothing to read below.
        if (process.ExitCode != 0 || !File.Exists(report))
        {
            throw new RunFailedException($"{what} failed (exit {process.ExitCode}): {Tail(errors)}");
        }

        LevelRun run;
        try
        {
            using var doc = JsonDocument.Parse(await File.ReadAllTextAsync(report, CancellationToken.None).ConfigureAwait(false));
            run = LevelRun.FromReport(level, seed, doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // Turned into a RunFailedException so that Run treats it like a failed process: it
            // stops the batch and shows the message.
            throw new RunFailedException($"{what} wrote a report that cannot be read: {e.Message}");
        }

        // The log lives in the run's data folder, so it must be copied out before the folder is
        // deleted below.
        if (run.Errors > 0)
        {
            var logs = Path.Combine(outDir, LogsFolder);
            Directory.CreateDirectory(logs);
            File.Copy(Path.Combine(dataDir, "logs", "tazzle.log"), Path.Combine(logs, $"level-{level}-seed-{seed}.log"), overwrite: true);
        }

        // Deleted run by run, so a long batch does not pile up data folders until the end.
        TryDelete(dataDir);
        return run;
    }

    /// <summary>This executable again, through the dotnet host when that is what runs it.</summary>
    private static ProcessStartInfo Self()
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the dotnet host the first argument has to be the assembly to run, so it goes in
        // before PlayOne adds the options.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            psi.ArgumentList.Add(typeof(BalanceRun).Assembly.Location);
        }

        return psi;
    }

    private static string Tail(string text)
    {
        // Keeps at most the last five lines, joined into one for the failure message: of 7 lines,
        // those from index 2 on. Fewer than five are kept whole, and empty text gives an empty
        // string.
        var lines = text.Trim().Split('\n');
        return string.Join(" | ", lines[Math.Max(0, lines.Length - 5)..]);
    }

    private static void TryDelete(string dir)
    {
        try
        {
            // A folder that is already gone raises an IOException as well and is passed over.
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder is left behind; the report does not depend on it.
        }
    }

    /// <summary>
    /// Marks the failures that Run reports with exit code 1; other exceptions from a run are not
    /// turned into that message.
    /// </summary>
    private sealed class RunFailedException(string message) : Exception(message);

    /// <summary>Progress on the console: one line per finished level, and on a terminal a count of runs that rewrites itself.</summary>
    private sealed class Progress(TextWriter console, int total, int runsPerLevel, LevelList list)
    {
        /// <summary>
        /// Guards the count and keeps lines whole, since Finished is called from several runs at
        /// once.
        /// </summary>
        private readonly object gate = new();
        /// <summary>
        /// The self-rewriting count needs a terminal; with redirected output or another writer, its
        /// control characters would end up in the text.
        /// </summary>
        private readonly bool live = ReferenceEquals(console, Console.Out) && !Console.IsOutputRedirected;
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private int done;

        public void Started(BalanceOptions options, int levels) =>
            Line($"Playing levels {options.FirstLevel}-{options.LastLevel}: {levels} levels x seeds {options.FirstSeed}-{options.LastSeed}, {options.Jobs} at a time, at most {options.Seconds:0} game seconds of each level's own time.");

        public void Finished(LevelRun run, IReadOnlyCollection<LevelRun> levelRuns)
        {
            lock (gate)
            {
                done++;
                // The level's last run is in, so its summary can be computed from the full set of
                // seeds, whatever order they finished in.
                if (levelRuns.Count == runsPerLevel)
                {
                    var row = LevelRow.Of(run.Level, LevelData.LevelAt(list, run.Level - 1), levelRuns);
                    WriteLine(Summary(row));
                }

                if (live)
                {
                    // No newline, so the next count overwrites this one from the start of the
                    // line.
                    console.Write($"\r{done}/{total} runs, {clock.Elapsed:mm\\:ss}");
                }
                else if (done % Math.Max(1, total / 10) == 0 || done == total)
                {
                    // About ten lines over the whole batch: with 45 runs one every 4, and one at
                    // the end. Below 10 runs total / 10 is 0, and Max keeps the remainder from
                    // dividing by zero.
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
            var interval = row.MedianInterval is { } i ? $" (90%: {i.Low:0}-{i.High:0} s)" : "";
            // The median is null when there is none to give, and the quartiles and p90 are then
            // left out with it.
            var time = row.MedianSeconds is { } median ? $"median {median:0} s{interval}, quartiles {row.Q1Seconds:0}-{row.Q3Seconds:0} s, p90 {row.P90Seconds:0} s" : "never completed";
            var errors = row.Errors > 0 ? $", {row.Errors} errors logged" : "";
            return $"level {row.Level} ({row.Goal}): {row.Completed}/{row.Runs} completed, {time}, game overs {row.GameOversPerRun:0.0} a run{errors}";
        }

        /// <summary>
        /// Call it with the lock held, as Finished and Line do.
        /// </summary>
        private void WriteLine(string text)
        {
            if (live)
            {
                // Goes back to the start of the line and erases it, so no end of a longer running
                // count stays behind the text.
                console.Write("\r\x1b[K");
            }

            console.WriteLine(text);
        }
    }
}
