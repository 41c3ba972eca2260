
namespace Tazzle.Gameplay.Board;

public static class ChainCalculator
{
    /// <summary>Number of numbered <see cref="POT"/> members.</summary>
    public const int TotalBalls = 17;

    /// <summary>The largest value class not above <paramref name="value"/>: 2 and 3 give P2, 24 gives P16, anything from 131072 on gives P131072.</summary>
    public static POT GetPOTFloorEnum(int value)
    {
        for (var p = TotalBalls; p >= 1; p--)
        {
            if (value >= 1 << p)
            {
                return (POT)(p - 1);
            }
        }

        return POT.P2;
    }
}
