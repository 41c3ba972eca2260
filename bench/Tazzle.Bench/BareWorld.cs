using System.Numerics;
using Tazzle.Engine;
using Tazzle.Gameplay.Board;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Tazzle.Bench;

/// <summary>
/// A board straight on the physics library, the floor the engine is measured against: static walls, and
/// balls of a solid circle, with or without a larger sensor circle whose contacts are walked every step.
/// </summary>
internal sealed class BareWorld
{
    private const int MaxSettleFrames = 20_000;
    private readonly AetherWorld world = new(new AetherVector2(0, -9.81f));
    private readonly List<Fixture> sensors = [];

    /// <summary>Touching sensor contacts seen, summed over the frames run.</summary>
    public long Contacts { get; set; }

    public Vector2 Gravity
    {
        set => world.Gravity = new AetherVector2(value.X, value.Y);
    }

    /// <summary>The benchmark board: its walls and <paramref name="balls"/> balls, sensors only when asked.</summary>
    public static BareWorld Board(int balls, bool sensors)
    {
        var bare = new BareWorld();
        foreach (var (x, y, w, h) in BallBoard.Walls)
        {
            bare.AddWall(x, y, w, h, 0, 0, BallBoard.Friction);
        }

        for (var i = 0; i < balls; i++)
        {
            var (x, y, scale) = BallBoard.Ball(i);
            bare.AddBall(x, y, 0, BallBoard.BallRadius * scale, BallBoard.BallMass, sensors ? BallBoard.SensorRadius * scale : 0, BallBoard.Friction, BallBoard.AngularDamping);
        }

        return bare;
    }

    /// <summary>The gameplay board as it stands: the field's walls and every ball's solid circle, its sensor only when asked.</summary>
    public static BareWorld Gameplay(BallSpawnManager spawner, bool sensors)
    {
        var bare = new BareWorld();
        var field = Boundries.instance ?? throw new InvalidOperationException("the gameplay scene has no walls");
        foreach (var wall in new[] { field.Left, field.Right, field.Bottom })
        {
            if (wall?.GetComponent<BoxCollider2D>() is { } box)
            {
                var p = wall.Transform.Position;
                bare.AddWall(p.X, p.Y, box.Size.X, box.Size.Y, box.Offset.X, box.Offset.Y, box.Friction);
            }
        }

        foreach (var ball in spawner.Balls)
        {
            var p = ball.Transform.Position;
            var rb = ball.GetComponent<Rigidbody2D>()!;
            var circle = ball.GetComponent<CircleCollider2D>()!;
            var sensor = sensors ? ball.Connector!.GetComponent<CircleCollider2D>()!.WorldRadius : 0;
            bare.AddBall(p.X, p.Y, ball.Transform.EulerAngles.Z * MathF.PI / 180f, circle.WorldRadius, rb.Mass, sensor, circle.Friction, rb.AngularDamping);
        }

        return bare;
    }

    public void AddWall(float x, float y, float width, float height, float offsetX, float offsetY, float friction)
    {
        var wall = world.CreateBody(new AetherVector2(x, y), 0, BodyType.Static);
        wall.CreateRectangle(width, height, 0, new AetherVector2(offsetX, offsetY)).Friction = friction;
    }

    /// <summary>A ball; a <paramref name="sensorRadius"/> of 0 leaves the sensor out.</summary>
    public void AddBall(float x, float y, float radians, float radius, float mass, float sensorRadius, float friction, float angularDamping)
    {
        var body = world.CreateBody(new AetherVector2(x, y), radians, BodyType.Dynamic);
        body.AngularDamping = angularDamping;
        body.CreateCircle(radius, mass / (MathF.PI * radius * radius)).Friction = friction;
        if (sensorRadius <= 0)
        {
            return;
        }

        var sensor = body.CreateCircle(sensorRadius, 0);
        sensor.IsSensor = true;
        sensor.Friction = friction;
        sensors.Add(sensor);
    }

    public void Frame()
    {
        world.Step(BallBoard.Dt);
        foreach (var sensor in sensors)
        {
            for (var e = sensor.Body.ContactList; e != null; e = e.Next)
            {
                var c = e.Contact;
                if (c.IsTouching && (c.FixtureA == sensor || c.FixtureB == sensor))
                {
                    Contacts++;
                }
            }
        }
    }

    public bool Settled()
    {
        foreach (var body in world.BodyList)
        {
            if (body.BodyType == BodyType.Dynamic && body.Awake)
            {
                return false;
            }
        }

        return true;
    }

    public void Settle()
    {
        for (var i = 0; i < MaxSettleFrames && !Settled(); i++)
        {
            world.Step(BallBoard.Dt);
        }
    }
}
