/*
 * Starts the tazzle assembly under dotnet as a child process and collects its exit code and both
 * output streams. Run waits for a normal end; Signal first polls until the caller's condition
 * holds, then sends a Unix signal and times the shutdown. Both kill the process tree when the run
 * outlasts its limit. TempDir supplies the throwaway folder that such runs can use for their data.
 */
using System.Diagnostics;

namespace Tazzle.Desktop.Tests;

/// <summary>Runs the built `tazzle` executable as a child process, as a player or CI would.</summary>
internal static class TazzleProcess
{
    /// <summary>
    /// The assembly is expected beside the test assembly, in the test's output folder.
    /// </summary>
    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "tazzle.dll");

    public static (int ExitCode, string Stdout, string Stderr) Run(IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList quotes each entry itself, so paths with spaces arrive whole.
        psi.ArgumentList.Add(DllPath);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        if (env != null)
        {
            foreach (var (k, v) in env)
            {
                // The child inherits the test's environment; these entries are added to it or
                // replace values of the same name.
                psi.Environment[k] = v;
            }
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet");
        // Both reads start before the wait: a child that fills one pipe while nobody reads it
        // would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"tazzle {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }

        // The process has ended, so these results wait just for the last of the output.
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Starts a run, sends it <paramref name="signal"/> once <paramref name="ready"/> holds for its data folder, and
    /// returns how it ended and how long it took after the signal. Waits are bounded generously for a loaded machine.
    /// </summary>
    public static (int ExitCode, string Stdout, string Stderr, TimeSpan AfterSignal) Signal(
        IEnumerable<string> args, int signal, Func<bool> ready, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DllPath);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            var deadline = Stopwatch.StartNew();
            while (!ready())
            {
                // A run that exits before it is ready will not become ready, so waiting stops at
                // once and does not use up the limit.
                if (p.HasExited || deadline.Elapsed.TotalSeconds > timeoutSeconds)
                {
                    throw new TimeoutException($"tazzle {string.Join(' ', args)} did not get ready: {stderr.Result}");
                }

                Thread.Sleep(50);
            }

            // The watch starts before the signal is sent, so the returned time covers delivery,
            // shutdown and reading the remaining output.
            var sent = Stopwatch.StartNew();
            if (Kill(p.Id, signal) != 0)
            {
                throw new InvalidOperationException("could not signal the run");
            }

            if (!p.WaitForExit(timeoutSeconds * 1000))
            {
                throw new TimeoutException($"tazzle did not end within {timeoutSeconds} s of signal {signal}");
            }

            return (p.ExitCode, stdout.Result, stderr.Result, sent.Elapsed);
        }
        finally
        {
            // Every failure path leaves through here, so a run that ignored its signal does not
            // outlive the test.
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
            }
        }
    }

    /// <summary>
    /// The C library's kill, which returns 0 on success; Signal therefore works on Unix systems
    /// alone.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}

/// <summary>A temporary data folder, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("tazzle-test-").FullName;

    public void Dispose()
    {
        try
        {
            // A folder that is already gone or still in use raises an IOException, which is
            // ignored so that cleanup does not fail a test that passed.
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
