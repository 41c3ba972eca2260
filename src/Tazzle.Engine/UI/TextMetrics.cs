using System.Collections.Immutable;

namespace Tazzle.Engine;

/// <summary>
/// Widths of the UI font without a graphics device, so layout checks can tell where a text's glyphs end:
/// the advances of the DejaVu Sans faces the desktop renderer ships, and its word wrapping.
/// </summary>
public static class TextMetrics
{
    /// <summary>Height of one line, in ems: the faces' ascent plus descent.</summary>
    public const float LineHeight = 2384f / 2048f;

    /// <summary>Height of the capitals, in ems.</summary>
    public const float CapHeight = 1493f / 2048f;

    /// <summary>Height of the faces' ascent (a line's top to its baseline), in ems.</summary>
    public const float Ascent = 1901f / 2048f;

    /// <summary>
    /// Screen pixels of the capitals of a text drawn at <paramref name="pixels"/> (its size times its scale): the
    /// renderer fits a whole line, ascent to descent, into that size.
    /// </summary>
    public static float CapPixels(float pixels) => pixels * CapHeight / LineHeight;

    /// <summary>Pixels from a line's top to the top of its capitals, for a text drawn at <paramref name="pixels"/>.</summary>
    public static float AboveCapPixels(float pixels) => pixels * (Ascent - CapHeight) / LineHeight;

    /// <summary>The drawn size whose capitals are <paramref name="capPixels"/> high.</summary>
    public static float PixelsForCaps(float capPixels) => capPixels * LineHeight / CapHeight;

    // Advances of the printable ASCII characters (space to '~') in thousandths of an em.
    private static readonly ImmutableArray<short> Regular =
    [
        318, 401, 460, 838, 636, 950, 780, 275, 390, 390, 500, 838, 318, 361, 318, 337, 636, 636, 636, 636, 636, 636, 636, 636,
        636, 636, 337, 337, 838, 838, 838, 531, 1000, 684, 686, 698, 770, 632, 575, 775, 752, 295, 295, 656, 557, 863, 748, 787,
        603, 787, 695, 635, 611, 732, 684, 989, 685, 611, 685, 390, 337, 390, 838, 500, 500, 613, 635, 550, 635, 615, 352, 635,
        634, 278, 278, 579, 278, 974, 634, 612, 635, 635, 411, 521, 392, 634, 592, 818, 592, 592, 525, 636, 337, 636, 838,
    ];

    private static readonly ImmutableArray<short> Bold =
    [
        348, 456, 521, 838, 696, 1002, 872, 306, 457, 457, 523, 838, 380, 415, 380, 365, 696, 696, 696, 696, 696, 696, 696, 696,
        696, 696, 400, 400, 838, 838, 838, 580, 1000, 774, 762, 734, 830, 683, 683, 821, 837, 372, 372, 775, 637, 995, 837, 850,
        733, 850, 770, 720, 682, 812, 774, 1103, 771, 724, 725, 457, 365, 457, 838, 500, 500, 675, 716, 593, 716, 678, 435, 716,
        712, 343, 343, 665, 343, 1042, 712, 687, 716, 716, 493, 595, 478, 712, 652, 924, 645, 652, 582, 712, 365, 712, 838,
    ];

    /// <summary>Characters outside the table (accents, symbols) count as a wide letter.</summary>
    private const short OtherAdvance = 750;

    /// <summary>Width of <paramref name="text"/> on one line, in ems.</summary>
    public static float Width(ReadOnlySpan<char> text, bool bold)
    {
        var table = bold ? Bold : Regular;
        var sum = 0;
        foreach (var c in text)
        {
            sum += c is >= ' ' and <= '~' ? table[c - ' '] : OtherAdvance;
        }

        return sum / 1000f;
    }

    /// <summary>
    /// The lines <paramref name="text"/> breaks into within <paramref name="width"/> ems, as the renderer breaks them:
    /// at line feeds, then between words where a line would grow too wide; a single word wider than that stays whole.
    /// Returns the number of lines and the widest one, in ems.
    /// </summary>
    public static (int Lines, float Widest) Wrap(string text, float width, bool bold)
    {
        var lines = 0;
        var widest = 0f;
        foreach (var paragraph in text.Split('\n'))
        {
            var whole = Width(paragraph, bold);
            if (width <= 0 || whole <= width)
            {
                lines++;
                widest = Math.Max(widest, whole);
                continue;
            }

            var line = 0f;
            var space = Width(" ", bold);
            var started = false;
            foreach (var word in paragraph.Split(' '))
            {
                var w = Width(word, bold);
                if (started && line + space + w > width)
                {
                    lines++;
                    widest = Math.Max(widest, line);
                    line = w;
                }
                else
                {
                    line = started ? line + space + w : w;
                    started = true;
                }
            }

            lines++;
            widest = Math.Max(widest, line);
        }

        return (lines, widest);
    }
}
