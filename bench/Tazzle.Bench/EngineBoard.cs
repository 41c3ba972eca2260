/*
 * Builds the benchmark scene in its constructor and afterwards only reports on it; stepping the
 * engine is left to the caller. Construction fills three lists: the rigidbodies, from which sleep
 * is counted, the Neighbours components, whose Stay counts are summed on demand, and the trigger
 * colliders, which go to the ContactWalker. During engine frames the callbacks of those components
 * raise the counters, and the caller reads them between frames.
 */
using System.Numerics;
using Tazzle.Engine;

namespace Tazzle.Bench;

/// <summary>
/// The benchmark board built from engine objects: static wall colliders, and balls under a parent, each a
/// rigidbody with a solid circle and a larger trigger child whose component hears every Stay, as a
/// neighbour sensor does; a late update walks every trigger's contacts, as a chain rebuild does.
/// </summary>
internal sealed class EngineBoard
{
    private readonly List<Rigidbody2D> bodies = [];
    private readonly List<Neighbours> sensors = [];

    public EngineBoard(int balls)
    {
        foreach (var (x, y, w, h) in BallBoard.Walls)
        {
            var wall = new GameObject("Wall");
            wall.Transform.Position = new Vector3(x, y, 0);
            var box = wall.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(w, h);
            box.Friction = BallBoard.Friction;
        }

        var parent = new GameObject("Balls");
        var colliders = new List<Collider2D>();
        for (var i = 0; i < balls; i++)
        {
            var (x, y, scale) = BallBoard.Ball(i);
            var ball = new GameObject("Ball", parent.Transform);
            ball.Transform.Position = new Vector3(x, y, 0);
            // Every ball gets the same two radii below, so differences in size come from this
            // scale alone, which sits on the parent of the connector too.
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
            sensors.Add(connector.AddComponent<Neighbours>());
            colliders.Add(sensor);
        }

        Walker = new GameObject("Board").AddComponent<ContactWalker>();
        Walker.Sensors = colliders;
    }

    public ContactWalker Walker { get; }

    /// <summary>
    /// A running total since the board was built, with no way to clear it. For one stage, take the
    /// value before and after and subtract, as FrameBench does.
    /// </summary>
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

    public int Sleeping
    {
        get
        {
            var n = 0;
            foreach (var rb in bodies)
            {
                n += rb.IsSleeping ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>
    /// True only when not one body is awake. It goes through all bodies on each call, and a board
    /// of zero balls counts as settled at once (0 == 0).
    /// </summary>
    public bool Settled() => Sleeping == bodies.Count;

    /// <summary>Stands in for a neighbour sensor: hears every Stay.</summary>
    private sealed class Neighbours : Component
    {
        public long Stays { get; private set; }

        protected internal override void OnTriggerStay2D(Collider2D other) => Stays++;
    }

    internal sealed class ContactWalker : Component
    {
        /// <summary>
        /// One list serves every sensor in every frame, so the walk needs no new list per call.
        /// Only the returned count is used.
        /// </summary>
        private readonly List<Collider2D> contacts = [];

        public List<Collider2D> Sensors { get; set; } = [];

        /// <summary>
        /// Adds up over frames until the caller sets it back to 0, which FrameBench does before the
        /// frames at rest.
        /// </summary>
        public long Contacts { get; set; }

        protected internal override void LateUpdate()
        {
            foreach (var sensor in Sensors)
            {
                Contacts += sensor.GetContacts(contacts);
            }
        }
    }
}
