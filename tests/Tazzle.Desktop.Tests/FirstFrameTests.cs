namespace Tazzle.Desktop.Tests;

/// <summary>
/// The window's first frame, the one a player sees the moment the window appears. A run of one frame writes its
/// screenshot from the back buffer just before that frame is presented, so the picture is the buffer the window shows:
/// where the driver's buffer is smaller than the window (the size the window was made at, 800 × 480), the rest of the
/// picture stays black.
/// </summary>
public sealed class FirstFrameTests
{
    /// <summary>A pixel this dark counts as black: the splash's darkest colour is well above it.</summary>
    private const int Black = 10;

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void TheFirstFrame_FillsTheWindow(int width, int height)
    {
        var display = TestDisplay.Shared();
        Skip.If(display.Size.Width < width || display.Size.Height < height + 100, $"The display {display.Name} is {display.Size.Width}x{display.Size.Height}; the test needs a window of {width}x{height}.");
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "first.png");
        using var run = TazzleProcess.Start(
            ["--window", WindowScreens.Size(width, height), "--frames", "1", "--screenshot", shot, "--data-dir", dir.Path],
            new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        var shown = run.Milestones.WaitFor("shown");
        var (code, _, stderr) = run.Finish(120);

        Assert.True(code == 0, stderr);
        Assert.Equal(WindowScreens.Size(width, height), shown.Value);
        var image = WindowRun.Image(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        var (black, first) = BlackPixels(image);
        Assert.True(black == 0, $"{black} of {width * height} pixels of the first frame are black, the first at {first}");
    }

    private static (int Count, (int X, int Y) First) BlackPixels(StbImageSharp.ImageResult image)
    {
        var count = 0;
        var first = (-1, -1);
        for (var i = 0; i < image.Width * image.Height; i++)
        {
            var p = i * 4;
            if (Math.Max(image.Data[p], Math.Max(image.Data[p + 1], image.Data[p + 2])) < Black)
            {
                if (count++ == 0)
                {
                    first = (i % image.Width, i / image.Width);
                }
            }
        }

        return (count, first);
    }
}
