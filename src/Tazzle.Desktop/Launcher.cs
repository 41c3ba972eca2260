using System.Runtime.InteropServices;
using Tazzle.App;
using Tazzle.Engine;
using Tazzle.PublishingSdk;
using Tazzle.Qzsdk;
using Tazzle.RewardService;

namespace Tazzle.Desktop;

/// <summary>Wires the data folder, logs, prefs, reward service, game and host together for one run.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        // Before anything logs, so the report's error count covers the start.
        Tazzle.Engine.Engine.Reset();
        using var signals = new QuitSignals();
        var dataDir = DataFolder.Resolve(options.DataDir);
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
            var settings = Settings.Load(dataDir);
            using var service = StartRewardService(options, settings, dataDir);
            var prefs = SqlitePrefsStore.OpenOrInMemory(Path.Combine(dataDir, "prefs.db"));
            Prefs.Use(prefs);
            Application.PersistentDataPath = dataDir;
            if (options.DeveloperSwitches.Reset)
            {
                Prefs.DeleteAll();
            }

            var figures = RunGame(options, BootOptions(options, settings, service.Url, dataDir), settings);
            RunStats.AddPublishingFigures();
            ReportWriter.Write(options.ReportPath, figures);
            Prefs.Use(new MemoryPrefsStore());
            return 0;
        }
        finally
        {
            Log.RemoveSink(fileLog);
            Log.RemoveSink(console);
        }
    }

    private static EmbeddedService StartRewardService(LaunchOptions options, Settings settings, string dataDir)
    {
        var url = options.RewardServiceUrl ?? settings.RewardServiceUrl;
        if (url != null)
        {
            return new EmbeddedService(null, url.TrimEnd('/'));
        }

        try
        {
            var host = RewardServiceHost.StartAsync(new RewardServiceOptions { Secret = settings.RewardSecret, DataDir = dataDir })
                .GetAwaiter().GetResult();
            return new EmbeddedService(host, host.Url);
        }
        catch (Exception e)
        {
            // The game plays without it: every request of the reward SDK fails and the cash layer stays off.
            Log.Error($"The embedded reward service did not start ({e.Message}); playing without the cash layer.");
            return new EmbeddedService(null, "");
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

    private static RunFigures RunGame(LaunchOptions options, GameBootOptions boot, Settings settings)
    {
        if (options.SafeArea is { } insets)
        {
            Screen.SetSafeInsets(insets.Left, insets.Top, insets.Right, insets.Bottom);
        }

        if (options.Headless)
        {
            // Without a window the screen is the size asked for, so a headless run lays the game out as that window would.
            var (w, h) = options.Window ?? LaunchOptions.DefaultWindow;
            Screen.SetSize(w, h);
            GameBoot.Start(boot);
            var stats = new HeadlessHost().Run(options.Frames, options.Seconds);
            return new RunFigures(stats.Frames, stats.MedianStepMicroseconds, stats.P99StepMicroseconds, stats.MedianAllocatedBytes);
        }

        GameBoot.Start(boot);
        var (width, height) = options.Window ?? settings.Window ?? LaunchOptions.DefaultWindow;
        var desktop = new Tazzle.Engine.Desktop.DesktopHost(new Tazzle.Engine.Desktop.DesktopHostOptions
        {
            Width = width,
            Height = height,
            Frames = options.Frames,
            Seconds = options.Seconds,
            ScreenshotPath = options.ScreenshotPath,
        });
        desktop.Run();
        settings.RememberWindow(desktop.WindowedSize.Width, desktop.WindowedSize.Height);
        return RunFigures.From(desktop.FrameMicros, desktop.FrameBytes, desktop.Frames);
    }

    private sealed class EmbeddedService(RewardServiceHost? host, string url) : IDisposable
    {
        public string Url { get; } = url;

        public void Dispose() => host?.DisposeAsync().AsTask().GetAwaiter().GetResult();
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
