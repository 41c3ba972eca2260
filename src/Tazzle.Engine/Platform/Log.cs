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

    /// <summary>Whether any sink takes lines: a caller can skip building a line nobody would read.</summary>
    public static bool Listening => Volatile.Read(ref sinks).Length > 0;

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

/// <summary>Where a console sink puts the information lines; errors always go to standard error.</summary>
public enum ConsoleInfoLines
{
    /// <summary>Not shown: the console stays quiet but for errors.</summary>
    Hidden,
    StandardOutput,

    /// <summary>Shown on standard error, for when standard output carries something else (a report).</summary>
    StandardError,
}

/// <summary>
/// Errors to standard error, info lines where <see cref="ConsoleInfoLines"/> says. The game's lines carry rich-text colour tags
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
    private readonly ConsoleInfoLines infoLines;

    /// <summary>Writes to the process's console streams as they are at each line, colouring each one that is a terminal.</summary>
    public ConsoleLogSink(ConsoleInfoLines infoLines)
    {
        this.infoLines = infoLines;
        var plain = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR"));
        outputColours = !plain && !Console.IsOutputRedirected;
        errorColours = !plain && !Console.IsErrorRedirected;
    }

    /// <summary>Tests stand in for the two streams and say which of them is a terminal.</summary>
    internal ConsoleLogSink(TextWriter output, TextWriter error, bool outputColours, bool errorColours, ConsoleInfoLines infoLines = ConsoleInfoLines.StandardOutput)
    {
        this.infoLines = infoLines;
        this.output = output;
        this.error = error;
        this.outputColours = outputColours;
        this.errorColours = errorColours;
    }

    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error || infoLines == ConsoleInfoLines.StandardError)
        {
            (error ?? Console.Error).WriteLine(Render(line, errorColours));
        }
        else if (infoLines == ConsoleInfoLines.StandardOutput)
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
/// Appends every line, with a UTC stamp and level, to a file that is flushed per line. A file that would grow past
/// <see cref="MaxBytes"/> is rotated first: FILE becomes FILE.1, FILE.1 becomes FILE.2, and the FILE.2 before is
/// dropped, so a long run keeps its latest lines in at most three files. A file that cannot be opened or written
/// (full disk, read-only folder, a FIFO in its place) never stops the caller: the sink says so once on standard error
/// and from then on hands its lines to <c>fallback</c> (standard error, or a stand-in in tests), or drops them when no
/// fallback is given because another sink already shows them on the console. The file and its folder are the game's
/// own: a link in either place is replaced, never written through.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 10 * 1024 * 1024;

    /// <summary>Files kept besides the one written: FILE.1 and FILE.2.</summary>
    public const int Kept = 2;

    private readonly object gate = new();
    private readonly string path;
    private readonly TextWriter? fallback;
    private readonly Func<string, Stream> open;
    private readonly long maxBytes;
    private StreamWriter? writer;
    private long written;

    public FileLogSink(string path, TextWriter? fallback = null)
        : this(path, fallback, full => PrivateFile.Open(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete), MaxBytes)
    {
    }

    /// <summary>Tests stand in for the file with a stream that fails as a full disk does, or rotate at a few bytes.</summary>
    internal FileLogSink(string path, TextWriter? fallback, Func<string, Stream> open, long maxBytes = MaxBytes)
    {
        this.path = Path.GetFullPath(path);
        this.fallback = fallback;
        this.open = open;
        this.maxBytes = maxBytes;
        try
        {
            PrivateFile.ClaimFolder(Path.GetDirectoryName(this.path)!);
            var replacedLink = new FileInfo(this.path).LinkTarget != null;
            Open();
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
                    var bytes = System.Text.Encoding.UTF8.GetByteCount(stamped) + writer.NewLine.Length;
                    if (written > 0 && written + bytes > maxBytes)
                    {
                        Rotate();
                    }

                    writer.WriteLine(stamped);
                    written += bytes;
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

    private void Open()
    {
        var stream = open(path);
        written = stream.CanSeek ? stream.Length : 0;
        writer = new StreamWriter(stream) { AutoFlush = true };
    }

    private void Rotate()
    {
        Close();
        for (var i = Kept; i > 0; i--)
        {
            var from = i == 1 ? path : $"{path}.{i - 1}";
            if (File.Exists(from))
            {
                File.Move(from, $"{path}.{i}", overwrite: true);
            }
        }

        Open();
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
