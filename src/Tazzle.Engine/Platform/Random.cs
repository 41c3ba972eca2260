namespace Tazzle.Engine;

/// <summary>The shared random generator; seed it for repeatable runs.</summary>
public static class Random
{
    // As a reset with no seed leaves it.
    private static System.Random generator = new(0);

    public static void Seed(int seed) => generator = new System.Random(seed);

    /// <summary>
    /// An empty or reversed range gives min without a draw: Range(3, 3) is 3.
    /// </summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : generator.Next(min, maxExclusive);

    public static float Range(float min, float maxInclusive) => min + (float)generator.NextDouble() * (maxInclusive - min);

    public static float Value => (float)generator.NextDouble();
}
