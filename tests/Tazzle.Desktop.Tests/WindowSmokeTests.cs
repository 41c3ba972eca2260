using System.Diagnostics;
using StbImageSharp;

namespace Tazzle.Desktop.Tests;

/// <summary>Runs the real window under a virtual display and checks the screenshot shows something.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private Process? xvfb;

    [SkippableFact]
    public void WindowRunWritesANonBlankScreenshot()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            display = StartXvfb();
            Skip.If(display == null, "Xvfb is not installed and no DISPLAY is set; the window smoke test needs one.");
        }

        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "shot.png");
        var (code, _, stderr) = TazzleProcess.Run(
            ["--frames", "120", "--autoplay=1", "--screenshot", shot, "--data-dir", dir.Path],
            new Dictionary<string, string> { ["DISPLAY"] = display! });

        Assert.True(code == 0, stderr);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);
        Assert.True(DistinctColours(image.Data) > 50, "the screenshot is (nearly) one colour");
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

    private static int DistinctColours(byte[] rgba)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4 * 7)
        {
            seen.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        }

        return seen.Count;
    }

    private string? StartXvfb()
    {
        if (!File.Exists("/usr/bin/Xvfb"))
        {
            return null;
        }

        for (var n = 90 + Environment.ProcessId % 50; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock"))
            {
                continue;
            }

            xvfb = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", $":{n} -screen 0 1280x1024x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true });
            for (var i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++)
            {
                Thread.Sleep(100);
            }

            if (xvfb is { HasExited: false })
            {
                return $":{n}";
            }
        }

        return null;
    }
}
