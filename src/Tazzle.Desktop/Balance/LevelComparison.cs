namespace Tazzle.Desktop.Balance;

/// <summary>
/// One level of an earlier report against the same level now: one row of compare.csv and one column of compare.png.
/// A figure counts as changed where the two 90% intervals share no point.
/// </summary>
public sealed record LevelComparison(int Level, string? OldGoal, LevelRow? Old, LevelRow New)
{
    public const string CsvHeader =
        "level,old_goal,new_goal,old_runs,new_runs,old_completed_share,new_completed_share,"
        + "old_median_seconds,new_median_seconds,old_median_ci90_low,old_median_ci90_high,new_median_ci90_low,new_median_ci90_high,median_change,"
        + "old_game_over_share,new_game_over_share,old_game_over_ci90_low,old_game_over_ci90_high,new_game_over_ci90_low,new_game_over_ci90_high,game_over_change";

    /// <summary>"slower" or "faster" when the medians' intervals are apart, else empty.</summary>
    public string MedianChange => Change(Old?.MedianInterval, New.MedianInterval, "slower", "faster");

    /// <summary>"more" or "fewer" when the game-over shares' intervals are apart, else empty.</summary>
    public string GameOverChange => Change(Old?.GameOverInterval, New.GameOverInterval, "more", "fewer");

    /// <summary>
    /// Each level of <paramref name="current"/> beside the same level in the runs of the earlier report; a level the
    /// earlier report did not play has empty old cells.
    /// </summary>
    public static IReadOnlyList<LevelComparison> Of(IReadOnlyList<LevelRow> current, EarlierReport earlier) =>
        current.Select(row =>
        {
            var runs = earlier.Runs.Where(r => r.Level == row.Level).ToArray();
            var old = runs.Length == 0 ? null : LevelRow.Of(row.Level, row.Definition, runs);
            return new LevelComparison(row.Level, earlier.Goals.GetValueOrDefault(row.Level), old, row);
        }).ToArray();

    /// <summary><paramref name="higher"/> or <paramref name="lower"/> when the intervals share no point, else empty.</summary>
    private static string Change((double Low, double High)? old, (double Low, double High)? now, string higher, string lower) =>
        !Intervals.Apart(old, now) ? "" : now!.Value.Low > old!.Value.High ? higher : lower;

    public static void WriteCsv(string path, IEnumerable<LevelComparison> rows) => Csv.Write(path, CsvHeader, rows.Select(r => r.CsvLine()));

    public string CsvLine() => string.Join(
        ",",
        Csv.Text(Level),
        OldGoal ?? "",
        New.Goal,
        Old is { } o ? Csv.Text(o.Runs) : "",
        Csv.Text(New.Runs),
        Csv.Text(Old?.CompletedShare, "0.00"),
        Csv.Text(New.CompletedShare, "0.00"),
        Csv.Text(Old?.MedianSeconds, "0.0"),
        Csv.Text(New.MedianSeconds, "0.0"),
        Csv.Text(Old?.MedianInterval?.Low, "0.0"),
        Csv.Text(Old?.MedianInterval?.High, "0.0"),
        Csv.Text(New.MedianInterval?.Low, "0.0"),
        Csv.Text(New.MedianInterval?.High, "0.0"),
        MedianChange,
        Csv.Text(Old?.GameOverShare, "0.00"),
        Csv.Text(New.GameOverShare, "0.00"),
        Csv.Text(Old?.GameOverInterval?.Low, "0.00"),
        Csv.Text(Old?.GameOverInterval?.High, "0.00"),
        Csv.Text(New.GameOverInterval?.Low, "0.00"),
        Csv.Text(New.GameOverInterval?.High, "0.00"),
        GameOverChange);
}

/// <summary>What <c>--compare</c> reads of an earlier report's folder: its runs, and each level's goal as it was then.</summary>
public sealed record EarlierReport(IReadOnlyList<LevelRun> Runs, IReadOnlyDictionary<int, string> Goals)
{
    /// <summary>Reads runs.csv and levels.csv of <paramref name="dir"/>; a folder without them fails saying what is missing.</summary>
    public static EarlierReport Load(string dir)
    {
        var runs = Path.Combine(dir, BalanceRun.RunsName);
        var levels = Path.Combine(dir, BalanceRun.CsvName);
        if (!File.Exists(runs) || !File.Exists(levels))
        {
            throw new LaunchException($"--compare needs {BalanceRun.RunsName} and {BalanceRun.CsvName} of an earlier balance run in {dir}; a report made before runs.csv existed has to be made again.");
        }

        try
        {
            var goals = new Dictionary<int, string>();
            foreach (var line in File.ReadAllLines(levels).Skip(1))
            {
                // level, goal, target, target_ball lead every row.
                var cells = line.Split(',');
                goals[Csv.Int(cells[0])] = cells[3].Length == 0 ? $"{cells[1]} {cells[2]}" : $"{cells[1]} {cells[2]} x {cells[3]}";
            }

            return new EarlierReport(LevelRun.ReadCsv(runs), goals);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IndexOutOfRangeException or IOException)
        {
            throw new LaunchException($"--compare cannot read the earlier report in {dir}: {e.Message}", e);
        }
    }
}
