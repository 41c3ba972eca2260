namespace Tazzle.Gameplay.Items;

/// <summary>A range of floats, both ends included.</summary>
public readonly record struct FloatRange(float min, float max)
{
    /// <summary>A uniform draw from the shared generator.</summary>
    public float Random() => Tazzle.Engine.Random.Range(min, max);
}
