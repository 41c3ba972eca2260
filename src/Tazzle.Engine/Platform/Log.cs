using System.Collections.Frozen;
using System.Text.RegularExpressions;

namespace Tazzle.Engine;

public enum LogLevel
{
    Info,
    Error,
}

public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>The engine's information and error logs. Safe to call from any thread.</summary>
public static class Log
{
    private static readonly object Gate = new();
    [KeptAcrossResets("the host's log outputs: whoever adds a sink removes it, and a run's reset is not theirs to drop")]
    private static ILogSink[] sinks = [];
    [KeptAcrossResets("errors since the process started: a run's report counts those of its host's start too")]
    private static int errorCount;

    /// <summary>Error lines logged since the process started.</summary>
    public static int ErrorCount => Volatile.Read(ref errorCount);

    public static void Info(string line) => Write(LogLevel.Info, line);

    public static void Error(string line)
    {
        Interlocked.Increment(ref errorCount);
        Write(LogLevel.Error, line);
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = sinks.Where(s => s != sink).ToArray();
        }
    }

    private static void Write(LogLevel level, string line)
    {
        var current = Volatile.Read(ref sinks);
        foreach (var sink in current)
        {
            sink.Write(level, line);
        }
    }
}

/// <summary>
/// Info lines to standard output, errors to standard error. The game's lines carry rich-text colour tags
/// ("&lt;color=Red&gt; text&lt;/color&gt;"): on a terminal they become terminal colours, on a redirected
/// stream (a pipe, a file) they are dropped and the text kept. NO_COLOR in the environment keeps a
/// terminal plain too.
/// </summary>
public sealed partial class ConsoleLogSink : ILogSink
{
    private const string Reset = "\u001b[0m";

    private static readonly FrozenDictionary<string, string> Colours = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["Red"] = "\u001b[31m",
        ["Green"] = "\u001b[32m",
        ["Yellow"] = "\u001b[33m",
        ["Blue"] = "\u001b[34m",
        ["Cyan"] = "\u001b[36m",
        ["White"] = "\u001b[97m",
        ["Grey"] = "\u001b[90m",
        ["Gray"] = "\u001b[90m",
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    private readonly TextWriter? output;
    private readonly TextWriter? error;
    private readonly bool outputColours;
    private readonly bool errorColours;

    /// <summary>Writes to the process's console streams as they are at each line, colouring each one that is a terminal.</summary>
    public ConsoleLogSink()
    {
        var plain = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR"));
        outputColours = !plain && !Console.IsOutputRedirected;
        errorColours = !plain && !Console.IsErrorRedirected;
    }

    /// <summary>Tests stand in for the two streams and say which of them is a terminal.</summary>
    internal ConsoleLogSink(TextWriter output, TextWriter error, bool outputColours, bool errorColours)
    {
        this.output = output;
        this.error = error;
        this.outputColours = outputColours;
        this.errorColours = errorColours;
    }

    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error)
        {
            (error ?? Console.Error).WriteLine(Render(line, errorColours));
        }
        else
        {
            (output ?? Console.Out).WriteLine(Render(line, outputColours));
        }
    }

    /// <summary>
    /// The line with its colour tags turned into terminal colours, or removed when <paramref name="colours"/> is
    /// false. The one space the logger puts after an opening tag goes with the tag. A closing tag returns to the
    /// colour around it; an unknown colour name keeps the colour there is.
    /// </summary>
    public static string Render(string line, bool colours)
    {
        if (!line.Contains('<', StringComparison.Ordinal))
        {
            return line;
        }

        var open = new Stack<string>();
        var rendered = Tag().Replace(line, match =>
        {
            if (match.Groups["name"].Success)
            {
                var code = Colours.GetValueOrDefault(match.Groups["name"].Value, open.Count > 0 ? open.Peek() : Reset);
                open.Push(code);
                return colours ? code : "";
            }

            if (open.Count == 0)
            {
                // A closing tag without its opening one is text, not markup.
                return match.Value;
            }

            open.Pop();
            return colours ? (open.Count > 0 ? open.Peek() : Reset) : "";
        });

        return colours && open.Count > 0 ? rendered + Reset : rendered;
    }

    [GeneratedRegex("<color=(?<name>#?[A-Za-z0-9]+)> ?|</color>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex Tag();
}

/// <summary>
/// Appends every line, with a UTC stamp and level, to a file that is flushed per line. A file that cannot be
/// opened or written (full disk, read-only folder, a FIFO in its place) never stops the caller: the sink says so
/// once on standard error and from then on hands its lines to <c>fallback</c> (standard error, or a stand-in in
/// tests), or drops them when no fallback is given because another sink already shows them on the console. The file
/// and its folder are the game's own: a link in either place is replaced, never written through.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly string path;
    private readonly TextWriter? fallback;
    private StreamWriter? writer;

    public FileLogSink(string path, TextWriter? fallback = null)
        : this(path, fallback, full => PrivateFile.Open(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
    {
    }

    /// <summary>Tests stand in for the file with a stream that fails as a full disk does.</summary>
    internal FileLogSink(string path, TextWriter? fallback, Func<string, Stream> open)
    {
        this.path = Path.GetFullPath(path);
        this.fallback = fallback;
        try
        {
            PrivateFile.ClaimFolder(Path.GetDirectoryName(this.path)!);
            var replacedLink = new FileInfo(this.path).LinkTarget != null;
            writer = new StreamWriter(open(this.path)) { AutoFlush = true };
            if (replacedLink)
            {
                // Logged before this sink was added to the log, so the file has it from here.
                Write(LogLevel.Error, $"{this.path} was a symbolic link; the log is written to a file of its own in its place.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GiveUp(e);
        }
    }

    public void Write(LogLevel level, string line)
    {
        var stamped = $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {(level == LogLevel.Error ? "ERROR" : "INFO ")} {line}";
        lock (gate)
        {
            if (writer != null)
            {
                try
                {
                    writer.WriteLine(stamped);
                    return;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    GiveUp(e);
                }
            }

            fallback?.WriteLine(stamped);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            Close();
        }
    }

    private void GiveUp(Exception e)
    {
        Close();
        (fallback ?? Console.Error).WriteLine(
            $"Cannot write the log file {path} ({e.Message}); " +
            (fallback != null ? "the log goes to standard error instead." : "the log is shown on the console only."));
    }

    private void Close()
    {
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
            // The line that failed may still sit in the stream's buffer; it is already reported.
        }

        writer = null;
    }
}

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Line)> lines = [];

    public IReadOnlyList<(LogLevel Level, string Line)> Lines
    {
        get
        {
            lock (gate)
            {
                return lines.ToArray();
            }
        }
    }

    public IEnumerable<string> Infos => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Line);

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);

    public void Write(LogLevel level, string line)
    {
        lock (gate)
        {
            lines.Add((level, line));
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            lines.Clear();
        }
    }
}
