/*
 * Checks that a preference write which has returned survives the sudden death of its process. The
 * test starts this assembly as a child, reads the round numbers it prints, kills it, then reopens
 * the database and compares every reported round. PrefsWriter supplies the keys and expected
 * values to both sides, so writer and checker cannot drift apart.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tazzle.Engine.Tests.Prefs;

/// <summary>
/// A child process writes preferences and is killed (SIGKILL) in the middle of writing; everything it reported
/// as set must be there on reopen. The child is this test assembly, run with a startup hook (<see cref="PrefsWriter"/>).
/// </summary>
public sealed class PrefsKillTests : EngineTest, IDisposable
{
    private const int ReportedRounds = 150;
    /// <summary>
    /// Applies to each awaited line and to the exit, not to the run as a whole.
    /// </summary>
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromSeconds(90);
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tazzle-prefs-kill-");

    [Fact]
    public async Task NothingThatWasSetIsLostWhenTheProcessIsKilled()
    {
        var dbPath = Path.Combine(folder.FullName, "prefs.db");
        var assembly = typeof(PrefsKillTests).Assembly.Location;
        var start = new ProcessStartInfo(DotnetHost(), ["exec", assembly])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The hook runs inside the child before its Main, and acts because the next variable names
        // a database; without that variable it does nothing.
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        start.Environment[PrefsWriter.DbPathVariable] = dbPath;

        using var child = Process.Start(start)!;
        var errors = new System.Text.StringBuilder();
        child.ErrorDataReceived += (_, e) => errors.AppendLine(e.Data);
        // Draining standard error in the background keeps a full pipe from blocking the child, and
        // keeps its text for the failure message.
        child.BeginErrorReadLine();
        var lastReported = -1;
        try
        {
            while (lastReported < ReportedRounds)
            {
                var line = await child.StandardOutput.ReadLineAsync().WaitAsync(ChildTimeout);
                // A null line means the child closed its output, so it ended before it could be
                // killed.
                Assert.True(line != null, $"The writer process ended early (exit {(child.HasExited ? child.ExitCode : -1)}): {errors}");
                lastReported = int.Parse(line, CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            // Killing in the finally block leaves no child behind when a read or assertion fails.
            // Waiting for the exit makes ExitCode readable and ends the child's hold on the
            // database.
            child.Kill();
            await child.WaitForExitAsync().WaitAsync(ChildTimeout);
        }

        if (OperatingSystem.IsLinux())
        {
            // A process ended by a signal reports 128 plus its number, so 137 proves that SIGKILL
            // ended it.
            Assert.Equal(128 + 9, child.ExitCode);
        }

        // A clean close would have removed this file, so its presence shows the writer was cut
        // off.
        Assert.True(File.Exists(dbPath + "-wal"), "A killed writer leaves its WAL journal behind.");
        using var reopened = new SqlitePrefsStore(dbPath);
        // The child prints a round after its writes return, so rounds up to the last one read must
        // be complete. Later rounds may exist in part and are not checked.
        for (var round = 0; round <= lastReported; round++)
        {
            // Every fifth round deletes its int key again: round 5 must read as null, round 6 as
            // 6.
            Assert.Equal(PrefsWriter.Deleted(round) ? null : PrefValue.Of(round), Read(reopened, PrefsWriter.IntKey(round)));
            Assert.Equal(PrefValue.Of(PrefsWriter.FloatOf(round)), Read(reopened, PrefsWriter.FloatKey(round)));
            Assert.Equal(PrefValue.Of(PrefsWriter.TextOf(round)), Read(reopened, PrefsWriter.TextKey(round)));
        }

        Assert.Empty(LogCapture.Errors);
    }

    void IDisposable.Dispose()
    {
        Dispose();
        folder.Delete(recursive: true);
    }

    private static PrefValue? Read(SqlitePrefsStore store, string key) => store.TryGet(key, out var v) ? v : null;

    /// <summary>The host that runs this test (dotnet), so the child runs on the same runtime.</summary>
    private static string DotnetHost()
    {
        // The dotnet command line sets this variable for its children. Failing that, the current
        // process is used if it is dotnet itself, and otherwise the name is left to the search
        // path.
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli))
        {
            return fromCli;
        }

        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
