using EngineScreen = Tazzle.Engine.Screen;

namespace Tazzle.UI.Screen;

/// <summary>
/// The part of the screen the game lays itself out in: the safe area, narrowed to a centred portrait column when
/// it is wider than an upright tablet, so the layout keeps its portrait shape on any window and the sides show
/// only background. Whole pixels, origin bottom-left.
/// </summary>
public static class ScreenFrame
{
    /// <summary>Width over height of the widest frame: a 4:3 tablet held upright.</summary>
    public const float MaxAspect = 0.75f;

    public static Rect Current
    {
        get
        {
            var safe = EngineScreen.SafeArea;
            var width = MathF.Floor(Math.Min(safe.Width, safe.Height * MaxAspect));
            var x = MathF.Floor(safe.X + (safe.Width - width) / 2f);
            return new Rect(x, safe.Y, width, safe.Height);
        }
    }
}
