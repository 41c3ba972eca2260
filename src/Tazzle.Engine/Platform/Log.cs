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
    private static ILogSink[] sinks = [];
    private static int errorCount;

    /// <summary>Error lines logged since start (or the last reset).</summary>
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

    public static void ResetErrorCount() => Interlocked.Exchange(ref errorCount, 0);

    private static void Write(LogLevel level, string line)
    {
        var current = Volatile.Read(ref sinks);
        foreach (var sink in current)
        {
            sink.Write(level, line);
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error)
        {
            Console.Error.WriteLine(line);
        }
        else
        {
            Console.Out.WriteLine(line);
        }
    }
}

/// <summary>
/// Appends every line, with a UTC stamp and level, to a file that is flushed per line. A file that cannot be
/// opened or written (full disk, read-only folder) never stops the caller: the sink says so once on standard
/// error and from then on hands its lines to <c>fallback</c> (standard error, or a stand-in in tests), or drops
/// them when no fallback is given because another sink already shows them on the console.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly string path;
    private readonly TextWriter? fallback;
    private StreamWriter? writer;

    public FileLogSink(string path, TextWriter? fallback = null)
        : this(path, fallback, full => new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
    {
    }

    /// <summary>Tests stand in for the file with a stream that fails as a full disk does.</summary>
    internal FileLogSink(string path, TextWriter? fallback, Func<string, Stream> open)
    {
        this.path = Path.GetFullPath(path);
        this.fallback = fallback;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
            writer = new StreamWriter(open(this.path)) { AutoFlush = true };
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
