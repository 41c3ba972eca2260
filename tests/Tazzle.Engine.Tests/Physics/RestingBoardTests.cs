/*
 * Checks that a board of sleeping bodies still reacts to changes made by test code or by a Stay
 * handler. The tests place bodies, run enough frames for them to fall asleep, make one change,
 * step on and then look at the trigger log or at a position. Where the log is compared, it is
 * cleared after the settling frames, so that it holds just what followed. Hooked and its StayHook
 * provide a listener that can act in the middle of the Stays being sent.
 */
using System.Numerics;
using static Tazzle.Engine.Tests.Physics.PhysicsFixtures;

namespace Tazzle.Engine.Tests.Physics;

/// <summary>
/// A board that fell asleep skips its body and collider walks and sends its Stays from a laid-out list; whatever
/// game code or a handler changes must still be seen.
/// </summary>
public sealed class RestingBoardTests : EngineTest
{
    private readonly List<string> log = [];

    /// <summary>
    /// Runs after the base constructor's engine reset, so the reset cannot undo it. Without
    /// gravity, bodies rest where they are placed; the test of lost support turns gravity back on.
    /// </summary>
    public RestingBoardTests() => Physics2D.Gravity = Vector2.Zero;

    /// <summary>
    /// Velocity and Impulse end the overlap by moving a ball away, Layer without any movement.
    /// </summary>
    public enum Change
    {
        Velocity,
        Impulse,
        Layer,
    }

    [Theory]
    [InlineData(Change.Velocity)]
    [InlineData(Change.Impulse)]
    [InlineData(Change.Layer)]
    public void ChangeMadeWhileAsleepEndsTheOverlap(Change change)
    {
        // Layer 9 meets no collider of the default layer.
        Physics2D.IgnoreLayerCollision(0, 9);
        var a = Ball("A", new(0, 0), log);
        // At 1.15 apart the solids (0.5 + 0.5) do not touch, nor does a sensor reach the other
        // solid (0.6 + 0.5); the two sensors (0.6 + 0.6) are the one overlapping pair.
        var b = Ball("B", new(1.15f, 0), log);
        Frames(90);
        Assert.True(a.Rigidbody().IsSleeping && b.Rigidbody().IsSleeping);
        log.Clear();

        switch (change)
        {
            case Change.Velocity:
                // Unslowed, 6 units a second would carry B about 2 units in 20 frames, far beyond
                // the reach of A's sensor.
                b.Rigidbody().Velocity = new Vector2(6, 0);
                break;
            case Change.Impulse:
                b.Rigidbody().AddImpulse(new Vector2(6, 0));
                break;
            case Change.Layer:
                // Changes the sensor's layer alone; the ball's root stays on its own layer.
                b.Transform.GetChild(0).GameObject.Layer = 9;
                break;
        }

        Frames(20);

        Assert.Contains("A.Connector exit B.Connector", log);
        // In the Layer case B must still be near 1.15, which shows that the Exit came from the
        // layer and not from distance.
        Assert.Equal(change != Change.Layer, b.Transform.Position.X > 1.5f);
    }

    [Fact]
    public void HandlerThatDeactivatesAnotherSideAtRestSendsTheRestTheLongWay()
    {
        Body("A", new(0, 0), 0.6f, trigger: true, log);
        var hook = Hooked("B", new(1.1f, 0));
        // Neighbours are 1.1 apart with radii adding up to 1.2, so A-B and B-C overlap while A and
        // C, 2.2 apart, do not.
        var c = Body("C", new(2.2f, 0), 0.6f, trigger: true, log);
        Frames(90);
        Assert.True(c.Rigidbody().IsSleeping);
        Frames(2);
        log.Clear();

        hook.OnStay = other =>
        {
            // B also hears Stays from C; acting on A's makes the change fall between the first
            // pair and the second.
            if (other.Name == "A")
            {
                c.SetActive(false);
            }
        };
        Frames(1);
        // C goes inactive while A-B is being sent, so the Stays of B-C must be dropped and B told
        // of the Exit in the same step. C, being inactive, logs nothing.
        Assert.Equal(["A stay B", "B stay A", "B exit C"], log);

        log.Clear();
        hook.OnStay = null;
        Frames(2);
        // C is still inactive, so the two frames bring the Stays of A-B alone, twice over.
        Assert.Equal(["A stay B", "B stay A", "A stay B", "B stay A"], log);
    }

    [Fact]
    public void HandlerThatThrowsAtRestIsLoggedAndTheRestGoOn()
    {
        Body("A", new(0, 0), 0.6f, trigger: true, log);
        var hook = Hooked("B", new(1.1f, 0));
        Body("C", new(2.2f, 0), 0.6f, trigger: true, log);
        Frames(92);
        log.Clear();

        hook.OnStay = _ => throw new InvalidOperationException("boom");
        Frames(2);

        Assert.Equal(["A stay B", "B stay A", "B stay C", "C stay B", "A stay B", "B stay A", "B stay C", "C stay B"], log);
        // B hears two Stays a frame, from A and from C, and throws on both, which makes four
        // errors in two frames.
        Assert.Equal(4, LogCapture.Errors.Count(e => e.Contains("StayHook.OnTriggerStay2D on B failed", StringComparison.Ordinal)));
    }

    /// <summary>
    /// What is taken away is either the floor's hold or the ball in between. Top touches Below and
    /// not the floor, so a change to the floor has to reach it through a sleeping neighbour.
    /// </summary>
    public enum Support
    {
        FloorDestroyed,
        FloorDeactivated,
        FloorMadeTrigger,
        FloorMovedDown,
        BallBelowDestroyed,
    }

    [Theory]
    [InlineData(Support.FloorDestroyed)]
    [InlineData(Support.FloorDeactivated)]
    [InlineData(Support.FloorMadeTrigger)]
    [InlineData(Support.FloorMovedDown)]
    [InlineData(Support.BallBelowDestroyed)]
    public void BoardAtRestFallsWhenWhatHoldsItUpGoes(Support gone)
    {
        Physics2D.Gravity = new Vector2(0, -9.81f);
        // The floor's top lies at -0.75 + 0.25 = -0.5, just under Below's radius of 0.5, and Top
        // sits one diameter higher, so the stack starts in contact.
        var floor = StaticBox("Floor", new(0, -0.75f), new(6, 0.5f));
        var below = Ball("Below", new(0, 0), log);
        var top = Ball("Top", new(0, 1), log);
        Frames(240);
        Assert.True(below.Rigidbody().IsSleeping && top.Rigidbody().IsSleeping);
        // Measured rather than taken as 1, since settling may shift the ball a little.
        var rested = top.Transform.Position.Y;
        Frames(10);

        switch (gone)
        {
            case Support.FloorDestroyed:
                Objects.Destroy(floor);
                break;
            case Support.FloorDeactivated:
                floor.SetActive(false);
                break;
            case Support.FloorMadeTrigger:
                floor.Collider().IsTrigger = true;
                break;
            case Support.FloorMovedDown:
                floor.Transform.Position += new Vector3(0, -3, 0);
                break;
            case Support.BallBelowDestroyed:
                Objects.Destroy(below);
                break;
        }

        // Half a second of free fall covers about 1.2 units, slightly more than the drop of 1
        // asked for.
        Frames(30);

        Assert.True(top.Transform.Position.Y < rested - 1, $"the top ball stayed at {top.Transform.Position.Y}");
    }

    [Fact]
    public void BallAtRestIsPushedOutOfAWallMovedIntoIt()
    {
        var ball = Ball("Ball", new(0, 0), log);
        var wall = StaticBox("Wall", new(3, 0), new(1, 4));
        Frames(90);
        Assert.True(ball.Rigidbody().IsSleeping);

        // The wall's face moves from 2.5 to 0.2, into the ball, which touched nothing.
        wall.Transform.Position = new Vector3(0.7f, 0, 0);
        Frames(30);

        // A ball of radius 0.5 is clear of the face at 0.2 once its centre reaches -0.3; using
        // 0.45 allows 0.05 of remaining overlap.
        Assert.True(ball.Transform.Position.X < 0.2f - 0.45f, $"the ball stayed at {ball.Transform.Position.X}, inside the wall");
    }

    /// <summary>A trigger body whose one listener logs like the recorder and then calls back.</summary>
    private StayHook Hooked(string name, Vector2 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(position, 0);
        go.AddComponent<Rigidbody2D>();
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = 0.6f;
        circle.IsTrigger = true;
        var hook = go.AddComponent<StayHook>();
        hook.Log = log;
        return hook;
    }

    private sealed class StayHook : Component
    {
        public List<string> Log { get; set; } = [];

        public Action<Collider2D>? OnStay { get; set; }

        protected internal override void OnTriggerStay2D(Collider2D other)
        {
            // Logged before the callback runs, so the entry is there even when the callback
            // throws.
            Log.Add($"{Name} stay {other.Name}");
            OnStay?.Invoke(other);
        }

        protected internal override void OnTriggerExit2D(Collider2D other) => Log.Add($"{Name} exit {other.Name}");
    }
}
