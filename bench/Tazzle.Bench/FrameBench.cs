/*
 * Compares the cost of an engine frame with that of a bare physics world holding the same number
 * of balls. Run goes through fixed stages: warm-up, a measurement under swinging gravity, settling
 * under constant gravity, a measurement at rest, then tables, checks and one JSON line. The order
 * matters, as the second measurement needs both boards asleep and counters that start after
 * settling. The engine side is driven through static state (Physics2D.Gravity, EngineLoop), while
 * the bare side keeps its gravity and contacts in its own object.
 */
using System.Globalization;
using Tazzle.Engine;
using static Tazzle.Bench.BenchFigures;

namespace Tazzle.Bench;

/// <summary>
/// One headless engine frame over the 60-ball board (solid circle plus a larger trigger child per ball, a
/// late update that walks every trigger's contacts), measured frame by frame against a bare physics world
/// that steps the same bodies with sensor circles and walks the same contacts: first with the balls kept
/// moving by a swinging gravity, then once both boards have settled.
/// </summary>
internal static class FrameBench
{
    private const int Balls = 60;
    private const int MaxSettleFrames = 6000;
    private const int WarmFrames = 240;
    private const int MeasuredFrames = 3000;
    private const double MedianRatioTarget = 3;
    private const double P99TargetUs = 500;
    private const long ExtraBytesTarget = 64;

    public static int Run()
    {
        // The engine's state is static, so it is reset before the board puts its objects into it.
        Tazzle.Engine.Engine.Reset();
        var engine = new EngineBoard(Balls);
        var bare = BareWorld.Board(Balls, sensors: true);
        // This and BareFrame take gravity from the same frame number, so both boards feel the same
        // swing in the same frame.
        void EngineFrame(int f)
        {
            Physics2D.Gravity = BallBoard.Swung(f);
            EngineLoop.Step(BallBoard.Dt);
        }

        void BareFrame(int f)
        {
            bare.Gravity = BallBoard.Swung(f);
            bare.Frame();
        }

        for (var f = 0; f < WarmFrames; f++)
        {
            EngineFrame(f);
            BareFrame(f);
        }

        // The offset carries the swing on from the warm-up, which ended at frame 239: index 0 here
        // becomes frame 240.
        var (awakeEngine, awakeBare) = Interleaved(MeasuredFrames, f => EngineFrame(WarmFrames + f), f => BareFrame(WarmFrames + f));
        // Must be read before settling, after which all 60 bodies are asleep.
        var sleepingAwake = engine.Sleeping;

        // The frames from here on no longer set gravity, so this constant pull holds through
        // settling and the measurement at rest.
        Physics2D.Gravity = BallBoard.Down;
        bare.Gravity = BallBoard.Down;
        var engineSettle = Settle(() => EngineLoop.Step(BallBoard.Dt), engine.Settled);
        var bareSettle = Settle(bare.Frame, bare.Settled);
        // Both counters still hold the contacts of the earlier stages. Clearing them makes the
        // division by MeasuredFrames a figure for frames at rest.
        engine.Walker.Contacts = 0;
        bare.Contacts = 0;
        var stays = engine.Stays;
        var (restEngine, restBare) = Interleaved(MeasuredFrames, _ => EngineLoop.Step(BallBoard.Dt), _ => bare.Frame());

        Console.WriteLine($"frame: {Balls} balls; {MeasuredFrames} frames each, interleaved, one {BallBoard.Dt * 1000:F2} ms step per frame");
        Console.WriteLine($"awake: gravity swinging, {sleepingAwake} engine bodies asleep at the end");
        Header();
        Row("engine (EngineLoop.Step)", awakeEngine);
        Row("bare world with sensors", awakeBare);
        Console.WriteLine($"at rest: settled after {engineSettle} frames (engine) and {bareSettle} (bare)");
        Header();
        Row("engine (EngineLoop.Step)", restEngine, (double)engine.Walker.Contacts / MeasuredFrames);
        Row("bare world with sensors", restBare, (double)bare.Contacts / MeasuredFrames);
        Console.WriteLine($"trigger Stay messages per frame at rest: {(double)(engine.Stays - stays) / MeasuredFrames:F1}");

        var awakeRatio = awakeEngine.MedianUs / awakeBare.MedianUs;
        var ratio = restEngine.MedianUs / restBare.MedianUs;
        Check($"awake ratio of medians {awakeRatio:F2}", awakeRatio <= MedianRatioTarget, $"≤ {MedianRatioTarget}");
        Check($"rest ratio of medians {ratio:F2}", ratio <= MedianRatioTarget, $"≤ {MedianRatioTarget}");
        Check($"engine p99 awake {awakeEngine.P99Us:F1} µs", awakeEngine.P99Us < P99TargetUs, $"< {P99TargetUs} µs");
        // The limit moves with the bare world: if that allocates 100 bytes a frame, the engine may
        // allocate up to 164.
        Check($"engine bytes/frame awake {awakeEngine.BytesPerFrame:F1}", awakeEngine.BytesPerFrame <= awakeBare.BytesPerFrame + ExtraBytesTarget, $"≤ bare + {ExtraBytesTarget}");
        // The invariant culture keeps the decimal point a dot, which JSON needs. The keys without
        // "awake" are the figures at rest.
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"engineUsMedian\":{restEngine.MedianUs:F2},\"engineUsP99\":{restEngine.P99Us:F2},\"engineBytesPerFrame\":{restEngine.BytesPerFrame:F1},\"bareUsMedian\":{restBare.MedianUs:F2},\"bareUsP99\":{restBare.P99Us:F2},\"bareBytesPerFrame\":{restBare.BytesPerFrame:F1},\"ratio\":{ratio:F3},"
            + $"\"awakeEngineUsMedian\":{awakeEngine.MedianUs:F2},\"awakeEngineUsP99\":{awakeEngine.P99Us:F2},\"awakeEngineBytesPerFrame\":{awakeEngine.BytesPerFrame:F1},\"awakeBareUsMedian\":{awakeBare.MedianUs:F2},\"awakeBareBytesPerFrame\":{awakeBare.BytesPerFrame:F1},\"awakeRatio\":{awakeRatio:F3}}}"));
        return 0;
    }

    /// <summary>
    /// Returns how many frames were run, counting from 1. The frame comes before the test, so a
    /// board already at rest still takes one frame and gives 1. A board that stays awake ends the
    /// benchmark with an exception, since figures at rest would mean nothing.
    /// </summary>
    private static int Settle(Action frame, Func<bool> settled)
    {
        for (var i = 1; i <= MaxSettleFrames; i++)
        {
            frame();
            if (settled())
            {
                return i;
            }
        }

        throw new InvalidOperationException($"the board did not come to rest within {MaxSettleFrames} frames");
    }

    private static void Header() =>
        Console.WriteLine($"{"",-28}{"median µs",12}{"p99 µs",10}{"bytes/frame",13}{"contacts/frame",16}");

    /// <summary>
    /// The column widths must match those in Header. Rows without a contact count, as in the awake
    /// table, show NaN in the last column.
    /// </summary>
    private static void Row(string name, Side side, double contacts = double.NaN) =>
        Console.WriteLine($"{name,-28}{side.MedianUs,12:F1}{side.P99Us,10:F1}{side.BytesPerFrame,13:F1}{contacts,16:F1}");
}
