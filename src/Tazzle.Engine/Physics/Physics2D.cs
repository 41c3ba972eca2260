namespace Tazzle.Engine;

public static partial class Physics2D
{
    internal static void Simulate(float dt)
    {
    }

    internal static void Reset()
    {
    }
}

/// <summary>Base of the 2D colliders.</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }
}
