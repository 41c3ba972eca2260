using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tazzle.Engine;

public enum RigidbodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}

/// <summary>
/// A simulated body. Colliders on its object and on child objects (down to the next rigidbody) are its
/// fixtures. The body follows its transform when game code moves it, and writes its pose back after
/// every step. The mass is set here, not derived from collider areas; triggers add no mass.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private const float MinMass = 1e-4f;
    private const float DegreesPerRadian = 180f / MathF.PI;

    private float mass = 1f;
    private Vector2 velocity;
    private float angularVelocity;
    private RigidbodyType2D bodyType;
    private float gravityScale = 1f;
    private float linearDamping;
    private float angularDamping = 0.05f;
    private bool freezeRotation;
    private int syncedVersion;
    private AetherVector2 syncedPosition;
    private float syncedAngle;
    private bool massDirty;

    internal Body? Body { get; private set; }

    /// <summary>Colliders whose fixtures sit on this body.</summary>
    internal List<Collider2D> Colliders { get; } = [];

    internal bool MassDirty
    {
        get => massDirty;
        set
        {
            massDirty = value;
            Physics2D.BodiesPending |= value;
        }
    }

    public float Mass
    {
        get => mass;
        set
        {
            mass = MathF.Max(MinMass, value);
            MassDirty = true;
        }
    }

    public Vector2 Velocity
    {
        get => Body == null ? velocity : Physics2D.ToNumerics(Body.LinearVelocity);
        set
        {
            Physics2D.BodiesPending = true;
            velocity = value;
            if (Body != null)
            {
                Body.LinearVelocity = Physics2D.ToAether(value);
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body == null ? angularVelocity : Body.AngularVelocity * DegreesPerRadian;
        set
        {
            Physics2D.BodiesPending = true;
            angularVelocity = value;
            if (Body != null)
            {
                Body.AngularVelocity = value / DegreesPerRadian;
            }
        }
    }

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value)
            {
                return;
            }

            bodyType = value;
            Physics2D.BodiesPending = true;
            if (Body == null)
            {
                return;
            }

            Body.BodyType = ToAether(value);

            // A type change drops the body's contacts and the engine would find them again only a step
            // later; fresh fixtures are matched at the start of the next step, so triggers see no gap.
            foreach (var c in Colliders)
            {
                c.MarkDirty();
            }

            MassDirty = true;
        }
    }

    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public float GravityScale
    {
        get => gravityScale;
        set
        {
            Physics2D.BodiesPending = true;
            gravityScale = value;
            if (Body != null)
            {
                Body.IgnoreGravity = value != 1f;
            }
        }
    }

    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            Physics2D.BodiesPending = true;
            linearDamping = value;
            if (Body != null)
            {
                Body.LinearDamping = value;
            }
        }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            Physics2D.BodiesPending = true;
            angularDamping = value;
            if (Body != null)
            {
                Body.AngularDamping = value;
            }
        }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            Physics2D.BodiesPending = true;
            freezeRotation = value;
            if (Body != null)
            {
                Body.FixedRotation = value;
                MassDirty = true;
            }
        }
    }

    /// <summary>True while the body rests and the solver skips it.</summary>
    public bool IsSleeping => Body is { Awake: false };

    /// <summary>Applied during the next physics step only.</summary>
    public void AddForce(Vector2 force)
    {
        Physics2D.BodiesPending = true;
        if (Body != null && bodyType == RigidbodyType2D.Dynamic)
        {
            Body.ApplyForce(Physics2D.ToAether(force));
        }
    }

    public void AddImpulse(Vector2 impulse)
    {
        Physics2D.BodiesPending = true;
        if (Body != null && bodyType == RigidbodyType2D.Dynamic)
        {
            Body.ApplyLinearImpulse(Physics2D.ToAether(impulse));
        }
    }

    public void WakeUp()
    {
        Physics2D.BodiesPending = true;
        if (Body != null && bodyType != RigidbodyType2D.Static)
        {
            Body.Awake = true;
        }
    }

    protected internal override void OnEnable()
    {
        if (Body != null)
        {
            return;
        }

        var t = Transform;
        t.Physical = true;
        var position = t.Position;
        // No tag back to this component: the library's islands keep removed bodies, and a tag would keep their balls alive.
        var body = Physics2D.World.CreateBody(new AetherVector2(position.X, position.Y), t.EulerAngles.Z / DegreesPerRadian, ToAether(bodyType));
        body.LinearVelocity = Physics2D.ToAether(velocity);
        body.AngularVelocity = angularVelocity / DegreesPerRadian;
        body.LinearDamping = linearDamping;
        body.AngularDamping = angularDamping;
        body.FixedRotation = freezeRotation;
        body.IgnoreGravity = gravityScale != 1f;
        Body = body;
        MarkSynced();
        MassDirty = true;
        Physics2D.AddBody(this);
    }

    protected internal override void OnDisable() => Leave();

    /// <summary>Takes the body out of the world; its fixtures go with it and its colliders look for a new body.</summary>
    internal void Leave()
    {
        if (Body == null)
        {
            return;
        }

        velocity = Physics2D.ToNumerics(Body.LinearVelocity);
        angularVelocity = Body.AngularVelocity * DegreesPerRadian;
        foreach (var c in Colliders)
        {
            c.OnBodyLost();
        }

        Colliders.Clear();
        Physics2D.WakeTouching(Body);
        Body.World?.Remove(Body);
        Body = null;
        Physics2D.RemoveBody(this);
    }

    /// <summary>Before a step: follow transform moves, refresh the mass, apply scaled gravity. True when the body may move.</summary>
    internal bool BeforeStep()
    {
        var body = Body!;
        var t = Transform;
        if (t.Version != syncedVersion)
        {
            var position = t.Position;
            body.SetTransform(new AetherVector2(position.X, position.Y), t.EulerAngles.Z / DegreesPerRadian);
            if (bodyType != RigidbodyType2D.Static)
            {
                body.Awake = true;
            }

            MarkSynced();
        }

        if (MassDirty)
        {
            ApplyMass(body);
        }

        if (gravityScale != 1f && gravityScale != 0f && bodyType == RigidbodyType2D.Dynamic && body.Awake)
        {
            var g = Physics2D.Gravity * (gravityScale * body.Mass);
            body.ApplyForce(new AetherVector2(g.X, g.Y));
        }

        return Moves(body);
    }

    /// <summary>After a step: write a changed pose to the transform, keeping its z. True when the body is awake.</summary>
    internal bool AfterStep()
    {
        var body = Body!;
        var position = body.Position;
        var angle = body.Rotation;
        if (position == syncedPosition && angle == syncedAngle)
        {
            return Moves(body);
        }

        var t = Transform;
        t.SetWorldPose2D(Physics2D.ToNumerics(position), position != syncedPosition, angle * DegreesPerRadian, angle != syncedAngle);
        syncedVersion = t.Version;
        syncedPosition = position;
        syncedAngle = angle;
        for (var i = 0; i < Colliders.Count; i++)
        {
            Colliders[i].MarkTransformSynced();
        }

        return true;
    }

    private static bool Moves(Body body) => body.Awake && body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static;

    private static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    /// <summary>Spreads the mass over the solid fixtures by area, so inertia follows their shapes.</summary>
    private void ApplyMass(Body body)
    {
        MassDirty = false;
        var area = 0f;
        foreach (var c in Colliders)
        {
            if (c.Fixture != null && !c.IsTrigger)
            {
                area += c.FixtureArea;
            }
        }

        foreach (var c in Colliders)
        {
            if (c.Fixture != null)
            {
                c.Fixture.Shape.Density = area > 0 && !c.IsTrigger ? mass / area : 0f;
            }
        }

        body.ResetMassData();
        if (area <= 0 && bodyType == RigidbodyType2D.Dynamic)
        {
            body.Mass = mass;
        }
    }

    private void MarkSynced()
    {
        syncedVersion = Transform.Version;
        syncedPosition = Body!.Position;
        syncedAngle = Body.Rotation;
    }
}
