/*
 * Turns the command line into a `LaunchOptions`, runs it through `Launcher.Run`, and ends the
 * process with the number that comes back. `ReadAndRun` declares the options and parses the
 * arguments; bad ones are reported and end the launch, otherwise the chosen command's action is
 * invoked. For the root command that action calls the inner `Launch`, which copies the parsed
 * values over and passes on the window thread, null when no window may open. Parse errors and a
 * `LaunchException` from `Launch` both end with a message on standard error and exit code 2.
 */
using System.CommandLine;
using System.Reflection;
using Tazzle.Desktop;
using Tazzle.Desktop.Balance;
using Tazzle.Engine;

// Has to come before both branches below: a umask holds for the whole process, and only for files
// created after it is set.
Umask.OwnerOnly();

// The window takes longest to make, and only the main thread may make it: a launch that may open one reads its command
// line on a thread of its own while this thread makes the window.
return WindowThread.MayOpen(args) ? WindowThread.Launch(ReadAndRun) : ReadAndRun(null);

// `MayOpen` decides from the raw arguments, before any parsing, so `windowThread` can be null here
// whatever the options turn out to say.
int ReadAndRun(WindowThread? windowThread)
{
    // The version the build was given (release/build.sh VERSION): shown in the menu and sent to the reward service.
    Application.Version = typeof(LaunchOptions).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? Application.Version;

    var dataDir = new Option<string?>("--data-dir") { Description = "Data folder (default: $XDG_DATA_HOME/tazzle or ~/.local/share/tazzle)" };
    var rewardService = new Option<string?>("--reward-service") { Description = "Base URL of a reward service to use instead of the embedded one" };
    var headless = new Option<bool>("--headless") { Description = "No window, no audio; fixed 1/60 s frames" };
    // Nullable, like the other numbers, so that an option left out arrives as null and not as a 0
    // the user might have typed.
    var frames = new Option<int?>("--frames") { Description = "Stop after N frames" };
    var seconds = new Option<double?>("--seconds") { Description = "Stop after S game seconds" };
    // The optional value makes three cases: absent gives `Autoplay` false, a bare `--autoplay`
    // gives true with a null seed, and `--autoplay 7` gives true with seed 7. `Launch` therefore
    // asks for the option's result as well as its value.
    var autoplay = new Option<int?>("--autoplay") { Arity = ArgumentArity.ZeroOrOne, Description = "A bot plays (optional seed)" };
    var seed = new Option<int?>("--seed") { Description = "Seed of the shared random generator" };
    var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame (window mode)" };
    // A `-` is passed on as the path itself; `ReportWriter.Write` compares for it and prints the
    // JSON as a single line.
    var report = new Option<string?>("--report") { Description = "Write JSON figures on exit to FILE, or - for standard output" };
    var verbose = new Option<bool>("--verbose") { Description = "Show every log line on the console (by default only errors and how the run ended; the log file keeps every line)" };
    var milestones = new Option<string?>("--milestones") { Description = "Append a line to FILE at each milestone of the run (first frame, each scene, each new window size, report, end), for tests and benchmarks to wait on" };
    var window = new Option<string?>("--window") { Description = "Window size WxH (default: the size it had last time, else 540x960)" };
    var safeArea = new Option<string?>("--safe-area") { Description = "Simulated screen insets in pixels: L,T,R,B" };
    // Each path needs its own `--click`: `--click A --click B` yields A, then B.
    var click = new Option<string[]>("--click") { Description = "Click the UI element at PATH once it shows; repeatable, in order (developer)" };
    // This switch and the five developer switches after it reach `DeveloperSwitches` by position,
    // all as bools, so two swapped there would still compile.
    var editorMode = new Option<bool>("--editor-mode") { Description = "Developer mode" };
    var shortRedeem = new Option<bool>("--short-redeem-times") { Description = "Short cash-out timers" };
    var disableCash = new Option<bool>("--disable-cash") { Description = "Turn the cash-reward layer off" };
    var fakeTimerError = new Option<bool>("--fake-timer-error") { Description = "Make the server-time fetch fail" };
    var reset = new Option<bool>("--reset") { Description = "Erase all preferences at start" };
    var logPrefs = new Option<bool>("--log-prefs") { Description = "Log every preference access" };
    var record = new Option<string?>("--record") { Description = "Write the run and everything from outside it to FILE, to be replayed exactly" };
    var replay = new Option<string?>("--replay") { Description = "Play the run recorded in FILE again, headless or in the window" };
    var playLevel = new Option<int?>("--play-level") { Description = "Play level N from a fresh start at it and stop once it is passed" };
    var levelSeconds = new Option<double?>("--level-seconds") { Description = "With --play-level: stop unpassed after S game seconds of the level's own time" };
    var think = new Option<double?>("--think") { Description = "With --autoplay: the bot waits S game seconds after each tap of a ball (human pace)" };
    var noLayoutWatch = new Option<bool>("--no-layout-watch") { Description = "Run without the layout watch (benchmarks); the report's uiOverlaps and motionFaults are then null, not measured" };

    // An option declared above but not listed here is unknown to the parser, and typing it is an
    // error.
    var root = new RootCommand("Tazzle: a physics ball-merge puzzle")
    {
        dataDir, rewardService, headless, frames, seconds, autoplay, seed, screenshot, report, verbose, milestones, window, safeArea, click,
        editorMode, shortRedeem, disableCash, fakeTimerError, reset, logPrefs, record, replay, playLevel, levelSeconds, think, noLayoutWatch,
    };
    // The subcommand runs its own action, so the catch below does not cover it.
    root.Subcommands.Add(BalanceCommand.Create());

    root.SetAction(parsed =>
    {
        // Caught inside the action, because `Invoke` would otherwise handle the exception itself,
        // with a stack trace and exit code 1.
        try
        {
            return Launch(parsed);
        }
        catch (LaunchException e)
        {
            Console.Error.WriteLine($"tazzle: {e.Message}");
            return 2;
        }
    });

    var parsedArgs = root.Parse(args);
    // Errors are reported before `Invoke`, which would answer them with its own message and the
    // help text. `--frames abc` prints "tazzle: --frames expects a whole number (got 'abc')." and
    // returns 2.
    return ParseErrors.Report(parsedArgs, Console.Error) ? 2 : parsedArgs.Invoke();

    int Launch(ParseResult parsed)
    {
        var options = new LaunchOptions
        {
            DataDir = parsed.GetValue(dataDir),
            RewardServiceUrl = parsed.GetValue(rewardService),
            Headless = parsed.GetValue(headless),
            Frames = parsed.GetValue(frames),
            Seconds = parsed.GetValue(seconds),
            Autoplay = parsed.GetResult(autoplay) != null,
            AutoplaySeed = parsed.GetValue(autoplay),
            Seed = parsed.GetValue(seed),
            ScreenshotPath = parsed.GetValue(screenshot),
            ReportPath = parsed.GetValue(report),
            Verbose = parsed.GetValue(verbose),
            MilestonesPath = parsed.GetValue(milestones),
            Window = LaunchOptions.ParseWindow(parsed.GetValue(window)),
            SafeArea = LaunchOptions.ParseSafeArea(parsed.GetValue(safeArea)),
            Clicks = parsed.GetValue(click) ?? [],
            DeveloperSwitches = new DeveloperSwitches(
                parsed.GetValue(editorMode),
                parsed.GetValue(shortRedeem),
                parsed.GetValue(disableCash),
                parsed.GetValue(fakeTimerError),
                parsed.GetValue(reset),
                parsed.GetValue(logPrefs)),
            RecordPath = parsed.GetValue(record),
            ReplayPath = parsed.GetValue(replay),
            PlayLevel = parsed.GetValue(playLevel),
            PlayLevelSeconds = parsed.GetValue(levelSeconds),
            Think = parsed.GetValue(think),
            WatchLayout = !parsed.GetValue(noLayoutWatch),
        };
        options.Validate();
        return Launcher.Run(options, windowThread);
    }
}
