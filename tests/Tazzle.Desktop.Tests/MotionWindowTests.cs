using System.Collections.Concurrent;
using System.Text.Json;

namespace Tazzle.Desktop.Tests;

/// <summary>
/// The window while things move: every frame of a transition is looked at by the layout watch in motion, whose
/// report key "motionFaults" counts the frames with a text or button outside its panel, two pop-ups' buttons over
/// each other, or a toast on a button. Each transition is played at the shapes below and must show none.
/// </summary>
public sealed class MotionWindowTests
{
    private static readonly (int Width, int Height)[] Shapes = [(400, 700), (540, 960), (900, 600), (1920, 1080)];

    /// <summary>
    /// Each transition: what reaches it, the milestone after which it is over, and a report count that shows it
    /// happened. The bot plays level 1 through its first cash offer (taken or declined with its toast) to the level
    /// complete panel and the next level's start panel.
    /// </summary>
    private static readonly (string Name, string[] Args, string Milestone, string Value, string Happened)[] Transitions =
    [
        ("pause open and close", [.. WindowScreens.IntoPlay, "--click", "GameplayUIButtons/Pause", "--click", "PausePanel/Resume"], "resumed", "", "scenesLoaded"),
        ("cash offer, level complete and start", ["--window", "540x960", "--seconds", "600", "--autoplay=2"], "level", "2", "cashOffers"),
    ];

    [SkippableFact]
    public void EveryFrameOfATransition_AtEveryShape_HasNothingOutsideItsPanelOverlappingOrUnderAToast()
    {
        var display = TestDisplay.Shared();
        display.NeedRoom(1920, 1080);
        var failures = new ConcurrentBag<string>();
        var runs = Shapes.SelectMany(shape => Transitions.Select(t => (shape, t))).ToArray();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = 4 }, run =>
        {
            var ((w, h), (name, args, milestone, value, happened)) = run;
            var label = $"{name} at {w}x{h}";
            var sized = args.Select(a => a == "540x960" ? WindowScreens.Size(w, h) : a).ToArray();
            using var window = WindowRun.Start(display, sized);
            JsonElement report;
            try
            {
                var over = window.Milestones.WaitFor(milestone, value == "" ? null : value);

                // The panel that opens last has popped in fully by then.
                window.Milestones.WaitForClock(over.Seconds + 1.5);
                report = window.Finish(terminate: true);
            }
            catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
            {
                failures.Add($"{label}: {e.Message}");
                return;
            }

            if (report.GetProperty(happened).GetInt32() == 0)
            {
                failures.Add($"{label}: never happened ({happened} 0)");
            }

            if (report.GetProperty("motionFaults").GetInt32() is var frames and not 0)
            {
                var seen = window.Log().Split('\n').Where(l => l.Contains("Motion fault", StringComparison.Ordinal))
                    .Select(l => l[l.IndexOf("Motion fault", StringComparison.Ordinal)..].Replace("</color>", "", StringComparison.Ordinal).Trim());
                failures.Add($"{label}: {frames} frames with a motion fault: {string.Join("; ", seen.Take(8))}");
            }
        });

        Assert.True(failures.IsEmpty, string.Join("\n", failures.Order()));
    }
}
