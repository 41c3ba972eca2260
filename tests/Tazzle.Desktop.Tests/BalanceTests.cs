/*
 * Checks the `balance` command from two sides. Some tests start `tazzle balance` in a child
 * process and read back its exit code, CSV files and charts; the others call the row, interval and
 * comparison code directly with small hand-made runs whose results can be worked out on paper. The
 * hand-made runs come from `Run`, and table lines are read through `Cells` and `Number`.
 */
using System.Globalization;
using System.Text.Json;
using StbImageSharp;
using Tazzle.Core;
using Tazzle.Desktop.Balance;
using Tazzle.Engine;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Desktop.Tests;

/// <summary>
/// The first test registers an assembly with `Resources` and loads the level list in this process,
/// so the class has to keep out of the way of others that use the engine here.
/// </summary>
[Collection(EngineInThisProcess.Name)]
public class BalanceTests
{
    /// <summary>
    /// The cap in game seconds given to `--seconds`, and the upper bound for the times read back.
    /// The run played alone spells it as "600", so the two must change together.
    /// </summary>
    private const double Limit = 600;

    /// <summary>
    /// Gives the new rows the definition "Reach_Score 800", the same text the earlier report holds,
    /// so the comparison differs only in its figures.
    /// </summary>
    private static readonly Level ScoreLevel = new() { levelType = LevelType.Reach_Score, Target = 800 };

    /// <summary>
    /// Three levels by three seeds: the runs, the table and the chart; the same seeds again, fewer at a time and compared
    /// with the first report, give the same files and a comparison that marks nothing; and a run of the table agrees with
    /// the same run played alone.
    /// </summary>
    [Fact]
    public void ABalanceRun_WritesRunsTableAndChart_AndTheSameSeedsGiveTheSameFiles()
    {
        using var first = new TempDir();
        using var second = new TempDir();
        string[] common = ["balance", "--levels", "2-4", "--seeds", "1-3", "--seconds", Limit.ToString(CultureInfo.InvariantCulture)];

        var (code, stdout, stderr) = TazzleProcess.Run([.. common, "--out", first.Path, "--jobs", "3"], timeoutSeconds: 300);

        Assert.True(code == 0, stderr + stdout);
        Assert.Contains("level 4 (", stdout);
        var runs = File.ReadAllLines(Path.Combine(first.Path, BalanceRun.RunsName));
        Assert.Equal(LevelRun.CsvHeader, runs[0]);
        // Rows are ordered by level and then seed, although three jobs at a time may finish in
        // another order.
        Assert.Equal(["2,1", "2,2", "2,3", "3,1", "3,2", "3,3", "4,1", "4,2", "4,3"], runs[1..].Select(r => string.Join(',', r.Split(',')[..2])));
        Assert.All(LevelRun.ReadCsv(Path.Combine(first.Path, BalanceRun.RunsName)), run =>
        {
            // A null time fails the pattern, so a run that did not pass must have no time within
            // the limit, and one that passed must have one.
            Assert.Equal(run.Passed, run.Seconds is > 0 and <= Limit);
            // Panel time is part of the run, so a run without a finishing time is bounded by the
            // whole limit instead.
            Assert.InRange(run.PanelSeconds, 0, run.Seconds ?? Limit);
            Assert.True(run.Taps > 0, $"no taps: {run}");
        });

        var lines = File.ReadAllLines(Path.Combine(first.Path, BalanceRun.CsvName));
        Assert.Equal(LevelRow.CsvHeader, lines[0]);
        Resources.RegisterAssembly(typeof(LevelData).Assembly);
        var list = LevelData.Parse(Resources.LoadText(LevelData.ResourcePath));
        // One header and the levels 2, 3 and 4.
        Assert.Equal(4, lines.Length);
        for (var level = 2; level <= 4; level++)
        {
            // The header takes index 0 and the table starts at level 2, so level 2 is at index 1.
            var cells = Cells(lines[level - 1]);
            var definition = LevelData.LevelAt(list, level - 1);
            Assert.Equal([level.ToString(CultureInfo.InvariantCulture), definition.levelType.ToString(), definition.Target.ToString(CultureInfo.InvariantCulture)], cells[..3]);
            Assert.Equal("3", cells["runs"]);
            // With no completed run the time cells would be empty and `Number` would throw on
            // them, so at least one is required first.
            Assert.InRange(Number(cells["completed"]), 1, 3);
            Assert.InRange(Number(cells["min_seconds"]), 1, Number(cells["median_seconds"]));
            Assert.InRange(Number(cells["p90_seconds"]), Number(cells["median_seconds"]), Limit);

            // Three runs are too few for a 90% interval of the median.
            Assert.Equal(("", ""), (cells["median_ci90_low"], cells["median_ci90_high"]));
            Assert.Equal("0", cells["errors"]);
        }

        var chart = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(first.Path, BalanceRun.ChartName)), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((LevelChart.Width, LevelChart.Height), (chart.Width, chart.Height));

        (code, stdout, stderr) = TazzleProcess.Run([.. common, "--out", second.Path, "--jobs", "2", "--compare", first.Path], timeoutSeconds: 300);

        Assert.True(code == 0, stderr + stdout);
        // The second run used two jobs instead of three, so equal bytes also show that the job
        // count leaves no trace in the files.
        foreach (var name in new[] { BalanceRun.RunsName, BalanceRun.CsvName, BalanceRun.ChartName })
        {
            Assert.True(File.ReadAllBytes(Path.Combine(first.Path, name)).SequenceEqual(File.ReadAllBytes(Path.Combine(second.Path, name))), name + " differs");
        }

        var compared = File.ReadAllLines(Path.Combine(second.Path, BalanceRun.CompareName));
        Assert.Equal(LevelComparison.CsvHeader, compared[0]);
        // Cells 1 and 2 are the old and new level definition, 7 and 8 the old and new median; cell
        // 13 and the last one hold the change marks, empty when nothing is marked.
        Assert.All(compared[1..], line =>
        {
            var cells = line.Split(',');
            Assert.Equal(cells[1], cells[2]);
            Assert.Equal(cells[7], cells[8]);
            Assert.Equal(("", ""), (cells[13], cells[^1]));
        });
        var picture = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(second.Path, BalanceRun.CompareChartName)), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((CompareChart.Width, CompareChart.Height), (picture.Width, picture.Height));

        var report = Path.Combine(second.Path, "single.json");
        (code, _, stderr) = TazzleProcess.Run(["--headless", "--autoplay=2", "--play-level", "3", "--level-seconds", "600", "--disable-cash", "--data-dir", Path.Combine(second.Path, "single"), "--report", report]);
        Assert.True(code == 0, stderr);
        using var single = JsonDocument.Parse(File.ReadAllText(report));
        // Index 0 is the header and 1 to 3 are level 2, so index 5 is level 3 with seed 2, the
        // level and seed of the run just played alone.
        Assert.Equal(runs[5], LevelRun.FromReport(3, 2, single.RootElement).CsvLine());
    }

    /// <summary>Times are nearest-rank figures over the completed runs only; the shares are of all runs.</summary>
    [Fact]
    public void ALevelRow_TakesItsTimesFromCompletedRunsAndItsSharesFromAll()
    {
        var level = new Level { levelType = LevelType.Pop_N_Balls, Target = 35, TargetBallType = POT.P4 };
        // Six of seven completed gives 0.86. Game overs add up to 0+1+2+0+0+0+3 = 6, again 0.86 a
        // run, and three runs had one, 3/7 = 0.43. The median of six is rank 3, 18 seconds; the
        // 90th percentile is rank 6, 40 seconds.
        LevelRun[] runs =
        [
            Run(1, 40, gameOvers: 0), Run(2, 10, gameOvers: 1), Run(3, null, gameOvers: 2), Run(4, 25, gameOvers: 0),
            Run(5, 30, gameOvers: 0), Run(6, 12, gameOvers: 0), Run(7, 18, gameOvers: 3),
        ];

        // Six completed: 10 12 18 25 30 40; quartiles at ranks 2 and 5, the median's interval at ranks 1 and 6.
        Assert.Equal(
            "3,Pop_N_Balls,35,4,7,6,0.86,10.0,12.0,18.0,30.0,40.0,10.0,40.0,0.86,0.43,30.0,1.00,1",
            LevelRow.Of(3, level, runs).CsvLine());
        // The slice holds only the run with seed 3, which never completed: its time cells stay
        // empty rather than 0, while the shares still count it.
        Assert.Equal("3,Pop_N_Balls,35,4,1,0,0.00,,,,,,,,2.00,1.00,30.0,1.00,1", LevelRow.Of(3, level, runs[2..3]).CsvLine());
    }

    /// <summary>
    /// The ranks are the narrowest symmetric pair covering at least 90%. For n = 10, ranks 2 and 9
    /// cover 1 - 2·11/1024 = 0.979, but 3 and 8 only 1 - 2·56/1024 = 0.891. For n = 4 even the
    /// extremes cover just 0.875, hence null.
    /// </summary>
    [Theory]
    [InlineData(4, null, null)]
    [InlineData(5, 1, 5)]
    [InlineData(10, 2, 9)]
    [InlineData(20, 6, 15)]
    [InlineData(50, 19, 32)]
    public void TheMediansInterval_LiesBetweenTheOrderStatisticsOfTheBinomialTable(int n, int? low, int? high) =>
        Assert.Equal(low is { } l ? (l, high!.Value) : null, Intervals.MedianRanks(n));

    /// <summary>
    /// Each tail holds 5%. For 0 of 5 the upper end is 1 - 0.05^(1/5) = 0.4507, and 5 of 5 is its
    /// mirror image.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 0.0873, 0.6066)]
    [InlineData(0, 5, 0, 0.4507)]
    [InlineData(5, 5, 0.5493, 1)]
    [InlineData(1, 20, 0.0026, 0.2161)]
    public void AShareInterval_IsTheExactBinomialOne(int hits, int n, double low, double high)
    {
        var interval = Intervals.Share(hits, n)!.Value;
        Assert.Equal(low, interval.Low, 4);
        Assert.Equal(high, interval.High, 4);
    }

    /// <summary>A change is marked only where the intervals share no point, in the direction it went.</summary>
    [Fact]
    public void AComparison_MarksAChangeOnlyWhereTheIntervalsAreApart()
    {
        // Times run from `from` + 1 to `from` + 10, so the median is `from` + 5 and its interval
        // `from` + 2 to `from` + 9. The first `gameOvers` seeds have one game over each. `Run`
        // fixes the level at 3, so it is replaced here.
        LevelRun[] Runs(int level, double from, int gameOvers) =>
            [.. Enumerable.Range(1, 10).Select(seed => Run(seed, from + seed, gameOvers: seed <= gameOvers ? 1 : 0) with { Level = level })];

        var earlier = new EarlierReport([.. Runs(1, 20, 0), .. Runs(2, 20, 0), .. Runs(3, 20, 9)], new Dictionary<int, string> { [1] = "Reach_Score 800", [2] = "Reach_Score 800", [3] = "Reach_Score 800" });
        // Level 1 moves from 22..29 to 25..32, which overlap, so it stays unmarked. Level 2 goes
        // to 42..49 and level 3 to 7..14, both clear of 22..29. Level 4 is missing from the
        // earlier report.
        LevelRow[] now =
        [
            LevelRow.Of(1, ScoreLevel, Runs(1, 23, 1)),
            LevelRow.Of(2, ScoreLevel, Runs(2, 40, 8)),
            LevelRow.Of(3, ScoreLevel, Runs(3, 5, 1)),
            LevelRow.Of(4, ScoreLevel, Runs(4, 5, 1)),
        ];

        var rows = LevelComparison.Of(now, earlier);

        Assert.Equal([("", ""), ("slower", "more"), ("faster", "fewer"), ("", "")], rows.Select(r => (r.MedianChange, r.GameOverChange)));
        Assert.Null(rows[3].Old);
        Assert.StartsWith("4,,Reach_Score 800,,10,,1.00,,", rows[3].CsvLine());
        Assert.StartsWith("2,Reach_Score 800,Reach_Score 800,10,10,1.00,1.00,25.0,45.0,22.0,29.0,42.0,49.0,slower,", rows[1].CsvLine());
    }

    [Fact]
    public void RunsCsv_ReadsBackTheRunsItWasWrittenFrom()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, BalanceRun.RunsName);
        LevelRun[] runs = [Run(1, 12.5, gameOvers: 0), Run(2, null, gameOvers: 2) with { FirstGameOverSeconds = 31.25, PanelSeconds = 4.5 }];

        LevelRun.WriteCsv(path, runs);

        // The runs are compared by value, so the null times and the fractions must survive the
        // trip through text.
        Assert.Equal(runs, LevelRun.ReadCsv(path));
        File.WriteAllText(path, "level,seed\n1,2\n");
        Assert.Throws<InvalidDataException>(() => LevelRun.ReadCsv(path));
    }

    [Theory]
    [InlineData("--levels", "5-2", "--levels")]
    [InlineData("--seeds", "3-1", "--seeds")]
    [InlineData("--think", "0", "--think")]
    [InlineData("--runs", "20", "--seeds 1-N")]
    [InlineData("--compare", "/nonexistent", "runs.csv")]
    [InlineData("--compare", "", "--compare needs a folder")]
    [InlineData("--out", "", "--out needs a folder")]
    [InlineData("--out", "/proc/tazzle-balance", "--out /proc/tazzle-balance cannot be used as a folder")]
    [InlineData("--out", "/proc", "--out /proc cannot be written in")]
    [InlineData("--jobs", "q", "tazzle balance: --jobs expects a whole number (got 'q')")]
    [InlineData("--seconds", "1e30", "--seconds")]
    public void BadBalanceOptionsFailWithAClearMessage(string option, string value, string message)
    {
        using var dir = new TempDir();
        // The option under test replaces a valid default of the same name or is added beside them,
        // so it is the only bad one on the line.
        var options = new Dictionary<string, string> { ["--levels"] = "1-2", ["--out"] = dir.Path, [option] = value };

        var (code, _, stderr) = TazzleProcess.Run(options.SelectMany(o => new[] { o.Key, o.Value }).Prepend("balance"));

        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
    }

    /// <summary>
    /// Passing follows from having a time, and the 9 is set only when there was a game over. Seed 3
    /// alone carries an error, which the expected rows above count.
    /// </summary>
    private static LevelRun Run(int seed, double? seconds, int gameOvers) =>
        new(3, seed, seconds != null, seconds, 1.5, gameOvers, gameOvers > 0 ? 9 : null, 30, 1, seed == 3 ? 1 : 0);

    /// <summary>A levels.csv line's cells, by position and by column name.</summary>
    private static Row Cells(string line) => new(line.Split(','));

    /// <summary>
    /// An empty cell throws here, so a figure missing from the table fails the test instead of
    /// passing as 0.
    /// </summary>
    private static double Number(string cell) => double.Parse(cell, CultureInfo.InvariantCulture);

    private sealed class Row(string[] cells)
    {
        private static readonly string[] Names = LevelRow.CsvHeader.Split(',');

        /// <summary>
        /// An unknown column gives index -1 and throws, so a renamed header shows up at once.
        /// </summary>
        public string this[string column] => cells[Array.IndexOf(Names, column)];

        public string[] this[Range range] => cells[range];
    }
}
