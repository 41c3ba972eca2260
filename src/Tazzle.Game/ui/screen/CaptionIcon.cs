using System.Numerics;

namespace Tazzle.UI.Screen;

/// <summary>
/// Keeps a button's icon before its one-line caption, the two centred as a pair on the button, at whatever size the
/// window draws the caption (<see cref="ReadableText"/>); where the pair would not fit, the icon moves onto the button's
/// upper edge at its left end, in <see cref="CornerColor"/>, to show on the button's rim and what lies behind it, and the caption
/// takes the whole face. At the caption's authored size both stay where built.
/// </summary>
public sealed class CaptionIcon : Component, ILayoutFitter
{
    public Text? Caption;
    public RectTransform? Icon;

    /// <summary>The caption's size as built, at which the builder's placement stands.</summary>
    public int AuthoredSize;

    /// <summary>The icon's colour on the corner.</summary>
    public Color CornerColor = Color.White;

    /// <summary>Reference units between the icon and the caption, and kept clear inside the face's edges.</summary>
    public float Gap = 4f;

    private (Vector2 TextMin, Vector2 TextMax, Vector2 Icon, Color Color)? authored;
    private (int Size, float Width) placedFor;

    public void Fit()
    {
        if (Caption == null || Icon == null || Transform is not RectTransform face)
        {
            return;
        }

        var text = Caption.RectTransform;
        var image = Icon.GameObject.GetComponent<Image>();
        authored ??= (text.OffsetMin, text.OffsetMax, Icon.AnchoredPosition, image?.Color ?? Color.White);
        var size = Caption.FontSize;
        var faceRect = face.Rect;
        if (placedFor == (size, faceRect.Width))
        {
            return;
        }

        placedFor = (size, faceRect.Width);
        var (min, max, icon, color) = authored.Value;
        if (image != null)
        {
            image.Color = color;
        }

        if (size <= AuthoredSize)
        {
            Place(text, min.X, max.X, icon);
            return;
        }

        var iconWidth = Icon.SizeDelta.X;
        var pair = iconWidth + Gap + TextMetrics.Width(Caption.Content, Caption.Bold) * size;
        if (pair <= faceRect.Width - 2f * Gap)
        {
            var shift = (iconWidth + Gap) / 2f;
            Place(text, shift, shift, new Vector2((iconWidth - pair) / 2f, icon.Y));
        }
        else
        {
            Place(text, 0f, 0f, new Vector2(faceRect.X + iconWidth / 2f, faceRect.YMax));
            if (image != null)
            {
                image.Color = CornerColor;
            }
        }
    }

    protected override void OnEnable()
    {
        Fit();
        Canvas.AddFitter(this);
    }

    protected override void OnDisable() => Canvas.RemoveFitter(this);

    private void Place(RectTransform text, float left, float right, Vector2 icon)
    {
        text.OffsetMin = new Vector2(left, text.OffsetMin.Y);
        text.OffsetMax = new Vector2(right, text.OffsetMax.Y);
        Icon!.AnchoredPosition = icon;
    }
}
