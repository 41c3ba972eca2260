namespace Tazzle.App;

/// <summary>
/// A screen as the outside gives it: its size in pixels and its safe area, either a rect of its own or the screen
/// less insets from its edges, which follow a resize.
/// </summary>
public readonly record struct RunScreen(int Width, int Height)
{
    /// <summary>The engine's own screen before a host sizes it.</summary>
    public static readonly RunScreen Default = new(540, 960);

    public Rect? SafeArea { get; init; }

    public (float Left, float Top, float Right, float Bottom) SafeInsets { get; init; }

    /// <summary>
    /// The insets as the screen takes them: those left and right together at most half its width, those top and
    /// bottom at most half its height, made smaller in proportion where a small screen would leave less.
    /// </summary>
    public (float Left, float Top, float Right, float Bottom) FittedInsets
    {
        get
        {
            var (left, top, right, bottom) = SafeInsets;
            var across = Fit(left + right, Width);
            var down = Fit(top + bottom, Height);
            return (left * across, top * down, right * across, bottom * down);
        }
    }

    /// <summary>Whether the insets leave at least half the screen's width and height as they are.</summary>
    public bool InsetsFit => FittedInsets == SafeInsets;

    /// <summary>Makes it the engine's screen.</summary>
    public void Show()
    {
        Screen.SetSize(Width, Height);
        var (left, top, right, bottom) = FittedInsets;
        Screen.SetSafeInsets(left, top, right, bottom);
        if (SafeArea is { } rect)
        {
            Screen.SafeArea = rect;
        }
    }

    private static float Fit(float insets, int side) => insets > side / 2f ? side / 2f / insets : 1f;
}
