namespace Tazzle.UI.Screen;

/// <summary>Screen classes of <see cref="SetScaleObject"/>; the numbers are authored data.</summary>
public enum ScreenCodes
{
    Normal = 0,
    IphoneX = 1,
    Ipad = 2,
}

/// <summary>
/// The screen classes of a height-over-width ratio. The two rules differ only at <see cref="WideLimit"/> itself.
/// </summary>
public static class ScreenRatios
{
    /// <summary>Wide screens lie below this ratio, or at it by <see cref="ClassWideAtLimit"/>.</summary>
    public const double WideLimit = 1.5;

    /// <summary>Tall screens lie above this ratio.</summary>
    public const double TallLimit = 1.8;

    /// <summary>The rule of <see cref="ScaleCanvas"/> and the field's walls: a ratio of exactly <see cref="WideLimit"/> is wide.</summary>
    public static ScreenCodes ClassWideAtLimit(double ratio) => ratio switch
    {
        <= WideLimit => ScreenCodes.Ipad,
        <= TallLimit => ScreenCodes.Normal,
        _ => ScreenCodes.IphoneX,
    };

    /// <summary>The rule of <see cref="SetScaleObject"/>: a ratio of exactly <see cref="WideLimit"/> is normal.</summary>
    public static ScreenCodes ClassNormalAtLimit(double ratio) => ratio switch
    {
        < WideLimit => ScreenCodes.Ipad,
        <= TallLimit => ScreenCodes.Normal,
        _ => ScreenCodes.IphoneX,
    };

    /// <summary>The label a class is recorded by ("Ipad", "Normal", "IphoneX").</summary>
    public static string Label(ScreenCodes code) => code switch
    {
        ScreenCodes.Ipad => ScaleCanvas.IpadLabel,
        ScreenCodes.IphoneX => ScaleCanvas.IphoneXLabel,
        _ => ScaleCanvas.NormalLabel,
    };
}
