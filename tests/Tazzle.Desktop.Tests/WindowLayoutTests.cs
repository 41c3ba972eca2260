/*
 * Drives the real window on a virtual display of known size and judges it by its report, its log
 * and its screenshot. Display skips a test when Xvfb is missing; WindowRun starts the executable,
 * and Finish ends the run and gives the report. The screen tests click through paths given on the
 * command line, while the resize, key and mouse tests steer a live window through xdotool, waiting
 * for log lines between steps. Because the log is the signal for progress, changing the wording of
 * a logged message breaks these tests. Keep copies screenshots out of the run before it is
 * disposed.
 */
using System.Collections.Concurrent;
using System.Text.Json;

namespace Tazzle.Desktop.Tests;

/// <summary>
/// The real window on a virtual display at the window shapes a player may choose, started fresh and changed while
/// it runs (resized, full screen, Esc). Each run's report must count no clipped or overlapping text or button
/// ("uiOverlaps"). The screenshots are kept under the test output's "screenshots" folder to be looked at.
/// </summary>
public sealed class WindowLayoutTests
{
    /// <summary>
    /// These paths are passed to --click, and the same text appears in the log after "Clicked ",
    /// where tests wait for it.
    /// </summary>
    private const string MenuPlay = "MainMenuCanvas/Buttons/Play";
    private const string LevelPlay = "StartLevelPanel/Play";

    /// <summary>
    /// Width and height in pixels, from tall and narrow to wide; all of them fit the 1920 by 1200
    /// display used below.
    /// </summary>
    private static readonly (int Width, int Height)[] Shapes = [(540, 960), (540, 1170), (768, 1024), (900, 600), (1280, 720), (1920, 1080)];

    /// <summary>
    /// For each screen: the name used in file names and failures, the paths to click in order from
    /// the start, and the log text that proves the screen was reached.
    /// </summary>
    private static readonly (string Name, string[] Clicks, string Shown)[] Screens =
    [
        ("menu", [], "Loading Menu"),
        ("gameplay", [MenuPlay, LevelPlay], "Clicked " + LevelPlay),
        ("pause", [MenuPlay, LevelPlay, "GameplayUIButtons/Pause"], "Showing PausePanel"),
        ("cashout", ["PPHudCanvas/PPBalanceCounter", "PPTotalBalancePanel/Window/Paypal"], "Clicked PPTotalBalancePanel/Window/Paypal"),
    ];

    /// <summary>
    /// Creating a folder that exists does nothing, so this can be read repeatedly and from parallel
    /// runs.
    /// </summary>
    private static string ShotsFolder => Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "screenshots")).FullName;

    [SkippableFact]
    public void EveryScreen_AtEveryWindowShape_ShowsNothingClippedOrOverlapping()
    {
        using var display = Display(1920, 1200);
        // Runs add to this from several threads. Collecting failures instead of asserting in the
        // loop lets one test run name every faulty screen and shape.
        var failures = new ConcurrentBag<string>();
        // Six shapes times four screens make 24 runs.
        var runs = Shapes.SelectMany(shape => Screens.Select(screen => (shape, screen))).ToArray();
        // At most six windows are open at a time, all on the one display.
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = 6 }, run =>
        {
            var ((w, h), (name, clicks, shown)) = run;
            var args = new List<string> { "--window", $"{w}x{h}", "--seconds", "10" };
            foreach (var path in clicks)
            {
                args.AddRange(["--click", path]);
            }

            using var window = WindowRun.Start(display, [.. args]);
            var report = window.Finish();
            // The name holds both screen and size, so parallel runs do not write to the same file.
            var shot = Keep(window, $"{name}-{w}x{h}.png");
            var image = WindowRun.Image(shot);
            var label = $"{name} at {w}x{h}";
            // Without this check a click that missed would leave the run on an earlier screen,
            // whose clean layout would pass for the wanted one.
            if (!window.Log().Contains(shown, StringComparison.Ordinal))
            {
                failures.Add($"{label}: never showed ('{shown}' not logged)");
            }

            if ((image.Width, image.Height) != (w, h))
            {
                failures.Add($"{label}: the screenshot is {image.Width}x{image.Height}");
            }

            // A blank or barely drawn window has no overlaps either, so the picture must hold more
            // than 50 colours.
            if (WindowRun.DistinctColours(image.Data) <= 50)
            {
                failures.Add($"{label}: the screenshot is (nearly) one colour");
            }

            if (report.GetProperty("uiOverlaps").GetInt32() != 0)
            {
                failures.Add($"{label}: {Faults(window)}");
            }
        });

        // The bag has no fixed order, so the messages are sorted to read the same from run to run.
        Assert.True(failures.IsEmpty, string.Join("\n", failures.Order()));
    }

    [SkippableFact]
    public void ALiveResize_EndsLookingAsAFreshStartAtThatSize()
    {
        using var display = Display(1920, 1200);
        Skip.IfNot(VirtualDisplay.XdotoolInstalled, "xdotool is not installed; the live resize test drives the window with it.");

        // The reference picture: the same size and the same clicks, but with no resize on the way.
        using var fresh = WindowRun.Start(display, "--window", "540x960", "--seconds", "8", "--click", MenuPlay, "--click", LevelPlay);
        fresh.Finish();
        var freshShot = Keep(fresh, "resize-fresh-540x960.png");

        // The 600 seconds just keep the window open; the test ends the run itself with terminate.
        using var window = WindowRun.Start(display, "--window", "540x960", "--seconds", "600", "--click", MenuPlay, "--click", LevelPlay);
        window.WaitForLog("Clicked " + LevelPlay);
        var id = window.WindowId(display);
        // The last size equals the starting one, so the final picture can be compared with the
        // fresh start's.
        foreach (var (w, h) in new[] { (1280, 720), (768, 1024), (540, 960) })
        {
            display.Xdotool("windowsize", id, w.ToString(System.Globalization.CultureInfo.InvariantCulture), h.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Waiting for the logged size makes the window deal with one resize before the next is
            // requested.
            window.WaitForLog($"Window size {w}x{h}.");
        }

        // Long enough for the layout watch to count anything that stays wrong.
        Thread.Sleep(3000);
        var report = window.Finish(terminate: true);
        var shot = WindowRun.Image(Keep(window, "resize-after-540x960.png"));

        // The count covers the whole run, so faults counted at the sizes in between fail the test
        // too.
        Assert.True(report.GetProperty("uiOverlaps").GetInt32() == 0, Faults(window));
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        // The HUD strip holds nothing that moves before the first tap, so it must match the fresh start's.
        Assert.True(SameStrip(WindowRun.Image(freshShot), shot, 150), "the HUD after the resizes differs from a fresh start's");
    }

    [SkippableFact]
    public void F11_SwitchesFullScreenAndBack_AndEsc_PausesAndResumes()
    {
        using var display = Display(1920, 1200);
        Skip.IfNot(VirtualDisplay.XdotoolInstalled, "xdotool is not installed; the key test drives the window with it.");

        using var window = WindowRun.Start(display, "--window", "540x960", "--seconds", "600", "--click", MenuPlay, "--click", LevelPlay);
        window.WaitForLog("Clicked " + LevelPlay);
        var id = window.WindowId(display);
        display.Xdotool("mousemove", "--window", id, "270", "480");
        // The logged size must be the full display's, as passed to Display above.
        Press(display, window, id, "F11", "Full screen on: 1920x1200.");
        Press(display, window, id, "Escape", "Showing PausePanel");
        // Esc is expected to open the pause panel first and close it on the next press, so the
        // order of these two lines matters.
        Press(display, window, id, "Escape", "Hiding PausePanel");
        Press(display, window, id, "F11", "Full screen off: 540x960.");

        // Long enough for the layout watch to count anything that stays wrong.
        Thread.Sleep(3000);
        var report = window.Finish(terminate: true);

        Assert.True(report.GetProperty("uiOverlaps").GetInt32() == 0, Faults(window));
        var shot = WindowRun.Image(Keep(window, "keys-540x960.png"));
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(window.Dir.Path, Settings.FileName)));
        // The remembered width must be the window's 540 and not the 1920 of the full-screen spell.
        Assert.Equal(540, settings.RootElement.GetProperty("window").GetProperty("width").GetInt32());
    }

    [SkippableFact]
    public void AButton_ClicksOnAReleaseOverIt_NotWhenThePressIsDraggedOff()
    {
        using var display = Display(1920, 1200);
        Skip.IfNot(VirtualDisplay.XdotoolInstalled, "xdotool is not installed; the mouse test drives the window with it.");

        using var window = WindowRun.Start(display, "--window", "540x960", "--seconds", "600");
        window.WaitForLog("Loading Menu");
        var id = window.WindowId(display);

        // The menu's play button is centred 450 pixels from the top of a 540 × 960 window, the gift button below it;
        // both have slid into place well within two seconds of the menu's loading.
        display.Xdotool("mousemove", "--window", id, "270", "450");
        Thread.Sleep(2000);
        // The press starts on the play button and the release comes at (110, 620), well off it.
        // Three tries make a wrong click more likely to show, and the pointer ends each try back
        // over the button.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            display.Xdotool("mousedown", "1");
            display.Xdotool("mousemove", "--window", id, "110", "620");
            display.Xdotool("mouseup", "1");
            display.Xdotool("mousemove", "--window", id, "270", "450");
        }

        // Here the wait is meant to run out: three seconds without the line show that no click was
        // taken.
        Assert.False(window.WaitForLog("Showing Level Start", seconds: 3), "a press dragged off the button clicked it");
        // The pointer is still over the button, so a plain click needs no move. It follows the
        // drags to use the same button at the same spot.
        display.Xdotool("click", "1");
        window.WaitForLog("Showing Level Start");
        window.Finish(terminate: true);
    }

    [SkippableFact]
    public void AWindowTallerThanTheDisplay_StartsSmallerInItsShape_AndTheSizeIsRememberedForTheNextRun()
    {
        using var display = Display(1280, 1024);

        // At 1170 high the requested window cannot fit a display of 1024.
        using var tall = WindowRun.Start(display, "--window", "540x1170", "--frames", "90");
        Assert.True(tall.Finish().GetProperty("uiOverlaps").GetInt32() == 0, Faults(tall));
        var shot = WindowRun.Image(Keep(tall, "tall-on-1024-high-display.png"));
        Assert.True(shot.Height <= 1024, $"the window is {shot.Width}x{shot.Height} on a display 1024 high");
        // The height to width ratio must stay near 1170 / 540, about 2.167. The margin of 0.01
        // allows for whole pixels: 1024 by 473 gives 2.165.
        Assert.InRange((float)shot.Height / shot.Width, 1170f / 540f - 0.01f, 1170f / 540f + 0.01f);

        // No --window is passed, so an equal size has to come from what the first run remembered.
        using var next = WindowRun.After(tall, display, "--frames", "30");
        next.Finish();
        var again = WindowRun.Image(next.Screenshot);
        Assert.Equal((shot.Width, shot.Height), (again.Width, again.Height));
    }

    private static VirtualDisplay Display(int width, int height)
    {
        Skip.IfNot(VirtualDisplay.XvfbInstalled, "Xvfb is not installed; the window layout tests need a virtual display of a known size.");
        // A missing Xvfb skips the test, but one that is installed and does not start is an error,
        // so a broken setup is not mistaken for an absent one.
        return VirtualDisplay.Start(width, height) ?? throw new InvalidOperationException("Xvfb is installed but did not start");
    }

    /// <summary>
    /// Presses <paramref name="key"/> until the run logs <paramref name="logged"/>: Esc pressed while a panel pops in
    /// or out is taken by the panel's shade, as it should be, and the test does not know when the animation ends.
    /// </summary>
    private static void Press(VirtualDisplay display, WindowRun run, string window, string key, string logged)
    {
        // Up to five presses with ten seconds of waiting after each, so a key that has no effect
        // fails after about 50 seconds.
        for (var attempt = 1; ; attempt++)
        {
            // The key goes to whichever window has the focus, so focus is set again before every
            // press.
            display.Xdotool("windowfocus", window);
            display.Xdotool("key", key);
            if (run.WaitForLog(logged, seconds: 10) || attempt == 5)
            {
                // This searches the whole log, so the expected text should be one that no earlier
                // step of the test produces.
                Assert.True(run.Log().Contains(logged, StringComparison.Ordinal), $"{key} never led to '{logged}'");
                return;
            }
        }
    }

    /// <summary>
    /// Copies the run's screenshot into the lasting folder, replacing the one from an earlier test
    /// run, and returns the new path.
    /// </summary>
    private static string Keep(WindowRun run, string name)
    {
        var kept = Path.Combine(ShotsFolder, name);
        File.Copy(run.Screenshot, kept, overwrite: true);
        return kept;
    }

    /// <summary>
    /// Collects the log lines that mention a layout fault, cuts off whatever precedes those words
    /// and joins the rest, giving a failure message that says which elements are at fault.
    /// </summary>
    private static string Faults(WindowRun run) =>
        string.Join("; ", run.Log().Split('\n').Where(l => l.Contains("Layout fault", StringComparison.Ordinal)).Select(l => l[l.IndexOf("Layout fault", StringComparison.Ordinal)..].Trim()));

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
