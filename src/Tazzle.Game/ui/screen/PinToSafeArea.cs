using System.Numerics;
using EngineScreen = Tazzle.Engine.Screen;

namespace Tazzle.UI.Screen;

/// <summary>
/// Keeps its UI element inside the device's safe area by insetting its offsets from its anchors. The element is
/// meant to be stretched over its parent; the insets are how far the parent reaches past the safe area on each
/// side, so an element on a canvas already laid out inside the safe area (<see cref="ScaleCanvas"/>) gets none.
/// Applied when the element becomes active, and again when a change of the layout moved the safe area or the parent.
/// </summary>
public sealed class PinToSafeArea : ElementFitter
{
    public Rect lastSafeArea;

    public bool StopRefreshing;

    // Where the parent was on screen at the last application; the insets follow it as well as the safe area.
    private Rect lastParentRect;

    public override void Apply()
    {
        if (Element?.Parent is not RectTransform parent)
        {
            return;
        }

        var safe = EngineScreen.SafeArea;
        var outer = parent.ScreenRect;
        var k = parent.UnitsPerPixel;
        var left = k.X * Math.Max(0f, safe.X - outer.X);
        var right = k.X * Math.Max(0f, outer.XMax - safe.XMax);
        var bottom = k.Y * Math.Max(0f, safe.Y - outer.Y);
        var top = k.Y * Math.Max(0f, outer.YMax - safe.YMax);
        Element.OffsetMin = new Vector2(left, bottom);
        Element.OffsetMax = new Vector2(-right, -top);
        lastSafeArea = safe;
        lastParentRect = outer;
    }

    public override void Fit()
    {
        if (!StopRefreshing && (EngineScreen.SafeArea != lastSafeArea || (Element?.Parent is RectTransform parent && parent.ScreenRect != lastParentRect)))
        {
            Apply();
        }
    }
}
