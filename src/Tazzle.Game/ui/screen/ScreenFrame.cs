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

    public static Rect Current => Centred(EngineScreen.SafeArea.Height * MaxAspect);

    /// <summary>The frame, widened to <paramref name="width"/> pixels where the safe area has them, still centred in it.</summary>
    public static Rect Widened(float width) => Centred(Math.Max(width, EngineScreen.SafeArea.Height * MaxAspect));

    private static Rect Centred(float width)
    {
        var safe = EngineScreen.SafeArea;
        var w = MathF.Floor(Math.Min(safe.Width, width));
        var x = MathF.Floor(safe.X + (safe.Width - w) / 2f);
        return new Rect(x, safe.Y, w, safe.Height);
    }
}
