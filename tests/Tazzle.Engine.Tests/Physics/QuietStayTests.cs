/*
 * Checks that a listener whose WantsTriggerStay is false gets no Stay, while its partner's Stays
 * and its own Exit still arrive. Both tests run once with bodies left to fall asleep and once with
 * bodies kept moving, so Stays are checked at rest and in motion. They let the overlaps settle,
 * change Wants, call Physics2D.TriggerListenersChanged after the change, step the engine and
 * compare the whole log, order included.
 */
using System.Numerics;
using static Tazzle.Engine.Tests.Physics.PhysicsFixtures;

namespace Tazzle.Engine.Tests.Physics;

/// <summary>A component that says its Stay would do nothing is left out of the Stays, and heard again once it says otherwise.</summary>
public sealed class QuietStayTests : EngineTest
{
    private readonly List<string> log = [];

    public QuietStayTests() => Physics2D.Gravity = Vector2.Zero;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void QuietListenerHearsNoStayButStillHearsTheExit(bool moving)
    {
        var a = new GameObject("A");
        a.AddComponent<Rigidbody2D>();
        var circle = a.AddComponent<CircleCollider2D>();
        circle.Radius = 0.6f;
        circle.IsTrigger = true;
        var quiet = a.AddComponent<QuietListener>();
        quiet.Log = log;
        // The radii add up to 1.2 and the centres are 1.1 apart, so the triggers overlap by 0.1. B
        // has an ordinary recorder, whose Stays show that the pair is still alive while A is
        // quiet.
        var b = Body("B", new(1.1f, 0), 0.6f, trigger: true, log);
        if (moving)
        {
            // Side by side and too fast to fall asleep: the overlap pass runs every step.
            a.Rigidbody().Velocity = new Vector2(0, 0.5f);
            b.Rigidbody().Velocity = new Vector2(0, 0.5f);
        }

        Frames(moving ? 2 : 92);
        // Makes sure the case tests what it is meant to: B asleep when left still, awake when
        // moving.
        Assert.Equal(moving, !b.Rigidbody().IsSleeping);
        log.Clear();

        quiet.Wants = false;
        Physics2D.TriggerListenersChanged();
        Frames(2);
        Assert.Equal(["B stay A", "B stay A"], log);

        log.Clear();
        quiet.Wants = true;
        Physics2D.TriggerListenersChanged();
        Frames(1);
        Assert.Equal(["A stay B", "B stay A"], log);

        log.Clear();
        quiet.Wants = false;
        Physics2D.TriggerListenersChanged();
        b.SetActive(false);
        Frames(1);
        // A hears the Exit although it is quiet; B is inactive by then and logs nothing.
        Assert.Equal(["A exit B"], log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ListenersWokenByAHandlerAreHeardLaterInTheSameStep(bool moving)
    {
        var hook = Trigger("X", new(0, 0), moving);
        var y = Trigger("Y", new(1.1f, 0), moving);
        // X and Q are 2.2 apart and do not touch, so the row has just the pairs X-Y and Y-Q.
        var q = Trigger("Q", new(2.2f, 0), moving);
        y.Wants = false;
        q.Wants = false;
        Physics2D.TriggerListenersChanged();
        Frames(moving ? 3 : 92);
        // X alone wants Stays, so each frame adds one entry and the pair Y-Q stays silent on both
        // sides.
        Assert.Equal(["X stay Y", "X stay Y"], log[^2..]);
        log.Clear();

        // Y and Q are quiet on both sides of their pair, which comes after the hook's.
        hook.OnStay = () =>
        {
            y.Wants = true;
            q.Wants = true;
            Physics2D.TriggerListenersChanged();
        };
        Frames(1);

        // X's handler runs first and wakes the other two. Y must then hear the second half of that
        // same pair, and Y-Q must be heard on both sides, all within one step; had the wishes been
        // read once at its start, the last three entries would be missing.
        Assert.Equal(["X stay Y", "Y stay X", "Y stay Q", "Q stay Y"], log);
    }

    private QuietListener Trigger(string name, Vector2 position, bool moving)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(position, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = 0.6f;
        circle.IsTrigger = true;
        if (moving)
        {
            // Triggers share one velocity, so their distances, and with them the overlaps, stay as
            // placed.
            rb.Velocity = new Vector2(0, 0.5f);
        }

        var listener = go.AddComponent<QuietListener>();
        listener.Log = log;
        return listener;
    }

    private sealed class QuietListener : Component
    {
        public List<string> Log { get; set; } = [];

        public bool Wants { get; set; } = true;

        public Action? OnStay { get; set; }

        protected internal override bool WantsTriggerStay => Wants;

        protected internal override void OnTriggerStay2D(Collider2D other)
        {
            Log.Add($"{Name} stay {other.Name}");
            // Called after the entry is logged, so whatever the callback sets off appears behind
            // it.
            OnStay?.Invoke();
        }

        protected internal override void OnTriggerExit2D(Collider2D other) => Log.Add($"{Name} exit {other.Name}");
    }
}
