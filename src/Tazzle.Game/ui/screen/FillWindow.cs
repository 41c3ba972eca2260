using System.Numerics;
using EngineScreen = Tazzle.Engine.Screen;

namespace Tazzle.UI.Screen;

/// <summary>
/// Stretches its element from its parent out to the window's edges: a background or a pop-up's shade on a canvas
/// laid out in the <see cref="ScreenFrame"/> still fills a wide window's sides and any edges outside the safe area.
/// Applied when the element becomes active, and again when a change of the layout moved the parent or the window.
/// </summary>
public sealed class FillWindow : ElementFitter
{
    private (Rect Parent, int Width, int Height) appliedFor;

    public override void Apply()
    {
        if (Element?.Parent is not RectTransform parent)
        {
            return;
        }

        var outer = parent.ScreenRect;
        var k = parent.UnitsPerPixel;
        Element.AnchorMin = Vector2.Zero;
        Element.AnchorMax = Vector2.One;
        Element.OffsetMin = -k * new Vector2(outer.X, outer.Y);
        Element.OffsetMax = k * new Vector2(EngineScreen.Width - outer.XMax, EngineScreen.Height - outer.YMax);
        appliedFor = (outer, EngineScreen.Width, EngineScreen.Height);
    }

    public override void Fit()
    {
        if (Element?.Parent is RectTransform parent && appliedFor != (parent.ScreenRect, EngineScreen.Width, EngineScreen.Height))
        {
            Apply();
        }
    }
}
