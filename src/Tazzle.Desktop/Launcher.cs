using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Tazzle.App;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Engine.Desktop;
using Tazzle.Gameplay.Board;
using Tazzle.PublishingSdk;
using Tazzle.Qzsdk;
using Tazzle.Replay;
using Tazzle.RewardService;

namespace Tazzle.Desktop;

/// <summary>Wires the data folder, logs, prefs, reward service, game and host together for one run.</summary>
public static class Launcher
{
    /// <summary>Exit code of a replay that went another way than its recording.</summary>
    public const int ReplayDiffers = 1;

    /// <summary>The methods a launch compiled, in the data folder, for the next launch to compile ahead.</summary>
    public const string StartupProfileFile = "startup.jitprofile";

    /// <summary>The largest list of compiled methods read back: a launch writes 100 to 150 KiB of it, Debug or Release.</summary>
    public const int MaxStartupProfileBytes = 4 << 20;

    /// <summary>Runs the launch <paramref name="options"/> ask for; a window run shows its window through <paramref name="window"/>, or through one of its own if none is given.</summary>
    internal static int Run(LaunchOptions options, WindowThread? window)
    {
        // The milestones file was found writable with the other output files, as the options were checked.
        int code;
        try
        {
            code = HoldAndRun(options, window);
        }
        catch (LaunchException)
        {
            Milestones.Reach(options.MilestonesPath, "end 2");
            throw;
        }

        Milestones.Reach(options.MilestonesPath, "end " + code.ToString(CultureInfo.InvariantCulture));
        return code;
    }

    private static int HoldAndRun(LaunchOptions options, WindowThread? window)
    {
        // A replay plays in a folder of its own, so the player's data is neither read nor changed. Any other run holds
        // its data folder before anything else, so a second launch on it opens no window and writes nothing there.
        var dataDir = options.ReplayPath == null ? DataFolder.Resolve(options.DataDir) : null;
        if (dataDir != null && !DataFolder.Hold(dataDir))
        {
            var line = $"Tazzle is already running on {dataDir}";
            Console.Error.WriteLine($"tazzle: {line}");
            if (!options.Headless)
            {
                // A player who started it from a menu has no terminal to read. The box is SDL's, shown once the window
                // made ahead has let SDL go.
                window?.Drop();
                Milestones.Reach(options.MilestonesPath, "message");
                Tazzle.Engine.Desktop.PlayerMessage.Show("Tazzle", line);
            }

            return 2;
        }

        // First of all: the splash's sounds and pictures take longer to make than the window takes to open.
        GameBoot.Prepare();
        return options.Headless ? Run(options, dataDir, null)
            : window != null ? Run(options, dataDir, window)
            : WindowThread.Launch(w => Run(options, dataDir, w));
    }

    private static int Run(LaunchOptions options, string? heldDataDir, WindowThread? window)
    {
        using var signals = new QuitSignals();
        var recording = options.ReplayPath is { } replayPath ? LoadRecording(replayPath) : null;
        using var replayFolder = recording != null ? new ReplayFolder() : null;
        var dataDir = replayFolder?.Path ?? heldDataDir!;

        // Quiet by default: the console shows the errors and the closing line, the file every line. Standard output
        // carrying the report takes no log line, and a log file that fails hands over to standard error unless the
        // console already shows every line. The console comes first, so what opening the log file finds (a link in
        // its place) shows somewhere.
        var console = new ConsoleLogSink(
            !options.Verbose ? ConsoleInfoLines.Hidden : options.ReportPath == "-" ? ConsoleInfoLines.StandardError : ConsoleInfoLines.StandardOutput);
        Log.AddSink(console);
        var logPath = Path.Combine(dataDir, "logs", "tazzle.log");
        using var fileLog = new FileLogSink(logPath, options.Verbose ? null : Console.Error);
        Log.AddSink(fileLog);
        CompileAheadFromLastLaunch(dataDir);

        // Which build, and how it shows numbers: the first things to know from a player's log.
        var culture = CultureInfo.CurrentCulture.Name is { Length: > 0 } name ? name : "invariant";
        Log.Info($"Tazzle {Application.Version} on {RuntimeInformation.RuntimeIdentifier}, culture {culture}, numbers shown as {TextUtil.ToString(0.25f)}");
        int code;
        try
        {
            code = recording != null ? Replay(options, new Replayer(recording, dataDir), window) : Play(options, dataDir, window);
        }
        finally
        {
            Log.RemoveSink(fileLog);
            Log.RemoveSink(console);
        }

        // A replay that went another way has said so in its own line.
        if (code == 0)
        {
            var closing = ClosingLine(options, recording != null ? null : logPath);
            (options.ReportPath == "-" ? Console.Error : Console.Out).WriteLine(closing);
        }

        return code;
    }

    /// <summary>The run's one line on a quiet console: how it ended, and where its log is (none: a replay's went with its folder).</summary>
    private static string ClosingLine(LaunchOptions options, string? logPath)
    {
        var errors = Log.ErrorCount == 1 ? "1 error" : Log.ErrorCount.ToString(CultureInfo.InvariantCulture) + " errors";
        var atLimit = Time.FrameCount >= options.Frames || Time.UnscaledNow >= options.Seconds - HeadlessHost.DefaultFrameSeconds;
        var how = atLimit ? "reached its limit"
            : !Application.QuitRequested ? "was closed"
            : options.PlayLevel != null ? "finished its level"
            : "was stopped";
        var ran = string.Create(CultureInfo.InvariantCulture, $"{Time.FrameCount} frames, {Time.UnscaledNow:0.#} s of game time");
        return logPath != null
            ? $"tazzle: the run {how} after {ran}, {errors}; the log is {logPath}"
            : $"tazzle: the replay ended as its recording did after {ran}, {errors} (a replay keeps no log; --verbose shows it)";
    }

    private static int Play(LaunchOptions options, string dataDir, WindowThread? window)
    {
        var settings = Settings.Load(dataDir, secretOnWorker: true);
        try
        {
            return Play(options, dataDir, settings, window);
        }
        finally
        {
            settings.Flush();
        }
    }

    private static int Play(LaunchOptions options, string dataDir, Settings settings, WindowThread? window)
    {
        // Without a window the screen is the size asked for, so a headless run lays the game out as that window would.
        var (width, height) = options.Window ?? (window != null ? settings.Window : null) ?? LaunchOptions.DefaultWindow;
        LaunchOptions.CheckSafeArea(options.SafeArea, width, height);

        // The graphics device is made for the window while the rest of the launch goes on.
        window?.Open(width, height);
        using var service = StartRewardService(options, settings, dataDir);
        var prefs = Task.Run(() => SqlitePrefsStore.OpenOrInMemory(Path.Combine(dataDir, "prefs.db")));
        using var live = new LiveEnvironment
        {
            Clock = new DeviceClock(RealTimeFromProcessStart()),
            DataFolder = dataDir,
            PrefsStore = () =>
            {
                var store = prefs.GetAwaiter().GetResult();
                if (options.DeveloperSwitches.Reset)
                {
                    store.DeleteAll();
                }

                return store;
            },
            Screen = new RunScreen(width, height) { SafeInsets = options.SafeArea ?? default },
        };
        using var recorder = options.RecordPath is { } recordPath ? CreateRecorder(recordPath, live) : null;
        var environment = (IRunEnvironment?)recorder ?? live;

        // Read here, not as the game boots: in the window the boot runs on the thread that draws the first frame.
        var publishing = LoadPublishing(dataDir);
        var collectionsAtStart = GC.CollectionCount(0);
        var figures = RunGame(
            options with { Window = (width, height) },
            () => GameBoot.Start(BootOptions(options, settings, service.Url, publishing, environment)),
            environment,
            settings,
            window);
        var report = Report(figures, collectionsAtStart);
        if (!options.WatchLayout)
        {
            // Not measured, which a 0 would not say.
            report[LayoutWatch.ReportKey] = null;
            report[LayoutWatch.MotionReportKey] = null;
        }

        recorder?.Finish(report);
        ReportWriter.Write(options, report);
        return 0;
    }

    private static int Replay(LaunchOptions options, Replayer replay, WindowThread? window)
    {
        var collectionsAtStart = GC.CollectionCount(0);
        var screen = replay.Screen;
        RunFigures figures;
        try
        {
            figures = RunGame(options with { Window = (screen.Width, screen.Height) }, () => GameBoot.Start(replay.Recording.Header.BootOptions(replay)), replay, null, window);
        }
        catch (DisplayTooSmallException e)
        {
            throw new LaunchException($"{options.ReplayPath} cannot be replayed on this display: {e.Message}.", e);
        }

        var report = Report(figures, collectionsAtStart);
        ReportWriter.Write(options, report);
        if (replay.Compare(report) is { } difference)
        {
            Console.Error.WriteLine($"tazzle: the replay of {options.ReplayPath} went another way than its recording {difference}");
            return ReplayDiffers;
        }

        Log.Info($"The replay ended as its recording did: {replay.Recording.Frames} frames, board {report[BoardHashKey]}.");
        return 0;
    }

    private static Recording LoadRecording(string path)
    {
        try
        {
            return Recording.Load(path);
        }
        catch (RecordingException e)
        {
            throw new LaunchException(e.Message, e);
        }
    }

    private static Recorder CreateRecorder(string path, LiveEnvironment live)
    {
        try
        {
            return Recorder.Create(path, live);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LaunchException($"cannot write the recording {path}: {e.Message}", e);
        }
    }

    private static JsonObject Report(RunFigures figures, int collectionsAtStart)
    {
        RunStats.AddPublishingFigures();
        AddExitFigures(collectionsAtStart);
        return ReportWriter.Build(figures);
    }

    /// <summary>
    /// The methods the last launch compiled are compiled again on spare cores from the start, before the main thread
    /// needs them; this launch's list is written for the next one when it ends.
    /// </summary>
    private static void CompileAheadFromLastLaunch(string dataDir)
    {
        // The runtime reads the list whole and writes it at exit through whatever is in its place.
        var path = Path.Combine(dataDir, StartupProfileFile);
        try
        {
            PrivateFile.Claim(path);
            if (File.Exists(path) && new FileInfo(path).Length > MaxStartupProfileBytes)
            {
                File.Delete(path);
                Log.Error($"{path} was larger than {MaxStartupProfileBytes >> 20} MiB and was removed; this launch compiles without the last one's list.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The list of compiled methods is not used ({e.Message}); this launch compiles without it and keeps none.");
            return;
        }

        ProfileOptimization.SetProfileRoot(dataDir);
        ProfileOptimization.StartProfile(StartupProfileFile);
    }

    /// <summary>Real time counted from the process start, so start-up figures include the runtime's own start.</summary>
    private static Func<double> RealTimeFromProcessStart()
    {
        var age = ProcessAge();
        var clock = Stopwatch.StartNew();
        return () => (age + clock.Elapsed).TotalSeconds;
    }

    /// <summary>
    /// How long the process has run. On Linux both ends come from the clock since boot, which a step of the wall clock
    /// (as the process start time and the time now would see it) cannot skew.
    /// </summary>
    private static TimeSpan ProcessAge()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                // The process start is field 22 of its stat line, in the 1/100 s ticks the kernel reports to programs;
                // fields are counted after the command name, which may hold spaces and parentheses.
                var stat = File.ReadAllText("/proc/self/stat");
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                var startTicks = long.Parse(fields[19], CultureInfo.InvariantCulture);
                var uptime = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture);
                return TimeSpan.FromSeconds(uptime - startTicks / 100.0);
            }
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException or UnauthorizedAccessException)
        {
            Log.Info("Process start not readable from /proc, using the process start time: " + e.Message);
        }

        return DateTime.Now - Process.GetCurrentProcess().StartTime;
    }

    private const string BoardHashKey = "boardHash";

    private static void AddExitFigures(int collectionsAtStart)
    {
        RunStats.SetText(BoardHashKey, BoardHash.Of(GameplayData.Balls));
        RunStats.Set("objectsAlive", Tazzle.Engine.Engine.ObjectCount);
        RunStats.Set("objectsPeak", Tazzle.Engine.Engine.PeakObjectCount);

        // Every collection, of any generation, collects generation 0, so its count is the number of collections.
        RunStats.Set("gcCollections", GC.CollectionCount(0) - collectionsAtStart);
    }

    private static EmbeddedService StartRewardService(LaunchOptions options, Settings settings, string dataDir)
    {
        var url = options.RewardServiceUrl ?? settings.RewardServiceUrl;
        if (url != null)
        {
            return new EmbeddedService(Task.FromResult<RewardServiceHost?>(null), url.TrimEnd('/'));
        }

        // Its store opens these itself, through links, so they are claimed first.
        foreach (var name in RewardServiceHost.DataFiles)
        {
            try
            {
                PrivateFile.Claim(Path.Combine(dataDir, name));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Something else in its place: the store's own open fails on it and says so.
            }
        }

        // It starts on a worker while the window opens; the game waits for it only when it boots.
        var service = new RewardServiceOptions { Secret = settings.RewardSecret, DataDir = dataDir, Warnings = Log.Info, Errors = Log.Error };
        return new EmbeddedService(
            Task.Run(async () =>
            {
                var host = await RewardServiceHost.StartAsync(service);

                // On a worker of its own: making the first client and connection takes a while, and the game's boot
                // waits for this task.
                _ = Task.Run(() => AskTheTimeOnce(host.Url));
                return (RewardServiceHost?)host;
            }),
            null);
    }

    /// <summary>
    /// One request as soon as the service listens, on a worker: the first request through the HTTP stack on both
    /// ends of the connection compiles most of it, and the game's first request would otherwise wait for that.
    /// </summary>
    private static async Task AskTheTimeOnce(string url)
    {
        try
        {
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            using var reply = await client.GetAsync(url + "/timestamp");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // The game's own requests find out and say so.
        }
    }

    private static GameBootOptions BootOptions(LaunchOptions options, Settings settings, Task<string> rewardUrl, PublishingSettings publishing, IRunEnvironment environment)
    {
        var dev = options.DeveloperSwitches;
        return new GameBootOptions
        {
            Environment = environment,
            Switches = new MainManagerSwitches(
                ResetInEditor: dev.Reset,
                LogPersistantData: dev.LogPrefs,
                IsEditor: dev.EditorMode,
                UseShortRedeemTimes: dev.ShortRedeemTimes,
                ForceDisablePP: dev.DisableCash,
                ForceFakeTimerError: dev.FakeTimerError),
            RewardService = new QzSettings(rewardUrl, settings.RewardSecret),
            Publishing = publishing,
            // An autoplay seed alone makes the whole run repeatable, board included.
            Seed = options.Seed ?? options.AutoplaySeed ?? Environment.TickCount,
            Autoplay = options.Autoplay ? options.AutoplaySeed ?? options.Seed ?? 1 : null,
            PlayLevel = options.PlayLevel,
            PlayLevelSeconds = options.PlayLevelSeconds,
            Think = options.Think,
            Clicks = options.Clicks,
            CheckLayout = options.WatchLayout,

            // A player's run: a bot, a single level (balance runs are those) and a replay get none.
            Hints = !options.Autoplay && options.PlayLevel == null,
        };
    }

    private static PublishingSettings LoadPublishing(string dataDir)
    {
        try
        {
            return PublishingSettings.Load(dataDir);
        }
        catch (InvalidDataException e)
        {
            throw new LaunchException($"the publishing settings in {Settings.FileName} are not usable: {e.Message}", e);
        }
    }

    /// <summary>Runs the game headless or in the window; <paramref name="boot"/> boots it, in the window once the window is open.</summary>
    private static RunFigures RunGame(LaunchOptions options, Action boot, IRunEnvironment environment, Settings? settings, WindowThread? window)
    {
        if (window == null)
        {
            boot();
            Milestones.WatchFrames(options.MilestonesPath);
            var stats = new HeadlessHost { Feed = environment }.Run(options.Frames, options.Seconds);
            return new RunFigures(stats.Frames, stats.MedianStepMicroseconds, stats.P99StepMicroseconds, stats.MedianAllocatedBytes);
        }

        var (width, height) = options.Window ?? LaunchOptions.DefaultWindow;
        var desktop = window.Run(width, height, new Tazzle.Engine.Desktop.DesktopHostOptions
        {
            Frames = options.Frames,
            Seconds = options.Seconds,
            ScreenshotPath = options.ScreenshotPath,
            Feed = environment,
            Windows = (environment as Replayer)?.Recording.Windows ?? [],
            Starting = () =>
            {
                boot();
                Milestones.WatchFrames(options.MilestonesPath);
            },
        });
        settings?.RememberWindow(desktop.WindowedSize.Width, desktop.WindowedSize.Height);
        return RunFigures.From(desktop.FrameMicros, desktop.FrameBytes, desktop.Frames) with
        {
            FramesLate = desktop.FramesLate,
            FramesShown = desktop.FramesShown,
            DrawUsMedian = RunFigures.Percentile([.. desktop.DrawMicros.Order()], 0.5),
        };
    }

    private sealed class ReplayFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("tazzle-replay-").FullName;

        public void Dispose()
        {
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Only a temporary folder is left behind.
            }
        }
    }

    /// <summary>The embedded reward service, started in the background, or the address of another one.</summary>
    private sealed class EmbeddedService : IDisposable
    {
        private readonly Task<RewardServiceHost?> starting;

        public EmbeddedService(Task<RewardServiceHost?> starting, string? remoteUrl)
        {
            this.starting = starting;
            Url = remoteUrl != null ? Task.FromResult(remoteUrl) : AddressOnceStarted(starting);
        }

        /// <summary>The service's address, once it has started; empty when it failed to.</summary>
        public Task<string> Url { get; }

        public void Dispose()
        {
            Url.GetAwaiter().GetResult();
            if (starting.IsCompletedSuccessfully)
            {
                starting.Result?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }

        private static async Task<string> AddressOnceStarted(Task<RewardServiceHost?> starting)
        {
            try
            {
                return (await starting)!.Url;
            }
            catch (Exception e)
            {
                // The game plays without it: every request of the reward SDK fails and the cash layer stays off.
                Log.Error($"The embedded reward service did not start ({e.Message}); playing without the cash layer.");
                return "";
            }
        }
    }

    /// <summary>
    /// Ctrl+C and SIGTERM end the run as closing the window does: the frame finishes, the game hears it is quitting
    /// and saves, the service stops. A second signal while that is under way ends the process at once.
    /// </summary>
    private sealed class QuitSignals : IDisposable
    {
        private readonly PosixSignalRegistration interrupt;
        private readonly PosixSignalRegistration terminate;

        public QuitSignals()
        {
            interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
            terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        }

        public void Dispose()
        {
            interrupt.Dispose();
            terminate.Dispose();
        }

        private static void OnSignal(PosixSignalContext context)
        {
            if (Application.QuitRequested)
            {
                return;
            }

            context.Cancel = true;
            Application.Quit();
        }
    }
}
