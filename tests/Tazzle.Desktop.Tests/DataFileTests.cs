using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text.Json;

namespace Tazzle.Desktop.Tests;

/// <summary>The data folder's files as people and programs leave them: huge, FIFOs, folders, links, and whom they are open to.</summary>
public sealed class DataFileTests
{
    // A read of a whole 2 GB file cannot fit: the run must read no more than its bound.
    private static readonly Dictionary<string, string> SmallHeap = new() { ["DOTNET_GCHeapHardLimit"] = "0xC000000" };

    private static readonly string[] GameFiles =
    [
        "prefs.db", "prefs.db-wal", "prefs.db-shm", "reward-service.db", "reward-service.db-wal", "reward-service.db-shm",
        "puid.txt", "qz_config.dat", "analytics.jsonl", "settings.json", "startup.jitprofile", "logs/tazzle.log",
    ];

    /// <summary>
    /// Each file the game reads, replaced by a 2 GB file, a FIFO or a directory: settings stop the start, the rest are
    /// set aside with one error, and nothing hangs or fills the memory. The cached rules are read when the service
    /// cannot be reached.
    /// </summary>
    [Theory]
    [InlineData("settings.json", "huge", "larger than 1 MiB")]
    [InlineData("settings.json", "fifo", "a FIFO, not a regular file")]
    [InlineData("settings.json", "folder", "a directory, not a regular file")]
    [InlineData("puid.txt", "huge", "larger than 1 KiB")]
    [InlineData("puid.txt", "fifo", "a FIFO, not a regular file")]
    [InlineData("qz_config.dat", "huge", "larger than 1 MiB")]
    [InlineData("qz_config.dat", "fifo", "a FIFO, not a regular file")]
    [InlineData("qz_config.dat", "folder", "a directory, not a regular file")]
    [InlineData("startup.jitprofile", "huge", "larger than 4 MiB")]
    [InlineData("startup.jitprofile", "fifo", "a FIFO, not a regular file")]
    [InlineData("prefs.db", "fifo", "a FIFO, not a regular file")]
    [InlineData("analytics.jsonl", "fifo", "a FIFO, not a regular file")]
    public void AFileTheGameReads_ThatIsHugeOrNotAFile_IsRefusedWithoutReadingIt(string name, string kind, string message)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, name);
        Make(path, kind);
        string[] service = name == "qz_config.dat" ? ["--reward-service", "http://127.0.0.1:9"] : [];

        var (code, stdout, stderr) = TazzleProcess.Run(["--headless", "--frames", "120", "--report", "-", "--data-dir", dir.Path, .. service], SmallHeap, timeoutSeconds: 60);

        if (name == Settings.FileName)
        {
            Assert.Equal(2, code);
            Assert.Equal($"tazzle: cannot read {path}: it is {message}", stderr.Trim().Split(" (")[0]);
            return;
        }

        Assert.True(code == 0, stderr);
        var log = Shared.Read(Path.Combine(dir.Path, "logs", "tazzle.log"));
        Assert.Single(log.Split('\n'), l => l.Contains(" ERROR ", StringComparison.Ordinal) && l.Contains(message, StringComparison.Ordinal) && l.Contains(name, StringComparison.Ordinal));
        if (name != "qz_config.dat")
        {
            // The dead service's own errors aside, the one above is the run's only one, and the cash layer is on.
            var report = JsonDocument.Parse(stdout).RootElement;
            Assert.Equal(1, report.GetProperty("errors").GetInt32());
            Assert.True(report.GetProperty("ppActive").GetBoolean(), "the cash layer was off");
        }
    }

    /// <summary>
    /// Every file the game writes in its folder, made a link to a file elsewhere (the folder itself a link too): each
    /// target is left as it was, each link becomes the game's own file with one error, and the game plays.
    /// </summary>
    [Fact]
    public void AGameFileThatIsALink_IsReplacedByAFileOfTheGamesOwn_NeverWrittenThrough()
    {
        using var dir = new TempDir();
        using var elsewhere = new TempDir();
        var real = Path.Combine(dir.Path, "real");
        Directory.CreateDirectory(Path.Combine(real, "logs"));
        var data = Path.Combine(dir.Path, "data");
        File.CreateSymbolicLink(data, real);
        foreach (var name in GameFiles)
        {
            var target = Path.Combine(elsewhere.Path, name.Replace('/', '_'));
            File.WriteAllText(target, name == Settings.FileName ? "{}" : "someone else's " + name);
            File.CreateSymbolicLink(Path.Combine(real, name), target);
        }

        var (code, stdout, stderr) = TazzleProcess.Run(["--headless", "--autoplay=1", "--frames", "600", "--report", "-", "--data-dir", data]);

        Assert.True(code == 0, stderr);
        var log = Shared.Read(Path.Combine(real, "logs", "tazzle.log"));
        foreach (var name in GameFiles)
        {
            Assert.Equal(name == Settings.FileName ? "{}" : "someone else's " + name, File.ReadAllText(Path.Combine(elsewhere.Path, name.Replace('/', '_'))));
            var file = new FileInfo(Path.Combine(real, name));
            Assert.True(file.LinkTarget == null && (file.Exists || name.EndsWith("-wal", StringComparison.Ordinal) || name.EndsWith("-shm", StringComparison.Ordinal)), $"{name} is still a link or missing");
            Assert.Single(log.Split('\n'), l => l.Contains(" ERROR ", StringComparison.Ordinal) && l.Contains(Path.Combine(data, name) + " was a symbolic link", StringComparison.Ordinal));
        }

        // The one more is the player id: the other installation's text is no id.
        Assert.Equal(GameFiles.Length + 1, JsonDocument.Parse(stdout).RootElement.GetProperty("errors").GetInt32());
        Assert.True(JsonDocument.Parse(stdout).RootElement.GetProperty("ppActive").GetBoolean(), "the cash layer was off");
    }

    /// <summary>
    /// A first launch on a folder it makes: the folders are the user's alone and every file in them too, the
    /// databases' journals (left behind by a kill), the runtime's list of compiled methods and the recording included;
    /// a file or the logs folder left open to others by an older build is closed to them.
    /// </summary>
    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void TheGamesFoldersAndFiles_AreTheUsersAlone()
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "made", "data");
        var recording = Path.Combine(dir.Path, "run.jsonl");

        Assert.Equal(0, TazzleProcess.Run(["--headless", "--autoplay=1", "--frames", "600", "--record", recording, "--data-dir", data]).ExitCode);
        File.SetUnixFileMode(Path.Combine(data, "analytics.jsonl"), (UnixFileMode)0b110_100_100);
        File.SetUnixFileMode(Path.Combine(data, "logs"), (UnixFileMode)0b111_101_101);
        using (var killed = TazzleProcess.Start(["--headless", "--autoplay=1", "--seconds", "100000", "--data-dir", data]))
        {
            killed.Milestones.WaitFor("level");
            killed.Send(9);
            killed.Finish(120);
        }

        const UnixFileMode File600 = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        const UnixFileMode Folder700 = File600 | UnixFileMode.UserExecute;
        Assert.Equal(Folder700, File.GetUnixFileMode(Path.GetDirectoryName(data)!));
        Assert.Equal(Folder700, File.GetUnixFileMode(data));
        Assert.Equal(Folder700, File.GetUnixFileMode(Path.Combine(data, "logs")));
        var files = Directory.GetFiles(data, "*", SearchOption.AllDirectories).Append(recording).ToArray();
        foreach (var name in new[] { "prefs.db-wal", "prefs.db-shm", "startup.jitprofile", "reward-service.db", "tazzle.lock" })
        {
            Assert.Contains(Path.Combine(data, name), files);
        }

        Assert.All(files, f => Assert.True(File.GetUnixFileMode(f) == File600, $"{f} is {File.GetUnixFileMode(f)}"));
    }

    private static void Make(string path, string kind)
    {
        switch (kind)
        {
            case "huge":
                // Sparse: 2 GB long, no blocks on the disk.
                using (var file = File.Create(path))
                {
                    file.SetLength(2L << 30);
                }

                break;
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }
    }
}
