/*
 * Supplies the DISPLAY value for a window test, taken from the environment or from an Xvfb process
 * started here. Dispose ends only a process this object started.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tazzle.Desktop.Tests;

/// <summary>The display a window test runs on: the one set, else an Xvfb of its own; the test is skipped without either.</summary>
internal sealed class AmbientDisplay : IDisposable
{
    private Process? xvfb;

    public Dictionary<string, string> Environment()
    {
        var display = System.Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            display = Start();
            Skip.If(display == null, "Xvfb is not installed and no DISPLAY is set; the window test needs one.");
        }

        return new Dictionary<string, string> { ["DISPLAY"] = display! };
    }

    public void Dispose()
    {
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }

        xvfb?.Dispose();
    }

    private string? Start()
    {
        if (!File.Exists("/usr/bin/Xvfb"))
        {
            return null;
        }

        // The process id spreads the starting numbers over 90 to 139, so parallel test processes
        // seldom collide: id 1234 starts at 124. Numbers with a lock file are skipped.
        for (var n = 90 + System.Environment.ProcessId % 50; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock"))
            {
                continue;
            }

            xvfb = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", $":{n} -screen 0 1280x1024x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true });
            // Waits up to 5 seconds (50 times 100 ms) for the socket that clients connect to.
            for (var i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++)
            {
                Thread.Sleep(100);
            }

            // A server that has already exited did not get this number, so the loop tries the
            // next.
            if (xvfb is { HasExited: false })
            {
                return ":" + n.ToString(CultureInfo.InvariantCulture);
            }
        }

        return null;
    }
}
