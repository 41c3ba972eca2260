namespace Tazzle.Engine;

/// <summary>A string drawn inside its rect. Sizes are reference pixels; the renderer scales them with the rect.</summary>
public sealed class Text : Graphic
{
    public static readonly Color DefaultColor = new(0.196f, 0.196f, 0.196f);

    private string content = "";

    public Text()
    {
        Color = DefaultColor;
    }

    public string Content
    {
        get => content;
        set => content = value ?? "";
    }

    public int FontSize { get; set; } = 14;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool Bold { get; set; }

    /// <summary>Colour of a thin outline around the glyphs; null draws none.</summary>
    public Color? Outline { get; set; }
}
