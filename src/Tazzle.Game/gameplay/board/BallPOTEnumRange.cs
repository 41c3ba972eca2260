
namespace Tazzle.Gameplay.Board;

/// <summary>A range of value classes, both ends included.</summary>
public sealed class BallPOTEnumRange
{
    public readonly POT Min;
    public readonly POT Max;

    /// <summary>Every member from <see cref="Min"/> to <see cref="Max"/> in ascending order; empty when Min is above Max.</summary>
    public readonly List<POT> AllPOTs = [];

    public BallPOTEnumRange(POT min, POT max)
    {
        Min = min;
        Max = max;
        for (var p = (int)min; p <= (int)max; p++)
        {
            AllPOTs.Add((POT)p);
        }
    }

    /// <summary>A member drawn uniformly from the range with the shared generator.</summary>
    public POT Random => (POT)Tazzle.Engine.Random.Range((int)Min, (int)Max + 1);
}
