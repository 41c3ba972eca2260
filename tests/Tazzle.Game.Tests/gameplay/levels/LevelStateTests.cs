/*
 * Checks how a board of balls is turned into stored text, read back and restored. The first tests
 * call LevelState directly on hand-made, damaged and oversized text; the later ones start the
 * gameplay scene and go through LevelStateHandler and the LevelState preference. Reading keeps
 * whatever is usable and bounds the number of balls, so a bad save costs balls rather than the
 * start of the scene. A stored board has to be in the preferences before the scene starts, as it
 * is restored then.
 */
using System.Numerics;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Core;
using Tazzle.Game.Tests.Harness;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Levels;
using static Tazzle.Game.Tests.Gameplay.Levels.FlowRun;

namespace Tazzle.Game.Tests.Gameplay.Levels;

public sealed class LevelStateTests : CoreTest
{
    [Fact]
    public void StoredForm_HasTheFixedKeys_AndReadsBack()
    {
        // The second ball has a NaN coordinate, which JSON numbers cannot express; it is stored as
        // 0. Ball types are written as numbers, P8 as 2 and Rainbow as 17, so renumbering the enum
        // would change what existing saves mean.
        var state = new LevelState
        {
            levelBalls =
            [
                new LevelBallState { BallPosition = new Vector3(1.5f, -2f, 0f), BallRotation = new Vector3(0f, 0f, 30f), IsBomb = true, BallPOT = POT.P8 },
                new LevelBallState { BallPosition = new Vector3(float.NaN, 1f, 0f), BallPOT = POT.Rainbow },
            ],
        };

        var json = state.ToJson();

        Assert.Equal(
            "{\"levelBalls\":[" +
            "{\"BallPosition\":{\"x\":1.5,\"y\":-2,\"z\":0},\"BallRotation\":{\"x\":0,\"y\":0,\"z\":30},\"IsBomb\":true,\"BallPOT\":2}," +
            "{\"BallPosition\":{\"x\":0,\"y\":1,\"z\":0},\"BallRotation\":{\"x\":0,\"y\":0,\"z\":0},\"IsBomb\":false,\"BallPOT\":17}]}",
            json);
        var back = LevelState.FromJson(json).levelBalls;
        Assert.Equal([POT.P8, POT.Rainbow], back.Select(b => b.BallPOT));
        Assert.Equal(new Vector3(0f, 0f, 30f), back[0].BallRotation);
        Assert.True(back[0].IsBomb);
    }

    /// <summary>
    /// Text that is not an object of the expected shape gives an empty state and an error. Smaller
    /// damage is passed over without one: a null list reads as empty, a null entry is dropped so
    /// that one of two remains, and a ball with a word for its x coordinate is still kept.
    /// </summary>
    [Theory]
    [InlineData("", 0, true)]
    [InlineData("[1,2]", 0, true)]
    [InlineData("{\"levelBalls\":null}", 0, false)]
    [InlineData("{\"levelBalls\":[null,{\"BallPOT\":3}]}", 1, false)]
    [InlineData("{\"levelBalls\":[{\"BallPOT\":3,\"BallPosition\":{\"x\":\"far\",\"y\":2}}]}", 1, false)]
    public void DamagedText_ReadsAsWhatCanBeKept(string text, int balls, bool logged)
    {
        var state = LevelState.FromJson(text);

        Assert.Equal(balls, state.levelBalls.Count);
        Assert.Equal(logged, LogCapture.Errors.Any());
    }

    [Fact]
    public void ABoardFarLargerThanPlayMakes_IsCutToTheBound_WithOneError()
    {
        var huge = new LevelState
        {
            levelBalls = [.. Enumerable.Range(0, 5000).Select(i => new LevelBallState { BallPosition = new Vector3(i % 7 - 3, i % 11, 0f), BallPOT = (POT)(i % 5) })],
        };
        Prefs.SetString(PreferenceKeys.LevelState, huge.ToJson());

        var state = LevelState.FromJson(Prefs.GetString(PreferenceKeys.LevelState));
        Assert.Equal(LevelState.MaxRestoredBalls, state.levelBalls.Count);
        // Comparing positions in order shows that the first balls are kept and the tail is cut
        // off.
        Assert.Equal(huge.levelBalls.Take(LevelState.MaxRestoredBalls).Select(b => b.BallPosition), state.levelBalls.Select(b => b.BallPosition));
        Assert.Single(LogCapture.Errors);
    }

    /// <summary>
    /// The same cut, seen through a real scene start: the setup callback stores the board before
    /// the scene loads.
    /// </summary>
    [Fact]
    public void AHugeStoredBoard_IsRestoredCutToTheBound()
    {
        var huge = new LevelState
        {
            levelBalls = [.. Enumerable.Range(0, 5000).Select(i => new LevelBallState { BallPosition = new Vector3(i % 7 - 3, i % 11, 0f), BallPOT = (POT)(i % 5) })],
        };
        // A stored board skips the level's start panel: the scene restores it as it starts.
        using var game = GameHarness.Start(SceneNames.Gameplay, setup: () => Prefs.SetString(PreferenceKeys.LevelState, huge.ToJson()));
        game.Frames(1);

        Assert.InRange(Balls.Count, 1, LevelState.MaxRestoredBalls);
        Assert.Single(game.Errors, e => e.Contains("Saved board holds 5000 balls", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSave_StoresTheBoardInItsStoredForm_AndTheSameBoardAlike()
    {
        // A goal of 1,000,000 points keeps the level from being won while the test runs.
        using var run = Play(LevelsOf(Goal(LevelType.Reach_Score, 1_000_000)));
        var handler = LevelStateHandler.instance!;

        handler.SaveBallState(Balls);
        var stored = Prefs.GetString(PreferenceKeys.LevelState);
        handler.SaveBallState(Balls);

        Assert.Equal(handler.GetLevelState().ToJson(), stored);
        Assert.Equal(stored, Prefs.GetString(PreferenceKeys.LevelState));
        Assert.Equal(Balls.Select(b => b.BallPOT), LevelState.FromJson(stored).levelBalls.Select(b => b.BallPOT));
    }

    /// <summary>
    /// The copied list still holds the ball destroyed after it was made, so the save must test each
    /// entry and write one fewer than the list's count.
    /// </summary>
    [Fact]
    public void TheSave_SkipsBallsDestroyedSinceTheListWasMade_AndRunsUnderPanels()
    {
        using var run = Play(LevelsOf(Goal(LevelType.Reach_Score, 1_000_000)));
        var handler = LevelStateHandler.instance!;
        var list = new List<BallBehaviour>(Balls);
        Objects.Destroy(list[0].GameObject);

        handler.SaveBallState(list);

        Assert.Equal(list.Count - 1, LevelState.FromJson(Prefs.GetString(PreferenceKeys.LevelState)).levelBalls.Count);

        // No save is called by hand after the game over. The stored board read 1.5 s later must
        // still match the living balls in type and order.
        LevelManager.instance!.DoGameover();
        run.Game.Step(1.5);
        var saved = LevelState.FromJson(Prefs.GetString(PreferenceKeys.LevelState)).levelBalls;
        Assert.Equal(Balls.Where(b => b.Exists()).Select(b => b.BallPOT), saved.Select(b => b.BallPOT));
        Assert.True(handler.DoesLevelStateExist);
    }
}
