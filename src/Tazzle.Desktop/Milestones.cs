using System.Globalization;
using Tazzle.App;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Gameplay.Board;

namespace Tazzle.Desktop;

/// <summary>
/// The run's milestones, for tests and benchmarks to wait on (<c>--milestones FILE</c>): a line is appended to the file
/// as each is reached, <c>SECONDS NAME [VALUE]</c>, SECONDS on the game's unscaled clock. What the player sees is
/// written once the frame showing it is on the screen: the first frame (<c>shown WxH</c>), each scene's first frame
/// (<c>scene NAME</c>), the first frame at a new screen size (<c>layout WxH</c>), a level started (<c>level N</c>, as
/// shown), the game paused and resumed (<c>paused</c>, <c>resumed</c>) and every whole second of the clock
/// (<c>tick</c>); then <c>report PATH</c> once the report is written, and <c>end CODE</c> last. A launch that finds its
/// data folder in use writes <c>message</c> as it shows the player a message box, before its end. The log's verbosity
/// has no part in it.
/// </summary>
public static class Milestones
{
    public static void Reach(string? path, string milestone)
    {
        if (path != null)
        {
            Append(path, Time.UnscaledNow.ToString("0.000", CultureInfo.InvariantCulture) + " " + milestone + "\n");
        }
    }

    /// <summary>Watches the frames shown from the next one on; called once the game has booted, so that nothing the boot resets drops it.</summary>
    public static void WatchFrames(string? path)
    {
        if (path != null)
        {
            new FrameWatch(path).Start();
        }
    }

    private static void Append(string path, string line)
    {
        try
        {
            // Opened and closed each time: the line is in the file when the call returns, and nothing is held open.
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            file.Write(System.Text.Encoding.UTF8.GetBytes(line));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LaunchException($"--milestones cannot write {path}: {e.Message}", e);
        }
    }

    private static string Size(int width, int height) => width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);

    /// <summary>Compares what a shown frame holds with the frame before; cheap enough for every frame.</summary>
    private sealed class FrameWatch(string path)
    {
        private bool shown;
        private (int Width, int Height) size;
        private double scenesLoaded;
        private bool paused;
        private int? levelStarted;
        private long second;

        public void Start()
        {
            Application.FrameShown += OnFrameShown;
            GameEvents.OnLevelStart += level => levelStarted = level;
        }

        private void OnFrameShown()
        {
            if (!shown || size != (Screen.Width, Screen.Height))
            {
                Reach(path, (shown ? "layout " : "shown ") + Size(Screen.Width, Screen.Height));
                shown = true;
                size = (Screen.Width, Screen.Height);
            }

            // Counted, so a scene loaded again over itself is a milestone too.
            if (RunStats.Get(RunStats.ScenesLoaded) != scenesLoaded)
            {
                scenesLoaded = RunStats.Get(RunStats.ScenesLoaded);
                Reach(path, "scene " + Scenes.ActiveScene);
            }

            if (levelStarted is { } level)
            {
                levelStarted = null;
                Reach(path, "level " + (level + 1).ToString(CultureInfo.InvariantCulture));
            }

            if (GameplayData.IsPaused != paused)
            {
                paused = GameplayData.IsPaused;
                Reach(path, paused ? "paused" : "resumed");
            }

            var now = (long)Math.Floor(Time.UnscaledNow);
            if (now > second)
            {
                second = now;
                Reach(path, "tick");
            }
        }
    }
}
