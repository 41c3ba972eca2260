/*
 * Lets the autoplay bot play each of the first 50 levels on three seeds and prints how many
 * collapses it needed to reach the goal. It asserts nothing: the printed line is its result, for
 * judging how hard the levels are.
 */
using Tazzle.App;
using Tazzle.Content;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Harness;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Game.Tests.Content;

public sealed class GameplaySceneTests
{
    public static TheoryData<int> Numbers() => new(Enumerable.Range(0, 50));

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Explore(int number)
    {
        var results = new List<string>();
        foreach (var seed in new[] { 3, 7, 11 })
        {
            using var game = GameHarness.Empty(seed: seed);
            LevelData.CurrentLevelNumber = number;
            GameContent.Register();
            Scenes.LoadAsync(SceneNames.Gameplay);
            game.Frames(1);
            var level = LevelData.CurrentLevel;
            var score = 0;
            var collapses = 0;
            GameEvents.OnBallCollapsing += (b, n) => { score += b.BallValue; collapses++; };
            AutoplayBot.Create(seed);
            // Stays at -1 when the goal is not reached within the frame limit, and is printed that
            // way.
            var reached = -1;
            // Runs at most 60 * 200 = 12000 frames, and stops at the first frame that meets the
            // target.
            for (var f = 0; f < 60 * 200 && reached < 0; f++)
            {
                game.Frames(1);
                var cmp = level.levelType switch { LevelType.Reach_Score => score, LevelType.Pop_N_Balls => LevelData.PoppedBallsOfRequiredType, _ => LevelData.MergedBallsOfRequiredType };
                if (cmp >= level.Target)
                {
                    reached = collapses;
                }
            }

            results.Add(reached.ToString());
        }

        Console.WriteLine($"L{number + 1} {LevelData.CurrentLevel.levelType} {LevelData.CurrentLevel.Target} {LevelData.CurrentLevel.TargetBallType}: collapses {string.Join(" ", results)}");
    }
}
