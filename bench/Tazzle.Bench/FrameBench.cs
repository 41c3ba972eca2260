using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tazzle.Engine;
using static Tazzle.Bench.BenchFigures;

namespace Tazzle.Bench;

/// <summary>
/// One headless engine frame over a settled 60-ball board (solid circle plus a larger trigger child per
/// ball, a late update that walks every trigger's contacts), measured frame by frame against a bare
/// physics world that steps the same bodies and walks the same contacts.
/// </summary>
internal static class FrameBench
{
    private const float Dt = 1f / 60f;
    private const int MaxSettleFrames = 3000;
    private const int MeasuredFrames = 3000;
    private const double MedianRatioTarget = 3;
    private const double P99TargetUs = 500;
    private const long ExtraBytesTarget = 64;

    public static int Run()
    {
        Tazzle.Engine.Engine.Reset();
        var engine = new EngineBoard();
        var bare = BareBoard();
        var engineSettle = Settle(() => EngineLoop.Step(Dt), engine.Settled);
        var bareSettle = Settle(bare.Frame, bare.Settled);

        var engineUs = new double[MeasuredFrames];
        var bareUs = new double[MeasuredFrames];
        long engineBytes = 0, bareBytes = 0;
        engine.Walker.Contacts = 0;
        bare.Contacts = 0;
        var stays = engine.Stays;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            engineUs[i] = Measure(() => EngineLoop.Step(Dt), ref engineBytes);
            bareUs[i] = Measure(bare.Frame, ref bareBytes);
        }

        var engineMedian = Percentile(engineUs, 0.5);
        var engineP99 = Percentile(engineUs, 0.99);
        var bareMedian = Percentile(bareUs, 0.5);
        var bareP99 = Percentile(bareUs, 0.99);
        var enginePerFrame = (double)engineBytes / MeasuredFrames;
        var barePerFrame = (double)bareBytes / MeasuredFrames;
        var ratio = engineMedian / bareMedian;

        Console.WriteLine($"frame: {BallBoard.BallCount} balls, settled after {engineSettle} frames (engine) and {bareSettle} (bare); {MeasuredFrames} frames each, interleaved, one {Dt * 1000:F2} ms step per frame");
        Console.WriteLine($"{"",-28}{"median µs",12}{"p99 µs",10}{"bytes/frame",13}{"contacts/frame",16}");
        Row("engine (EngineLoop.Step)", engineMedian, engineP99, enginePerFrame, (double)engine.Walker.Contacts / MeasuredFrames);
        Row("bare physics world", bareMedian, bareP99, barePerFrame, (double)bare.Contacts / MeasuredFrames);
        Console.WriteLine($"trigger Stay messages per frame: {(double)(engine.Stays - stays) / MeasuredFrames:F1}");
        Check($"ratio of medians {ratio:F2}", ratio <= MedianRatioTarget, $"≤ {MedianRatioTarget}");
        Check($"engine p99 {engineP99:F1} µs", engineP99 < P99TargetUs, $"< {P99TargetUs} µs");
        Check($"engine bytes/frame {enginePerFrame:F1}", enginePerFrame <= barePerFrame + ExtraBytesTarget, $"≤ bare + {ExtraBytesTarget}");
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"engineUsMedian\":{engineMedian:F2},\"engineUsP99\":{engineP99:F2},\"engineBytesPerFrame\":{enginePerFrame:F1},\"bareUsMedian\":{bareMedian:F2},\"bareUsP99\":{bareP99:F2},\"bareBytesPerFrame\":{barePerFrame:F1},\"ratio\":{ratio:F3}}}"));
        return 0;
    }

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

    private static double Measure(Action frame, ref long bytes)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        frame();
        var elapsed = Stopwatch.GetElapsedTime(start);
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return elapsed.TotalMicroseconds;
    }

    private static void Row(string name, double median, double p99, double bytes, double contacts) =>
        Console.WriteLine($"{name,-28}{median,12:F1}{p99,10:F1}{bytes,13:F1}{contacts,16:F1}");

    /// <summary>The board built from engine objects: static wall colliders, balls under a parent.</summary>
    private sealed class EngineBoard
    {
        private readonly List<Rigidbody2D> bodies = [];
        private readonly List<Neighbours> sensors = [];

        public EngineBoard()
        {
            foreach (var (x, y, w, h) in BallBoard.Walls)
            {
                var wall = new GameObject("Wall");
                wall.Transform.Position = new Vector3(x, y, 0);
                wall.AddComponent<BoxCollider2D>().Size = new Vector2(w, h);
            }

            var parent = new GameObject("Balls");
            var colliders = new List<Collider2D>();
            for (var i = 0; i < BallBoard.BallCount; i++)
            {
                var (x, y, scale) = BallBoard.Ball(i);
                var ball = new GameObject("Ball", parent.Transform);
                ball.Transform.Position = new Vector3(x, y, 0);
                ball.Transform.LocalScale = new Vector3(scale, scale, 1);
                var rb = ball.AddComponent<Rigidbody2D>();
                rb.Mass = BallBoard.BallMass;
                rb.AngularDamping = BallBoard.AngularDamping;
                var body = ball.AddComponent<CircleCollider2D>();
                body.Radius = BallBoard.BallRadius;
                body.Friction = BallBoard.Friction;
                bodies.Add(rb);

                var connector = new GameObject("BallConnector", ball.Transform);
                var sensor = connector.AddComponent<CircleCollider2D>();
                sensor.Radius = BallBoard.SensorRadius;
                sensor.IsTrigger = true;
                sensor.Friction = BallBoard.Friction;
                sensors.Add(connector.AddComponent<Neighbours>());
                colliders.Add(sensor);
            }

            Walker = new GameObject("Board").AddComponent<ContactWalker>();
            Walker.Sensors = colliders;
        }

        public ContactWalker Walker { get; }

        public long Stays
        {
            get
            {
                long n = 0;
                foreach (var s in sensors)
                {
                    n += s.Stays;
                }

                return n;
            }
        }

        public bool Settled()
        {
            foreach (var rb in bodies)
            {
                if (!rb.IsSleeping)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Stands in for a neighbour sensor: hears every Stay.</summary>
    private sealed class Neighbours : Component
    {
        public long Stays { get; private set; }

        protected internal override void OnTriggerStay2D(Collider2D other) => Stays++;
    }

    private sealed class ContactWalker : Component
    {
        private readonly List<Collider2D> contacts = [];

        public List<Collider2D> Sensors { get; set; } = [];

        public long Contacts { get; set; }

        protected internal override void LateUpdate()
        {
            foreach (var sensor in Sensors)
            {
                Contacts += sensor.GetContacts(contacts);
            }
        }
    }

    /// <summary>The same board straight on the physics library: one body per wall and per ball.</summary>
    private static BareWorld BareBoard()
    {
        var bare = new BareWorld();
        foreach (var (x, y, w, h) in BallBoard.Walls)
        {
            bare.AddWall(x, y, w, h, 0, 0, BallBoard.Friction);
        }

        for (var i = 0; i < BallBoard.BallCount; i++)
        {
            var (x, y, scale) = BallBoard.Ball(i);
            bare.AddBall(x, y, 0, BallBoard.BallRadius * scale, BallBoard.BallMass, BallBoard.SensorRadius * scale, BallBoard.Friction, BallBoard.AngularDamping);
        }

        return bare;
    }
}
