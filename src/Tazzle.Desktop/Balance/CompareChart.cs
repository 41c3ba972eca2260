using ScottPlot;

namespace Tazzle.Desktop.Balance;

/// <summary>
/// compare.png: above, each level's median seconds to complete, the earlier report's beside this one's, each with its 90%
/// interval; below, the share of runs with a game over in the same way. A level whose figure changed (the intervals share
/// no point) stands on a coloured column: red where it got harder, green where it got easier.
/// </summary>
public static class CompareChart
{
    public const int Width = 1400;
    public const int Height = 950;

    private const double Offset = 0.18;
    private static readonly Color OldColor = Colors.Gray;
    private static readonly Color NewColor = Colors.SteelBlue;
    private static readonly Color Harder = Colors.Crimson.WithAlpha(0.16);
    private static readonly Color Easier = Colors.SeaGreen.WithAlpha(0.18);

    public static void Write(string path, IReadOnlyList<LevelComparison> rows, string title)
    {
        var multiplot = new Multiplot();
        multiplot.AddPlots(2);
        var times = multiplot.GetPlot(0);
        var shares = multiplot.GetPlot(1);
        var levels = rows.Select(r => r.Level).ToArray();

        Changes(times, rows.Where(r => r.MedianChange != "").Select(r => (r.Level, r.MedianChange == "slower")));
        Figures(times, rows, r => r.MedianSeconds, r => r.MedianInterval, 1);
        times.Title(title);
        times.YLabel("median game seconds to complete");
        LevelChart.LevelAxis(times, levels);
        times.Axes.SetLimitsY(0, Math.Max(1, rows.Max(r => Math.Max(r.New.MedianInterval?.High ?? r.New.MedianSeconds ?? 0, r.Old?.MedianInterval?.High ?? r.Old?.MedianSeconds ?? 0)) * 1.1));

        Changes(shares, rows.Where(r => r.GameOverChange != "").Select(r => (r.Level, r.GameOverChange == "more")));
        Figures(shares, rows, r => r.GameOverShare, r => r.GameOverInterval, 100);
        shares.XLabel("level (coloured column: the 90% intervals are apart; red harder, green easier)");
        shares.YLabel("runs with a game over (%)");
        LevelChart.LevelAxis(shares, levels);
        shares.Axes.SetLimitsY(0, 100);

        // Both halves share their colours, so one legend says it.
        times.ShowLegend(Alignment.UpperLeft);
        shares.HideLegend();
        multiplot.SavePng(path, Width, Height);
    }

    private static void Changes(Plot plot, IEnumerable<(int Level, bool Harder)> changed)
    {
        foreach (var (level, harder) in changed)
        {
            var column = plot.Add.HorizontalSpan(level - 0.45, level + 0.45, harder ? Harder : Easier);
            column.LineWidth = 0;
        }
    }

    /// <summary>The earlier and the current figure of every level, each a marker with its interval as whiskers.</summary>
    private static void Figures(Plot plot, IReadOnlyList<LevelComparison> rows, Func<LevelRow, double?> figure, Func<LevelRow, (double Low, double High)?> interval, double scale)
    {
        Series(plot, rows.Where(r => r.Old != null).Select(r => (r.Level - Offset, r.Old!)), figure, interval, scale, OldColor, "earlier report");
        Series(plot, rows.Select(r => (r.Level + Offset, r.New)), figure, interval, scale, NewColor, "this report");
    }

    private static void Series(Plot plot, IEnumerable<(double X, LevelRow Row)> points, Func<LevelRow, double?> figure, Func<LevelRow, (double Low, double High)?> interval, double scale, Color color, string legend)
    {
        var known = points.Where(p => figure(p.Row) != null).ToArray();
        var xs = known.Select(p => p.X).ToArray();
        var ys = known.Select(p => figure(p.Row)!.Value * scale).ToArray();
        var spread = plot.Add.ErrorBar(xs, ys, ys.Select(_ => 0.0).ToArray());
        spread.YErrorPositive = known.Select(p => interval(p.Row) is { } i ? i.High * scale - figure(p.Row)!.Value * scale : 0).ToArray();
        spread.YErrorNegative = known.Select(p => interval(p.Row) is { } i ? figure(p.Row)!.Value * scale - i.Low * scale : 0).ToArray();
        spread.Color = color;
        spread.LineWidth = 1.5f;
        spread.CapSize = 5;
        var markers = plot.Add.Markers(xs, ys, MarkerShape.FilledCircle, 7, color);
        markers.LegendText = legend + " (whiskers: 90% interval)";
    }
}
