/*
 * Checks which collider pairs the engine reports as overlapping. Small cases with fixed positions
 * look at the recorded messages; crowded boards compare GetContacts with a plain distance test of
 * each sensor against the colliders of all other balls. The boards at rest also check that
 * skipping work for sleeping bodies loses no overlap and misses no change. Make builds single
 * shapes for the small cases, and Distance and Radius supply the geometry for the comparison.
 */
using System.Numerics;
using static Tazzle.Engine.Tests.Physics.PhysicsFixtures;

namespace Tazzle.Engine.Tests.Physics;

/// <summary>The engine's own overlap pass: which pairs it finds, on busy boards and on boards at rest.</summary>
public sealed class TriggerOverlapTests : EngineTest
{
    private readonly List<string> log = [];

    /// <summary>
    /// With no floor on these boards, gravity would keep the bodies falling and they would never
    /// come to rest.
    /// </summary>
    public TriggerOverlapTests() => Physics2D.Gravity = Vector2.Zero;

    /// <summary>
    /// Static stands for an object without a Rigidbody2D, as Make builds it.
    /// </summary>
    public enum Side
    {
        DynamicCircle,
        KinematicCircle,
        StaticCircle,
        DynamicBox,
        StaticBox,
    }

    /// <summary>
    /// The positions are the same in each row and A is a trigger in all of them, so the rows differ
    /// in body kind and shape. The three rows that expect no pair are those without a dynamic side:
    /// static with static, kinematic with static, and kinematic with kinematic.
    /// </summary>
    [Theory]
    [InlineData(Side.DynamicCircle, true, Side.StaticBox, false, true)]
    [InlineData(Side.StaticCircle, true, Side.DynamicCircle, false, true)]
    [InlineData(Side.StaticCircle, true, Side.StaticBox, false, false)]
    [InlineData(Side.KinematicCircle, true, Side.StaticBox, false, false)]
    [InlineData(Side.KinematicCircle, true, Side.KinematicCircle, true, false)]
    [InlineData(Side.KinematicCircle, true, Side.DynamicCircle, false, true)]
    [InlineData(Side.DynamicBox, true, Side.DynamicCircle, false, true)]
    [InlineData(Side.DynamicBox, true, Side.DynamicBox, true, true)]
    public void PairsNeedATriggerAndADynamicSide(Side a, bool aTrigger, Side b, bool bTrigger, bool pairs)
    {
        Make("A", a, new(0, 0), aTrigger);
        Make("B", b, new(0.9f, 0), bTrigger);

        Frames(1);

        Assert.Equal(pairs, log.Contains("A enter B") || log.Contains("B enter A"));
    }

    /// <summary>
    /// At 0.65 the centre is 0.15 from the face, beyond the radius of 0.1. At (0.55, 0.55) the
    /// corner is about 0.071 away and is touched; at (0.6, 0.6) it is about 0.141 away and is not,
    /// though each axis alone is only 0.1 past a face.
    /// </summary>
    [Theory]
    [InlineData(0.55f, 0, true)]
    [InlineData(0.65f, 0, false)]
    [InlineData(0.55f, 0.55f, true)]
    [InlineData(0.6f, 0.6f, false)]
    public void TriggerMeetsABoxByItsFacesAndCorners(float x, float y, bool pairs)
    {
        // The box spans -0.5..0.5 both ways; the trigger's radius is 0.1, so a face is touched from 0.6 out
        // and the corner (0.5, 0.5) from 0.1 away.
        StaticBox("Box", new(0, 0), new(1, 1));
        Body("Probe", new(x, y), 0.1f, trigger: true, log);

        Frames(1);

        Assert.Equal(pairs ? ["Probe enter Box"] : [], log);
    }

    [Fact]
    public void BusyBoardFindsExactlyTheOverlappingPairs()
    {
        // A fixed seed gives the same board in each run, so a failure can be repeated.
        var random = new System.Random(7);
        var balls = new List<(Collider2D Trigger, Collider2D Solid)>();
        for (var i = 0; i < 150; i++)
        {
            var ball = Ball($"B{i}", new(random.NextSingle() * 12, random.NextSingle() * 12), log, radius: 0.3f + random.NextSingle() * 0.3f, sensorRadius: 0.7f);
            balls.Add((ball.Transform.GetChild(0).GameObject.Collider(), ball.Collider()));
        }

        // A ball far off stretches the grid's bounds.
        var outlier = Ball("Far", new(400, -300), log);
        balls.Add((outlier.Transform.GetChild(0).GameObject.Collider(), outlier.Collider()));

        Frames(1);

        var contacts = new List<Collider2D>();
        foreach (var (trigger, solid) in balls)
        {
            // The list is reused for each ball, so the comparison holds only if GetContacts
            // replaces what the list held before.
            trigger.GetContacts(contacts);
            // Expected pairs come from the positions after the frame. Leaving out the whole tuple
            // also leaves out the ball's own body, which lies inside its sensor and must not be
            // reported as a contact.
            var expected = balls.Where(o => o.Trigger != trigger)
                .SelectMany(o => new[] { o.Trigger, o.Solid })
                .Where(other => Distance(trigger, other) < Radius(trigger) + Radius(other))
                .ToHashSet();
            Assert.True(expected.SetEquals(contacts), $"{trigger.Name}: expected {expected.Count} contacts, found {contacts.Count}");
        }

        // No fixture in the physics library is a sensor, so the contacts above come from the
        // engine's own pass.
        Assert.DoesNotContain(Fixtures(), f => f.IsSensor);
    }

    /// <summary>
    /// What happens to one resting sensor part way through the run; None is the plain run without a
    /// change.
    /// </summary>
    public enum RestingChange
    {
        None,
        Grown,
        Reenabled,
        Relayered,
    }

    /// <summary>
    /// Most of a board rests while a small ball runs through it: the pass leaves out the tests between shapes that
    /// are as they were in the last pass, and still finds exactly the overlapping pairs every frame; a resting shape
    /// that changes between passes is tested again.
    /// </summary>
    [Theory]
    [InlineData(RestingChange.None)]
    [InlineData(RestingChange.Grown)]
    [InlineData(RestingChange.Reenabled)]
    [InlineData(RestingChange.Relayered)]
    public void PassFindsExactlyTheOverlapsWhileMostOfTheBoardRests(RestingChange change)
    {
        // Layer 9 meets no collider of the default layer.
        Physics2D.IgnoreLayerCollision(0, 9);
        // Rows of six, 1.15 apart, so the sensors of direct neighbours overlap. Index 28 lands in
        // column 4 of row 4, which leaves column 5 for the ball made last and completes a grid of
        // five rows.
        var balls = Enumerable.Range(0, 29).Select(i => Ball($"B{i}", new(i % 6 * 1.15f, i / 6 * 1.15f), log)).ToList();
        // Height 1.725 is halfway between the rows at 1.15 and 2.3, so the small ball runs along
        // the gap between them while its sensor meets theirs.
        var runner = Ball("Runner", new(-2, 1.725f), log, radius: 0.05f, sensorRadius: 0.3f);

        // Made last, so the collider it takes out and puts back keeps its place in the pass.
        var changed = Ball("Changed", new(5 * 1.15f, 4 * 1.15f), log);
        balls.Add(changed);
        balls.Add(runner);
        // Gives the board time to fall asleep before the runner sets off.
        Frames(90);
        runner.Rigidbody().Velocity = new Vector2(4, 0);
        var sensor = (CircleCollider2D)changed.Transform.GetChild(0).GameObject.Collider();

        for (var f = 0; f < 120; f++)
        {
            // The frames before this one check the untouched board, the later ones check the state
            // after the change.
            if (f == 30)
            {
                switch (change)
                {
                    case RestingChange.Grown:
                        // Reaches the diagonal neighbour's sensor, about 1.63 away: 0.6 + 0.6 fell
                        // short of it, 1.3 + 0.6 does not. Neither ball has moved, so only the new
                        // radius can bring the pair to light.
                        sensor.Radius = 1.3f;
                        break;
                    case RestingChange.Reenabled:
                        // Both happen between two frames, so no pass sees the sensor disabled, yet
                        // its contacts must be complete again in the next one.
                        sensor.Enabled = false;
                        sensor.Enabled = true;
                        break;
                    case RestingChange.Relayered:
                        // Only the sensor changes layer. Its own contacts must become empty, while
                        // the ball's body stays on the default layer and can still be met by other
                        // sensors.
                        sensor.GameObject.Layer = 9;
                        break;
                }
            }

            Frames(1);
            AssertExactContacts(balls);
        }

        // Proves that part of the board really slept; otherwise the run would say nothing about
        // resting shapes.
        Assert.Contains(balls, b => b != runner && b.Rigidbody().IsSleeping);
    }

    [Fact]
    public void BoardAtRestKeepsItsStaysAndSeesChangesMadeWhileAsleep()
    {
        var a = Ball("A", new(0, 0), log);
        var b = Ball("B", new(1.15f, 0), log);
        Frames(90);
        Assert.True(a.Rigidbody().IsSleeping && b.Rigidbody().IsSleeping);

        log.Clear();
        Frames(2);
        // Two frames with one line for each side make four: sleeping bodies go on hearing stays.
        Assert.Equal(4, log.Count(l => l == "A.Connector stay B.Connector" || l == "B.Connector stay A.Connector"));

        // The probe gets no rigidbody, so the sleeping A is the dynamic side of their pairs.
        var probe = new GameObject("Probe");
        probe.Transform.Position = new Vector3(0, 5, 0);
        var circle = probe.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        probe.AddComponent<TriggerRecorder>().Log = log;
        // The pass meets the probe far from the balls first, so that the later move is a change to
        // a collider it already knows.
        Frames(2);
        log.Clear();

        // Two changes before one frame: the probe moves onto A, and B's sensor shrinks until 0.6 +
        // 0.2 no longer spans the 1.15 between the balls.
        probe.Transform.Position = new Vector3(0, 0.8f, 0);
        ((CircleCollider2D)b.Transform.GetChild(0).GameObject.Collider()).Radius = 0.2f;
        Frames(1);

        Assert.Contains("Probe enter A", log);
        Assert.Contains("Probe enter A.Connector", log);
        Assert.Contains("A.Connector exit B.Connector", log);
        // The new and ended overlaps were found without waking A.
        Assert.True(a.Rigidbody().IsSleeping);
    }

    /// <summary>Every ball's sensor lists exactly the other balls' sensors and bodies it overlaps, on layers that meet.</summary>
    private static void AssertExactContacts(List<GameObject> balls)
    {
        var colliders = balls.Select(b => (Trigger: b.Transform.GetChild(0).GameObject.Collider(), Solid: b.Collider())).ToList();
        var contacts = new List<Collider2D>();
        foreach (var (trigger, _) in colliders)
        {
            trigger.GetContacts(contacts);
            // Applies the same rules as the pass, by brute force: not the ball itself, layers that
            // meet, and centres closer than the sum of the radii.
            var expected = colliders.Where(o => o.Trigger != trigger)
                .SelectMany(o => new[] { o.Trigger, o.Solid })
                .Where(other => !Physics2D.GetIgnoreLayerCollision(trigger.GameObject.Layer, other.GameObject.Layer))
                .Where(other => Distance(trigger, other) < Radius(trigger) + Radius(other))
                .ToHashSet();
            Assert.True(expected.SetEquals(contacts), $"{trigger.Name} at frame {Time.FrameCount}: expected {string.Join(", ", expected.Select(c => c.Name))}, found {string.Join(", ", contacts.Select(c => c.Name))}");
        }
    }

    /// <summary>
    /// Measures between object positions, so it fits only colliders centred on their objects, as
    /// the balls' are.
    /// </summary>
    private static float Distance(Collider2D a, Collider2D b) => Vector3.Distance(a.Transform.Position, b.Transform.Position);

    /// <summary>
    /// Works for circles only, as the cast throws for a box. The world radius includes the scale of
    /// the object and its parents.
    /// </summary>
    private static float Radius(Collider2D c) => ((CircleCollider2D)c).WorldRadius;

    private static IEnumerable<nkast.Aether.Physics2D.Dynamics.Fixture> Fixtures() =>
        Physics2D.World.BodyList.SelectMany(body => body.FixtureList);

    private void Make(string name, Side side, Vector2 position, bool trigger)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(position, 0);
        // The static sides get no rigidbody at all; a kinematic side gets one with the flag set.
        if (side is Side.DynamicCircle or Side.KinematicCircle or Side.DynamicBox)
        {
            go.AddComponent<Rigidbody2D>().IsKinematic = side == Side.KinematicCircle;
        }

        Collider2D collider = side is Side.DynamicBox or Side.StaticBox
            ? go.AddComponent<BoxCollider2D>()
            : go.AddComponent<CircleCollider2D>();
        collider.IsTrigger = trigger;
        go.AddComponent<TriggerRecorder>().Log = log;
    }
}
