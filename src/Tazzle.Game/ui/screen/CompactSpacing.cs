using System.Numerics;

namespace Tazzle.UI.Screen;

/// <summary>
/// Keeps a screen laid out around its parent's middle in order when the parent is lower than the layout it was made
/// for (a compact layout, <see cref="ScaleCanvas"/>, which is wider instead): the element's height above the middle
/// shrinks with the parent's height, and its distance to the side grows as much, so a row's captions keep their room.
/// It moves the anchors, not the position, so a slide on the position still ends where the layout puts it.
/// </summary>
public sealed class CompactSpacing : Component, ILayoutFitter
{
    /// <summary>The element's authored place from its parent's middle, in reference units.</summary>
    public Vector2 Offset;

    /// <summary>The parent height the column was laid out for; a taller parent leaves it as authored.</summary>
    public float LaidOutFor = 960f;

    private RectTransform? element;
    private Rect appliedFor;

    public void Apply()
    {
        if (element?.Parent is not RectTransform parent)
        {
            return;
        }

        appliedFor = parent.Rect;
        var size = new Vector2(appliedFor.Width, appliedFor.Height);
        var shrink = size.Y > 0f && size.Y < LaidOutFor ? size.Y / LaidOutFor : 1f;
        var anchor = new Vector2(
            0.5f + (1f / shrink - 1f) * Offset.X / Math.Max(1f, size.X),
            0.5f + (shrink - 1f) * Offset.Y / Math.Max(1f, size.Y));
        element.AnchorMin = anchor;
        element.AnchorMax = anchor;
    }

    public void Fit()
    {
        if (element?.Parent is RectTransform parent && parent.Rect != appliedFor)
        {
            Apply();
        }
    }

    protected override void Awake()
    {
        element = Transform as RectTransform;
        if (element == null)
        {
            Logger.LogError("CompactSpacing on " + Name + " needs a RectTransform", LogColor.Red, LogType.ScreenScale);
            Enabled = false;
        }
    }

    protected override void OnEnable()
    {
        Apply();
        Canvas.AddFitter(this);
    }

    protected override void OnDisable() => Canvas.RemoveFitter(this);
}
