using System.Numerics;

namespace Tazzle.UI.Screen;

/// <summary>
/// Keeps its box at least as high as its text's lines at the size the window draws them: a small window draws small
/// texts larger (<see cref="ReadableText"/>) than the box was made for. Fitted with the layout, and again in the frame
/// the text changes, since a toast's or a hint's words come after it is built.
/// </summary>
public sealed class GrowWithText : Component, ILayoutFitter
{
    public Text? Text;

    private float authoredHeight = float.NaN;
    private (string Content, int Size, float Width, float Height) fittedFor;

    public void Fit()
    {
        if (Text == null || Transform is not RectTransform box)
        {
            return;
        }

        if (float.IsNaN(authoredHeight))
        {
            authoredHeight = box.SizeDelta.Y;
        }

        var size = Text.FontSize;
        var width = Text.RectTransform.Rect.Width;
        if (fittedFor == (Text.Content, size, width, box.SizeDelta.Y))
        {
            return;
        }

        var lines = size > 0 ? TextMetrics.Wrap(Text.Content, width / size, Text.Bold).Lines : 0;
        var height = MathF.Max(authoredHeight, MathF.Ceiling(lines * TextMetrics.LineHeight * size));
        if (height != box.SizeDelta.Y)
        {
            box.SizeDelta = new Vector2(box.SizeDelta.X, height);
        }

        fittedFor = (Text.Content, size, width, height);
    }

    protected override void OnEnable()
    {
        Fit();
        Canvas.AddFitter(this);
    }

    protected override void LateUpdate() => Fit();

    protected override void OnDisable() => Canvas.RemoveFitter(this);
}
