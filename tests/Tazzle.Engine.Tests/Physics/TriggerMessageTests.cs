/*
 * Exercises the enter, stay and exit messages that overlapping 2D colliders send to the objects
 * they belong to. A test places bodies or balls through the shared fixtures, advances the engine
 * with Frames or EngineLoop.Step, and then compares the lines that the recorders on those objects
 * appended to one list. A line reads "receiver verb other", and its place in the list is the order
 * of delivery. Tests clear the list between phases so that a comparison covers only what the
 * latest change caused.
 */
using System.Numerics;
using static Tazzle.Engine.Tests.Physics.PhysicsFixtures;

namespace Tazzle.Engine.Tests.Physics;

public sealed class TriggerMessageTests : EngineTest
{
    /// <summary>
    /// One list serves all the recorders of a test, so the order between different receivers can be
    /// checked. xUnit builds a new instance for each test case, so it starts empty.
    /// </summary>
    private readonly List<string> log = [];

    /// <summary>
    /// Without gravity nothing falls, so an overlap begins or ends only through what the test
    /// itself does.
    /// </summary>
    public TriggerMessageTests() => Physics2D.Gravity = Vector2.Zero;

    public enum Ending
    {
        DestroyObject,
        DeactivateObject,
        DisableCollider,
        DestroyCollider,
    }

    public enum Growth
    {
        RootScale,
        AncestorScale,
        Radius,
    }

    [Fact]
    public void SensorPairHearsEnterThenStayEveryStepThenExit()
    {
        Body("A", new(0, 0), 0.6f, trigger: true, log);
        var b = Body("B", new(1, 0), 0.6f, trigger: true, log);

        // The centres are 1 apart and the radii add up to 1.2, so the sensors overlap from the
        // start: the first frame sends the enters, the second the stays.
        Frames(2);
        Assert.Equal(["A enter B", "B enter A", "A stay B", "B stay A"], log);

        log.Clear();
        // One frame of 3/60 s holds three physics steps. Stay is sent per step and not per frame,
        // so two receivers give 3 x 2 = 6 lines.
        EngineLoop.Step(3f / 60f);
        Assert.Equal(3, Physics2D.StepsLastFrame);
        Assert.Equal(["A stay B", "B stay A", "A stay B", "B stay A", "A stay B", "B stay A"], log);

        log.Clear();
        b.Transform.Position = new Vector3(5, 0, 0);
        // The second frame would show an exit sent twice, or a stay after the exit.
        Frames(2);
        Assert.Equal(["A exit B", "B exit A"], log);
    }

    /// <summary>
    /// The circles overlap in all four rows (1 &lt; 1.2), so only the trigger flags decide the
    /// outcome.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void OverlapsSendMessagesUnlessBothAreSolid(bool aTrigger, bool bTrigger, bool expectMessages)
    {
        Body("A", new(0, 0), 0.6f, aTrigger, log);
        Body("B", new(1, 0), 0.6f, bTrigger, log);

        Frames(1);

        Assert.Equal(expectMessages ? ["A enter B", "B enter A"] : [], log);
    }

    [Fact]
    public void ChildColliderReportsToItsObjectAndItsRigidbodysObject()
    {
        var ball = Ball("Ball", new(0, 0), log);
        var probe = Body("Probe", new(0.65f, 0), 0.1f, trigger: true, log);
        var connector = ball.Transform.GetChild(0).GameObject.Collider();

        Frames(1);

        // The connector's overlap is told to the child and then to the object that holds its
        // rigidbody. The probe hears one enter, naming the child collider it met.
        Assert.Equal(["Ball.Connector enter Probe", "Ball enter Probe", "Probe enter Ball.Connector"], log);
        Assert.Same(ball.Rigidbody(), connector.AttachedRigidbody);
        var contacts = new List<Collider2D>();
        Assert.Equal(1, connector.GetContacts(contacts));
        Assert.Same(probe.Collider(), contacts[0]);
        // The ball's own collider touches nothing, so the "Ball enter Probe" line can only have
        // come from the connector.
        Assert.Equal(0, ball.Collider().GetContacts(contacts));
    }

    /// <summary>
    /// The second value says whether B still hears its exit. A destroyed or inactive object hears
    /// nothing, while losing only its collider leaves the object and its recorder able to listen.
    /// </summary>
    [Theory]
    [InlineData(Ending.DestroyObject, false)]
    [InlineData(Ending.DeactivateObject, false)]
    [InlineData(Ending.DisableCollider, true)]
    [InlineData(Ending.DestroyCollider, true)]
    public void EndingOneSideSendsExitOnce(Ending ending, bool endedSideHears)
    {
        var a = Body("A", new(0, 0), 0.6f, trigger: true, log);
        var b = Body("B", new(1, 0), 0.6f, trigger: true, log);
        Frames(1);
        log.Clear();

        switch (ending)
        {
            case Ending.DestroyObject:
                Objects.Destroy(b);
                break;
            case Ending.DeactivateObject:
                b.SetActive(false);
                break;
            case Ending.DisableCollider:
                b.Collider().Enabled = false;
                break;
            case Ending.DestroyCollider:
                Objects.Destroy(b.Collider());
                break;
        }

        // Frames beyond the first would reveal a repeated exit.
        Frames(3);

        Assert.Equal(endedSideHears ? ["A exit B", "B exit A"] : ["A exit B"], log);
        Assert.Equal(0, a.Collider().GetContacts([]));
    }

    [Fact]
    public void DestroyInAMultiStepFrameEndsTheOverlapBeforeTheNextStep()
    {
        var a = Body("A", new(0, 0), 0.6f, trigger: true, log);
        var b = Body("B", new(1, 0), 0.6f, trigger: true, log);
        // A is told first and destroys B inside that call, so "B enter A" is never delivered. The
        // two steps left in the same frame must then give one exit and no stay.
        a.GetComponent<TriggerRecorder>()!.OnEnter = (_, _) => Objects.Destroy(b);

        EngineLoop.Step(3f / 60f);

        Assert.Equal(["A enter B", "A exit B"], log);
    }

    [Fact]
    public void HandlerThatDestroysAndDeactivatesKeepsDeliveryConsistent()
    {
        var a = Body("A", new(0, 0), 0.6f, trigger: true, log);
        var b = Body("B", new(0.5f, 0), 0.6f, trigger: true, log);
        var c = Body("C", new(1, 0), 0.6f, trigger: true, log);
        // All three bodies overlap each other: A-B and B-C are 0.5 apart, A-C is 1, all under 1.2.
        // The handler runs on the first message, while the messages of the other pairs are still
        // to come.
        a.GetComponent<TriggerRecorder>()!.OnEnter = (_, other) =>
        {
            if (other.Name == "B")
            {
                Objects.Destroy(c);
                b.SetActive(false);
            }
        };

        Frames(3);

        // B went inactive and C was destroyed before hearing anything: A alone hears its pair with B end.
        Assert.Equal(["A enter B", "A exit B"], log);
        Assert.Empty(LogCapture.Errors);
    }

    [Theory]
    [InlineData(Growth.RootScale)]
    [InlineData(Growth.AncestorScale)]
    [InlineData(Growth.Radius)]
    public void GrowingSensorFindsNewOverlaps(Growth growth)
    {
        var board = new GameObject("Board");
        var ball = Ball("Ball", new(0, 0), log);
        ball.Transform.SetParent(board.Transform);
        // The probe's near edge is at 1.05. The connector's radius of 0.6 falls short of it (0.6 +
        // 0.1 < 1.15), and the doubled 1.2 reaches it (1.2 + 0.1 > 1.15).
        Body("Probe", new(1.15f, 0), 0.1f, trigger: true, log);
        var sensor = (CircleCollider2D)ball.Transform.GetChild(0).GameObject.Collider();
        Frames(2);
        Assert.Empty(log);

        switch (growth)
        {
            case Growth.RootScale:
                ball.Transform.LocalScale = new Vector3(2, 2, 1);
                break;
            case Growth.AncestorScale:
                board.Transform.LocalScale = new Vector3(2, 2, 1);
                break;
            case Growth.Radius:
                sensor.Radius = 1.2f;
                break;
        }

        Frames(1);

        Assert.Equal(["Ball.Connector enter Probe", "Ball enter Probe", "Probe enter Ball.Connector"], log);
        // Scaling the ball, scaling its parent and setting the radius must all end at the same
        // world radius.
        Assert.Equal(1.2f, sensor.WorldRadius, 5);
    }

    [Fact]
    public void IgnoredLayersDoNotOverlapUntilAllowedAgain()
    {
        Physics2D.IgnoreLayerCollision(8, 9);
        var a = Body("A", new(0, 0), 0.6f, trigger: true, log);
        var b = Body("B", new(1, 0), 0.6f, trigger: true, log);
        a.Layer = 8;
        b.Layer = 9;
        Frames(2);
        Assert.Empty(log);
        // Asked with the layers swapped, since the setting holds for the pair in either order.
        Assert.True(Physics2D.GetIgnoreLayerCollision(9, 8));

        Physics2D.IgnoreLayerCollision(8, 9, false);
        Frames(3);
        // Three frames also bring stays, which are left out here; the enters must appear once for
        // each side.
        Assert.Equal(["A enter B", "B enter A"], log.Where(l => !l.Contains("stay")));

        log.Clear();
        // Ends the overlap by a layer change this time: layer 8 now ignores itself, and B joins A
        // there. Both objects stay active, so both hear the exit.
        Physics2D.IgnoreLayerCollision(8, 8);
        b.Layer = 8;
        Frames(2);
        Assert.Equal(["A exit B", "B exit A"], log);
    }

    [Fact]
    public void SwitchingToKinematicAndBackKeepsTheOverlap()
    {
        var a = Ball("A", new(0, 0), log);
        Ball("B", new(1.15f, 0), log);
        Frames(1);
        log.Clear();

        // B stays dynamic throughout, so the pair keeps the dynamic side it needs while A is
        // kinematic.
        a.Rigidbody().IsKinematic = true;
        Frames(2);
        a.Rigidbody().IsKinematic = false;
        Frames(2);

        Assert.DoesNotContain(log, l => l.Contains("exit") || l.Contains("enter"));
        // Keeps the check above from passing on an empty log.
        Assert.Contains("A.Connector stay B.Connector", log);
    }

    /// <summary>
    /// Nothing of the physics world keeps a destroyed ball: not its removed fixtures and body, which the library keeps
    /// in its free tree nodes and islands, nor the pooled pairs of the overlaps it ended.
    /// </summary>
    [Fact]
    public void ADestroyedBall_IsNotKeptAliveByThePhysicsWorld()
    {
        // The ball is made and destroyed in a method of its own, so no local variable here refers
        // to it.
        var gone = DestroyTouchingBall();
        Frames(3);

        // An object with a finalizer outlives the first collection, so the finalizers are awaited
        // and a second collection follows.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive, "the destroyed ball is still reachable");
    }

    /// <summary>
    /// Inlined into the test, the local variable for the ball could stay a root during the
    /// collections and make the test fail for no fault of the engine.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference DestroyTouchingBall()
    {
        Ball("Stays", new(0, 0), log);
        var ball = Ball("Goes", new(1, 0), log);
        Frames(3);
        // Makes sure the overlap was really under way, so that destroying the ball has pairs to
        // end.
        Assert.Contains("Goes enter Stays.Connector", log);
        Objects.Destroy(ball);
        Frames(1);
        log.Clear();
        return new WeakReference(ball);
    }
}
