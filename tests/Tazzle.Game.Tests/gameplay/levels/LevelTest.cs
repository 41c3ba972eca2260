using Tazzle.Core;
using Tazzle.Game.Tests.Core;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Game.Tests.Gameplay.Levels;

/// <summary>A fresh engine plus level lists of the test's own.</summary>
public abstract class LevelTest : CoreTest
{

    /// <summary>Levels of the given types, numbered in list order, with targets 10, 20, 30 ...</summary>
    protected static LevelList Levels(int loopStart, params LevelType[] types) => new()
    {
        InfiniteLoopStartLevel = loopStart,
        Levels = [.. types.Select((type, i) => new Level { levelType = type, LevelNumber = i, Target = 10 * (i + 1) })],
    };

    protected static LevelList Levels(int count, int loopStart) => Levels(loopStart, Enumerable.Repeat(LevelType.Reach_Score, count).ToArray());
}
