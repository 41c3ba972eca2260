namespace Tazzle.Engine.Desktop;

public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "Tazzle";

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Stop after this many game seconds (the sum of the frame steps).</summary>
    public double? Seconds { get; init; }

    /// <summary>PNG written from the last frame of the run (a frame or seconds limit, or Application.Quit).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Take the screenshot after this frame and stop, whatever the other limits say.</summary>
    public int? ScreenshotAfterFrames { get; init; }

    /// <summary>Takes each frame's time, input and the window's size on their way to the engine (a recording), or replaces them (a replay).</summary>
    public required IFrameFeed Feed { get; init; }

    /// <summary>
    /// Every window the feed will ask for, with the first frame it shows (a replay's recorded windows): a display that
    /// cannot show one of them is refused before the first frame with a <see cref="DisplayTooSmallException"/>.
    /// </summary>
    public IReadOnlyList<(int Frame, WindowShape Window)> Windows { get; init; } = [];

    /// <summary>
    /// Runs once on the main thread when the window and its graphics device exist, just before the first step: a game
    /// booted here builds its first scene while the window opens, and that scene is the window's first frame.
    /// </summary>
    public Action? Starting { get; init; }
}

/// <summary>The display cannot show a window the run needs at its size.</summary>
public sealed class DisplayTooSmallException(string message) : Exception(message);
