using Tazzle.Engine.Desktop;

namespace Tazzle.Desktop;

/// <summary>
/// A window run split over two threads. MonoGame's game object opens SDL and the window, and then the graphics
/// device, which takes a while and must happen on the thread that runs the window, the process's main thread; the
/// launch (command line, data folder, logs, settings, the reward service, prefs) runs on a thread of its own
/// meanwhile. The window is made as the launch starts, the device once the launch knows the window's size, and the
/// window runs once the launch hands it the rest of its options, on the main thread while the launch waits; the
/// launch then ends the run as before.
/// </summary>
internal sealed class WindowThread
{
    private readonly TaskCompletionSource<(int Width, int Height)> opening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<DesktopHostOptions> asked = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource ran = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource dropped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private DesktopHost? host;

    /// <summary>
    /// Whether a launch with <paramref name="args"/> is likely to open a window, judged from the words alone before
    /// the command line is read: a headless run, a subcommand, help and the version open none, and none opens where
    /// Linux has no display to open it on (SDL would say so on standard error). A wrong guess costs time only: a
    /// window made for nothing is never shown, and one not made ahead is made when asked for.
    /// </summary>
    public static bool MayOpen(string[] args) =>
        !(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        && !(args.Length > 0 && args[0] == "balance")
        && !args.Any(a => a.StartsWith("--headless", StringComparison.Ordinal) || a is "-h" or "--help" or "-?" or "/?" or "/h" or "--version");

    /// <summary>
    /// Runs <paramref name="launch"/> on a thread of its own and the window it asks for on this one, the window made
    /// ahead while the launch starts; returns what the launch returns.
    /// </summary>
    public static int Launch(Func<WindowThread, int> launch)
    {
        var window = new WindowThread();
        var launching = Task.Factory.StartNew(
            () =>
            {
                try
                {
                    return launch(window);
                }
                finally
                {
                    // A launch that fails or ends before it asks for the window must not leave this thread waiting.
                    window.opening.TrySetCanceled();
                    window.asked.TrySetCanceled();
                }
            },
            TaskCreationOptions.LongRunning);
        var made = MakeAhead();
        (int Width, int Height) size;
        try
        {
            size = window.opening.Task.GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            made?.Dispose();
            window.dropped.SetResult();
            return launching.GetAwaiter().GetResult();
        }

        using var host = made ?? new DesktopHost();
        window.host = host;
        try
        {
            host.Run(size.Width, size.Height, window.asked.Task);
            window.ran.SetResult();
        }
        catch (Exception e)
        {
            window.ran.SetException(e);
        }

        // The launch reads the window's figures before it is disposed.
        return launching.GetAwaiter().GetResult();
    }

    /// <summary>On the launch's thread: the window's size is known, so the main thread can make the graphics device for it.</summary>
    public void Open(int width, int height) => opening.TrySetResult((width, height));

    /// <summary>
    /// On the launch's thread: runs the window of <paramref name="width"/> × <paramref name="height"/> (the size given
    /// to <see cref="Open"/>, if it was) with <paramref name="options"/> on the main thread and returns it once it has closed.
    /// </summary>
    public DesktopHost Run(int width, int height, DesktopHostOptions options)
    {
        Open(width, height);
        asked.SetResult(options);
        ran.Task.GetAwaiter().GetResult();
        return host!;
    }

    /// <summary>On the launch's thread: no window will be asked for; returns once the one made ahead is gone.</summary>
    public void Drop()
    {
        opening.TrySetCanceled();
        dropped.Task.GetAwaiter().GetResult();
    }

    /// <summary>The window, still hidden; none where it cannot be made now, and it is made again, failing as it does, if it is asked for.</summary>
    private static DesktopHost? MakeAhead()
    {
        try
        {
            return new DesktopHost();
        }
        catch (Exception)
        {
            return null;
        }
    }
}
