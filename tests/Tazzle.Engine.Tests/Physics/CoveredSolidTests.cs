using System.Numerics;
using static Tazzle.Engine.Tests.Physics.PhysicsFixtures;

namespace Tazzle.Engine.Tests.Physics;

/// <summary>
/// A solid that lies inside a trigger of its own body is met only through that trigger; the pass must still find
/// every overlap when sensors are larger or smaller than their balls and when they grow or shrink past them.
/// </summary>
public sealed class CoveredSolidTests : EngineTest
{
    private readonly List<string> log = [];
    private readonly List<(Collider2D Trigger, Collider2D Solid)> balls = [];

    public CoveredSolidTests() => Physics2D.Gravity = Vector2.Zero;

    [Fact]
    public void MixedSensorsFindExactlyTheOverlappingPairsAsTheyGrowAndShrink()
    {
        var random = new System.Random(11);
        for (var i = 0; i < 80; i++)
        {
            // Every other sensor is smaller than its ball, so its ball is not covered.
            var radius = 0.3f + random.NextSingle() * 0.3f;
            var ball = Ball($"B{i}", new(random.NextSingle() * 10, random.NextSingle() * 10), log, radius, sensorRadius: i % 2 == 0 ? radius + 0.2f : radius - 0.1f);
            balls.Add((ball.Transform.GetChild(0).GameObject.Collider(), ball.Collider()));
        }

        var probe = new GameObject("Probe");
        probe.Transform.Position = new Vector3(5, 5, 0);
        var circle = probe.AddComponent<CircleCollider2D>();
        circle.Radius = 1.5f;
        circle.IsTrigger = true;

        Frames(1);
        AssertExact(circle);

        // Swap which balls their sensors cover.
        for (var i = 0; i < balls.Count; i++)
        {
            var sensor = (CircleCollider2D)balls[i].Trigger;
            var solid = (CircleCollider2D)balls[i].Solid;
            sensor.Radius = i % 2 == 0 ? solid.Radius - 0.1f : solid.Radius + 0.2f;
        }

        Frames(1);
        AssertExact(circle);
    }

    private void AssertExact(CircleCollider2D probe)
    {
        var contacts = new List<Collider2D>();
        var all = balls.SelectMany(b => new[] { b.Trigger, b.Solid }).Append(probe).ToList();
        foreach (var trigger in balls.Select(b => b.Trigger).Append(probe))
        {
            trigger.GetContacts(contacts);
            // Every ball is dynamic and the probe is the one static collider, so any two bodies may pair.
            var expected = all.Where(o => o != trigger && (o.AttachedRigidbody == null || o.AttachedRigidbody != trigger.AttachedRigidbody))
                .Where(o => Distance(trigger, o) < Radius(trigger) + Radius(o))
                .ToHashSet();
            Assert.True(expected.SetEquals(contacts), $"{trigger.Name}: expected {expected.Count} contacts, found {contacts.Count}");
        }
    }

    private static float Distance(Collider2D a, Collider2D b) => Vector3.Distance(a.Transform.Position, b.Transform.Position);

    private static float Radius(Collider2D c) => ((CircleCollider2D)c).WorldRadius;
}
