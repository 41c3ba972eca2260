/*
 * Turns the JSON reports of bot runs into the rows of two CSV tables, one row per run and one per
 * level, and reads the run table back. LevelRun.FromReport takes the figures out of a report,
 * LevelRow.Of folds a level's runs into counts, averages, quantiles and a median interval, and
 * both records write themselves through Csv. Shares are worked out on demand from the stored
 * counts. An earlier report goes through ReadCsv and then the same LevelRow.Of, so old and new
 * figures come from the same arithmetic. Cells are matched by position alone, so header, CsvLine
 * and reader must change together.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tazzle.App;
using Tazzle.Core;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Desktop.Balance;

/// <summary>How one run of the bot at one level went, read from the run's report: one row of runs.csv.</summary>
public sealed record LevelRun(
    int Level,
    int Seed,
    bool Passed,
    double? Seconds,
    double PanelSeconds,
    int GameOvers,
    double? FirstGameOverSeconds,
    int Taps,
    int PowerUps,
    int Errors)
{
    /// <summary>
    /// ReadCsv compares a file's first line with this exact text, so any change here makes runs.csv
    /// files written before it unreadable.
    /// </summary>
    public const string CsvHeader = "level,seed,passed,level_seconds,panel_seconds,game_overs,first_game_over_seconds,taps,power_ups,errors";

    public static LevelRun FromReport(int level, int seed, JsonElement report)
    {
        // Only a JSON true counts as passed. A failed run gets null seconds whatever the report
        // holds, while a passed run must carry its seconds, or GetProperty throws.
        var passed = report.TryGetProperty(LevelPlaythrough.LevelPassedKey, out var p) && p.ValueKind == JsonValueKind.True;
        return new LevelRun(
            level,
            seed,
            passed,
            passed ? report.GetProperty(LevelPlaythrough.LevelSecondsKey).GetDouble() : null,
            Number(report, LevelPlaythrough.PanelSecondsKey) ?? 0,
            Count(report, RunStats.GameOvers),
            Number(report, LevelPlaythrough.FirstGameOverSecondsKey),
            Count(report, "taps"),
            Count(report, RunStats.PowerUpsUsed),
            Count(report, "errors"));
    }

    public static void WriteCsv(string path, IEnumerable<LevelRun> runs) => Csv.Write(path, CsvHeader, runs.Select(r => r.CsvLine()));

    /// <summary>The runs of a runs.csv written by <see cref="WriteCsv"/>; a file of another shape fails with its line.</summary>
    public static IReadOnlyList<LevelRun> ReadCsv(string path)
    {
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0 || lines[0] != CsvHeader)
        {
            throw new InvalidDataException($"{path} does not start with the header '{CsvHeader}'");
        }

        var runs = new List<LevelRun>();
        for (var i = 1; i < lines.Length; i++)
        {
            // A plain split is enough because CsvLine writes only invariant numbers and true or
            // false, none of which contains a comma.
            var cells = lines[i].Split(',');
            try
            {
                runs.Add(new LevelRun(
                    Csv.Int(cells[0]),
                    Csv.Int(cells[1]),
                    bool.Parse(cells[2]),
                    Csv.OptionalNumber(cells[3]),
                    Csv.Number(cells[4]),
                    Csv.Int(cells[5]),
                    Csv.OptionalNumber(cells[6]),
                    Csv.Int(cells[7]),
                    Csv.Int(cells[8]),
                    Csv.Int(cells[9])));
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException)
            {
                // Too few cells, a blank line or an unparsable number all end here.
                // EarlierReport.Load catches this type and turns it into a launch error, and i + 1
                // is the one-based line in the file, header included.
                throw new InvalidDataException($"{path} line {i + 1} is not a run: '{lines[i]}'", e);
            }
        }

        return runs;
    }

    /// <summary>
    /// Times are rounded to hundredths, so figures folded from a file that was read back can differ
    /// slightly from those of the original run.
    /// </summary>
    public string CsvLine() => string.Join(
        ",",
        Csv.Text(Level),
        Csv.Text(Seed),
        Passed ? "true" : "false",
        Csv.Text(Seconds, "0.00"),
        Csv.Text(PanelSeconds, "0.00"),
        Csv.Text(GameOvers),
        Csv.Text(FirstGameOverSeconds, "0.00"),
        Csv.Text(Taps),
        Csv.Text(PowerUps),
        Csv.Text(Errors));

    /// <summary>
    /// A missing or non-numeric entry counts as 0, but a number that is no 32-bit integer, such as
    /// 2.5, makes GetInt32 throw.
    /// </summary>
    private static int Count(JsonElement report, string key) =>
        report.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;

    /// <summary>
    /// Null keeps "not reported" apart from a real 0, so a run without a first game over gets an
    /// empty cell.
    /// </summary>
    private static double? Number(JsonElement report, string key) =>
        report.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null;
}

/// <summary>The figures of one level over all its runs: one row of levels.csv and one bar of the chart.</summary>
public sealed record LevelRow(
    int Level,
    Level Definition,
    int Runs,
    int Completed,
    double? MinSeconds,
    double? Q1Seconds,
    double? MedianSeconds,
    double? Q3Seconds,
    double? P90Seconds,
    (double Low, double High)? MedianInterval,
    int RunsWithGameOver,
    double GameOversPerRun,
    double TapsPerRun,
    double PowerUpsPerRun,
    int Errors)
{
    /// <summary>
    /// EarlierReport.Load skips this line unchecked and reads the first four columns by index, so
    /// those must keep their places.
    /// </summary>
    public const string CsvHeader =
        "level,goal,target,target_ball,runs,completed,completed_share,min_seconds,q1_seconds,median_seconds,q3_seconds,p90_seconds,"
        + "median_ci90_low,median_ci90_high,game_overs_per_run,game_over_share,taps_per_run,power_ups_per_run,errors";

    /// <summary>Level <paramref name="level"/> (one-based) over <paramref name="runs"/>; times count completed runs only.</summary>
    public static LevelRow Of(int level, Level definition, IReadOnlyCollection<LevelRun> runs)
    {
        // NearestRank and Median pick by index and need ascending order. Times 10, 20, 30, 40 give
        // minimum 10, quartiles 10 and 30, median 20 and 90th percentile 40, but no median
        // interval, which takes five. With no completed run all of these are null.
        var seconds = runs.Where(r => r.Passed).Select(r => r.Seconds ?? 0).Order().ToArray();
        // Without runs the divisor is 1, so the averages come out as 0 instead of NaN.
        var n = Math.Max(1, runs.Count);
        return new LevelRow(
            level,
            definition,
            runs.Count,
            seconds.Length,
            Intervals.NearestRank(seconds, 0),
            Intervals.NearestRank(seconds, 0.25),
            Intervals.NearestRank(seconds, 0.5),
            Intervals.NearestRank(seconds, 0.75),
            Intervals.NearestRank(seconds, 0.9),
            Intervals.Median(seconds),
            runs.Count(r => r.GameOvers > 0),
            runs.Sum(r => r.GameOvers) / (double)n,
            runs.Sum(r => r.Taps) / (double)n,
            runs.Sum(r => r.PowerUps) / (double)n,
            runs.Sum(r => r.Errors));
    }

    public double CompletedShare => Runs == 0 ? 0 : Completed / (double)Runs;

    /// <summary>
    /// Counts runs, not game overs: three game overs in one run of four give 0.25 here but 0.75 in
    /// GameOversPerRun.
    /// </summary>
    public double GameOverShare => Runs == 0 ? 0 : RunsWithGameOver / (double)Runs;

    /// <summary>The 90% interval of the share of runs with a game over.</summary>
    public (double Low, double High)? GameOverInterval => Intervals.Share(RunsWithGameOver, Runs);

    /// <summary>The ball value a ball goal counts; none for a score goal.</summary>
    public int? TargetBall => Definition.levelType == LevelType.Reach_Score ? null : 2 << (int)Definition.TargetBallType;

    /// <summary>The goal as a designer reads it: "Reach_Score 300" or "Pop_N_Balls 35 x 4".</summary>
    public string Goal => TargetBall is { } ball ? $"{Definition.levelType} {Definition.Target} x {ball}" : $"{Definition.levelType} {Definition.Target}";

    public static void WriteCsv(string path, IEnumerable<LevelRow> rows) => Csv.Write(path, CsvHeader, rows.Select(r => r.CsvLine()));

    /// <summary>
    /// A score goal leaves target_ball empty, which EarlierReport.Load relies on to rebuild the
    /// same text as Goal.
    /// </summary>
    public string CsvLine() => string.Join(
        ",",
        Csv.Text(Level),
        Definition.levelType.ToString(),
        Csv.Text(Definition.Target),
        TargetBall is { } ball ? Csv.Text(ball) : "",
        Csv.Text(Runs),
        Csv.Text(Completed),
        Csv.Text(CompletedShare, "0.00"),
        Csv.Text(MinSeconds, "0.0"),
        Csv.Text(Q1Seconds, "0.0"),
        Csv.Text(MedianSeconds, "0.0"),
        Csv.Text(Q3Seconds, "0.0"),
        Csv.Text(P90Seconds, "0.0"),
        Csv.Text(MedianInterval?.Low, "0.0"),
        Csv.Text(MedianInterval?.High, "0.0"),
        Csv.Text(GameOversPerRun, "0.00"),
        Csv.Text(GameOverShare, "0.00"),
        Csv.Text(TapsPerRun, "0.0"),
        Csv.Text(PowerUpsPerRun, "0.00"),
        Csv.Text(Errors));
}

/// <summary>The report's CSV cells: invariant numbers, an empty cell for none, lines ending in a line feed.</summary>
internal static class Csv
{
    public static void Write(string path, string header, IEnumerable<string> lines)
    {
        var csv = new StringBuilder(header).Append('\n');
        foreach (var line in lines)
        {
            csv.Append(line).Append('\n');
        }

        // The lines are enumerated before this point, so an exception while formatting one leaves
        // an existing file untouched.
        File.WriteAllText(path, csv.ToString());
    }

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The invariant culture keeps the decimal point; a decimal comma would split the cell in two.
    /// </summary>
    public static string Text(double? value, string format) => value?.ToString(format, CultureInfo.InvariantCulture) ?? "";

    public static int Int(string cell) => int.Parse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public static double Number(string cell) => double.Parse(cell, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// Mirrors Text, which writes null as an empty cell, so a missing time survives the round trip.
    /// </summary>
    public static double? OptionalNumber(string cell) => cell.Length == 0 ? null : Number(cell);
}
