namespace Tazzle.Engine;

/// <summary>
/// What a host steps the engine with, frame by frame, and shows it on. Live play passes the host's own frame time,
/// input and screen size through (a recording writes them down on the way); a replay hands back what was recorded instead.
/// </summary>
public interface IFrameFeed
{
    /// <summary>True once the feed has no further frame; the host then stops as at the end of a run.</summary>
    bool Ended { get; }

    /// <summary>
    /// The window the frame just fed is to be shown in, when the feed decides it (a replay shows each frame in its
    /// recorded window); null leaves the window to the player.
    /// </summary>
    WindowShape? Window => null;

    /// <summary>
    /// Called just before each step with the host's own frame time and the input it took since the last frame:
    /// feeds the engine the input that frame is to see and returns the frame time to step with.
    /// </summary>
    float Next(float hostSeconds, IReadOnlyList<InputEvent> hostInput);

    /// <summary>
    /// The host's screen is now <paramref name="width"/> by <paramref name="height"/> pixels, full screen or in a
    /// window; the feed sets the engine's screen.
    /// </summary>
    void Resize(int width, int height, bool fullScreen);
}

/// <summary>A window's size in pixels, and whether it fills the display.</summary>
public readonly record struct WindowShape(int Width, int Height, bool FullScreen)
{
    public override string ToString() => $"{Width}x{Height}{(FullScreen ? " full screen" : "")}";
}
