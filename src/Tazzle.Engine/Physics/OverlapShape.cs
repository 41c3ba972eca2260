using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tazzle.Engine;

/// <summary>
/// What the overlap pass reads of a collider, kept together on the collider: the body its shape rides on (none
/// for a static trigger), the shape, and a circle's centre on that body and its radius, so the pass does not
/// walk to the rigidbody, the fixture and the shape of every collider on every step.
/// </summary>
internal struct OverlapShape
{
    public Body? Body;
    public Shape? Shape;
    public bool Trigger;
    public bool Circle;
    public AetherVector2 Centre;
    public float Radius;

    public static OverlapShape Of(Body? body, Shape? shape, bool trigger) => shape is CircleShape circle
        ? new OverlapShape { Body = body, Shape = shape, Trigger = trigger, Circle = true, Centre = circle.Position, Radius = circle.Radius }
        : new OverlapShape { Body = body, Shape = shape, Trigger = trigger };
}
