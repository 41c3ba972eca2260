using ScottPlot;
using ScottPlot.TickGenerators;

namespace Tazzle.Desktop.Balance;

/// <summary>
/// levels.png: per level a bar of the median game seconds to complete with a mark at the 90th percentile, and the
/// share of runs that met a game over as a line on the right-hand axis.
/// </summary>
public static class LevelChart
{
    public const int Width = 1400;
    public const int Height = 700;

    /// <summary>Tick labels past this many levels would run into each other, so only every n-th is labelled.</summary>
    private const int MaxLabels = 40;

    public static void Write(string path, IReadOnlyList<LevelRow> rows, int runs)
    {
        var plot = new Plot();
        var positions = rows.Select(r => (double)r.Level).ToArray();

        var medians = plot.Add.Bars(positions, rows.Select(r => r.MedianSeconds ?? 0).ToArray());
        medians.LegendText = "median seconds to complete";
        medians.Color = Colors.SteelBlue;

        var completed = rows.Where(r => r.P90Seconds != null).ToArray();
        var p90 = plot.Add.ScatterPoints(completed.Select(r => (double)r.Level).ToArray(), completed.Select(r => r.P90Seconds!.Value).ToArray());
        p90.LegendText = "90th percentile";
        p90.Color = Colors.Navy;
        p90.MarkerShape = MarkerShape.HorizontalBar;
        p90.MarkerSize = 18;
        p90.MarkerLineWidth = 3;

        var never = rows.Where(r => r.Completed == 0).ToArray();
        if (never.Length > 0)
        {
            var none = plot.Add.ScatterPoints(never.Select(r => (double)r.Level).ToArray(), never.Select(_ => 0.0).ToArray());
            none.LegendText = "never completed";
            none.Color = Colors.Crimson;
            none.MarkerShape = MarkerShape.Eks;
            none.MarkerSize = 12;
        }

        var share = plot.Add.Scatter(positions, rows.Select(r => r.GameOverShare * 100).ToArray());
        share.LegendText = "runs with a game over (%)";
        share.Color = Colors.DarkOrange;
        share.LineWidth = 2;
        share.MarkerSize = 7;
        share.Axes.YAxis = plot.Axes.Right;

        plot.Title($"Time to complete per level ({runs} runs each, cash layer off)");
        plot.XLabel("level");
        plot.YLabel("game seconds to complete");
        plot.Axes.Right.Label.Text = "runs with a game over (%)";
        plot.Axes.Bottom.TickGenerator = new NumericFixedInterval(Math.Max(1, (int)Math.Ceiling(rows.Count / (double)MaxLabels)));
        plot.Axes.SetLimitsY(0, 100, plot.Axes.Right);
        plot.Axes.SetLimitsX(positions.Min() - 0.75, positions.Max() + 0.75);
        var top = rows.Max(r => r.P90Seconds ?? r.MedianSeconds ?? 0);
        plot.Axes.SetLimitsY(0, top > 0 ? top * 1.1 : 1, plot.Axes.Left);
        // Outside the data, so it never hides a tall bar.
        plot.ShowLegend(Edge.Bottom);
        plot.SavePng(path, Width, Height);
    }
}
