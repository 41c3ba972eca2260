/*
 * Plays 36,000 frames of the game in process, one engine step at a time, and judges what each step
 * cost in time and managed memory. Run builds the surroundings (temporary folder, environment,
 * reward service, booted game), hands over to Play, and takes them down again in reverse order
 * even when Play throws. Play first only records, one slot per frame in parallel arrays, and does
 * its statistics, printing and checks after the last frame. The frame index ties the arrays
 * together, so a slow frame can be matched to a scene load, a place in the second or a game
 * minute.
 */
using System.Diagnostics;
using System.Globalization;
using Tazzle.App;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Qzsdk;
using Tazzle.RewardService;
using static Tazzle.Bench.BenchFigures;

namespace Tazzle.Bench;

/// <summary>
/// Ten minutes of headless autoplay as the game runs it (embedded reward service, SQLite prefs in a fresh
/// folder, seed 1): frame time median, p99 and the longest frame in play (after the first gameplay scene has
/// loaded, frames that load a scene apart), the longest scene load, bytes per frame (median, mean, p99, most),
/// and the garbage collections of each game minute, counted by generation. The slow frames are binned by their
/// place in the second, as the board save runs once a second.
/// </summary>
internal static class PlayBench
{
    /// <summary>
    /// 60 frames × 60 seconds, so the minutes hold only while a step advances the game by 1/60 s;
    /// the `f % 60` binning in Play rests on the same rate.
    /// </summary>
    private const int FramesPerMinute = 3600;
    private const int Minutes = 10;
    /// <summary>
    /// Only decides which frames are counted in the bins and the slow-frame total; the pass mark
    /// for p99 is the separate constant below.
    /// </summary>
    private const double SlowUs = 500;
    private const double P99TargetUs = 500;
    private const double BytesTarget = 2048;
    private const double BytesMeanTarget = 256;
    private const double BytesP99Target = 4096;
    private const double BytesMaxTarget = 1 << 20;
    private const double PlayUsMaxTarget = 8000;
    private const double SceneLoadUsTarget = 50_000;

    public static int Run()
    {
        var dataDir = Directory.CreateTempSubdirectory("tazzle-play-").FullName;
        const string secret = "bench-secret";
        try
        {
            // Declared inside the outer try, so it is disposed before the finally deletes the
            // folder that holds its prefs.db.
            using var environment = new LiveEnvironment
            {
                DataFolder = dataDir,
                PrefsStore = () => new SqlitePrefsStore(Path.Combine(dataDir, "prefs.db")),
            };
            // Must be running before the boot, which needs its URL, and both sides get the same
            // secret.
            var service = RewardServiceHost.StartAsync(new RewardServiceOptions { Secret = secret, DataDir = dataDir }).GetAwaiter().GetResult();
            try
            {
                GameBoot.Prepare();
                GameBoot.Start(new GameBootOptions { RewardService = new QzSettings(service.Url, secret), Seed = 1, Autoplay = 1, Environment = environment });
                return Play();
            }
            finally
            {
                // The quit is announced while the reward service is still up; the service goes
                // next, and the data folder it was given goes last.
                Application.NotifyQuitting();
                service.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static int Play()
    {
        var host = new HeadlessHost();
        var frames = FramesPerMinute * Minutes;
        var us = new double[frames];
        var bytes = new double[frames];
        var loads = new bool[frames];
        var firstGameplay = -1;
        var slowBySecond = new int[60];
        var gcs = new int[Minutes, 3];
        var counted = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        for (var f = 0; f < frames; f++)
        {
            // Read before the step, so it tells whether a load was waiting as the frame began;
            // afterwards the flag would describe the next frame.
            loads[f] = Scenes.LoadPending;
            // Kept ahead of both starting readings, so the wait adds neither time nor bytes to the
            // frame.
            host.AwaitBackground();
            // Counts this thread's allocations only, whereas the collection counts further down
            // cover the whole process.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            EngineLoop.Step(host.FrameSeconds);
            us[f] = MicrosSince(start);
            bytes[f] = GC.GetAllocatedBytesForCurrentThread() - before;
            Application.NotifyFrameShown();
            // Needs the flag from before the step and the active scene from after it: together
            // they mark the step that brought gameplay in. Only the first such frame is kept.
            if (firstGameplay < 0 && loads[f] && Scenes.ActiveScene == SceneNames.Gameplay)
            {
                firstGameplay = f;
            }

            if (us[f] > SlowUs)
            {
                // Frame 125 falls in bin 5, so work that recurs once a second piles up in one bin.
                slowBySecond[f % 60]++;
            }

            // True on the last frame of a minute: f = 3599 closes minute 0 and f = 7199 minute 1.
            // The runtime's counters only grow, so each minute is the difference from the reading
            // kept in `counted`.
            if ((f + 1) % FramesPerMinute == 0)
            {
                var minute = f / FramesPerMinute;
                for (var g = 0; g < 3; g++)
                {
                    var now = GC.CollectionCount(g);
                    gcs[minute, g] = now - counted[g];
                    counted[g] = now;
                }
            }
        }

        if (firstGameplay < 0)
        {
            throw new InvalidOperationException("the autoplay never loaded the gameplay scene");
        }

        // The lockstep waits are not timed, as in the game's own report, but a collection counts wherever it falls.
        Console.WriteLine($"play: {frames} headless autoplay frames (seed 1); collections per game minute, gen 0 / 1 / 2 (a gen-1 or gen-2 collection counts in the lower generations too):");
        for (var m = 0; m < Minutes; m++)
        {
            Console.WriteLine($"  minute {m + 1,2}: {gcs[m, 0]} / {gcs[m, 1]} / {gcs[m, 2]}");
        }

        var slowest = slowBySecond.Select((n, i) => (n, i)).OrderByDescending(x => x.n).Take(3);
        Console.WriteLine($"frames over {SlowUs} µs: {slowBySecond.Sum()}; by frame in the second, most at " + string.Join(", ", slowest.Select(x => $"{x.i} ({x.n})")));
        Console.WriteLine($"first gameplay scene loaded in frame {firstGameplay}; longest frames: " + Largest(us, loads, "µs"));
        Console.WriteLine("most bytes: " + Largest(bytes, loads, "B"));
        var median = Median(us);
        // `us` is indexed by frame again below, so Median and Percentile must leave its order
        // alone. Scene loads are included here: with 36,000 samples, about 360 frames may lie
        // above the p99.
        var p99 = Percentile(us, 0.99);
        var bytesMedian = Median(bytes);
        var bytesMean = bytes.Average();
        var bytesP99 = Percentile(bytes, 0.99);
        var bytesMax = bytes.Max();
        var allocating = bytes.Count(static b => b > 0) * 100.0 / frames;
        // The loading frame itself is skipped by its flag. Max throws on an empty sequence; the
        // load maximum below can't be empty, as firstGameplay is itself a load frame.
        var playUs = Enumerable.Range(firstGameplay, frames - firstGameplay).Where(f => !loads[f]).Max(f => us[f]);
        var loadUs = Enumerable.Range(0, frames).Where(f => loads[f]).Max(f => us[f]);
        // Index 0, the first minute, is left out as warm-up, so this spans the minutes printed as
        // 2 to 10.
        var gen0Worst = Enumerable.Range(1, Minutes - 1).Max(m => gcs[m, 0]);
        var gen2Late = Enumerable.Range(1, Minutes - 1).Sum(m => gcs[m, 2]);
        Check($"p99 {p99:F1} µs", p99 <= P99TargetUs, $"≤ {P99TargetUs} µs");
        Check($"bytes per frame median {bytesMedian:F0}", bytesMedian <= BytesTarget, $"≤ {BytesTarget}");
        Check($"bytes per frame mean {bytesMean:F0} ({allocating:F1}% of frames allocate)", bytesMean <= BytesMeanTarget, $"≤ {BytesMeanTarget}");
        Check($"bytes per frame p99 {bytesP99:F0}", bytesP99 <= BytesP99Target, $"≤ {BytesP99Target}");
        Check($"most bytes in a frame {bytesMax:F0}", bytesMax <= BytesMaxTarget, $"≤ {BytesMaxTarget}");
        Check($"longest frame in play {playUs:F0} µs", playUs <= PlayUsMaxTarget, $"≤ {PlayUsMaxTarget} µs");
        Check($"longest scene load {loadUs:F0} µs", loadUs <= SceneLoadUsTarget, $"≤ {SceneLoadUsTarget} µs");
        Check($"gen-2 collections after the first minute {gen2Late}", gen2Late == 0, "0");
        Check($"gen-0 collections in the worst later minute {gen0Worst}", gen0Worst <= 1, "≤ 1");
        // The invariant culture keeps the decimal point a point, so the line stays valid JSON on
        // any machine. `frameUsMax` carries playUs, which leaves out scene loads and everything
        // before gameplay, while the median and p99 cover all frames.
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"frameUsMedian\":{median:F1},\"frameUsP99\":{p99:F1},\"frameUsMax\":{playUs:F0},\"sceneLoadUsMax\":{loadUs:F0},"
            + $"\"allocBytesPerFrameMedian\":{bytesMedian:F0},\"allocBytesPerFrameMean\":{bytesMean:F0},\"allocBytesP99\":{bytesP99:F0},\"allocBytesMax\":{bytesMax:F0},"
            + $"\"gen0PerMinuteMax\":{gen0Worst},\"gen2AfterFirstMinute\":{gen2Late},\"slowFrames\":{slowBySecond.Sum()}}}"));
        return 0;
    }

    /// <summary>The five largest samples with their frames, scene loads marked.</summary>
    private static string Largest(double[] samples, bool[] loads, string unit) =>
        string.Join(", ", samples.Select((v, f) => (v, f)).OrderByDescending(x => x.v).Take(5)
            .Select(x => $"{x.v:F0} {unit} (frame {x.f}{(loads[x.f] ? ", scene load" : "")})"));
}
