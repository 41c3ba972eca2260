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
        using var run = Start(args, env, milestones: false);
        return run.Finish(timeoutSeconds);
    }

    /// <summary>
    /// Starts a run and sends it <paramref name="signal"/> once it reaches the milestone <paramref name="name"/>
    /// <paramref name="value"/>; returns how it ended and how long it took after the signal.
    /// </summary>
    public static (int ExitCode, string Stdout, string Stderr, TimeSpan AfterSignal) Signal(
        IEnumerable<string> args, int signal, string name, string value, int timeoutSeconds = 120)
    {
        using var run = Start(args);
        run.Milestones.WaitFor(name, value);
        var sent = Stopwatch.StartNew();
        run.Send(signal);
        var (code, stdout, stderr) = run.Finish(timeoutSeconds);
        return (code, stdout, stderr, sent.Elapsed);
    }

    /// <summary>Starts a run that writes its milestones to a file of its own, unless <paramref name="milestones"/> is false.</summary>
    public static Running Start(IEnumerable<string> args, IDictionary<string, string>? env = null, bool milestones = true) => new(args, env, milestones);

    /// <summary>A run under way: its output is drained as it comes, so it never blocks on a full pipe.</summary>
    public sealed class Running : IDisposable
    {
        private const int Sigterm = 15;

        private readonly TempDir? folder;
        private readonly MilestoneWatch? milestones;
        private readonly Task<string> stdout;
        private readonly Task<string> stderr;
        private readonly string command;

        public Running(IEnumerable<string> args, IDictionary<string, string>? env, bool withMilestones)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(DllPath);
            foreach (var a in args)
            {
                psi.ArgumentList.Add(a);
            }

            if (withMilestones)
            {
                folder = new TempDir();
                psi.ArgumentList.Add("--milestones");
                psi.ArgumentList.Add(System.IO.Path.Combine(folder.Path, "milestones"));
            }

            foreach (var (k, v) in env ?? new Dictionary<string, string>())
            {
                psi.Environment[k] = v;
            }

            command = "tazzle " + string.Join(' ', args);
            Process = Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet");
            stdout = Process.StandardOutput.ReadToEndAsync();
            stderr = Process.StandardError.ReadToEndAsync();
            if (folder != null)
            {
                milestones = new MilestoneWatch(System.IO.Path.Combine(folder.Path, "milestones"), Process);
            }
        }

        public Process Process { get; }

        public MilestoneWatch Milestones => milestones ?? throw new InvalidOperationException("this run writes no milestones");

        /// <summary>Ends the run as closing the window does.</summary>
        public void Terminate() => Send(Sigterm);

        public void Send(int signal)
        {
            if (!Process.HasExited && Kill(Process.Id, signal) != 0)
            {
                throw new InvalidOperationException($"could not send signal {signal} to the run");
            }
        }

        /// <summary>Waits for the run to end and returns its exit code and output.</summary>
        public (int ExitCode, string Stdout, string Stderr) Finish(int timeoutSeconds)
        {
            if (!Process.WaitForExit(timeoutSeconds * 1000))
            {
                Process.Kill(entireProcessTree: true);
                throw new TimeoutException($"{command} did not finish in {timeoutSeconds} s");
            }

            return (Process.ExitCode, stdout.Result, stderr.Result);
        }

        public void Dispose()
        {
            if (!Process.HasExited)
            {
                Process.Kill(entireProcessTree: true);
                Process.WaitForExit();
            }

            milestones?.Dispose();
            Process.Dispose();
            folder?.Dispose();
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
