/*
 * Turns run reports into per-level figures and writes them as CSV. FromReport reads one report
 * into a LevelRun, Of reduces the runs of a level to a LevelRow, and WriteCsv writes one line per
 * row in the order given. Times come from completed runs only and are null when there are none,
 * whereas the per-run averages divide by all runs.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tazzle.App;
using Tazzle.Core;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Desktop.Balance;

/// <summary>How one run of the bot at one level went, read from the run's report.</summary>
public sealed record LevelRun(int Level, int Seed, bool Passed, double? Seconds, int GameOvers, int Taps, int PowerUps, int Errors)
{
    public static LevelRun FromReport(int level, int seed, JsonElement report)
    {
        // A missing key or anything but a JSON true counts as not passed. The seconds are required
        // only of a passed run, where a missing key throws and PlayOne reports the run as failed.
        var passed = report.TryGetProperty(LevelPlaythrough.LevelPassedKey, out var p) && p.ValueKind == JsonValueKind.True;
        return new LevelRun(
            level,
            seed,
            passed,
            passed ? report.GetProperty(LevelPlaythrough.LevelSecondsKey).GetDouble() : null,
            Count(report, "gameOvers"),
            Count(report, "taps"),
            Count(report, "powerUpsUsed"),
            Count(report, "errors"));
    }

    /// <summary>
    /// A missing or non-numeric count reads as 0, but a number that is not a whole int, such as
    /// 2.5, throws FormatException.
    /// </summary>
    private static int Count(JsonElement report, string key) =>
        report.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;
}

/// <summary>The figures of one level over all its runs: one row of levels.csv and one bar of the chart.</summary>
public sealed record LevelRow(
    int Level,
    Level Definition,
    int Runs,
    int Completed,
    double? MedianSeconds,
    double? P90Seconds,
    double GameOversPerRun,
    double GameOverShare,
    double TapsPerRun,
    double PowerUpsPerRun,
    int Errors)
{
    /// <summary>
    /// The column order must match CsvLine, which writes its cells by position.
    /// </summary>
    public const string CsvHeader =
        "level,goal,target,target_ball,runs,completed,median_seconds,p90_seconds,game_overs_per_run,game_over_share,taps_per_run,power_ups_per_run,errors";

    /// <summary>Level <paramref name="level"/> (one-based) over <paramref name="runs"/>; times count completed runs only.</summary>
    public static LevelRow Of(int level, Level definition, IReadOnlyCollection<LevelRun> runs)
    {
        // Sorted because NearestRank picks by position. With five completed times the median is
        // rank 3 (2.5 rounded up), index 2, and the 90th percentile is rank 5 (4.5 rounded up),
        // index 4.
        var seconds = runs.Where(r => r.Passed).Select(r => r.Seconds ?? 0).Order().ToArray();
        // At least 1, so a level without runs gives averages of 0 and not NaN. Three runs with 0,
        // 2 and 4 game overs give 2.0 per run and a share of 2/3.
        var n = Math.Max(1, runs.Count);
        return new LevelRow(
            level,
            definition,
            runs.Count,
            seconds.Length,
            NearestRank(seconds, 0.5),
            NearestRank(seconds, 0.9),
            runs.Sum(r => r.GameOvers) / (double)n,
            runs.Count(r => r.GameOvers > 0) / (double)n,
            runs.Sum(r => r.Taps) / (double)n,
            runs.Sum(r => r.PowerUps) / (double)n,
            runs.Sum(r => r.Errors));
    }

    /// <summary>The ball value a ball goal counts; none for a score goal.</summary>
    public int? TargetBall => Definition.levelType == LevelType.Reach_Score ? null : 2 << (int)Definition.TargetBallType;

    public static void WriteCsv(string path, IEnumerable<LevelRow> rows)
    {
        var csv = new StringBuilder(CsvHeader).Append('\n');
        foreach (var row in rows)
        {
            csv.Append(row.CsvLine()).Append('\n');
        }

        File.WriteAllText(path, csv.ToString());
    }

    /// <summary>
    /// The invariant culture keeps the decimal sign a point; a comma would split the cell in two.
    /// Cells are not quoted, so a new column must not hold commas. Missing times and ball values
    /// become empty cells, which keeps them apart from 0.
    /// </summary>
    public string CsvLine() => string.Join(
        ",",
        Level.ToString(CultureInfo.InvariantCulture),
        Definition.levelType.ToString(),
        Definition.Target.ToString(CultureInfo.InvariantCulture),
        TargetBall?.ToString(CultureInfo.InvariantCulture) ?? "",
        Runs.ToString(CultureInfo.InvariantCulture),
        Completed.ToString(CultureInfo.InvariantCulture),
        MedianSeconds?.ToString("0.0", CultureInfo.InvariantCulture) ?? "",
        P90Seconds?.ToString("0.0", CultureInfo.InvariantCulture) ?? "",
        GameOversPerRun.ToString("0.00", CultureInfo.InvariantCulture),
        GameOverShare.ToString("0.00", CultureInfo.InvariantCulture),
        TapsPerRun.ToString("0.0", CultureInfo.InvariantCulture),
        PowerUpsPerRun.ToString("0.00", CultureInfo.InvariantCulture),
        Errors.ToString(CultureInfo.InvariantCulture));

    /// <summary>Nearest-rank percentile of sorted values; none of none.</summary>
    private static double? NearestRank(double[] sorted, double q) =>
        sorted.Length == 0 ? null : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
}
