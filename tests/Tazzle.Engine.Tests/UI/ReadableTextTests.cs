/*
 * Checks the smallest capital height, in pixels, that a window size calls for, and that texts grow
 * to it only on a canvas whose scaler asks for readable text.
 */
using System.Numerics;

namespace Tazzle.Engine.Tests.UI;

public sealed class ReadableTextTests : UiTest
{
    /// <summary>
    /// The rows sit on the limits: 540 by 960 gives 12 but 540 by 959 gives 11, and a side of 400
    /// still gives 11 where 399 gives 0, in either orientation.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 12f)]
    [InlineData(2560, 1440, 12f)]
    [InlineData(400, 700, 11f)]
    [InlineData(900, 600, 11f)]
    [InlineData(800, 450, 11f)]
    [InlineData(400, 400, 11f)]
    [InlineData(540, 959, 11f)]
    [InlineData(399, 900, 0f)]
    [InlineData(900, 399, 0f)]
    public void TheLeastCapitalsOfAWindow(int width, int height, float caps) =>
        Assert.Equal(caps, ReadableText.MinCapPixels(width, height), 3);

    [Fact]
    public void ATextOnAReadableCanvas_GrowsToTheWindowsLeast_AndKeepsALargerSize()
    {
        Screen.SetSize(270, 480);
        var canvas = MakeCanvas("Canvas");
        var small = UiKit.Label(MakeRect("Small", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 40)), "SCORE", 12, Color.White);
        var large = UiKit.Label(MakeRect("Large", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80)), "PLAY", 60, Color.White);

        // Under 400 pixels a side, and on a canvas that does not ask, texts keep their size.
        Assert.Equal((12, 60), (small.FontSize, large.FontSize));
        Screen.SetSize(450, 800);
        Assert.Equal((12, 60), (small.FontSize, large.FontSize));

        canvas.GetComponent<CanvasScaler>()!.KeepTextReadable = true;
        var drawn = small.FontSize * small.RectTransform.ScreenScale.Y;
        // The upper bound adds the height of one font size unit on screen, so the text may
        // overshoot 11 pixels by no more than one step.
        Assert.InRange(TextMetrics.CapPixels(drawn), 11f, 11f + TextMetrics.CapPixels(small.RectTransform.ScreenScale.Y));
        Assert.Equal(60, large.FontSize);
    }
}
