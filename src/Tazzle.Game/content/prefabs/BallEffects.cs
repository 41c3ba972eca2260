using Tazzle.Content.Art;

namespace Tazzle.Content.Prefabs;

/// <summary>The burst effects of balls: the pop of a removed ball, a bomb's explosion and a rainbow blast.</summary>
public static class BallEffects
{
    /// <summary>Effects draw above the balls.</summary>
    public const int SortingOrder = 10;

    /// <summary>
    /// Tinted and sized by the ball being removed: its own system's start size ends at (5 × ball scale)²
    /// times the size set here, the child's at 5 × ball scale times it.
    /// </summary>
    public static readonly Prefab Pop = new("PopEffect", static () =>
    {
        var root = new GameObject("PopEffect");
        Burst(root, count: 12, size: 0.6f, lifetime: 0.45f, speed: 2.2f, Color.White, gravity: 3f);
        Burst(new GameObject("Sparks", root.Transform), count: 8, size: 0.3f, lifetime: 0.3f, speed: 3.2f, Color.White, gravity: 0f);
        return root;
    });

    public static readonly Prefab Explosion = new("ExplosionEffect", static () =>
    {
        var root = new GameObject("ExplosionEffect");
        Burst(root, count: 36, size: 0.35f, lifetime: 0.6f, speed: 5.5f, Palette.Balls.Spark, gravity: 2f);
        Burst(new GameObject("Smoke", root.Transform), count: 14, size: 0.7f, lifetime: 0.9f, speed: 1.6f, Palette.Balls.Smoke, gravity: -0.5f);
        Burst(new GameObject("Flash", root.Transform), count: 1, size: 2.4f, lifetime: 0.18f, speed: 0f, Color.White.WithAlpha(0.8f), gravity: 0f);
        return root;
    });

    /// <summary>Scaled by the blasting ball's size; one ring of sparks per hue.</summary>
    public static readonly Prefab Rainbow = new("RainbowEffect", static () =>
    {
        var root = new GameObject("RainbowEffect");
        Burst(root, count: 6, size: 0.5f, lifetime: 0.8f, speed: 0.6f, Color.White, gravity: 0f);
        foreach (var hue in Palette.Balls.RainbowHues)
        {
            Burst(new GameObject("Hue", root.Transform), count: 8, size: 0.25f, lifetime: 0.8f, speed: 1.2f, hue, gravity: 0f);
        }

        return root;
    });

    private static void Burst(GameObject host, int count, float size, float lifetime, float speed, Color color, float gravity)
    {
        var system = host.AddComponent<ParticleSystem>();
        system.BurstCount = count;
        system.StartSize = size;
        system.StartLifetime = lifetime;
        system.StartSpeed = speed;
        system.StartColor = color;
        system.Gravity = gravity;
        system.SortingOrder = SortingOrder;
        system.DestroyWhenDone = host.Transform.Parent == null;
    }
}
