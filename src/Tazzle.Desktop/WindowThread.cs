using Tazzle.Engine.Desktop;

namespace Tazzle.Desktop;

/// <summary>
/// A window run split over two threads. MonoGame's game object opens SDL and the window, which takes a while and
/// must happen on the thread that runs the window, the process's main thread; the launch (logs, settings, the
/// reward service, prefs) runs on a thread of its own meanwhile, and hands the window its options once it has them.
/// The window then runs on the main thread while the launch waits, and the launch ends the run as before.
/// </summary>
internal sealed class WindowThread
{
    private readonly TaskCompletionSource<DesktopHostOptions> asked = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource ran = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private DesktopHost? host;

    /// <summary>Runs <paramref name="launch"/> on a thread of its own and the window it asks for on this one; returns what the launch returns.</summary>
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
                    window.asked.TrySetCanceled();
                }
            },
            TaskCreationOptions.LongRunning);
        using var host = new DesktopHost();
        window.host = host;
        try
        {
            window.asked.Task.Wait();
        }
        catch (AggregateException)
        {
            return launching.GetAwaiter().GetResult();
        }

        try
        {
            host.Run(window.asked.Task.Result);
            window.ran.SetResult();
        }
        catch (Exception e)
        {
            window.ran.SetException(e);
        }

        // The launch reads the window's figures before it is disposed.
        return launching.GetAwaiter().GetResult();
    }

    /// <summary>On the launch's thread: runs the window with <paramref name="options"/> on the main thread and returns it once it has closed.</summary>
    public DesktopHost Run(DesktopHostOptions options)
    {
        asked.SetResult(options);
        ran.Task.GetAwaiter().GetResult();
        return host!;
    }
}
