using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Tazzle.Bench;

/// <summary>
/// A board straight on the physics library, the floor the engine is measured against: static walls, and
/// balls of a solid circle plus a larger sensor circle whose contacts are walked every step.
/// </summary>
internal sealed class BareWorld
{
    public const float Dt = 1f / 60f;
    private const int MaxSettleFrames = 20_000;
    private readonly AetherWorld world = new(new AetherVector2(0, -9.81f));
    private readonly List<Fixture> sensors = [];

    /// <summary>Touching sensor contacts seen, summed over the frames run.</summary>
    public long Contacts { get; set; }

    public void AddWall(float x, float y, float width, float height, float offsetX, float offsetY, float friction)
    {
        var wall = world.CreateBody(new AetherVector2(x, y), 0, BodyType.Static);
        wall.CreateRectangle(width, height, 0, new AetherVector2(offsetX, offsetY)).Friction = friction;
    }

    public void AddBall(float x, float y, float radians, float radius, float mass, float sensorRadius, float friction, float angularDamping)
    {
        var body = world.CreateBody(new AetherVector2(x, y), radians, BodyType.Dynamic);
        body.AngularDamping = angularDamping;
        body.CreateCircle(radius, mass / (MathF.PI * radius * radius)).Friction = friction;
        var sensor = body.CreateCircle(sensorRadius, 0);
        sensor.IsSensor = true;
        sensor.Friction = friction;
        sensors.Add(sensor);
    }

    public void Frame()
    {
        world.Step(Dt);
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
            world.Step(Dt);
        }
    }
}
