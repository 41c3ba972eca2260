using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Tazzle.Engine;

/// <summary>
/// The 2D physics world. Runs fixed steps on scaled time (at most <see cref="MaxStepsPerFrame"/> a frame);
/// before each step bodies and fixtures catch up with their transforms, after it the bodies' poses are
/// written back and the trigger messages of that step are delivered.
/// </summary>
public static partial class Physics2D
{
    public const int MaxStepsPerFrame = 3;
    public const int LayerCount = 32;

    private static readonly Vector2 DefaultGravity = new(0, -9.81f);
    private static readonly List<Rigidbody2D> Bodies = [];
    private static readonly List<Collider2D> Colliders = [];

    // Bit b of LayerMasks[a] is set while layers a and b collide.
    private static readonly uint[] LayerMasks = NewLayerMasks();
    private static Vector2 gravity = DefaultGravity;
    private static double accumulator;

    // The value of World.Changes when destroyed bodies and colliders were last pruned; nothing is destroyed without a change.
    private static int prunedAt = -1;

    // Every body was asleep after the last step.
    private static bool resting;

    // The step length the physics library last ran with; it scales the next step's warm start.
    private static float steppedDt;

    // Whether a body's object lies below another body's, as of these body set and reparent counts.
    private static bool bodyOnBody;
    private static (int Bodies, int Reparents) bodyOnBodyAt = (-1, -1);

    static Physics2D()
    {
        // Collisions are found at the end of each step, as the 2D bodies of the component model this engine follows
        // do by default. The library's continuous pass builds arrays for every time-of-impact query, which made most
        // of a moving board's garbage; balls move far less than a wall's thickness in a step.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
    }

    public static Vector2 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            World.Gravity = ToAether(value);
        }
    }

    /// <summary>Physics steps run by the last frame (0 to <see cref="MaxStepsPerFrame"/>).</summary>
    public static int StepsLastFrame { get; private set; }

    internal static AetherWorld World { get; private set; } = new(ToAether(DefaultGravity));

    /// <summary>Bumped when a rigidbody joins or leaves the world, so colliders look for their body again.</summary>
    internal static int BodySetVersion { get; private set; }

    /// <summary>Bumped when the layer matrix changes.</summary>
    internal static int LayerVersion { get; private set; }

    /// <summary>Physics steps run since the engine was reset; during a step's trigger messages, that step's number.</summary>
    public static int StepIndex { get; private set; }

    /// <summary>Steps the physics library ran; a still board skips them (the benchmarks' floor skips with it).</summary>
    internal static int LibrarySteps { get; private set; }

    /// <summary>Whether the next step would skip the library's, unless something is touched before it.</summary>
    internal static bool StillBeforeStep => resting && !SyncPending && !BodiesPending;

    /// <summary>
    /// Set when a transform with a collider or rigidbody moved, a collider or layer changed, or a body came or went
    /// since colliders were last synced: until then every collider is as it was, and a resting board skips the walk
    /// over them.
    /// </summary>
    internal static bool SyncPending { get; set; } = true;

    /// <summary>
    /// Set when game code touched a rigidbody (velocity, force, type, mass or settings) or a body came or went
    /// since the last step; with no transform moved either and every body asleep after it, nothing can move.
    /// </summary>
    internal static bool BodiesPending { get; set; } = true;

    /// <summary>Set when a collider's shape, pose or filter changed since the last trigger pass.</summary>
    internal static bool GeometryChanged { get; set; }

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (!IsLayer(a) || !IsLayer(b))
        {
            Log.Error($"IgnoreLayerCollision: layers must be 0 to {LayerCount - 1}, got {a} and {b}");
            return;
        }

        if (ignore)
        {
            LayerMasks[a] &= ~(1u << b);
            LayerMasks[b] &= ~(1u << a);
        }
        else
        {
            LayerMasks[a] |= 1u << b;
            LayerMasks[b] |= 1u << a;
        }

        LayerVersion++;
        SyncPending = true;
    }

    /// <summary>Some component's <see cref="Component.WantsTriggerStay"/> may have turned: who hears a Stay is looked up again.</summary>
    public static void TriggerListenersChanged() => Tazzle.Engine.World.Change();

    public static bool GetIgnoreLayerCollision(int a, int b) =>
        IsLayer(a) && IsLayer(b) && (LayerMasks[a] & (1u << b)) == 0;

    internal static void Simulate(float dt)
    {
        StepsLastFrame = 0;
        if (dt <= 0)
        {
            return;
        }

        var step = Time.FixedDeltaTime;

        // Frame times are sums of float steps; a little slack keeps a 1/30 s frame at exactly two steps.
        var slack = step * 1e-3;
        accumulator += dt;
        while (accumulator + slack >= step && StepsLastFrame < MaxStepsPerFrame)
        {
            StepOnce(step);
            accumulator -= step;
            StepsLastFrame++;
        }

        // Time beyond the cap is dropped, not carried into later frames.
        if (accumulator >= step)
        {
            accumulator = 0;
        }
    }

    internal static void Reset()
    {
        gravity = DefaultGravity;
        World = new AetherWorld(ToAether(DefaultGravity));
        Bodies.Clear();
        Colliders.Clear();
        Array.Fill(LayerMasks, uint.MaxValue);
        accumulator = 0;
        prunedAt = -1;
        StepsLastFrame = 0;
        StepIndex = 0;
        LibrarySteps = 0;
        BodySetVersion = 0;
        LayerVersion = 0;
        SyncPending = true;
        BodiesPending = true;
        resting = false;
        steppedDt = 0;
        bodyOnBody = false;
        bodyOnBodyAt = (-1, -1);
        GeometryChanged = false;
        TriggerContacts.Clear();
        TriggerOverlaps.Clear();
        Physics.Clear();
        Collider2D.ResetIds();
    }

    /// <summary>
    /// Wakes the bodies resting on <paramref name="body"/> (on its fixture <paramref name="only"/> when given) before
    /// it goes: the library drops their contacts without waking them, and a sleeping ball would stay in the air.
    /// </summary>
    internal static void WakeTouching(AetherBody body, AetherFixture? only = null)
    {
        for (var e = body.ContactList; e != null; e = e.Next)
        {
            var contact = e.Contact;
            var other = e.Other;
            if (contact.IsTouching && !other.Awake && other.BodyType == AetherBodyType.Dynamic
                && (only == null || contact.FixtureA == only || contact.FixtureB == only))
            {
                other.Awake = true;
                BodiesPending = true;
            }
        }
    }

    internal static uint CollisionMask(int layer) => LayerMasks[LayerOf(layer)];

    internal static int LayerOf(int layer) => IsLayer(layer) ? layer : 0;

    internal static void AddBody(Rigidbody2D rb)
    {
        Bodies.Add(rb);
        BodySetVersion++;
        SyncPending = true;
        BodiesPending = true;
    }

    internal static void RemoveBody(Rigidbody2D rb)
    {
        if (Bodies.Remove(rb))
        {
            BodySetVersion++;
            SyncPending = true;
            BodiesPending = true;
        }
    }

    internal static void AddCollider(Collider2D c) => Colliders.Add(c);

    internal static void RemoveCollider(Collider2D c) => Colliders.Remove(c);

    internal static AetherVector2 ToAether(Vector2 v) => new(v.X, v.Y);

    internal static Vector2 ToNumerics(AetherVector2 v) => new(v.X, v.Y);

    private static void StepOnce(float dt)
    {
        StepIndex++;
        PruneDestroyed();
        var touched = SyncPending;
        if (touched)
        {
            SyncPending = false;
            for (var i = 0; i < Colliders.Count; i++)
            {
                Colliders[i].Sync();
            }
        }

        // A body that moves in the step is awake before it or, woken by a contact, after it. A board left asleep
        // by the last step, with no transform or body touched since, cannot move: its bodies need no visit.
        var still = resting && !touched && !BodiesPending;
        BodiesPending = false;
        var anyAwake = false;
        if (!still)
        {
            for (var i = 0; i < Bodies.Count; i++)
            {
                anyAwake |= Bodies[i].BeforeStep();
            }
        }

        // On a still board the library's step would visit every sleeping contact and change nothing.
        if (!still || dt != steppedDt)
        {
            World.Step(dt);
            LibrarySteps++;
            steppedDt = dt;
        }

        if (!still)
        {
            var pending = SyncPending;
            var awakeAfter = false;
            for (var i = 0; i < Bodies.Count; i++)
            {
                awakeAfter |= Bodies[i].AfterStep();
            }

            // A written pose flags a sync, but it marked the colliders it moved synced; only a body riding on
            // another (whose transform the write moved under it) needs one then.
            if (!pending && !AnyBodyOnBody())
            {
                SyncPending = false;
            }

            anyAwake |= awakeAfter;
            resting = !awakeAfter;
        }

        var found = TriggerOverlaps.Find(Colliders, anyAwake, StepIndex);
        TriggerContacts.Collect(StepIndex, found);
        TriggerContacts.Deliver();
    }

    /// <summary>
    /// Objects destroyed during this frame are torn down only at its end; a later step of the same frame
    /// must already leave them out.
    /// </summary>
    private static void PruneDestroyed()
    {
        if (prunedAt == Tazzle.Engine.World.Changes)
        {
            return;
        }

        for (var i = Bodies.Count - 1; i >= 0; i--)
        {
            if (!Bodies[i].Exists())
            {
                Bodies[i].Leave();
            }
        }

        for (var i = Colliders.Count - 1; i >= 0; i--)
        {
            if (!Colliders[i].Exists())
            {
                Colliders[i].Leave();
            }
        }

        prunedAt = Tazzle.Engine.World.Changes;
    }

    private static bool IsLayer(int layer) => (uint)layer < LayerCount;

    /// <summary>Whether any body in the world has another above it; looked for again once a body or a parent changed.</summary>
    private static bool AnyBodyOnBody()
    {
        var now = (BodySetVersion, Transform.Reparents);
        if (now == bodyOnBodyAt)
        {
            return bodyOnBody;
        }

        bodyOnBodyAt = now;
        bodyOnBody = false;
        for (var i = 0; i < Bodies.Count && !bodyOnBody; i++)
        {
            bodyOnBody = HasBodyAbove(Bodies[i].Transform);
        }

        return bodyOnBody;
    }

    private static bool HasBodyAbove(Transform transform)
    {
        for (var t = transform.Parent; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is Rigidbody2D { Body: not null })
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static uint[] NewLayerMasks()
    {
        var masks = new uint[LayerCount];
        Array.Fill(masks, uint.MaxValue);
        return masks;
    }
}
