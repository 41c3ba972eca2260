using System.Numerics;
using EngineScreen = Tazzle.Engine.Screen;

namespace Tazzle.UI.Screen;

/// <summary>
/// Stretches its element from its parent out to the window's edges: a background or a pop-up's shade on a canvas
/// laid out in the <see cref="ScreenFrame"/> still fills a wide window's sides and any edges outside the safe area.
/// Applied when the element becomes active, and again when a change of the layout moved the parent or the window.
/// </summary>
public sealed class FillWindow : Component, ILayoutFitter
{
    private RectTransform? element;
    private (Rect Parent, int Width, int Height) appliedFor;

    public void Apply()
    {
        if (element?.Parent is not RectTransform parent)
        {
            return;
        }

        var outer = parent.ScreenRect;
        var k = parent.UnitsPerPixel;
        element.AnchorMin = Vector2.Zero;
        element.AnchorMax = Vector2.One;
        element.OffsetMin = -k * new Vector2(outer.X, outer.Y);
        element.OffsetMax = k * new Vector2(EngineScreen.Width - outer.XMax, EngineScreen.Height - outer.YMax);
        appliedFor = (outer, EngineScreen.Width, EngineScreen.Height);
    }

    public void Fit()
    {
        if (element?.Parent is RectTransform parent && appliedFor != (parent.ScreenRect, EngineScreen.Width, EngineScreen.Height))
        {
            Apply();
        }
    }

    protected override void Awake()
    {
        element = Transform as RectTransform;
        if (element == null)
        {
            Logger.LogError("FillWindow on " + Name + " needs a RectTransform", LogColor.Red, LogType.ScreenScale);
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
