using System.Numerics;

namespace Tazzle.UI.Screen;

/// <summary>
/// Gives an element placed around its parent's middle a second place for a compact layout (<see cref="ScaleCanvas"/>):
/// as built on a canvas of <see cref="LaidOutFor"/> units or more, at <see cref="Compact"/> on one of
/// <see cref="ScaleCanvas.CompactHeight"/>, and between the two on a canvas between. It moves the anchors, not the
/// position, so a slide on the position still ends where the layout puts it.
/// </summary>
public sealed class CompactSpacing : ElementFitter
{
    /// <summary>The element's place from its parent's middle as built, in reference units.</summary>
    public Vector2 Offset;

    /// <summary>Its place on the lowest compact layout.</summary>
    public Vector2 Compact;

    /// <summary>Its size as built, and on the lowest compact layout: the same unless the builder gives it room there.</summary>
    public Vector2 Size;
    public Vector2 CompactSize;

    /// <summary>The canvas height the element was laid out for.</summary>
    public float LaidOutFor = CanvasScaler.DefaultReferenceResolution.Y;

    private (Rect Parent, float Canvas) appliedFor;

    public override void Apply()
    {
        if (Element?.Parent is not RectTransform parent)
        {
            return;
        }

        appliedFor = Situation(parent);
        var (area, canvas) = appliedFor;
        var t = Math.Clamp((LaidOutFor - canvas) / (LaidOutFor - ScaleCanvas.CompactHeight), 0f, 1f);
        var shift = (Compact - Offset) * t;
        var anchor = new Vector2(0.5f + shift.X / Math.Max(1f, area.Width), 0.5f + shift.Y / Math.Max(1f, area.Height));
        Element.AnchorMin = anchor;
        Element.AnchorMax = anchor;
        if (CompactSize != Size)
        {
            Element.SizeDelta = Vector2.Lerp(Size, CompactSize, t);
        }
    }

    public override void Fit()
    {
        if (Element?.Parent is RectTransform parent && Situation(parent) != appliedFor)
        {
            Apply();
        }
    }

    private static (Rect, float) Situation(RectTransform parent)
    {
        var root = parent;
        while (root.Parent is RectTransform up)
        {
            root = up;
        }

        return (parent.Rect, root.Rect.Height);
    }
}
