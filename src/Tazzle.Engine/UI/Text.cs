namespace Tazzle.Engine;

/// <summary>A string drawn inside its rect. Sizes are reference pixels; the renderer scales them with the rect.</summary>
public sealed class Text : Graphic
{
    public static readonly Color DefaultColor = new(0.196f, 0.196f, 0.196f);

    private string content = "";
    private int fontSize = 14;

    public Text()
    {
        Color = DefaultColor;
    }

    public string Content
    {
        get => content;
        set => content = value ?? "";
    }

    /// <summary>
    /// Size in reference pixels: as set, or larger on a canvas whose scale would draw it below the canvas's
    /// <see cref="Canvas.MinTextPixels"/>.
    /// </summary>
    public int FontSize
    {
        get
        {
            if (GameObject?.GetComponentInParent<Canvas>() is not { } canvas)
            {
                return fontSize;
            }

            // Most canvases keep no least size: their scale is not looked up at all.
            var least = canvas.MinTextPixels;
            if (least <= 0f)
            {
                return fontSize;
            }

            var scale = canvas.ScaleFactor;
            return scale > 0f ? Math.Max(fontSize, (int)MathF.Ceiling(least / scale - 1e-3f)) : fontSize;
        }

        set => fontSize = value;
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool Bold { get; set; }

    /// <summary>Colour of a thin outline around the glyphs; null draws none.</summary>
    public Color? Outline { get; set; }

    /// <summary>What the renderer does with a string wider than the rect.</summary>
    public TextOverflow Overflow { get; set; } = TextOverflow.Wrap;

    /// <summary>
    /// The longest end of <paramref name="content"/> no wider than <paramref name="width"/> as
    /// <paramref name="measure"/> gives widths; never cuts a surrogate pair. Widths grow with the length, so
    /// the cut is found by halving.
    /// </summary>
    public static string VisibleEnd(string content, float width, Func<string, float> measure)
    {
        if (content.Length == 0 || measure(content) <= width)
        {
            return content;
        }

        // low: a start known to fit (the empty end always does); high: a start known not to.
        int low = content.Length, high = 0;
        while (low - high > 1)
        {
            var mid = (low + high) / 2;
            if (measure(content[mid..]) <= width)
            {
                low = mid;
            }
            else
            {
                high = mid;
            }
        }

        if (low < content.Length && char.IsLowSurrogate(content[low]))
        {
            low++;
        }

        return content[low..];
    }
}

public enum TextOverflow
{
    /// <summary>Broken into lines at spaces; a single word wider than the rect runs past it.</summary>
    Wrap,

    /// <summary>One line; when it is wider than the rect its start is cut, so its end (where a caret sits) stays inside.</summary>
    KeepEnd,
}
