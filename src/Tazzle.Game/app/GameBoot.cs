using Tazzle.Content;
using Tazzle.PublishingSdk;
using Tazzle.Qzsdk;

namespace Tazzle.App;

/// <summary>What a host hands the game at start.</summary>
public sealed record GameBootOptions
{
    /// <summary>Developer switches for the splash scene's main manager.</summary>
    public MainManagerSwitches Switches { get; init; } = new();

    /// <summary>Where the reward service is and the secret that signs requests to it.</summary>
    public QzSettings RewardService { get; init; } = new("", "");

    public PublishingSettings Publishing { get; init; } = PublishingSettings.Default;

    /// <summary>Seed of the shared random generator; none leaves the generator as it is.</summary>
    public int? Seed { get; init; }

    /// <summary>Seed of the autoplay bot; none plays no bot.</summary>
    public int? Autoplay { get; init; }

    /// <summary>Game seconds the bot waits after each tap of a ball; none keeps its own pace.</summary>
    public double? Think { get; init; }

    /// <summary>Plays this level (one-based, as shown) from a fresh start at it and ends the run once it is passed.</summary>
    public int? PlayLevel { get; init; }

    /// <summary>Game seconds of the level's own time after which a run at <see cref="PlayLevel"/> that has not passed it ends.</summary>
    public double? PlayLevelSeconds { get; init; }

    /// <summary>Everything the run takes from outside: live, recorded on the way, played back from a recording, or a test's.</summary>
    public required IRunEnvironment Environment { get; init; }

    /// <summary>The scene to load; none loads nothing, for hosts that build their own objects.</summary>
    public string? FirstScene { get; init; } = SceneNames.SplashScreen;

    /// <summary>UI paths to click in order, each once it shows; none clicks nothing.</summary>
    public IReadOnlyList<string> Clicks { get; init; } = [];

    /// <summary>Show a new player the first-run hints; hosts leave it off for bots, single levels and replays.</summary>
    public bool Hints { get; init; }

    /// <summary>Watch the UI for clipped and overlapping texts and buttons over the run (the report's "uiOverlaps").</summary>
    public bool CheckLayout { get; init; }
}

/// <summary>The game's one start-up sequence, shared by the executable, the test harness and the benchmarks.</summary>
public static class GameBoot
{
    /// <summary>
    /// Starts making the first screens' sounds and pictures, and loading what the reward SDK's first request and the
    /// menu's first frame need, in the background; a host calls it as early as it can.
    /// </summary>
    public static void Prepare()
    {
        GameContent.Prepare();
        QzBase.PrepareSigning();
        TimeUtil.PrepareParsing();
    }

    /// <summary>
    /// Resets the engine and the game into the run's environment (data folder, preferences, screen, clock), installs
    /// the publishing SDK stand-in (its files in the data folder), configures the reward SDK, begins the environment's
    /// run, hands the switches to the main manager, registers the content and loads the first scene, which completes
    /// at the start of the next frame.
    /// </summary>
    public static void Start(GameBootOptions options)
    {
        var environment = options.Environment;
        RunEnvironment.Enter(environment);
        if (options.Seed is { } seed)
        {
            Random.Seed(seed);
        }

        LavrelSdk.Install(options.Publishing, environment.DataFolder, environment.SdkAnswered);
        QzSdk.Settings = options.RewardService;
        environment.Begin(options);
        MainManager.LaunchSwitches = options.Switches;
        GameContent.Register();
        if (options.PlayLevel is { } level)
        {
            LevelPlaythrough.Create(level - 1, options.PlayLevelSeconds);
        }

        if (options.Autoplay is { } bot)
        {
            AutoplayBot.Create(bot, options.Think);
        }

        if (options.Clicks.Count > 0)
        {
            ClickScript.Create(options.Clicks);
        }

        if (options.CheckLayout)
        {
            LayoutWatch.Create();
        }

        if (options.Hints)
        {
            FirstRunHints.Create();
        }

        if (options.FirstScene is { } scene)
        {
            SceneLoader.LoadScene(scene);
        }
    }
}
