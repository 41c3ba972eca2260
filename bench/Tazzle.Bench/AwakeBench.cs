/*
 * Drives an engine board and a bare floor board through the same gravity, frame by frame, and
 * divides their median frame times. One pass over Boards fills three dictionaries keyed by ball
 * count, which the verdicts and the closing JSON line then index. Engine stepping and gravity are
 * static, so each EngineBoard is built after a reset, while every floor is a world of its own with
 * its own gravity. A missed target is only printed; Run still returns 0.
 */
using System.Globalization;
using System.Text;
using Tazzle.Engine;
using static Tazzle.Bench.BenchFigures;

namespace Tazzle.Bench;

/// <summary>
/// The engine frame on boards that never rest, against the floor: a bare physics world stepping the same
/// solid circles (no sensors) in the same walls under the same swinging gravity. At 60, 120, 240 and 480
/// balls: medians and the engine's bytes per frame while awake, then both boards settled under straight
/// gravity and timed at rest; and at 480 balls, from the same start, the frames until every body sleeps.
/// </summary>
internal static class AwakeBench
{
    /// <summary>
    /// One whole period of BallBoard's swing, so the measured frames start with gravity straight
    /// down again.
    /// </summary>
    private const int WarmFrames = 240;
    private const int MaxSettleFrames = 20_000;
    private const double AwakeRatioTarget = 1.3;
    private const double AwakeRatio480Target = 1.5;
    private const double BytesTarget = 2048;
    private const double RestRatioTarget = 1.5;
    private const double SettleTarget = 1.2;
    private const int SettleBoard = 480;

    private static readonly int[] Boards = [60, 120, 240, 480];
    /// <summary>
    /// Must stay within Boards, whose loop takes the rest figures. The JSON line reads keys 60 and
    /// 240, and a missing key would throw.
    /// </summary>
    private static readonly int[] RestBoards = [60, 240];

    public static int Run()
    {
        var awake = new Dictionary<int, double>();
        var bytes = new Dictionary<int, double>();
        var rest = new Dictionary<int, double>();
        Console.WriteLine("awake: gravity swinging either side of down; engine frame (EngineLoop.Step) against a bare world of solid circles");
        Console.WriteLine($"{"balls",6}{"frames",8}{"engine µs",11}{"p99",9}{"floor µs",10}{"p99",9}{"ratio",8}{"bytes/frame",13}{"floor bytes",13}{"asleep",8}{"rest engine",13}{"rest floor",12}{"rest ratio",12}");
        foreach (var balls in Boards)
        {
            Tazzle.Engine.Engine.Reset();
            var engine = new EngineBoard(balls);
            var floor = BareWorld.Board(balls, sensors: false);
            var frames = MeasuredFrames(balls);
            for (var f = 0; f < WarmFrames; f++)
            {
                EngineFrame(f);
                FloorFrame(floor, f);
            }

            // The index carries on from the warm-up, so gravity does not jump: the last warm frame
            // is 239 and the first measured one 240. Both sides get the same index.
            var (e, b) = Interleaved(frames, f => EngineFrame(WarmFrames + f), f => FloorFrame(floor, WarmFrames + f));
            awake[balls] = e.MedianUs / b.MedianUs;
            bytes[balls] = e.BytesPerFrame;
            // Read before the rest part settles the board, so the column speaks of the swinging
            // phase.
            var asleep = engine.Sleeping;
            var line = new StringBuilder().Append(CultureInfo.InvariantCulture, $"{balls,6}{frames,8}{e.MedianUs,11:F1}{e.P99Us,9:F1}{b.MedianUs,10:F1}{b.P99Us,9:F1}{awake[balls],8:F2}{e.BytesPerFrame,13:F1}{b.BytesPerFrame,13:F1}{asleep,8}");
            if (RestBoards.Contains(balls))
            {
                // The two sides hold gravity separately, so both must be straightened before
                // either can be compared at rest.
                Physics2D.Gravity = BallBoard.Down;
                floor.Gravity = BallBoard.Down;
                Settle(() => EngineLoop.Step(BallBoard.Dt), engine.Settled);
                Settle(floor.Frame, floor.Settled);
                var (re, rb) = Interleaved(frames, _ => EngineLoop.Step(BallBoard.Dt), _ => floor.Frame());
                rest[balls] = re.MedianUs / rb.MedianUs;
                line.Append(CultureInfo.InvariantCulture, $"{re.MedianUs,13:F1}{rb.MedianUs,12:F1}{rest[balls],12:F2}");
            }

            Console.WriteLine(line);
        }

        // Starts again from the layout, as the boards above have already been shaken.
        Tazzle.Engine.Engine.Reset();
        var settleEngine = new EngineBoard(SettleBoard);
        Physics2D.Gravity = BallBoard.Down;
        var settleFrames = Settle(() => EngineLoop.Step(BallBoard.Dt), settleEngine.Settled);
        // Needs no gravity set: a new BareWorld already has (0, -9.81), the same as
        // BallBoard.Down.
        var settleFloor = BareWorld.Board(SettleBoard, sensors: false);
        var floorSettleFrames = Settle(settleFloor.Frame, settleFloor.Settled);
        Console.WriteLine($"{SettleBoard} balls from the same start under straight gravity: every body asleep after {Frames(settleFrames)} (engine) and {Frames(floorSettleFrames)} (floor)");

        foreach (var balls in Boards)
        {
            var target = balls == 480 ? AwakeRatio480Target : AwakeRatioTarget;
            Check($"awakeRatio{balls} {awake[balls]:F2}", awake[balls] <= target, $"≤ {target}");
        }

        Check($"awakeBytes60 {bytes[60]:F0}", bytes[60] <= BytesTarget, $"≤ {BytesTarget}");
        foreach (var balls in RestBoards)
        {
            Check($"restRatio{balls} {rest[balls]:F2}", rest[balls] <= RestRatioTarget, $"≤ {RestRatioTarget}");
        }

        // The tests for a negative count come first because -1 means no rest was reached, and -1
        // would otherwise pass as below the limit. With a floor of 1000 frames the engine may take
        // 1200.
        Check($"settleFrames{SettleBoard} {Frames(settleFrames)}", settleFrames >= 0 && floorSettleFrames >= 0 && settleFrames <= SettleTarget * floorSettleFrames, $"≤ {SettleTarget} × floor");
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"awakeRatio60\":{awake[60]:F3},\"awakeRatio120\":{awake[120]:F3},\"awakeRatio240\":{awake[240]:F3},\"awakeRatio480\":{awake[480]:F3},\"awakeBytes60\":{bytes[60]:F1},\"awakeBytes240\":{bytes[240]:F1},\"restRatio60\":{rest[60]:F3},\"restRatio240\":{rest[240]:F3},\"settleFrames480\":{settleFrames},\"floorSettleFrames480\":{floorSettleFrames}}}"));
        return 0;
    }

    /// <summary>Fewer frames on the big boards keep the run short; medians stay steady.</summary>
    private static int MeasuredFrames(int balls) => balls <= 120 ? 3000 : balls <= 240 ? 1500 : 800;

    /// <summary>
    /// Sets gravity before the step so that this very frame feels it. Frame 60, a quarter period,
    /// swings it 1.2 radians, to about (9.14, -3.55).
    /// </summary>
    private static void EngineFrame(int f)
    {
        Physics2D.Gravity = BallBoard.Swung(f);
        EngineLoop.Step(BallBoard.Dt);
    }

    private static void FloorFrame(BareWorld floor, int f)
    {
        floor.Gravity = BallBoard.Swung(f);
        floor.Frame();
    }

    /// <summary>Frames until the board rests; -1 when it did not within the limit.</summary>
    private static int Settle(Action frame, Func<bool> settled)
    {
        // Counts from 1 and asks only after a step, so a board already at rest gives 1, not 0.
        for (var i = 1; i <= MaxSettleFrames; i++)
        {
            frame();
            if (settled())
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Words the -1 of Settle for the reader; the JSON line prints the raw number instead.
    /// </summary>
    private static string Frames(int frames) => frames < 0 ? $"never (> {MaxSettleFrames} frames)" : $"{frames} frames";
}
