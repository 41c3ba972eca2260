namespace Tazzle.UI.Screen;

/// <summary>
/// Keeps a one-line heading over a one-line value centred as a pair on its object's rect, their capitals
/// <see cref="Gap"/> apart, at whatever size the window draws them: a small window draws small texts larger
/// (<see cref="ReadableText"/>), and rects laid out for their authored sizes would let the pair crowd its plate.
/// </summary>
public sealed class StackedTexts : Component, ILayoutFitter
{
    public Text? Upper;
    public Text? Lower;

    /// <summary>Reference units between the heading's baseline and the value's capitals.</summary>
    public float Gap;

    private (int Upper, int Lower, float Height) placedFor;

    public void Fit()
    {
        if (Upper == null || Lower == null || Transform is not RectTransform rect)
        {
            return;
        }

        var situation = (Upper.FontSize, Lower.FontSize, rect.Rect.Height);
        if (situation == placedFor)
        {
            return;
        }

        placedFor = situation;
        // Sizes in reference units: a text's line box is as high as its size.
        var (upper, lower, height) = situation;
        var top = (height - (TextMetrics.CapPixels(upper) + Gap + TextMetrics.CapPixels(lower))) / 2f;

        // The value's glyphs count down to a whole line below its top, descent included: the pair rises to keep them on the rect.
        var lowerTop = top + TextMetrics.CapPixels(upper) + Gap - TextMetrics.AboveCapPixels(lower);
        var rise = MathF.Max(0f, lowerTop + lower * TextMetrics.LineHeight - height);
        Place(Upper, top - TextMetrics.AboveCapPixels(upper) - rise);
        Place(Lower, lowerTop - rise);
    }

    protected override void OnEnable()
    {
        Fit();
        Canvas.AddFitter(this);
    }

    protected override void OnDisable() => Canvas.RemoveFitter(this);

    /// <summary>Puts the text's line box <paramref name="lineTop"/> units below the top of this rect, across its width.</summary>
    private static void Place(Text text, float lineTop)
    {
        var rect = text.RectTransform;
        rect.AnchorMin = new System.Numerics.Vector2(rect.AnchorMin.X, 1f);
        rect.AnchorMax = new System.Numerics.Vector2(rect.AnchorMax.X, 1f);
        rect.OffsetMax = new System.Numerics.Vector2(rect.OffsetMax.X, -lineTop);
        rect.OffsetMin = new System.Numerics.Vector2(rect.OffsetMin.X, -lineTop - text.FontSize);
        text.Alignment = TextAnchor.UpperCenter;
    }
}
