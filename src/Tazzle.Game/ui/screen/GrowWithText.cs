using System.Numerics;

namespace Tazzle.UI.Screen;

/// <summary>
/// Keeps its box large enough for its text at the size the window draws it: a small window draws small texts larger
/// (<see cref="ReadableText"/>) than the box was made for. A tall box grows in height to hold the lines the text breaks
/// into, a <see cref="Wide"/> one in width to keep it on one line, about its pivot; never below its size as built.
/// Fitted with the layout, and again in the frame the text changes, since a toast's or a hint's words come later.
/// </summary>
public sealed class GrowWithText : Component, ILayoutFitter
{
    public Text? Text;

    public bool Wide;

    /// <summary>A <see cref="Wide"/> box that also grows in height to hold its one line, for a plate as low as its text.</summary>
    public bool Tall;

    /// <summary>Reference units kept between the glyphs and the box's edges as it grows.</summary>
    public float Padding;

    private Vector2? builtSize;
    private (string Content, int Size, Vector2 Box) fittedFor;

    public void Fit()
    {
        if (Text == null || Transform is not RectTransform box)
        {
            return;
        }

        var rect = box.Rect;
        var current = new Vector2(rect.Width, rect.Height);
        var built = builtSize ??= current;
        var size = Text.FontSize;
        if (fittedFor == (Text.Content, size, current))
        {
            return;
        }

        var textRect = Text.RectTransform.Rect;
        var wanted = built;
        if (Wide)
        {
            // The box keeps what it had beside its text's rect; the text's line is as wide as its glyphs.
            wanted.X = MathF.Max(built.X, MathF.Ceiling(TextMetrics.Width(Text.Content, Text.Bold) * size + current.X - textRect.Width + 2f * Padding));
            if (Tall)
            {
                wanted.Y = MathF.Max(built.Y, MathF.Ceiling(TextMetrics.LineHeight * size + 2f * Padding));
            }
        }
        else if (size > 0)
        {
            var lines = TextMetrics.Wrap(Text.Content, textRect.Width / size, Text.Bold).Lines;
            wanted.Y = MathF.Max(built.Y, MathF.Ceiling(lines * TextMetrics.LineHeight * size + 2f * Padding));
        }

        if (wanted != current)
        {
            box.SizeDelta += wanted - current;
        }

        fittedFor = (Text.Content, size, wanted);
    }

    protected override void OnEnable()
    {
        Fit();
        Canvas.AddFitter(this);
    }

    protected override void LateUpdate() => Fit();

    protected override void OnDisable() => Canvas.RemoveFitter(this);
}
