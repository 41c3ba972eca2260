/*
 * Drives a sqlite3 process so that a test can hold a database lock from outside its own process.
 * Run sends statements down standard input followed by a query that prints a numbered marker, then
 * reads output until that marker appears. Standard error is collected on another thread, under a
 * lock, and makes Run fail.
 */
using System.Diagnostics;

namespace Tazzle.Engine.Tests.Prefs;

/// <summary>
/// Another program on a database: the sqlite3 shell, fed statements on its standard input. Each call returns once the
/// shell has run what it was given.
/// </summary>
internal sealed class SqliteShell : IDisposable
{
    private static readonly TimeSpan Answer = TimeSpan.FromSeconds(30);
    private readonly Process shell;
    private readonly System.Text.StringBuilder errors = new();
    private int marks;

    public SqliteShell(string dbPath)
    {
        var start = new ProcessStartInfo("sqlite3", ["-batch", dbPath])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try
        {
            shell = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("These tests hold a lock from the sqlite3 shell: install it (apt-get install sqlite3).", e);
        }

        shell.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        shell.BeginErrorReadLine();
    }

    /// <summary>Runs <paramref name="sql"/> and waits until the shell has done so.</summary>
    public void Run(string sql)
    {
        var mark = $"done {++marks}";
        shell.StandardInput.WriteLine(sql);
        shell.StandardInput.WriteLine($"SELECT '{mark}';");
        shell.StandardInput.Flush();
        var waiting = shell.StandardOutput.ReadLineAsync();
        // Skips output of the statements themselves. The loop also ends when an answer takes 30
        // seconds or the output closes, and the assertion below then fails.
        while (waiting.Wait(Answer) && waiting.Result is { } line && line != mark)
        {
            waiting = shell.StandardOutput.ReadLineAsync();
        }

        lock (errors)
        {
            // The error text is never cleared, so one complaint from the shell fails later calls
            // too.
            Assert.True(waiting.IsCompleted && waiting.Result == mark && errors.Length == 0, $"sqlite3 did not run: {sql} ({errors})");
        }
    }

    public void Dispose()
    {
        // End of input makes the shell quit, and SQLite rolls back a transaction left open.
        shell.StandardInput.Close();
        if (!shell.WaitForExit(Answer))
        {
            shell.Kill();
        }

        shell.Dispose();
    }
}
