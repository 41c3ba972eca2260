namespace Tazzle.UI.Screen;

/// <summary>Screen classes of <see cref="SetScaleObject"/>; the numbers are authored data.</summary>
public enum ScreenCodes
{
    Normal = 0,
    IphoneX = 1,
    Ipad = 2,
}

/// <summary>Height-over-width limits between the screen classes, shared by both scaling components.</summary>
public static class ScreenRatios
{
    /// <summary>Wide screens lie below this ratio; <see cref="ScaleCanvas"/> also counts the ratio itself as wide.</summary>
    public const double WideLimit = 1.5;

    /// <summary>Tall screens lie above this ratio.</summary>
    public const double TallLimit = 1.8;
}
