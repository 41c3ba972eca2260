/*
 * Runs the program as a separate process for 120 frames, then loads the screenshot it left in a
 * temporary folder; the exit code is checked first, so a failed start shows its stderr instead of
 * a missing file.
 */
namespace Tazzle.Desktop.Tests;

/// <summary>Runs the real window under a virtual display and checks the screenshot shows something.</summary>
public sealed class WindowSmokeTests
{
    [SkippableFact]
    public void WindowRunWritesANonBlankScreenshot()
    {
        var env = new Dictionary<string, string> { ["DISPLAY"] = TestDisplay.Shared().Name };
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "shot.png");
        var (code, _, stderr) = TazzleProcess.Run(
            ["--frames", "120", "--autoplay=1", "--screenshot", shot, "--data-dir", dir.Path],
            env);

        Assert.True(code == 0, stderr);
        var image = WindowRun.Image(shot);
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);
        // DistinctColours samples one pixel in seven and ignores alpha, so its count can fall
        // short of the image's real number of colours but cannot exceed it.
        Assert.True(WindowRun.DistinctColours(image.Data) > 50, "the screenshot is (nearly) one colour");
    }
}
