using System.Numerics;

namespace Tazzle.Engine.Tests.Physics;

/// <summary>Writes every trigger message it hears as "receiver event other" into a shared log.</summary>
internal sealed class TriggerRecorder : Component
{
    public List<string> Log { get; set; } = [];

    public Action<TriggerRecorder, Collider2D>? OnEnter { get; set; }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        Log.Add($"{Name} enter {other.Name}");
        OnEnter?.Invoke(this, other);
    }

    protected internal override void OnTriggerStay2D(Collider2D other) => Log.Add($"{Name} stay {other.Name}");

    protected internal override void OnTriggerExit2D(Collider2D other) => Log.Add($"{Name} exit {other.Name}");
}

internal static class PhysicsFixtures
{
    /// <summary>A rigidbody with one circle collider and a recorder on the same object.</summary>
    public static GameObject Body(string name, Vector2 position, float radius, bool trigger, List<string> log)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(position, 0);
        go.AddComponent<Rigidbody2D>();
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        go.AddComponent<TriggerRecorder>().Log = log;
        return go;
    }

    /// <summary>A ball: solid circle on the root, a larger trigger on a child "Connector" (recorders on both).</summary>
    public static GameObject Ball(string name, Vector2 position, List<string> log, float radius = 0.5f, float sensorRadius = 0.6f)
    {
        var root = Body(name, position, radius, trigger: false, log);
        var child = new GameObject(name + ".Connector", root.Transform);
        var sensor = child.AddComponent<CircleCollider2D>();
        sensor.Radius = sensorRadius;
        sensor.IsTrigger = true;
        child.AddComponent<TriggerRecorder>().Log = log;
        return root;
    }

    public static GameObject StaticBox(string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(position, 0);
        go.AddComponent<BoxCollider2D>().Size = size;
        return go;
    }

    public static Collider2D Collider(this GameObject go) => go.GetComponent<Collider2D>()!;

    public static Rigidbody2D Rigidbody(this GameObject go) => go.GetComponent<Rigidbody2D>()!;
}
