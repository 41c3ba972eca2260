/*
 * Checks the log file sink: the stamp on each line, appending across runs, rotation by size, and
 * what happens when the file cannot be opened or written. Each test works in a temporary folder
 * and hands the sink a string writer in place of standard error, which must stay empty while the
 * file works and otherwise receives a notice and the lines. Some tests also pass a function that
 * opens the stream, which lets a simulated full disk stand in for the file.
 */
namespace Tazzle.Engine.Tests.Platform;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tazzle-log-");
    private readonly StringWriter standardError = new();

    /// <summary>
    /// The "logs" folder does not exist at the start, so the sink has to create it; one test blocks
    /// that by putting a file in its place.
    /// </summary>
    private string LogPath => Path.Combine(folder.FullName, "logs", "tazzle.log");

    [Fact]
    public void LinesAreStampedAndAppendedAcrossSinks()
    {
        // The first sink is closed before the second opens, as with two runs one after the other.
        using (var first = new FileLogSink(LogPath, standardError))
        {
            first.Write(LogLevel.Info, "one");
        }

        using (var second = new FileLogSink(LogPath, standardError))
        {
            second.Write(LogLevel.Error, "two");
        }

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(2, lines.Length);
        // The level is padded to five characters, hence two spaces after INFO and one after ERROR.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} INFO  one$", lines[0]);
        Assert.EndsWith(" ERROR two", lines[1]);
        Assert.Equal("", standardError.ToString());
    }

    [Fact]
    public void AFileAboutToPassItsSizeRotates_KeepingTheLatestLinesInThreeFiles()
    {
        // Each stamped line is 37 bytes and a line break: four fit in 152 bytes, a fifth does not.
        using (var sink = new FileLogSink(LogPath, standardError, Open, maxBytes: 152))
        {
            for (var i = 0; i < 18; i++)
            {
                sink.Write(LogLevel.Info, $"line {i:00}");
            }
        }

        // A later run goes on in the file the last one left, and rotates it in its turn.
        using (var again = new FileLogSink(LogPath, standardError, Open, maxBytes: 152))
        {
            // The file already holds two lines (76 bytes), which must count: 18 and 19 fill it to
            // 152, and 20 rotates it. So 16 to 19 move to ".1", 12 to 15 to ".2", and 08 to 11 are
            // dropped.
            again.Write(LogLevel.Info, "line 18");
            again.Write(LogLevel.Info, "line 19");
            again.Write(LogLevel.Info, "line 20");
        }

        string[] Lines(string suffix) => [.. File.ReadAllLines(LogPath + suffix).Select(l => l[^7..])];
        Assert.Equal(["line 20"], Lines(""));
        Assert.Equal(["line 16", "line 17", "line 18", "line 19"], Lines(".1"));
        Assert.Equal(["line 12", "line 13", "line 14", "line 15"], Lines(".2"));
        Assert.False(File.Exists(LogPath + ".3"));
        Assert.All(new[] { "", ".1", ".2" }, s => Assert.True(new FileInfo(LogPath + s).Length <= 152));
        Assert.Equal("", standardError.ToString());

        // Append mode lets the second sink go on after the existing lines. The sharing flags allow
        // the file to be read, renamed or deleted while it is open.
        static Stream Open(string path) => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    [Fact]
    public void AFullDiskMidRunSaysSoOnceAndTheLogGoesOnToStandardError()
    {
        // The stamped "fits" line takes 34 bytes and a line break, so it goes in under 40; the
        // first error line after it does not.
        var disk = new FullAfterStream(capacity: 40);
        using var sink = new FileLogSink(LogPath, standardError, _ => disk);

        sink.Write(LogLevel.Info, "fits");
        for (var i = 0; i < 5; i++)
        {
            sink.Write(LogLevel.Error, $"Preferences: disk is full {i}");
        }

        Assert.Contains("fits", disk.Written);
        var shown = standardError.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        var notice = Assert.Single(shown, l => l.Contains("Cannot write the log file"));
        Assert.Contains(LogPath, notice);
        Assert.Contains("No space left on device", notice);
        // All five are shown, so the line whose write failed is passed on as well, not only those
        // after it.
        Assert.Equal(5, shown.Count(l => l.Contains("ERROR Preferences: disk is full")));
    }

    [Fact]
    public void ALogFileThatCannotBeOpenedNeverStopsTheCaller()
    {
        // A regular file where the logs folder should be fails for every user, root included.
        File.WriteAllText(Path.Combine(folder.FullName, "logs"), "not a folder");

        using var sink = new FileLogSink(LogPath, standardError);
        // Neither the constructor nor this call may throw, although the file can never be opened.
        sink.Write(LogLevel.Error, "still logged");

        var shown = standardError.ToString();
        Assert.Contains("Cannot write the log file", shown);
        Assert.Contains("ERROR still logged", shown);
    }

    [Fact]
    public void WithoutAFallbackTheFailedFileOnlyDropsItsLines()
    {
        // Without a fallback writer the notice goes to Console.Error. That is shared by the whole
        // process, so it is put back even when the test fails.
        var original = Console.Error;
        Console.SetError(standardError);
        try
        {
            using var sink = new FileLogSink(LogPath, null, _ => new FullAfterStream(capacity: 0));
            sink.Write(LogLevel.Info, "dropped");
            sink.Write(LogLevel.Info, "dropped too");
        }
        finally
        {
            Console.SetError(original);
        }

        // Two lines were written, but only the notice appears.
        var notice = Assert.Single(standardError.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("shown on the console only", notice);
    }

    /// <summary>
    /// The tests close their sinks through using before this runs, so no log file is still open
    /// when the folder goes.
    /// </summary>
    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>A file on a disk with room for <c>capacity</c> bytes: past that, writes fail with ENOSPC.</summary>
    private sealed class FullAfterStream(int capacity) : MemoryStream
    {
        /// <summary>
        /// ToArray still works on a closed MemoryStream, so this can be read even after the sink
        /// has let go of the stream.
        /// </summary>
        public string Written => System.Text.Encoding.UTF8.GetString(ToArray());

        /// <summary>
        /// Hands span writes to the array overload, so the size check stands in one place.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write that would pass the limit stores nothing, not even the part that would fit;
            // filling the capacity exactly is allowed.
            if (Length + count > capacity)
            {
                throw new IOException("No space left on device", 28);
            }

            base.Write(buffer, offset, count);
        }
    }
}
