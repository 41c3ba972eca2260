using System.Text;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Gameplay.Board;

/// <summary>Decides which value classes to spawn, from the current level's spawn range.</summary>
public static class SpawnController
{
    /// <summary>
    /// Half of <paramref name="Count"/> of the range's largest class, an equal share of each middle class and
    /// the rest of the smallest, largest first; a range of one class gets all of them.
    /// </summary>
    public static List<POT> GetBallsToSpawnAtLevelStart(int Count)
    {
        var range = CurrentRange();
        var classes = range.AllPOTs.Count;
        var text = new StringBuilder("Requesting Start Spawn for " + Count + " Balls");
        var result = new List<POT>(Math.Max(Count, 0));
        for (var c = (int)range.Max; c >= (int)range.Min; c--)
        {
            var type = (POT)c;
            int add;
            if (type == range.Max)
            {
                // The largest class takes half, unless it is the only one: then it fills the board.
                add = classes == 1 ? Count : Count / 2;
            }
            else if (type == range.Min)
            {
                add = Count - result.Count;
            }
            else
            {
                add = Count / 2 / (classes - 1);
            }

            AddMany(result, type, add);
            text.AppendFormat(" +  +  Adding {0} Balls of type {1}", add, type);
        }

        Logger.Log(text.ToString(), LogColor.Cyan);
        return result;
    }

    /// <summary>Two thirds of <paramref name="Count"/> (rounded down) share one random class; the rest are drawn one by one.</summary>
    public static List<POT> GetBallsToSpawnForReplacement(int Count)
    {
        var range = CurrentRange();
        var result = new List<POT>(Math.Max(Count, 0));
        var shared = range.Random;
        var sharedCount = 2 * Count / 3;
        AddMany(result, shared, sharedCount);
        var rest = Count - sharedCount;
        for (var i = 0; i < rest; i++)
        {
            result.Add(range.Random);
        }

        // Asked on every collapse: the line is made only for a log that keeps it.
        if (Logger.Listening)
        {
            Logger.Log($"Requesting Replacement Spawn for {Count} Balls +  +  Adding {sharedCount} Balls of type {shared} +  +  Adding {rest} Balls of type Random", LogColor.Cyan);
        }

        return result;
    }

    private static BallPOTEnumRange CurrentRange()
    {
        var range = LevelData.CurrentLevel.MinSpawnBallValue;
        return new BallPOTEnumRange((POT)range.min, (POT)range.max);
    }

    private static void AddMany(List<POT> list, POT type, int count)
    {
        for (var i = 0; i < count; i++)
        {
            list.Add(type);
        }
    }
}
