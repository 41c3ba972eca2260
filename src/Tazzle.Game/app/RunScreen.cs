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

    /// <summary>Makes it the engine's screen.</summary>
    public void Show()
    {
        Screen.SetSize(Width, Height);
        var (left, top, right, bottom) = SafeInsets;
        Screen.SetSafeInsets(left, top, right, bottom);
        if (SafeArea is { } rect)
        {
            Screen.SafeArea = rect;
        }
    }
}
