using System.Numerics;
using EngineScreen = Tazzle.Engine.Screen;

namespace Tazzle.UI.Screen;

/// <summary>
/// Keeps its UI element inside the device's safe area by insetting its offsets from its anchors. The element
/// is meant to span the screen's width (stretched over a full-screen parent) without its insets.
/// </summary>
public sealed class PinToSafeArea : Component
{
    public Rect lastSafeArea;

    public bool StopRefreshing;

    private RectTransform? element;

    // The horizontal insets applied last, in UI units; added back so a re-application measures the element at full width.
    private float appliedWidthInset;

    public void ApplySafeArea()
    {
        element ??= Transform as RectTransform;
        if (element == null)
        {
            return;
        }

        var safe = EngineScreen.SafeArea;
        float w = EngineScreen.Width;
        float h = EngineScreen.Height;
        var k = (element.Rect.Width + appliedWidthInset) / w;
        var left = k * safe.X;
        var right = k * (w - safe.XMax);
        var bottom = k * safe.Y;
        var top = k * (h - safe.YMax);
        element.OffsetMin = new Vector2(left, bottom);
        element.OffsetMax = new Vector2(-right, -top);
        appliedWidthInset = left + right;
        lastSafeArea = safe;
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
        if (!StopRefreshing && EngineScreen.SafeArea != lastSafeArea)
        {
            ApplySafeArea();
        }
    }
}
