using System.Diagnostics;
using System.Globalization;

namespace Tazzle.Desktop.Tests;

/// <summary>
/// An X display for window tests, with a window manager on it as on a desktop, so full screen and resizes are the
/// window manager's to grant. The test run shares one: DISPLAY when set (CI's Xvfb with openbox), else an Xvfb of its
/// own. A test that drives the pointer or the keyboard takes a display of its own, so the windows of tests running
/// beside it neither cover its window nor take its focus.
/// </summary>
internal sealed class TestDisplay : IDisposable
{
    /// <summary>The size of the displays started here, and the least the window shapes of the tests need.</summary>
    public const int Width = 2560;
    public const int Height = 1440;

    private const string Xvfb = "/usr/bin/Xvfb";
    private const string Openbox = "/usr/bin/openbox";
    private const string XdotoolPath = "/usr/bin/xdotool";
    private const string WindowManagerReady = "tazzle-test-window-manager-ready";
    private const int Sigterm = 15;
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);

    private static readonly Lazy<TestDisplay?> SharedDisplay = new(OpenShared);

    /// <summary>Xvfb and openbox when they were started here; stopped in reverse order.</summary>
    private readonly List<Process> servers;

    private TestDisplay(string name, (int Width, int Height) size, List<Process> servers)
    {
        Name = name;
        Size = size;
        this.servers = servers;
    }

    /// <summary>The DISPLAY value, e.g. ":93".</summary>
    public string Name { get; }

    /// <summary>The screen's size, (0, 0) when it cannot be asked (no xdotool).</summary>
    public (int Width, int Height) Size { get; }

    public static bool XdotoolInstalled => File.Exists(XdotoolPath);

    /// <summary>The display the test run shares; the test is skipped when there is none.</summary>
    public static TestDisplay Shared()
    {
        var display = SharedDisplay.Value;
        Skip.If(display == null, "No DISPLAY is set and Xvfb is not installed; the window tests need a display.");
        return display!;
    }

    /// <summary>A display of the test's own with a window manager, for tests that press keys or move the pointer.</summary>
    public static TestDisplay Own() => Own(Width, Height);

    /// <summary>A display of the test's own of the given size, for tests whose windows must meet the display's edges.</summary>
    public static TestDisplay Own(int width, int height)
    {
        Skip.IfNot(File.Exists(Xvfb), "Xvfb is not installed; a test that drives the pointer or the keys needs a display of its own.");
        Skip.IfNot(XdotoolInstalled, "xdotool is not installed; the test drives the window with it.");
        return Start(width, height);
    }

    /// <summary>Skips the test unless the display holds <paramref name="width"/> × <paramref name="height"/> with room for a frame.</summary>
    public void NeedRoom(int width, int height) =>
        Skip.If(Size.Width < width + 100 || Size.Height < height + 100, $"The display {Name} is {Size.Width}x{Size.Height}; the test needs windows of {width}x{height} (run it on one of {Width}x{Height}).");

    /// <summary>Runs xdotool on this display and returns what it printed.</summary>
    public string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo(XdotoolPath) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = Name;
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start xdotool");
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish");
        }

        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {error.Result}");
        }

        return output.Result.Trim();
    }

    /// <summary>
    /// The window of <paramref name="process"/>, as xdotool names it; asked once it has shown a frame. The search walks
    /// every window of the display, and one of a run beside it may go in the middle of it.
    /// </summary>
    public string WindowOf(Process process)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return Xdotool("search", "--pid", process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];
            }
            catch (InvalidOperationException e) when (attempt < 3 && e.Message.Contains("BadWindow", StringComparison.Ordinal))
            {
            }
        }
    }

    public void Dispose()
    {
        for (var i = servers.Count - 1; i >= 0; i--)
        {
            Stop(servers[i]);
        }

        servers.Clear();
    }

    private static TestDisplay? OpenShared()
    {
        var ambient = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(ambient))
        {
            return new TestDisplay(ambient, Geometry(ambient), []);
        }

        if (!File.Exists(Xvfb))
        {
            return null;
        }

        var display = Start(Width, Height);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => display.Dispose();
        return display;
    }

    /// <summary>Xvfb picks a free display and writes its number once it takes connections; openbox runs its start-up command once it manages the screen.</summary>
    private static TestDisplay Start(int width, int height)
    {
        var servers = new List<Process>();
        try
        {
            var xvfb = Launch(Xvfb, ["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp"], null);
            servers.Add(xvfb);
            var number = ReadLine(xvfb, static _ => true) ?? throw new InvalidOperationException("Xvfb did not start");
            var name = ":" + int.Parse(number, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
            _ = xvfb.StandardOutput.ReadToEndAsync();
            if (File.Exists(Openbox))
            {
                var openbox = Launch(Openbox, ["--startup", "echo " + WindowManagerReady], name);
                servers.Add(openbox);
                if (ReadLine(openbox, static line => line == WindowManagerReady) == null)
                {
                    throw new InvalidOperationException("openbox did not start on " + name);
                }

                _ = openbox.StandardOutput.ReadToEndAsync();
            }

            return new TestDisplay(name, (width, height), servers);
        }
        catch
        {
            servers.ForEach(Stop);
            throw;
        }
    }

    private static Process Launch(string program, string[] args, string? display)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        if (display != null)
        {
            psi.Environment["DISPLAY"] = display;
        }

        var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + program);
        _ = p.StandardError.ReadToEndAsync();
        return p;
    }

    /// <summary>The first line of standard output that <paramref name="wanted"/> accepts; null when the output ends or the bound passes first.</summary>
    private static string? ReadLine(Process p, Func<string, bool> wanted)
    {
        var reading = Task.Run(() =>
        {
            while (p.StandardOutput.ReadLine() is { } line)
            {
                if (wanted(line.Trim()))
                {
                    return line.Trim();
                }
            }

            return null;
        });
        return reading.Wait(StartLimit) ? reading.Result : null;
    }

    private static (int Width, int Height) Geometry(string display)
    {
        if (!XdotoolInstalled)
        {
            return (0, 0);
        }

        var parts = new TestDisplay(display, (0, 0), []).Xdotool("getdisplaygeometry").Split(' ');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Asks the server to end, so it removes its lock file and socket, and kills it if it does not.</summary>
    private static void Stop(Process server)
    {
        if (!server.HasExited && (Kill(server.Id, Sigterm) != 0 || !server.WaitForExit(5000)))
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
