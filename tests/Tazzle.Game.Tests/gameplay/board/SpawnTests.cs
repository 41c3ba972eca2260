/*
 * Checks how balls come onto the board: the mix chosen at level start, the mix for replacements,
 * bomb and rainbow drops, restoring a saved board, periodic saving and look-ups. The mix tests
 * install a Level and ask SpawnController for a list of classes without placing balls, while the
 * others run a BallSpawnManager and inspect its balls. Most work on the board supplied by
 * BoardTest; the two about a saved board build a second spawner, because what they test happens as
 * the scene starts.
 */
using System.Numerics;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Game.Tests.Gameplay.Board;

public sealed class SpawnTests : BoardTest
{
    /// <summary>
    /// Indexes in SpawnRange count from P2, so 0 is P2 and 3 is P16. Half the count, rounded down,
    /// goes to the largest class, each middle class gets an equal share of the remainder, and the
    /// smallest takes what is left. For (1, 4, 7): 7/2 = 3 P32, the remaining 4 split over three
    /// classes gives 1 P16 and 1 P8, and 2 are left for P4. With a single class, it takes the whole
    /// count.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 30, "15xP16 5xP8 5xP4 5xP2")]
    [InlineData(0, 2, 30, "15xP8 7xP4 8xP2")]
    [InlineData(0, 1, 5, "2xP4 3xP2")]
    [InlineData(2, 2, 30, "30xP8")]
    [InlineData(1, 4, 7, "3xP32 1xP16 1xP8 2xP4")]
    public void LevelStartMixIsHalfTheLargestClassSharesOfTheMiddleAndTheRestOfTheSmallest(int min, int max, int count, string expected)
    {
        UseLevel(new Level { MinSpawnBallValue = new SpawnRange(min, max) });

        var spawned = SpawnController.GetBallsToSpawnAtLevelStart(count);

        Assert.Equal(expected, Describe(spawned));
    }

    [Fact]
    public void LevelStartRequestIsLoggedWithItsShares()
    {
        UseLevel(new Level { MinSpawnBallValue = new SpawnRange(0, 2) });

        SpawnController.GetBallsToSpawnAtLevelStart(30);

        // The whole line is matched, so both the wording and the order, largest class first, are
        // pinned. The shares are 30/2 = 15, then 15/2 = 7, then the remaining 8.
        Assert.Contains(
            "<color=Cyan> Requesting Start Spawn for 30 Balls +  +  Adding 15 Balls of type P8 +  +  Adding 7 Balls of type P4 +  +  Adding 8 Balls of type P2</color>",
            LogCapture.Infos);
    }

    /// <summary>
    /// The shared part is count * 2 / 3 in whole numbers, so a single replacement has no shared
    /// ball and is purely a random draw.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(30, 20)]
    public void ReplacementsShareOneClassForTwoThirdsAndDrawTheRest(int count, int shared)
    {
        Tazzle.Engine.Random.Seed(3);
        UseLevel(new Level { MinSpawnBallValue = new SpawnRange(1, 5) });

        var spawned = SpawnController.GetBallsToSpawnForReplacement(count);

        Assert.Equal(count, spawned.Count);
        // Only the leading block must be of one class. The random balls after it may happen to
        // match it, so they are checked for range alone.
        Assert.Equal(shared, spawned.Take(shared).Count(p => p == spawned[0]));
        Assert.All(spawned, p => Assert.InRange(p, POT.P4, POT.P64));
        Assert.Contains(LogCapture.Infos, l => l.Contains($"Adding {shared} Balls of type ") && l.Contains($"Adding {count - shared} Balls of type Random"));
    }

    [Fact]
    public void FreshLevelFillsTheBoardLargestFirst()
    {
        Spawner.SpawnCount = 30;

        Spawner.SpawnNextFewBalls(true);

        Assert.Equal(30, Balls.Count);
        // The level in force here yields the same mix as the range 0 to 3 does above.
        Assert.Equal("15xP16 5xP8 5xP4 5xP2", Describe(Balls.Select(b => b.BallPOT)));
        Assert.All(Balls, b => Assert.InRange(b.Transform.Position.X, -2f, 2f));
        Assert.All(Balls, b => Assert.InRange(b.Transform.Position.Y, 5f, 10f));
        Assert.All(Balls, b => Assert.Equal("T" + b.Transform.GetSiblingIndex(), b.Name));
        // The board already holds SpawnCount balls, so a further call that is not a level start
        // must add none.
        Spawner.SpawnNextFewBalls(false);
        Assert.Equal(30, Balls.Count);
    }

    [Fact]
    public void DropChancesMakeBombsOrAddRainbowsBeforeTheirBall()
    {
        Spawner.SpawnCount = 4;
        UseLevel(new Level { BombDropChance = 100 });
        Spawner.SpawnNextFewBalls(true);
        // A chance of 100 turns each of the balls into a bomb, so the result does not depend on
        // the random draw.
        Assert.All(Balls, b => Assert.True(b.IsBomb && b.BallBombImage!.ActiveSelf));

        // The board is emptied first, otherwise the four bombs would count towards SpawnCount and
        // distort the second half.
        Destroyer.DestroyAllBalls(false);
        UseLevel(new Level { BombDropChance = 0, RainbowDropChance = 100 });
        Spawner.SpawnNextFewBalls(true);

        // Rainbows come on top of SpawnCount: four balls, each preceded by its own rainbow, make
        // eight.
        Assert.Equal(8, Balls.Count);
        Assert.Equal([true, false, true, false], Balls.Take(4).Select(b => b.IsRainbow));
    }

    [Fact]
    public void SavedBoardIsRestoredInOrderAndToppedUp()
    {
        var saved = new LevelState
        {
            levelBalls =
            [
                new LevelBallState { BallPOT = POT.P32, BallPosition = new Vector3(-1, 1, 0), BallRotation = new Vector3(0, 0, 30) },
                new LevelBallState { BallPOT = POT.P8, BallPosition = new Vector3(1, 1, 0), IsBomb = true },
                new LevelBallState { BallPOT = POT.Rainbow, BallPosition = new Vector3(0, 3, 0) },
            ],
        };
        // The state has to be in the preferences before the handler and the spawner start, since
        // they pick it up in the first step.
        Prefs.SetString(PreferenceKeys.LevelState, saved.ToJson());
        new GameObject("LevelStateHandler").AddComponent<LevelStateHandler>();
        var scene = NewSpawner(spawnCount: 5);

        Step();

        Assert.False(GameplayData.IsGameover);
        // Three balls come from the save and two more are spawned to reach the count of 5. The
        // restored ones come first in the list, and a rainbow has value 0.
        Assert.Equal(5, scene.Balls.Count);
        Assert.Equal([32, 8, 0], Values(scene.Balls.Take(3)));
        Assert.Equal(new Vector3(-1, 1, 0), scene.Balls[0].Transform.Position);
        Assert.Equal(30f, scene.Balls[0].Transform.EulerAngles.Z, 3);
        Assert.True(scene.Balls[1].IsBomb);
        Assert.True(scene.Balls[2].IsRainbow);
    }

    [Fact]
    public void WithoutASavedBoardTheSceneWaitsForTheLevelStart()
    {
        var scene = NewSpawner(spawnCount: 5);

        Step();

        Assert.True(GameplayData.IsGameover);
        Assert.Empty(scene.Balls);
    }

    [Fact]
    public void BoardIsSavedOnceASecondWithTheBallList()
    {
        Place(POT.P2, 0);
        var saves = new List<List<BallBehaviour>>();
        GameEvents.SaveBallState += balls => saves.Add(balls);

        // The extra half second keeps the end of the run away from a save, so exactly the ones
        // near 1, 2 and 3 seconds are counted.
        StepSeconds(3.5f);

        Assert.Equal(3, saves.Count);
        // Subscribers receive the live list rather than a copy, so one that keeps it will see
        // later changes.
        Assert.All(saves, s => Assert.Same(Balls, s));
    }

    [Fact]
    public void LookUpsAnswerFromTheCatalogueAndTheBoard()
    {
        Place(POT.P16, 0);
        Place(POT.P64, Apart);
        Place(POT.P4, 2 * Apart);

        Assert.Equal(64, Spawner.GetBiggestBall()!.BallValue);
        // No 256 ball lies on the board, so this answer can only come from the catalogue, whereas
        // GetBiggestBall looks at the placed balls.
        Assert.Equal(POT.P256, Spawner.FindBall(256)!.BallPOT);
        Assert.Equal(512, Spawner.FindBall(POT.P512)!.BallValue);
        Assert.Null(Spawner.FindBall(3));
    }

    /// <summary>
    /// GroupBy keeps the order in which classes first appear, so the text checks spawn order as
    /// well as the counts.
    /// </summary>
    private static string Describe(IEnumerable<POT> spawned) =>
        string.Join(" ", spawned.GroupBy(p => p).Select(g => g.Count() + "x" + g.Key));

    /// <summary>
    /// The new spawner gets its own parent for balls but borrows the catalogue and templates of the
    /// existing one. Nothing is spawned until the caller steps the game.
    /// </summary>
    private BallSpawnManager NewSpawner(int spawnCount)
    {
        var board = new GameObject("Board2");
        var scene = board.AddComponent<BallSpawnManager>();
        board.AddComponent<BallDestroyer>();
        scene.BallParent = new GameObject("Balls2").Transform;
        scene.BallDataList = Spawner.BallDataList;
        scene.BallTemplates = Spawner.BallTemplates;
        scene.SpawnCount = spawnCount;
        return scene;
    }
}
