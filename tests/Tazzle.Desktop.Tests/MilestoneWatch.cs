using System.Diagnostics;
using System.Globalization;

namespace Tazzle.Desktop.Tests;

/// <summary>A line of a run's milestones file: the game clock's seconds, the milestone and what it names.</summary>
internal readonly record struct Milestone(double Seconds, string Name, string Value)
{
    public bool Is(string name, string? value = null) => Name == name && (value == null || Value == value);

    public override string ToString() => $"{Seconds.ToString("0.000", CultureInfo.InvariantCulture)} {Name} {Value}".TrimEnd();

    public static Milestone Parse(string line)
    {
        var parts = line.Split(' ', 3);
        return new Milestone(double.Parse(parts[0], CultureInfo.InvariantCulture), parts[1], parts.Length > 2 ? parts[2] : "");
    }
}

/// <summary>
/// Waits on a run's milestones file (<c>--milestones</c>) in the order they come: each wait goes on from the line after
/// the one the last wait matched. A wait reads what the file holds and blocks until the file changes or the run ends;
/// the generous bound only guards against a run that hangs.
/// </summary>
internal sealed class MilestoneWatch : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);

    private readonly string path;
    private readonly Process run;
    private readonly FileSystemWatcher watcher;
    private readonly AutoResetEvent changed = new(false);
    private readonly List<Milestone> read = [];
    private long offset;
    private int next;

    public MilestoneWatch(string path, Process run)
    {
        this.path = path;
        this.run = run;
        watcher = new FileSystemWatcher(Path.GetDirectoryName(path)!, Path.GetFileName(path));
        watcher.Changed += (_, _) => changed.Set();
        watcher.Created += (_, _) => changed.Set();
        watcher.Error += (_, _) => changed.Set();
        watcher.EnableRaisingEvents = true;
        run.EnableRaisingEvents = true;
        run.Exited += (_, _) => changed.Set();
    }

    /// <summary>The game clock as the file last showed it (a tick comes every second).</summary>
    public double Clock
    {
        get
        {
            Read();
            return read.Count > 0 ? read[^1].Seconds : 0;
        }
    }

    /// <summary>Every milestone read so far.</summary>
    public IReadOnlyList<Milestone> All
    {
        get
        {
            Read();
            return read;
        }
    }

    /// <summary>The next milestone <paramref name="name"/> (with <paramref name="value"/>, when given).</summary>
    public Milestone WaitFor(string name, string? value = null) =>
        Wait(m => m.Is(name, value), value == null ? $"'{name}'" : $"'{name} {value}'");

    /// <summary>Waits until the game clock reaches <paramref name="seconds"/>.</summary>
    public Milestone WaitForClock(double seconds) =>
        Wait(m => m.Seconds >= seconds, $"the clock at {Format(seconds)} s");

    /// <summary>The next milestone <paramref name="name"/> (with <paramref name="value"/>, when given), or none when the clock reaches <paramref name="seconds"/> first.</summary>
    public Milestone? WaitFor(string name, string? value, double seconds)
    {
        var m = Wait(m => m.Is(name, value) || m.Seconds >= seconds, $"'{name}' or the clock at {Format(seconds)} s");
        return m.Is(name, value) ? m : null;
    }

    private static string Format(double seconds) => seconds.ToString("0.0", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        watcher.Dispose();
        changed.Dispose();
    }

    private Milestone Wait(Func<Milestone, bool> wanted, string what)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            // Looked at before the last read, so lines written just before the run ended are not missed.
            var ended = run.HasExited;
            Read();
            for (; next < read.Count; next++)
            {
                if (wanted(read[next]))
                {
                    return read[next++];
                }
            }

            if (ended)
            {
                throw new TimeoutException($"the run ended (exit code {run.ExitCode}) before {what}; its milestones: {string.Join(", ", read)}");
            }

            var left = Limit - waited.Elapsed;
            if (left <= TimeSpan.Zero || !changed.WaitOne(left))
            {
                throw new TimeoutException($"no {what} within {Limit.TotalSeconds:0} s; the milestones so far: {string.Join(", ", read)}");
            }
        }
    }

    /// <summary>Reads the whole lines added since the last read.</summary>
    private void Read()
    {
        if (!File.Exists(path))
        {
            return;
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        stream.Position = offset;
        var text = new StreamReader(stream).ReadToEnd();
        var end = text.LastIndexOf('\n');
        if (end < 0)
        {
            return;
        }

        foreach (var line in text[..end].Split('\n'))
        {
            read.Add(Milestone.Parse(line));
        }

        offset += System.Text.Encoding.UTF8.GetByteCount(text.AsSpan(0, end + 1));
    }
}
