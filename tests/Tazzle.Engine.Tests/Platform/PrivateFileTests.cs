/*
 * Checks file handling that accepts only regular files and keeps what it writes readable by the
 * owner alone. The tests put links, FIFOs, folders and oversized files where a plain file is
 * expected, then call ReadText, Replace or Claim and look at the result, the refusal message and
 * what is left on disk. A capturing sink is registered with the global log while a test runs, so
 * logged errors can be counted too.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text;

namespace Tazzle.Engine.Tests.Platform;

[UnsupportedOSPlatform("windows")]
public sealed class PrivateFileTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tazzle-private-");
    private readonly CaptureLogSink log = new();

    /// <summary>
    /// The log is global, so Dispose must take this sink out again or it would go on collecting
    /// from later tests.
    /// </summary>
    public PrivateFileTests() => Log.AddSink(log);

    /// <summary>
    /// Hides the framework class of the same name within these tests, hence the full name in its
    /// body.
    /// </summary>
    private string Path(string name) => System.IO.Path.Combine(folder.FullName, name);

    public void Dispose()
    {
        Log.RemoveSink(log);
        folder.Delete(recursive: true);
    }

    [Theory]
    [InlineData(1024, null)]
    [InlineData(1025, "it is larger than 1 KiB (1025 bytes or more)")]
    public void ReadText_ReadsAFileUpToItsBound_AndRefusesOneByteMore(int length, string? refusal)
    {
        // Three bytes of UTF-8 byte order mark plus letters make exactly the given length. The
        // mark counts towards the bound but is not returned: 1024 bytes give 1021 letters.
        File.WriteAllBytes(Path("id"), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(new string('a', length - 3))]);

        if (refusal == null)
        {
            Assert.Equal(new string('a', length - 3), PrivateFile.ReadText(Path("id"), 1024));
        }
        else
        {
            Assert.Equal(refusal, Assert.ThrowsAny<IOException>(() => PrivateFile.ReadText(Path("id"), 1024)).Message);
        }
    }

    [Theory]
    [InlineData("fifo", "it is a FIFO, not a regular file")]
    [InlineData("folder", "it is a directory, not a regular file")]
    [InlineData("link to /dev/zero", "it is a character device, not a regular file")]
    public void ReadText_RefusesWhatIsNotARegularFile_WithoutOpeningIt(string kind, string refusal)
    {
        var path = Path("settings.json");
        // Opening a FIFO without a writer would block and /dev/zero never ends, so the type has to
        // be known before opening. The link is judged by what it points to, a character device.
        switch (kind)
        {
            case "fifo":
                MakeFifo(path);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }

        Assert.Equal(refusal, Assert.ThrowsAny<IOException>(() => PrivateFile.ReadText(path, 1 << 20)).Message);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    public void Replace_PutsAFileOfItsOwnInPlace_NeverWritingIntoWhatWasThere(string kind)
    {
        // In the link case this is the file a careless write would reach through the link.
        var target = Path("elsewhere");
        File.WriteAllText(target, "theirs");
        if (kind == "link")
        {
            File.CreateSymbolicLink(Path("puid.txt"), target);
        }
        else
        {
            MakeFifo(Path("puid.txt"));
        }

        PrivateFile.Replace(Path("puid.txt"), "ours");

        Assert.Equal("theirs", File.ReadAllText(target));
        // Checked before the read below, which would hang on a FIFO left in place.
        Assert.True(PrivateFile.IsRegularFile(Path("puid.txt")));
        Assert.Equal("ours", File.ReadAllText(Path("puid.txt")));
        Assert.Equal(PrivateFile.OwnerOnly, File.GetUnixFileMode(Path("puid.txt")));
        // Replacing a link logs one error that names its target; replacing a FIFO logs no such
        // line.
        Assert.Equal(kind == "link" ? 1 : 0, log.Errors.Count(e => e.Contains("was a symbolic link to " + target, StringComparison.Ordinal)));
    }

    [Fact]
    public void Claim_RemovesALink_MakesAFileOwnerOnly_AndRefusesAFifo()
    {
        File.WriteAllText(Path("target"), "theirs");
        File.CreateSymbolicLink(Path("prefs.db"), Path("target"));
        File.WriteAllText(Path("analytics.jsonl"), "");
        // The bits are rw-r--r--, so the owner-only check below can pass only if Claim narrowed
        // them.
        File.SetUnixFileMode(Path("analytics.jsonl"), (UnixFileMode)0b110_100_100);
        MakeFifo(Path("prefs.db-wal"));

        // True reports that a link was removed; a regular file that was kept gives false.
        Assert.True(PrivateFile.Claim(Path("prefs.db")));
        Assert.False(PrivateFile.Claim(Path("analytics.jsonl")));
        var refused = Assert.ThrowsAny<IOException>(() => PrivateFile.Claim(Path("prefs.db-wal")));

        // The target still exists, so a link left in place would make this check fail.
        Assert.False(File.Exists(Path("prefs.db")));
        Assert.Equal("theirs", File.ReadAllText(Path("target")));
        Assert.Equal(PrivateFile.OwnerOnly, File.GetUnixFileMode(Path("analytics.jsonl")));
        Assert.Contains("a FIFO, not a regular file", refused.Message);
        // Three claims leave one logged error; the refusal reaches the caller as an exception.
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// Runs the system's mkfifo command and checks its exit code, so a FIFO that could not be made
    /// fails here and not in a later check.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
