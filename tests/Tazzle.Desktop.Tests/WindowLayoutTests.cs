using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;

namespace Tazzle.Desktop.Tests;

/// <summary>
/// The real window at the window shapes a player may choose, started fresh and changed while it runs (resized, full
/// screen, Esc, the mouse). Each run's report must count no clipped or overlapping text or button ("uiOverlaps"),
/// and the layout watch counts a fault once it has lasted a second, so a run goes on for a few seconds of the game's
/// clock after the screen under test is up. The screenshots are kept under the test output's "screenshots" folder to
/// be looked at. Each class is a collection of its own, and they run side by side.
/// </summary>
internal static class WindowScreens
{
    public const string MenuPlay = "MainMenuCanvas/Buttons/Play";
    public const string LevelPlay = "StartLevelPanel/Card/Play";

    /// <summary>Game seconds a screen stays up for the layout watch: its panel's entrance, the watch's second and a check more.</summary>
    public const double WatchSeconds = 2.5;

    /// <summary>Arguments of a run that plays on from the menu into the first level, ended by the test.</summary>
    public static readonly string[] IntoPlay = ["--window", "540x960", "--seconds", "600", "--click", MenuPlay, "--click", LevelPlay];

    /// <summary>
    /// Creating a folder that exists does nothing, so this can be read repeatedly and from parallel
    /// runs.
    /// </summary>
    private static string ShotsFolder => Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;

    public static string Keep(WindowRun run, string name)
    {
        var kept = Path.Combine(ShotsFolder, name);
        File.Copy(run.Screenshot, kept, overwrite: true);
        return kept;
    }

    public static string Size(int width, int height) => width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);
}

public sealed class EveryScreenTests
{
    /// <summary>
    /// Width and height in pixels, from tall and narrow to wide; all of them fit the 1920 by 1200
    /// display used below.
    /// </summary>
    private static readonly (int Width, int Height)[] Shapes = [(540, 960), (540, 1170), (768, 1024), (900, 600), (1280, 720), (1920, 1080)];

    /// <summary>
    /// Each screen with the clicks that reach it, the milestone from which it is up, the game seconds it then takes
    /// to settle before the layout watch's time starts, and what its log shows once it was reached.
    /// </summary>
    private static readonly (string Name, string[] Clicks, string Milestone, string Value, double Settle, string Shown)[] Screens =
    [
        // The menu's buttons slide in for up to two seconds.
        ("menu", [], "scene", "MainMenu", 2, "Loading Menu"),
        ("gameplay", [WindowScreens.MenuPlay, WindowScreens.LevelPlay], "level", "1", 0, "Clicked " + WindowScreens.LevelPlay),
        ("pause", [WindowScreens.MenuPlay, WindowScreens.LevelPlay, "GameplayUIButtons/Pause"], "paused", "", 0, "Showing PausePanel"),

        // Two panels from the menu's first frame, each clicked once it has stood still for a moment after popping in.
        ("cashout", ["PPHudCanvas/PPBalanceCounter", "PPTotalBalancePanel/Window/Paypal"], "scene", "MainMenu", 3, "Clicked PPTotalBalancePanel/Window/Paypal"),
    ];

    [SkippableFact]
    public void EveryScreen_AtEveryWindowShape_ShowsNothingClippedOrOverlapping()
    {
        var display = TestDisplay.Shared();
        display.NeedRoom(1920, 1080);
        var failures = new ConcurrentBag<string>();
        var runs = Shapes.SelectMany(shape => Screens.Select(screen => (shape, screen))).ToArray();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = 8 }, run =>
        {
            var ((w, h), (name, clicks, milestone, value, settle, shown)) = run;
            var label = $"{name} at {w}x{h}";
            var args = new List<string> { "--window", WindowScreens.Size(w, h), "--seconds", "600" };
            foreach (var path in clicks)
            {
                args.AddRange(["--click", path]);
            }

            using var window = WindowRun.Start(display, [.. args]);
            JsonElement report;
            try
            {
                var up = window.Milestones.WaitFor(milestone, value == "" ? null : value);
                window.Milestones.WaitForClock(up.Seconds + settle + WindowScreens.WatchSeconds);
                report = window.Finish(terminate: true);
            }
            catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
            {
                failures.Add($"{label}: {e.Message}");
                return;
            }

            var image = WindowRun.Image(WindowScreens.Keep(window, $"{name}-{w}x{h}.png"));
            if (!window.Log().Contains(shown, StringComparison.Ordinal))
            {
                failures.Add($"{label}: never showed ('{shown}' not logged)");
            }

            if ((image.Width, image.Height) != (w, h))
            {
                failures.Add($"{label}: the screenshot is {image.Width}x{image.Height}");
            }

            if (WindowRun.DistinctColours(image.Data) <= 50)
            {
                failures.Add($"{label}: the screenshot is (nearly) one colour");
            }

            if (report.GetProperty("uiOverlaps").GetInt32() != 0)
            {
                failures.Add($"{label}: {window.Faults()}");
            }
        });

        Assert.True(failures.IsEmpty, string.Join("\n", failures.Order()));
    }
}

public sealed class LiveResizeTests
{
    [SkippableFact]
    public void ALiveResize_EndsLookingAsAFreshStartAtThatSize()
    {
        var display = TestDisplay.Shared();
        display.NeedRoom(1280, 1024);
        Skip.IfNot(TestDisplay.XdotoolInstalled, "xdotool is not installed; the live resize test drives the window with it.");

        // A fresh start at the last size plays beside the run that is resized.
        using var fresh = WindowRun.Start(display, WindowScreens.IntoPlay);
        using var window = WindowRun.Start(display, WindowScreens.IntoPlay);
        var freshDone = Task.Run(() =>
        {
            var started = fresh.Milestones.WaitFor("level", "1");
            fresh.Milestones.WaitForClock(started.Seconds + WindowScreens.WatchSeconds);
            fresh.Finish(terminate: true);
        });

        window.Milestones.WaitFor("level", "1");
        var id = window.WindowId(display);
        var last = default(Milestone);
        foreach (var (w, h) in new[] { (1280, 720), (768, 1024), (540, 960) })
        {
            last = window.Resize(display, id, w, h);
        }

        window.Milestones.WaitForClock(last.Seconds + WindowScreens.WatchSeconds);
        var report = window.Finish(terminate: true);
        freshDone.GetAwaiter().GetResult();
        var freshShot = WindowRun.Image(WindowScreens.Keep(fresh, "resize-fresh-540x960.png"));
        var shot = WindowRun.Image(WindowScreens.Keep(window, "resize-after-540x960.png"));

        Assert.True(report.GetProperty("uiOverlaps").GetInt32() == 0, window.Faults());
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        // The HUD strip holds nothing that moves before the first tap, so it must match the fresh start's.
        Assert.True(SameStrip(freshShot, shot, 150), "the HUD after the resizes differs from a fresh start's");
    }

    [SkippableFact]
    public void AResizeThroughASmallWindow_LeavesThePileOnTheDrawnFloor()
    {
        var display = TestDisplay.Shared();
        display.NeedRoom(540, 960);
        Skip.IfNot(TestDisplay.XdotoolInstalled, "xdotool is not installed; the live resize test drives the window with it.");
        using var window = WindowRun.Start(display, WindowScreens.IntoPlay);
        var started = window.Milestones.WaitFor("level", "1");

        // The level's balls fall for a moment and come to rest before the window changes.
        window.Milestones.WaitForClock(started.Seconds + 3);
        var id = window.WindowId(display);

        // Lifted onto the small window's higher floor, the pile settles and falls asleep there; then the floor drops.
        foreach (var (w, h, settle) in new[] { (300, 300, 6), (400, 900, 2) })
        {
            var laid = window.Resize(display, id, w, h);
            window.Milestones.WaitForClock(laid.Seconds + settle);
        }

        var report = window.Finish(terminate: true);
        var shot = WindowRun.Image(WindowScreens.Keep(window, "resize-small-400x900.png"));
        Assert.Equal((400, 900), (shot.Width, shot.Height));
        var (floor, gap) = PileOnTheFloor(shot);
        Assert.True(gap <= 3, $"the lowest ball ends {gap} pixels above the floor (its top at y {floor}): the pile does not rest on it");

        // Every frame through the resizes, each laid out anew, keeps its texts and buttons in their panels.
        Assert.True(report.GetProperty("motionFaults").GetInt32() == 0, $"{report.GetProperty("motionFaults").GetInt32()} frames with a motion fault: {window.MotionFaults()}");
    }

    /// <summary>
    /// The drawn floor's top row and how far above it the lowest ball ends. In each column the floor is the lowest band of
    /// the wall's colour; a ball drawn over its edge hides its top rows there, and a side wall's band runs up the window,
    /// so the floor's top is the highest of the short bands. A ball is what is brighter than the sky and the walls.
    /// </summary>
    private static (int Floor, int Gap) PileOnTheFloor(StbImageSharp.ImageResult shot)
    {
        var wall = Tazzle.Content.Art.Palette.Field.Wall;
        bool IsWall(int x, int y)
        {
            var p = (y * shot.Width + x) * 4;
            return Math.Abs(shot.Data[p] - wall.R * 255) < 10 && Math.Abs(shot.Data[p + 1] - wall.G * 255) < 10 && Math.Abs(shot.Data[p + 2] - wall.B * 255) < 10;
        }

        bool IsBall(int x, int y)
        {
            var p = (y * shot.Width + x) * 4;
            return Math.Max(shot.Data[p], Math.Max(shot.Data[p + 1], shot.Data[p + 2])) > 140;
        }

        const int FloorAtMost = 40;
        var floor = int.MaxValue;
        var (left, right) = (shot.Width, 0);
        for (var x = 0; x < shot.Width; x++)
        {
            var y = shot.Height - 1;
            while (y > 0 && !(IsWall(x, y) && IsWall(x, y - 1) && IsWall(x, y - 2)))
            {
                y--;
            }

            var bottom = y;
            while (y > 0 && IsWall(x, y - 1))
            {
                y--;
            }

            if (y > 0 && bottom - y < FloorAtMost)
            {
                floor = Math.Min(floor, y);
                (left, right) = (Math.Min(left, x), Math.Max(right, x));
            }
        }

        Assert.True(floor < shot.Height, "no floor found across the window");
        // Balls drawn a little over the floor's edge rest on it too.
        var lowest = floor + 2;
        while (lowest > 0 && Enumerable.Range(left, right - left + 1).Count(x => IsBall(x, lowest)) < 3)
        {
            lowest--;
        }

        return (floor, floor - 1 - lowest);
    }

    /// <summary>Whether the top <paramref name="rows"/> of two images of one size match, but for a few stray pixels.</summary>
    private static bool SameStrip(StbImageSharp.ImageResult a, StbImageSharp.ImageResult b, int rows)
    {
        if ((a.Width, a.Height) != (b.Width, b.Height))
        {
            return false;
        }

        var differing = 0;
        // Four bytes a pixel, rows from the top: 540 × 150 × 4 = 324000 bytes for the HUD strip.
        // The images must be at least that many rows high.
        for (var i = 0; i < a.Width * rows * 4; i += 4)
        {
            // The differences in red, green and blue are added and alpha is ignored; a sum up to
            // 24 counts as the same colour.
            if (Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 24)
            {
                differing++;
            }
        }

        // Fewer than one pixel in a hundred may differ: for 540 by 150 the limit is 810, so 809
        // pass and 810 do not.
        return differing < a.Width * rows / 100;
    }
}

public sealed class WindowKeyTests
{
    [SkippableFact]
    public void F11_SwitchesFullScreenAndBack_AndEsc_PausesAndResumes()
    {
        using var display = TestDisplay.Own();
        using var window = WindowRun.Start(display, WindowScreens.IntoPlay);
        var started = window.Milestones.WaitFor("level", "1");
        var id = window.WindowId(display);
        display.Xdotool("mousemove", "--window", id, "270", "480");

        // The level's start panel is on its way out for a moment, and takes the key meanwhile.
        window.Milestones.WaitForClock(started.Seconds + 1);
        window.Press(display, id, "F11", "layout", WindowScreens.Size(TestDisplay.Width, TestDisplay.Height));
        var paused = window.Press(display, id, "Escape", "paused");
        window.Milestones.WaitForClock(paused.Seconds + 1);
        window.Press(display, id, "Escape", "resumed");
        var back = window.Press(display, id, "F11", "layout", "540x960");

        window.Milestones.WaitForClock(back.Seconds + WindowScreens.WatchSeconds);
        var report = window.Finish(terminate: true);

        Assert.True(report.GetProperty("uiOverlaps").GetInt32() == 0, window.Faults());
        var shot = WindowRun.Image(WindowScreens.Keep(window, "keys-540x960.png"));
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(window.Dir.Path, Settings.FileName)));
        Assert.Equal(540, settings.RootElement.GetProperty("window").GetProperty("width").GetInt32());
    }

}

public sealed class WindowPointerTests
{
    [SkippableFact]
    public void AButton_ClicksOnAReleaseOverIt_NotWhenThePressIsDraggedOff()
    {
        using var display = TestDisplay.Own();
        using var window = WindowRun.Start(display, "--window", "540x960", "--seconds", "600");
        var menu = window.Milestones.WaitFor("scene", "MainMenu");
        var id = window.WindowId(display);

        // The menu's play button is centred 450 pixels from the top of a 540 × 960 window, the gift button below it;
        // both have slid into place well within two seconds of the menu's first frame.
        display.Xdotool("mousemove", "--window", id, "270", "450");
        window.Milestones.WaitForClock(menu.Seconds + 2);
        for (var attempt = 0; attempt < 3; attempt++)
        {
            display.Xdotool("mousedown", "1");
            display.Xdotool("mousemove", "--window", id, "110", "620");
            display.Xdotool("mouseup", "1");
            display.Xdotool("mousemove", "--window", id, "270", "450");
        }

        // A tick at most a second after the presses, and a second more of frames that saw them.
        Assert.Null(window.Milestones.WaitFor("scene", null, window.Milestones.Clock + 2));
        display.Xdotool("click", "1");
        window.Milestones.WaitFor("scene", "Gameplay");
        window.Finish(terminate: true);
    }
}

public sealed class WindowSizeTests
{
    [SkippableFact]
    public void AWindowTallerThanTheDisplay_StartsSmallerInItsShape_AndTheSizeIsRememberedForTheNextRun()
    {
        var display = TestDisplay.Shared();
        Skip.If(display.Size.Height == 0, "The display's size is not known (xdotool is not installed).");

        // The shape of 540 × 1170, taller than the display.
        var height = display.Size.Height + 200;
        var width = (int)Math.Round(height * 540.0 / 1170.0);
        using var tall = WindowRun.Start(display, "--window", WindowScreens.Size(width, height), "--frames", "90");
        Assert.True(tall.Finish().GetProperty("uiOverlaps").GetInt32() == 0, tall.Faults());
        var shot = WindowRun.Image(WindowScreens.Keep(tall, "taller-than-the-display.png"));
        Assert.True(shot.Height <= display.Size.Height, $"the window is {shot.Width}x{shot.Height} on a display {display.Size.Height} high");
        Assert.InRange((float)shot.Height / shot.Width, 1170f / 540f - 0.01f, 1170f / 540f + 0.01f);

        using var next = WindowRun.After(tall, display, "--frames", "30");
        next.Finish();
        var again = WindowRun.Image(next.Screenshot);
        Assert.Equal((shot.Width, shot.Height), (again.Width, again.Height));
    }
}
