using Tazzle.Core;
using Tazzle.Game.Tests.Core;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Game.Tests.Levels;

/// <summary>A fresh engine plus level lists of the test's own.</summary>
public abstract class LevelTest : CoreTest
{

    /// <summary>Levels of the given types, numbered in list order, with targets 10, 20, 30 ...</summary>
    protected static LevelList Levels(int loopStart, params LevelType[] types)
    {
        var list = new LevelList { InfiniteLoopStartLevel = loopStart };
        for (var i = 0; i < types.Length; i++)
        {
            list.Levels.Add(new Level { levelType = types[i], LevelNumber = i, Target = 10 * (i + 1) });
        }

        return list;
    }

    protected static LevelList Levels(int count, int loopStart) => Levels(loopStart, Enumerable.Repeat(LevelType.Reach_Score, count).ToArray());
}
