using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Tazzle.App;
using Tazzle.Engine;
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

    public static int Run(LaunchOptions options)
    {
        // First of all: the splash's sounds and pictures take longer to make than the window takes to open.
        GameBoot.Prepare();
        return options.Headless ? Run(options, null) : WindowThread.Launch(window => Run(options, window));
    }

    private static int Run(LaunchOptions options, WindowThread? window)
    {
        // Before anything logs, so the report's error count covers the start.
        Tazzle.Engine.Engine.Reset();
        using var signals = new QuitSignals();
        var replay = options.ReplayPath is { } replayPath ? new Replayer(LoadRecording(replayPath)) : null;

        // A replay plays in a folder of its own, so the player's data is neither read nor changed.
        using var replayFolder = replay != null ? new ReplayFolder() : null;
        var dataDir = replayFolder?.Path ?? DataFolder.Resolve(options.DataDir);
        CompileAheadFromLastLaunch(dataDir);

        // Without the console sink nothing else shows the log, so a log file that fails hands over to standard error.
        using var fileLog = new FileLogSink(Path.Combine(dataDir, "logs", "tazzle.log"), options.ReportPath == "-" ? Console.Error : null);
        var console = new ConsoleLogSink();
        Log.AddSink(fileLog);
        if (options.ReportPath != "-")
        {
            Log.AddSink(console);
        }

        try
        {
            return replay != null ? Replay(options, replay, dataDir, window) : Play(options, dataDir, window);
        }
        finally
        {
            Log.RemoveSink(fileLog);
            Log.RemoveSink(console);
        }
    }

    private static int Play(LaunchOptions options, string dataDir, WindowThread? window)
    {
        var settings = Settings.Load(dataDir);
        using var service = StartRewardService(options, settings, dataDir);
        var prefs = Task.Run(() => SqlitePrefsStore.OpenOrInMemory(Path.Combine(dataDir, "prefs.db")));
        CountRealTimeFromProcessStart();
        Application.PersistentDataPath = dataDir;
        using var recorder = options.RecordPath is { } recordPath ? CreateRecorder(recordPath) : null;
        var collectionsAtStart = GC.CollectionCount(0);
        var figures = RunGame(
            options,
            () =>
            {
                Prefs.Use(prefs.GetAwaiter().GetResult());
                if (options.DeveloperSwitches.Reset)
                {
                    Prefs.DeleteAll();
                }

                GameBoot.Start(BootOptions(options, settings, service.Url, dataDir) with { Tape = recorder });
            },
            recorder,
            settings,
            window);
        var report = Report(figures, collectionsAtStart);
        recorder?.Finish(report);
        ReportWriter.Write(options.ReportPath, report);
        Prefs.Use(new MemoryPrefsStore());
        return 0;
    }

    private static int Replay(LaunchOptions options, Replayer replay, string dataDir, WindowThread? window)
    {
        Application.PersistentDataPath = dataDir;
        replay.Restore();
        var collectionsAtStart = GC.CollectionCount(0);
        var screen = replay.FirstScreen ?? options.Window;
        var figures = RunGame(options with { Window = screen }, () => GameBoot.Start(replay.Recording.Header.BootOptions() with { Tape = replay }), replay, null, window);
        var report = Report(figures, collectionsAtStart);
        ReportWriter.Write(options.ReportPath, report);
        if (replay.Compare(report) is { } difference)
        {
            Console.Error.WriteLine($"tazzle: the replay of {options.ReplayPath} went another way than its recording: {difference}");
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

    private static Recorder CreateRecorder(string path)
    {
        try
        {
            return Recorder.Create(path);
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
        ProfileOptimization.SetProfileRoot(dataDir);
        ProfileOptimization.StartProfile(StartupProfileFile);
    }

    /// <summary>The engine's real time then counts from the process start, so start-up figures include the runtime's own start.</summary>
    private static void CountRealTimeFromProcessStart()
    {
        var age = ProcessAge();
        var clock = Stopwatch.StartNew();
        Time.SetRealtimeSource(() => (age + clock.Elapsed).TotalSeconds);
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

        // It starts on a worker while the window opens; the game waits for it only when it boots.
        var service = new RewardServiceOptions { Secret = settings.RewardSecret, DataDir = dataDir };
        return new EmbeddedService(
            Task.Run(async () =>
            {
                var host = await RewardServiceHost.StartAsync(service);
                _ = AskTheTimeOnce(host.Url);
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

    private static GameBootOptions BootOptions(LaunchOptions options, Settings settings, string rewardUrl, string dataDir)
    {
        var dev = options.DeveloperSwitches;
        return new GameBootOptions
        {
            Switches = new MainManagerSwitches(
                ResetInEditor: dev.Reset,
                LogPersistantData: dev.LogPrefs,
                IsEditor: dev.EditorMode,
                UseShortRedeemTimes: dev.ShortRedeemTimes,
                ForceDisablePP: dev.DisableCash,
                ForceFakeTimerError: dev.FakeTimerError),
            RewardService = new QzSettings(rewardUrl, settings.RewardSecret),
            Publishing = LoadPublishing(dataDir),
            // An autoplay seed alone makes the whole run repeatable, board included.
            Seed = options.Seed ?? options.AutoplaySeed ?? Environment.TickCount,
            Autoplay = options.Autoplay ? options.AutoplaySeed ?? options.Seed ?? 1 : null,
            PlayLevel = options.PlayLevel,
            Clicks = options.Clicks,
            CheckLayout = true,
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
    private static RunFigures RunGame(LaunchOptions options, Action boot, IFrameFeed? feed, Settings? settings, WindowThread? window)
    {
        if (options.SafeArea is { } insets)
        {
            Screen.SetSafeInsets(insets.Left, insets.Top, insets.Right, insets.Bottom);
        }

        if (window == null)
        {
            // Without a window the screen is the size asked for, so a headless run lays the game out as that window would.
            var (w, h) = options.Window ?? LaunchOptions.DefaultWindow;
            Screen.SetSize(w, h);
            boot();
            var stats = new HeadlessHost { Feed = feed }.Run(options.Frames, options.Seconds);
            return new RunFigures(stats.Frames, stats.MedianStepMicroseconds, stats.P99StepMicroseconds, stats.MedianAllocatedBytes);
        }

        var (width, height) = options.Window ?? settings?.Window ?? LaunchOptions.DefaultWindow;
        var desktop = window.Run(new Tazzle.Engine.Desktop.DesktopHostOptions
        {
            Width = width,
            Height = height,
            Frames = options.Frames,
            Seconds = options.Seconds,
            ScreenshotPath = options.ScreenshotPath,
            Feed = feed,
            Starting = boot,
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
    private sealed class EmbeddedService(Task<RewardServiceHost?> starting, string? remoteUrl) : IDisposable
    {
        private string? url = remoteUrl;

        /// <summary>The service's address, once it has started; empty when it failed to.</summary>
        public string Url => url ??= WaitForStart();

        public void Dispose()
        {
            _ = Url;
            if (starting.IsCompletedSuccessfully)
            {
                starting.Result?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }

        private string WaitForStart()
        {
            try
            {
                return starting.GetAwaiter().GetResult()!.Url;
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
