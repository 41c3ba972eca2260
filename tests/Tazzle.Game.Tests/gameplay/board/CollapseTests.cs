/*
 * Follows a collapse from the tap to the formed ball, with the events, run statistics, level goals
 * and replacements it brings. A tap takes the merging balls off the board's list at once, while
 * their objects live on until their flight ends. Tests therefore check the list right after the
 * tap and the objects only after stepping some time. The last test drives the destroyer's merge
 * routine directly, without a tap or a formed ball.
 */
using System.Numerics;
using Tazzle.App;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Game.Tests.Gameplay.Board;

public sealed class CollapseTests : BoardTest
{
    /// <summary>
    /// The sum is floored to a power of two: three twos make 6 and form a 4, four twos make 8 and
    /// form an 8, three eights make 24 and form a 16.
    /// </summary>
    [Theory]
    [InlineData(POT.P2, 2, 4)]
    [InlineData(POT.P2, 3, 4)]
    [InlineData(POT.P2, 4, 8)]
    [InlineData(POT.P8, 3, 16)]
    public void TappedChainCollapsesIntoTheFloorPowerOfTwoAtTheTappedBall(POT type, int count, int expected)
    {
        var row = Row(type, Enumerable.Range(0, count).ToArray());
        Step(2);
        var tapped = row[^1];
        // Read before the tap, since the tapped ball is gone by the time the formed ball is
        // compared with it.
        var place = tapped.Transform.Position;

        Tap(tapped);
        Assert.DoesNotContain(tapped, Balls);
        StepSeconds(0.5f);

        var (record, merged) = Assert.Single(Collapses);
        Assert.Equal((expected, count), (record.BallValue, merged));
        Assert.All(row, b => Assert.False(b.Exists()));
        var formed = Assert.Single(Balls);
        Assert.Equal(expected, formed.BallValue);
        Assert.Equal(place, formed.Transform.Position);
        Assert.Equal(1, RunStats.Get("collapses"));
        Assert.Equal(expected, RunStats.Get("maxValue"));
        Assert.Equal(1, RunStats.Get("taps"));
    }

    [Fact]
    public void RainbowTouchingTwoChainedEightsCountsEachOnce()
    {
        Place(POT.P8, 0);
        Place(POT.P8, 0.79f);
        var rainbow = Place(POT.Rainbow, 0.395f, 0.747f);
        Step(2);

        Tap(rainbow);
        StepSeconds(0.5f);

        var (record, merged) = Assert.Single(Collapses);
        // 3 x 8 = 24 floors to 16. The merged count of 3 shows that neither eight was taken twice,
        // though each touches both the rainbow and the other eight.
        Assert.Equal((16, 3), (record.BallValue, merged));
        Assert.Equal([16], Values(Balls));
    }

    [Fact]
    public void RainbowCollapseEndsInABlastThatConvertsPlainBallsOnly()
    {
        var rainbow = Place(POT.Rainbow, 0);
        Place(POT.P8, 0.845f);
        var four = Place(POT.P4, -0.845f);
        var bomb = Place(POT.P2, 0, 1.1f, bomb: true);
        Step(2);

        Tap(rainbow);
        StepSeconds(1.2f);

        // The four turns into the formed ball's value, while the bomb in reach keeps its 2. The
        // extra time lets the blast end, after which the formed ball's area is off and its body
        // moves by physics again.
        Assert.Equal(16, four.BallValue);
        Assert.Equal(POT.P16, four.BallPOT);
        Assert.Equal(2, bomb.BallValue);
        var formed = Balls.Single(b => b != four && b.BallValue == 16);
        Assert.False(formed.RainbowCollider!.ActiveSelf);
        Assert.False(formed.GetComponent<Rigidbody2D>()!.IsKinematic);
    }

    [Fact]
    public void MergeTakesReplacementsBeforeTheFormedBallSoAFullBoardEndsOneAbove()
    {
        Spawner.SpawnCount = 30;
        var row = Row(POT.P2, 0, 1, 2, 3, 4);
        for (var i = 0; i < 25; i++)
        {
            // Fours and eights alternate at least 1.5 apart, beyond sensor reach, so only the row
            // of twos forms a chain.
            Place(i % 2 == 0 ? POT.P4 : POT.P8, -4 + (i % 5) * 2f, -8 + (i / 5) * 1.5f);
        }

        Step(2);

        Tap(row[0]);
        Assert.Equal(25, Balls.Count);
        Assert.All(row, b => Assert.True(b.Exists()));
        StepSeconds(0.25f);

        // 25 left + 5 replacements = 30, the spawn count, and the formed ball comes on top. It is
        // last in the list, and its value is 5 x 2 = 10 floored to 8.
        Assert.Equal(31, Balls.Count);
        Assert.Equal(8, Balls[^1].BallValue);
    }

    [Fact]
    public void CollapseCountsTowardPopAndFormGoals()
    {
        UseLevel(new Level { levelType = LevelType.Pop_N_Balls, TargetBallType = POT.P4, Target = 100 });
        var fours = Row(POT.P4, 0, 1, 2);
        Step(2);
        Tap(fours[0]);
        StepSeconds(0.5f);
        Assert.Equal(3, LevelData.PoppedBallsOfRequiredType);

        UseLevel(new Level { levelType = LevelType.Reach_Ball, TargetBallType = POT.P8, Target = 100 });
        // Slots 8 and 9 lie at 6 and 6.75, clear of the first formed ball. That one was an 8 too
        // (12 floored), yet it does not appear in the count below.
        var more = Row(POT.P4, 8, 9);
        Step(2);
        Tap(more[0]);
        StepSeconds(0.5f);
        Assert.Equal(1, LevelData.MergedBallsOfRequiredType);
    }

    [Fact]
    public void TapOnABallFlyingIntoAMergeDoesNothing()
    {
        var row = Row(POT.P2, 0, 1);
        var other = Row(POT.P4, 6, 7);
        Step(2);

        Tap(row[0]);
        Step(3);
        Tap(row[1]);
        StepSeconds(0.5f);

        Assert.Single(Collapses);
        Assert.All(other, b => Assert.True(b.Exists()));
    }

    [Fact]
    public void ClassBeyondTheTemplatesFormsNoBallButStillAnnounces()
    {
        // P8 has index 2, so only the templates for 2 and 4 remain and two fours have nothing to
        // form from.
        Spawner.BallTemplates = Spawner.BallTemplates.Take((int)POT.P8).ToList();
        var row = Row(POT.P4, 0, 1);
        Step(2);

        Tap(row[0]);
        StepSeconds(0.5f);

        Assert.Empty(Balls);
        Assert.Equal(8, Assert.Single(Collapses).Record.BallValue);
    }

    [Fact]
    public void MergedBallsLeaveTheListAtOnceAndVanishWhenTheirMoveEnds()
    {
        var row = Row(POT.P2, 0, 1, 2);
        var target = new Vector3(5, 5, 0);

        // Spreading the row hands over a separate list. The board's list is emptied within this
        // call, before a frame runs, and the flight ends between 0.25 and 0.35 seconds.
        Destroyer.StartRoutine(Destroyer.MergeBalls([.. row], target, false, false));
        Assert.Empty(Balls);
        StepSeconds(0.25f);
        Assert.All(row, b => Assert.True(b.Exists()));

        StepSeconds(0.1f);
        Assert.All(row, b => Assert.False(b.Exists()));
    }
}
