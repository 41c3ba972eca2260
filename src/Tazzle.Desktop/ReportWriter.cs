using System.Text.Json;
using System.Text.Json.Nodes;
using Tazzle.App;
using Tazzle.Engine;

namespace Tazzle.Desktop;

/// <summary>Frame figures of one run; the game's own figures are added when the report is written.</summary>
public sealed record RunFigures(int Frames, double FrameUsMedian, double FrameUsP99, double AllocBytesPerFrameMedian)
{
    /// <summary>Window runs only: frames drawn late.</summary>
    public int? FramesLate { get; init; }

    /// <summary>Window runs only: frames drawn and presented.</summary>
    public int? FramesShown { get; init; }

    /// <summary>Window runs only: microseconds from the start of a frame's drawing to the end of its present, median.</summary>
    public double? DrawUsMedian { get; init; }

    public static RunFigures From(IReadOnlyList<double> micros, IReadOnlyList<long> bytes, int frames)
    {
        var n = Math.Min(frames, Math.Min(micros.Count, bytes.Count));
        var us = micros.Take(n).Order().ToArray();
        var b = bytes.Take(n).Select(x => (double)x).Order().ToArray();
        return new RunFigures(frames, Percentile(us, 0.5), Percentile(us, 0.99), Percentile(b, 0.5));
    }

    public static double Percentile(double[] sorted, double q)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }

        var i = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}

public static class ReportWriter
{
    public static JsonObject Build(RunFigures figures)
    {
        var o = new JsonObject
        {
            ["frames"] = figures.Frames,
            ["frameUsMedian"] = Math.Round(figures.FrameUsMedian, 1),
            ["frameUsP99"] = Math.Round(figures.FrameUsP99, 1),
            ["allocBytesPerFrameMedian"] = figures.AllocBytesPerFrameMedian,
            ["errors"] = Log.ErrorCount,
        };
        if (figures.FramesLate is { } late)
        {
            o["framesLate"] = late;
        }

        if (figures.FramesShown is { } shown)
        {
            o["framesShown"] = shown;
        }

        if (figures.DrawUsMedian is { } draw)
        {
            o["drawUsMedian"] = Math.Round(draw, 1);
        }

        foreach (var key in RunStats.Counters)
        {
            o[key] = Number(RunStats.Get(key));
        }

        foreach (var (key, value) in RunStats.All)
        {
            o[key] = Number(value);
        }

        foreach (var (key, value) in RunStats.Flags)
        {
            o[key] = value;
        }

        foreach (var (key, value) in RunStats.Texts)
        {
            o[key] = value;
        }

        return o;
    }

    /// <summary>
    /// Whole values below 1e15 in size fit a long exactly: 3.0 becomes the integer 3, 2.5 stays a
    /// double.
    /// </summary>
    private static JsonNode Number(double value) =>
        value == Math.Floor(value) && Math.Abs(value) < 1e15 ? JsonValue.Create((long)value) : JsonValue.Create(value);

    /// <summary>Writes the report where the options ask, and marks the milestone once it is written.</summary>
    public static void Write(LaunchOptions options, JsonObject report)
    {
        if (options.ReportPath is not { } path)
        {
            return;
        }

        var json = report.ToJsonString(new JsonSerializerOptions { WriteIndented = false });
        if (path == "-")
        {
            Console.Out.WriteLine(json);
        }
        else
        {
            try
            {
                File.WriteAllText(path, json + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Checked at the start; a disk that filled up or a folder removed since still ends in one line.
                throw new LaunchException($"cannot write the report {path}: {e.Message}", e);
            }
        }

        Milestones.Reach(options.MilestonesPath, "report " + path);
    }
}
