using System.Numerics;

namespace Tazzle.Engine;

/// <summary>
/// A UI element's rectangle, placed in its parent rect by anchors, pivot and offsets, in reference units.
/// A rect whose parent is not a rect is a root: it covers its canvas's screen area (the whole screen unless
/// set), measured in units of its canvas's scale factor, and its own LocalScale is ignored (the canvas owns it).
/// Below the root, LocalScale scales an element about its pivot, cumulatively; LocalPosition and rotation play
/// no part in UI placement.
/// </summary>
public sealed class RectTransform : Transform
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private Vector2 anchorMin = Centre;
    private Vector2 anchorMax = Centre;
    private Vector2 pivot = Centre;
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private Placement placement;
    private int placedVersion = -1;

    // The canvas's layout version at placement: a change of the screen, a canvas or a scaler moves every rect.
    private int placedLayout = -1;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            anchorMin = value;
            Touch();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            anchorMax = value;
            Touch();
        }
    }

    /// <summary>The point (0..1 of the rect) that AnchoredPosition places and LocalScale scales about.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            pivot = value;
            Touch();
        }
    }

    /// <summary>The pivot's offset from the anchor reference point (the anchors interpolated by the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            anchoredPosition = value;
            Touch();
        }
    }

    /// <summary>Size beyond the span of the anchors; the full size when both anchors are one point.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            sizeDelta = value;
            Touch();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - OffsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
            Touch();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - OffsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
            Touch();
        }
    }

    public bool IsRoot => Parent is not RectTransform;

    /// <summary>The rect in its own reference units, relative to the pivot (x and y are the lower-left corner).</summary>
    public Rect Rect
    {
        get
        {
            var size = Placed.Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rect on screen in pixels, origin bottom-left, after every scale above and on it.</summary>
    public Rect ScreenRect
    {
        get
        {
            var p = Placed;
            var a = p.PivotOnScreen - p.Scale * pivot * p.Size;
            var b = a + p.Scale * p.Size;
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>Screen pixels per reference unit of this rect (canvas scale factor times every LocalScale below the root).</summary>
    public Vector2 ScreenScale => Placed.Scale;

    /// <summary>Reference units per screen pixel, the factor a child's offsets are measured in; 0 on an axis scaled to nothing.</summary>
    public Vector2 UnitsPerPixel
    {
        get
        {
            var scale = Placed.Scale;
            return new Vector2(scale.X > 0f ? 1f / scale.X : 0f, scale.Y > 0f ? 1f / scale.Y : 0f);
        }
    }

    private Placement Placed
    {
        get
        {
            if (placedVersion != Version || placedLayout != Canvas.LayoutVersion)
            {
                placement = Place();
                placedVersion = Version;
                placedLayout = Canvas.LayoutVersion;
            }

            return placement;
        }
    }

    private Placement Place()
    {
        if (Parent is not RectTransform parent)
        {
            var canvas = GetComponent<Canvas>();
            var factor = canvas?.ScaleFactor ?? 1f;
            var area = canvas?.AreaOnScreen ?? new Rect(0, 0, Screen.Width, Screen.Height);
            var pixels = new Vector2(area.Width, area.Height);
            return new Placement(new Vector2(area.X, area.Y) + pixels * pivot, new Vector2(factor), pixels / factor);
        }

        var outer = parent.Placed;
        var size = outer.Size * (anchorMax - anchorMin) + sizeDelta;
        var anchorPoint = outer.Size * (anchorMin + (anchorMax - anchorMin) * pivot - parent.pivot);
        var pivotOnScreen = outer.PivotOnScreen + outer.Scale * (anchorPoint + anchoredPosition);
        var scale = outer.Scale * new Vector2(LocalScale.X, LocalScale.Y);
        return new Placement(pivotOnScreen, scale, size);
    }

    private readonly record struct Placement(Vector2 PivotOnScreen, Vector2 Scale, Vector2 Size);
}
