using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Tazzle.Content.Builders;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.RewardService;

namespace Tazzle.Desktop.Tests;

/// <summary>
/// The window while things move: the layout watch looks at every frame of a transition and counts in "motionFaults"
/// the frames with a text or button outside its panel, two pop-ups' buttons over each other, or a toast on a button.
/// Each transition is driven by clicks at the shapes below and must show none. Where a ball has to be tapped, the bot
/// plays from the menu to its first tap of a ball and then thinks for longer than the run lasts, so the clicks alone
/// answer the screens that follow.
/// </summary>
public sealed class MotionWindowTests(MotionWindowTests.CashRules rules) : IClassFixture<MotionWindowTests.CashRules>
{
    private static readonly (int Width, int Height)[] Shapes = [(400, 700), (540, 960), (900, 600), (1920, 1080)];

    /// <summary>Windows open at once: enough to overlap the runs' starts, few enough for a loaded machine.</summary>
    private const int AtOnce = 3;

    /// <summary>Game seconds a run goes on after its last step: the last panel's pop-in and the toast's rise end within them.</summary>
    private const double AfterSeconds = 1.5;

    /// <summary>
    /// The bot thinks longer than any run here, so it taps one ball and no more. Its seed draws nothing in its first
    /// twenty draws that would make it visit the menu, pause, use a power-up or tap a bomb, so that ball is of a chain.
    /// </summary>
    private static readonly string[] OneTap = ["--autoplay=6", "--think", "600"];

    /// <summary>Where a failed run's log is kept to be looked at.</summary>
    private static string LogsFolder => Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "motion-logs")).FullName;

    private static readonly string PauseButton = GameplayPanelsBuilder.ScreenButtonsName + "/Pause";

    private static readonly Transition[] Transitions =
    [
        // The ribbon, the cleaning, the offer for the passed level over the level complete panel taken directly (its
        // credit flies to the counter), COLLECT, and the next level's start panel.
        new(
            "level complete to level start",
            Offer.Direct,
            [.. OneTap, "--click", CashPanelsBuilder.DirectCollectPath, "--click", GameplayPanelsBuilder.CollectPath, "--click", GameplayPanelsBuilder.PlayPath],
            true,
            "level",
            "2",
            "Clicked " + GameplayPanelsBuilder.PlayPath),
        new(
            "pause open and close",
            Offer.Direct,
            ["--click", WindowScreens.MenuPlay, "--click", WindowScreens.LevelPlay, "--click", PauseButton, "--click", GameplayPanelsBuilder.PauseResumePath],
            false,
            "resumed",
            null,
            "Clicked " + GameplayPanelsBuilder.PauseResumePath),

        // The passed level's offer by video, with no video to be had: its toast rises over the open offer, which is
        // then declined; the level goes on to the next as above.
        new(
            "cash offer with its toast",
            Offer.Video,
            [.. OneTap, "--click", CashPanelsBuilder.VideoCollectPath, "--click", CashPanelsBuilder.DeclinePath, "--click", GameplayPanelsBuilder.CollectPath, "--click", GameplayPanelsBuilder.PlayPath],
            true,
            "level",
            "2",
            "Clicked " + CashPanelsBuilder.DeclinePath),
    ];

    /// <summary>How the passed level's cash offer is taken.</summary>
    public enum Offer
    {
        Direct,
        Video,
    }

    [SkippableFact]
    public void EveryFrameOfATransition_AtEveryShape_HasNothingOutsideItsPanelOverlappingOrUnderAToast()
    {
        var display = TestDisplay.Shared();
        display.NeedRoom(1920, 1080);
        var failures = new ConcurrentBag<string>();
        var runs = Transitions.SelectMany(t => Shapes.Select(shape => (t, shape))).ToArray();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = AtOnce }, run =>
        {
            var (transition, (w, h)) = run;
            var label = $"{transition.Name} at {w}x{h}";
            using var window = WindowRun.Start(
                display,
                dir => CashRules.Prepare(dir, transition.OnePointShort ? (w, h) : null),
                [.. transition.Args, "--window", WindowScreens.Size(w, h), "--seconds", "600", "--reward-service", rules.Url(transition.Offer)]);
            try
            {
                var over = window.Milestones.WaitFor(transition.Milestone, transition.Value);
                window.Milestones.WaitForClock(over.Seconds + AfterSeconds);
                var report = window.Finish(terminate: true);
                if (!window.Log().Contains(transition.Shown, StringComparison.Ordinal))
                {
                    failures.Add($"{label}: never happened ('{transition.Shown}' not logged)");
                }

                if (report.GetProperty("motionFaults").GetInt32() is var frames and not 0)
                {
                    failures.Add($"{label}: {frames} frames with a motion fault: {window.MotionFaults()}");
                }
            }
            catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
            {
                failures.Add($"{label}: {e.Message}");
            }

            if (failures.Any(f => f.StartsWith(label, StringComparison.Ordinal)))
            {
                File.WriteAllText(Path.Combine(LogsFolder, $"{transition.Name.Replace(' ', '-')}-{w}x{h}.log"), window.Log());
            }
        });

        Assert.True(failures.IsEmpty, string.Join("\n", failures.Order()));
    }

    /// <summary>
    /// What drives a transition, whether it starts one point short of passing level 1, the milestone after which it
    /// is over, and what its log shows once it happened.
    /// </summary>
    private sealed record Transition(string Name, Offer Offer, string[] Args, bool OnePointShort, string Milestone, string? Value, string Shown);

    /// <summary>
    /// Reward services for the runs, serving the shipped rules with a passed level's cash offer made certain: one
    /// offers it to be taken directly, the other by video. The runs' data folders sign with their secret and have no
    /// video to show.
    /// </summary>
    public sealed class CashRules : IAsyncLifetime
    {
        private const string Secret = "motion-window-tests";

        private readonly TempDir dir = new();
        private readonly Dictionary<Offer, RewardServiceHost> hosts = [];

        public string Url(Offer offer) => hosts[offer].Url;

        /// <summary>
        /// A data folder that signs with the services' secret and has no video to show. One point short, it holds a
        /// board of level 1 that a short headless run at <paramref name="onePointShort"/>'s size has played and left at
        /// rest, so the bot's first tap finds its chain where it lies, and a score one point short of the goal.
        /// </summary>
        public static void Prepare(string dataDir, (int Width, int Height)? onePointShort)
        {
            var settings = new JsonObject
            {
                ["rewardService"] = new JsonObject { ["secret"] = Secret },
                ["publishing"] = new JsonObject { ["adFill"] = "never" },
            };
            File.WriteAllText(Path.Combine(dataDir, Settings.FileName), settings.ToJsonString());
            if (onePointShort is not var (w, h))
            {
                return;
            }

            var (code, _, stderr) = TazzleProcess.Run(["--headless", "--autoplay=1", "--seconds", "8", "--window", WindowScreens.Size(w, h), "--data-dir", dataDir]);
            Assert.True(code == 0, stderr);
            using var store = new SqlitePrefsStore(Path.Combine(dataDir, "prefs.db"));
            store.Set(PreferenceKeys.Score, PrefValue.Of(799));

            // Past the first collapse, whose offer would come first; and as on a first launch, with no sign-in panel.
            store.Set(PersistantDataKeys.FreePP_2, PrefValue.Of(1));
            store.Set(PersistantDataKeys.SignIn, PrefValue.Of(0));
        }

        public async Task InitializeAsync()
        {
            foreach (var offer in Enum.GetValues<Offer>())
            {
                var file = Path.Combine(dir.Path, offer + ".json");
                await File.WriteAllTextAsync(file, Rules(offer == Offer.Direct ? "direct" : "ad"));
                var data = Directory.CreateDirectory(Path.Combine(dir.Path, offer.ToString())).FullName;
                hosts[offer] = await RewardServiceHost.StartAsync(new RewardServiceOptions { Secret = Secret, DataDir = data, RulesFile = file });
            }
        }

        public async Task DisposeAsync()
        {
            foreach (var host in hosts.Values)
            {
                await host.DisposeAsync();
            }

            dir.Dispose();
        }

        /// <summary>The shipped rules with the offer for a passed level made every time, taken as <paramref name="pick"/> says.</summary>
        private static string Rules(string pick)
        {
            using var shipped = typeof(RewardServiceHost).Assembly.GetManifestResourceStream("Tazzle.RewardService.default-rules.json")
                ?? throw new InvalidOperationException("the reward service's shipped rules are missing");
            var data = JsonNode.Parse(shipped)!;
            foreach (var rule in data["totalConfigs"]!.AsArray().SelectMany(c => c!["pop_rule"]!.AsArray()))
            {
                if (rule!["event"]?.GetValue<string>() == "PassLevel")
                {
                    rule["pick_condition"] = pick;
                    rule["param"] = "100";
                }
            }

            return data.ToJsonString();
        }
    }
}
