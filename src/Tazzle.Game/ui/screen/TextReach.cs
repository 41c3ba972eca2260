using System.Numerics;

namespace Tazzle.UI.Screen;

/// <summary>
/// Keeps a centred one-line text from reaching more than <see cref="Reach"/> reference units right of where its rect
/// was built to centre it, by moving it left: a badge's count drawn larger on a small window (<see cref="ReadableText"/>)
/// stays off the button beside it. Fitted with the layout, and again in the frame the text changes.
/// </summary>
public sealed class TextReach : Component, ILayoutFitter
{
    public float Reach;

    private Text? text;
    private (float Min, float Max)? built;
    private (string Content, int Size) fittedFor;

    public void Fit()
    {
        if (text == null || Transform is not RectTransform rect)
        {
            return;
        }

        var (min, max) = built ??= (rect.OffsetMin.X, rect.OffsetMax.X);
        var size = text.FontSize;
        if (fittedFor == (text.Content, size))
        {
            return;
        }

        fittedFor = (text.Content, size);
        var shift = MathF.Max(0f, TextMetrics.Width(text.Content, text.Bold) * size / 2f - Reach);
        rect.OffsetMin = new Vector2(min - shift, rect.OffsetMin.Y);
        rect.OffsetMax = new Vector2(max - shift, rect.OffsetMax.Y);
    }

    protected override void Awake() => text = GetComponent<Text>();

    protected override void OnEnable()
    {
        Fit();
        Canvas.AddFitter(this);
    }

    protected override void LateUpdate() => Fit();

    protected override void OnDisable() => Canvas.RemoveFitter(this);
}
