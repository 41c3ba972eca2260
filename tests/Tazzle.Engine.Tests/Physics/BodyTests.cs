/*
 * Checks how rigidbodies move under EngineLoop.Step: how frame time becomes fixed physics steps,
 * and how gravity, velocity, impulses and solid contacts reach the Transform. Tests build objects
 * with PhysicsFixtures, run frames of 1/60 s and compare positions with hand-worked values.
 * Gravity is on unless a test sets it to zero.
 */
using System.Numerics;
using static Tazzle.Engine.Tests.Physics.PhysicsFixtures;

namespace Tazzle.Engine.Tests.Physics;

public sealed class BodyTests : EngineTest
{
    /// <summary>
    /// The fixtures require a log for their recorders; no test here reads it.
    /// </summary>
    private readonly List<string> log = [];

    /// <summary>
    /// The fixed step is 1/60 s and a frame runs at most three: 0.5 s holds thirty steps but runs
    /// three, and 1/120 s is too short for one.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1)]
    [InlineData(1f / 30f, 2)]
    [InlineData(0.5f, 3)]
    [InlineData(1f / 120f, 0)]
    public void FrameRunsFixedStepsUpToThree(float dt, int steps)
    {
        EngineLoop.Step(dt);

        Assert.Equal(steps, Physics2D.StepsLastFrame);
    }

    [Fact]
    public void TimeBeyondTheCapIsDroppedAndPausedTimeRunsNoSteps()
    {
        EngineLoop.Step(1f);
        // Had the rest of the long frame been kept, this one would again run three steps.
        EngineLoop.Step(1f / 60f);
        Assert.Equal(1, Physics2D.StepsLastFrame);

        EngineLoop.Step(1f / 120f);
        // Time short of a step is carried over, so two halves of 1/60 s make one step here.
        EngineLoop.Step(1f / 120f);
        Assert.Equal(1, Physics2D.StepsLastFrame);

        Time.TimeScale = 0;
        EngineLoop.Step(1f / 60f);
        Assert.Equal(0, Physics2D.StepsLastFrame);
    }

    [Fact]
    public void DynamicBodyFallsAndItsTransformFollows()
    {
        var ball = Ball("Ball", new(0, 0), log);

        Frames(30);

        // Half a second of free fall: about g t^2 / 2 = 1.23 m.
        var y = ball.Transform.Position.Y;
        Assert.InRange(y, -1.35f, -1.15f);
        Assert.True(ball.Rigidbody().Velocity.Y < -4.5f);
    }

    [Fact]
    public void GravityScaleScalesTheFall()
    {
        var bodies = new[] { 0f, 1f, 2f }.Select((scale, i) =>
        {
            var go = Body($"B{i}", new(i * 3, 0), 0.5f, trigger: false, log);
            go.Rigidbody().GravityScale = scale;
            return go;
        }).ToArray();

        Frames(30);

        var drops = bodies.Select(b => -b.Transform.Position.Y).ToArray();
        Assert.Equal(0f, drops[0]);
        // Distance fallen is proportional to gravity, so double the scale gives double the drop
        // after the same time.
        Assert.InRange(drops[2] / drops[1], 1.98f, 2.02f);
    }

    [Fact]
    public void KinematicBodyIgnoresGravityMovesByVelocityAndFollowsTransformMoves()
    {
        var rb = Body("K", new(0, 0), 0.5f, trigger: false, log).Rigidbody();
        rb.IsKinematic = true;
        rb.Velocity = new Vector2(1, 0);

        Frames(30);
        // 30 frames at 1 unit a second cover 0.5.
        Assert.Equal(0.5f, rb.Transform.Position.X, 3);
        Assert.Equal(0f, rb.Transform.Position.Y);

        rb.Transform.Position = new Vector3(3, 2, 0);
        Frames(1);
        // The step starts from the position set on the Transform and then adds one step of
        // velocity, so the move is neither lost nor overwritten.
        Assert.Equal(3f + 1f / 60f, rb.Transform.Position.X, 4);
        Assert.Equal(2f, rb.Transform.Position.Y);
    }

    [Fact]
    public void KinematicBodyPushesDynamicOnesOutOfItsWay()
    {
        Physics2D.Gravity = Vector2.Zero;
        var pusher = Body("Pusher", new(0, 0), 0.5f, trigger: false, log).Rigidbody();
        var pushed = Body("Pushed", new(1.2f, 0), 0.5f, trigger: false, log);
        pusher.IsKinematic = true;
        pusher.Velocity = new Vector2(2, 0);

        Frames(60);

        Assert.Equal(2f, pusher.Transform.Position.X, 3);
        // The pusher ends at x = 2 and the radii add up to 1, so the other ball must be near x =
        // 3; 2.9 allows for a little penetration.
        Assert.True(pushed.Transform.Position.X > 2.9f);
    }

    [Fact]
    public void BallRestsOnAStaticFloorWithoutARigidbody()
    {
        var floor = StaticBox("Floor", new(0, -1), new(10, 1));
        var ball = Ball("Ball", new(0, 2), log);

        Frames(180);

        // The floor top is at -1 + 0.5 = -0.5, so a ball of radius 0.5 rests with its centre at 0.
        Assert.Equal(0f, ball.Transform.Position.Y, 1);
        Assert.Null(floor.Collider().AttachedRigidbody);
    }

    [Fact]
    public void IgnoredLayersLetSolidsPassThrough()
    {
        Physics2D.IgnoreLayerCollision(8, 9);
        StaticBox("Floor", new(0, -1), new(10, 1)).Layer = 9;
        var falls = Ball("Falls", new(-2, 2), log);
        // Both balls start above the same floor, and only this one is on the ignored layer, so
        // Rests proves that the floor still holds others.
        falls.Layer = 8;
        var rests = Ball("Rests", new(2, 2), log);

        Frames(120);

        Assert.True(falls.Transform.Position.Y < -3f);
        Assert.Equal(0f, rests.Transform.Position.Y, 1);
    }

    [Fact]
    public void MassIsTheRigidbodysAndTriggersAddNone()
    {
        Physics2D.Gravity = Vector2.Zero;
        var ball = Ball("Ball", new(0, 0), log, radius: 0.5f, sensorRadius: 2f);
        var rb = ball.Rigidbody();
        rb.Mass = 4;
        Frames(1);

        rb.AddImpulse(new Vector2(2, 0));

        // Impulse over mass is 2 / 4 = 0.5; mass added by the much larger sensor would make it
        // slower.
        Assert.Equal(0.5f, rb.Velocity.X, 4);
    }

    [Fact]
    public void ChildSolidColliderSitsAtItsOffsetOnTheParentBody()
    {
        StaticBox("Floor", new(0, -1), new(10, 1));
        var root = new GameObject("Root");
        root.Transform.Position = new Vector3(0, 3, 0);
        var rb = root.AddComponent<Rigidbody2D>();
        // Without this the body could tip over its foot, and the root would not stay one unit
        // above it.
        rb.FreezeRotation = true;
        var foot = new GameObject("Foot", root.Transform);
        foot.Transform.LocalPosition = new Vector3(0, -1, 0);
        foot.AddComponent<CircleCollider2D>();

        Frames(180);

        // The foot (radius 0.5, one unit below the root) stands on the floor top at y = -0.5.
        Assert.Equal(1f, root.Transform.Position.Y, 1);
        Assert.Same(rb, foot.GetComponent<Collider2D>()!.AttachedRigidbody);
    }
}
