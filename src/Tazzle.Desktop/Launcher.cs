using Tazzle.Engine;
using Tazzle.RewardService;

namespace Tazzle.Desktop;

/// <summary>Wires the data folder, logs, prefs, reward service, game and host together for one run.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options)
    {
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
            // An autoplay seed alone makes the whole run repeatable, board included.
            Tazzle.Engine.Engine.Reset(prefs, options.Seed ?? options.AutoplaySeed ?? Environment.TickCount);
            Application.PersistentDataPath = dataDir;
            if (options.DeveloperSwitches.Reset)
            {
                Prefs.DeleteAll();
            }

            var figures = RunGame(options, settings, service.Url);
            GameStart.AddPublishingFigures();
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
            throw new LaunchException($"the embedded reward service did not start: {e.Message}", e);
        }
    }

    private static RunFigures RunGame(LaunchOptions options, Settings settings, string rewardUrl)
    {
        GameStart.Boot(new GameStartOptions(rewardUrl, settings, options));
        if (options.Headless)
        {
            var stats = new HeadlessHost().Run(options.Frames, options.Seconds);
            return new RunFigures(stats.Frames, stats.MedianStepMicroseconds, stats.P99StepMicroseconds, stats.MedianAllocatedBytes);
        }

        var desktop = new Tazzle.Engine.Desktop.DesktopHost(new Tazzle.Engine.Desktop.DesktopHostOptions
        {
            Width = options.Window.Width,
            Height = options.Window.Height,
            Frames = options.Frames,
            Seconds = options.Seconds,
            ScreenshotPath = options.ScreenshotPath,
        });
        desktop.Run();
        return RunFigures.From(desktop.FrameMicros, desktop.FrameBytes, desktop.Frames);
    }

    private sealed class EmbeddedService(RewardServiceHost? host, string url) : IDisposable
    {
        public string Url { get; } = url;

        public void Dispose() => host?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
