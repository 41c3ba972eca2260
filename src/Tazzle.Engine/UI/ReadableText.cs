namespace Tazzle.Engine;

/// <summary>
/// The smallest text a window shows, as the height of its capitals on screen: 12 pixels on a window of at least
/// 540 × 960, 11 on one of at least 400 pixels each way; a window under 400 pixels either way draws texts at their
/// own size. A layout that scales down on a small window must leave its texts room to be drawn that large.
/// </summary>
public static class ReadableText
{
    public const float LargeWindowCapPixels = 12f;
    public const float SmallWindowCapPixels = 11f;

    public static float MinCapPixels(int width, int height) =>
        width >= 540 && height >= 960 ? LargeWindowCapPixels
        : width >= 400 && height >= 400 ? SmallWindowCapPixels
        : 0f;

    /// <summary>The least drawn size (size times scale) of a text on a window of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static float MinPixels(int width, int height) => TextMetrics.PixelsForCaps(MinCapPixels(width, height));
}
