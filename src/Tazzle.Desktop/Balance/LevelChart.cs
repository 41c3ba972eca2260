using ScottPlot;
using ScottPlot.TickGenerators;

namespace Tazzle.Desktop.Balance;

/// <summary>
/// levels.png: per level a bar of the median game seconds to complete, shaded by the share of runs that completed it and
/// labelled with that share; over it a box of the middle half of the completed runs with whiskers from the fastest to
/// the 90th percentile; a level never completed as a red column; and the share of runs that met a game over as a line on
/// the right-hand axis.
/// </summary>
public static class LevelChart
{
    public const int Width = 1400;
    public const int Height = 700;

    /// <summary>Tick labels past this many levels would run into each other, so only every n-th is labelled.</summary>
    internal const int MaxLabels = 40;

    /// <summary>Past this many levels the share labels stand on end, so they keep to their bar's width.</summary>
    internal const int UprightLabelsFrom = 25;

    internal static readonly Color Complete = Colors.SteelBlue;
    internal static readonly Color Never = Colors.Crimson;

    public static void Write(string path, IReadOnlyList<LevelRow> rows, string title)
    {
        var plot = new Plot();
        var top = rows.Max(r => r.P90Seconds ?? 0);
        top = top > 0 ? top * 1.18 : 1;

        var bars = plot.Add.Bars(rows.Where(r => r.MedianSeconds != null).Select(r => new Bar
        {
            Position = r.Level,
            Value = r.MedianSeconds!.Value,
            FillColor = Shade(r.CompletedShare),
            LineWidth = 0,
            Size = 0.8,
        }).ToList());
        bars.LegendText = "median seconds to complete (paler: fewer runs completed)";

        var boxes = plot.Add.Boxes(rows.Where(r => r.MedianSeconds != null).Select(r => new Box
        {
            Position = r.Level,
            BoxMin = r.Q1Seconds!.Value,
            BoxMax = r.Q3Seconds!.Value,
            BoxMiddle = r.MedianSeconds,
            WhiskerMin = r.MinSeconds,
            WhiskerMax = r.P90Seconds,
            Width = 0.35,
        }).ToList());
        boxes.FillColor = Colors.Navy.WithAlpha(0.12);
        boxes.LineColor = Colors.Navy;
        boxes.LineWidth = 1.5f;
        boxes.LegendText = "box: middle half of the completed runs; whiskers: fastest to 90th percentile";

        foreach (var row in rows.Where(r => r.Completed == 0))
        {
            var column = plot.Add.HorizontalSpan(row.Level - 0.4, row.Level + 0.4, Never.WithAlpha(0.18));
            column.LineWidth = 0;
        }

        if (rows.Any(r => r.Completed == 0))
        {
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = "never completed", FillColor = Never.WithAlpha(0.18) });
        }

        var upright = rows.Count >= UprightLabelsFrom;
        foreach (var row in rows)
        {
            var share = plot.Add.Text($"{row.CompletedShare * 100:0}%", row.Level, row.P90Seconds ?? 0);
            share.LabelFontSize = upright ? 11 : 13;
            share.LabelBold = row.CompletedShare < 1;
            share.LabelFontColor = row.CompletedShare < 1 ? Never : Colors.DimGray;
            share.LabelRotation = upright ? -90 : 0;
            share.LabelAlignment = upright ? Alignment.MiddleLeft : Alignment.LowerCenter;
            share.OffsetY = -4;
        }

        var gameOvers = plot.Add.Scatter(rows.Select(r => (double)r.Level).ToArray(), rows.Select(r => r.GameOverShare * 100).ToArray());
        gameOvers.LegendText = "runs with a game over (%)";
        gameOvers.Color = Colors.DarkOrange;
        gameOvers.LineWidth = 2;
        gameOvers.MarkerSize = 7;
        gameOvers.Axes.YAxis = plot.Axes.Right;

        plot.Title(title);
        plot.XLabel("level (label: share of runs that completed it)");
        plot.YLabel("game seconds to complete");
        plot.Axes.Right.Label.Text = "runs with a game over (%)";
        LevelAxis(plot, rows.Select(r => r.Level).ToArray());
        plot.Axes.SetLimitsY(0, 100, plot.Axes.Right);
        plot.Axes.SetLimitsY(0, top, plot.Axes.Left);

        // Outside the data, so it never hides a tall bar.
        plot.ShowLegend(Edge.Bottom);
        plot.SavePng(path, Width, Height);
    }

    /// <summary>Levels along the bottom, each at most every n-th labelled, with half a bar to spare at each end.</summary>
    internal static void LevelAxis(Plot plot, IReadOnlyList<int> levels)
    {
        plot.Axes.Bottom.TickGenerator = new NumericFixedInterval(Math.Max(1, (int)Math.Ceiling(levels.Count / (double)MaxLabels)));
        plot.Axes.SetLimitsX(levels.Min() - 0.75, levels.Max() + 0.75);
    }

    /// <summary>Full colour for a level every run completed, paler the fewer did.</summary>
    private static Color Shade(double completedShare) => Complete.WithAlpha(0.25 + 0.75 * completedShare);
}
