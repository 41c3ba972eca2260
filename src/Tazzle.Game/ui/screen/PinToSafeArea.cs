using System.Numerics;
using EngineScreen = Tazzle.Engine.Screen;

namespace Tazzle.UI.Screen;

/// <summary>
/// Keeps its UI element inside the device's safe area by insetting its offsets from its anchors. The element is
/// meant to be stretched over its parent; the insets are how far the parent reaches past the safe area on each
/// side, so an element on a canvas already laid out inside the safe area (<see cref="ScaleCanvas"/>) gets none.
/// </summary>
public sealed class PinToSafeArea : Component
{
    public Rect lastSafeArea;

    public bool StopRefreshing;

    private RectTransform? element;

    // Where the parent was on screen at the last application; the insets follow it as well as the safe area.
    private Rect lastParentRect;

    public void ApplySafeArea()
    {
        element ??= Transform as RectTransform;
        if (element?.Parent is not RectTransform parent)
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
        element.OffsetMin = new Vector2(left, bottom);
        element.OffsetMax = new Vector2(-right, -top);
        lastSafeArea = safe;
        lastParentRect = outer;
    }

    protected override void Start()
    {
        element = Transform as RectTransform;
        if (element == null)
        {
            Logger.LogError("PinToSafeArea on " + Name + " needs a RectTransform", LogColor.Red, LogType.ScreenScale);
            Enabled = false;
            return;
        }

        ApplySafeArea();
    }

    protected override void Update()
    {
        if (!StopRefreshing && (EngineScreen.SafeArea != lastSafeArea || (element?.Parent is RectTransform parent && parent.ScreenRect != lastParentRect)))
        {
            ApplySafeArea();
        }
    }
}
