/*
 * Checks the two lists a ball's Connector keeps of the balls it touches: Neighbours, and
 * ConnectedNeighbours for those it can chain with. Each test places balls at contact distance,
 * steps the board so that the contacts are reported, and reads the lists from one or both sides,
 * since they need not agree. Later tests change, convert or destroy a ball that is already in
 * contact and allow one or two steps for the lists to catch up.
 */
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Gameplay.Board;

namespace Tazzle.Game.Tests.Gameplay.Board;

public sealed class NeighbourTests : BoardTest
{
    public enum Kind
    {
        Two,
        Four,
        Rainbow,
        Bomb,
        PPBomb,
    }

    /// <summary>
    /// The table is read from the owner's side. A rainbow connects to a four, but a two does not
    /// connect to a rainbow; a bomb lists nothing at all, while a PPBomb lists what it touches and
    /// connects to none of it.
    /// </summary>
    [Theory]
    [InlineData(Kind.Two, Kind.Two, true, true)]
    [InlineData(Kind.Two, Kind.Four, false, true)]
    [InlineData(Kind.Two, Kind.Rainbow, false, true)]
    [InlineData(Kind.Two, Kind.Bomb, false, true)]
    [InlineData(Kind.Two, Kind.PPBomb, false, true)]
    [InlineData(Kind.Rainbow, Kind.Four, true, true)]
    [InlineData(Kind.Rainbow, Kind.Rainbow, false, true)]
    [InlineData(Kind.Rainbow, Kind.Bomb, false, true)]
    [InlineData(Kind.Rainbow, Kind.PPBomb, false, true)]
    [InlineData(Kind.Bomb, Kind.Two, false, false)]
    [InlineData(Kind.Bomb, Kind.Bomb, false, false)]
    [InlineData(Kind.PPBomb, Kind.Two, false, true)]
    [InlineData(Kind.PPBomb, Kind.Rainbow, false, true)]
    [InlineData(Kind.PPBomb, Kind.PPBomb, false, true)]
    public void OwnerClassifiesTouchingBall(Kind owner, Kind other, bool connected, bool neighbour)
    {
        var a = Put(owner, 0f);
        // The distance depends on both kinds. For a rainbow and a bomb the bodies add up to 7.72
        // and the sensors to 8, so the centres are put 7.86 times Size apart.
        var b = Put(other, ContactDistance(owner, other));

        Step(2);

        Assert.Equal(connected, a.Connector!.ConnectedNeighbours.Contains(b));
        Assert.Equal(neighbour, a.Connector.Neighbours.Contains(b));
        // Holds for whatever else is in the list: unless the owner is a rainbow, a connected ball
        // has the owner's BallId.
        Assert.All(a.Connector.ConnectedNeighbours, n => Assert.True(a.IsRainbow || n.BallId == a.BallId));
    }

    [Fact]
    public void DoubledBallLeavesBothConnectedListsWithinOneStep()
    {
        var (a, b) = (Place(POT.P2, 0), Place(POT.P2, Touching));
        Step(2);
        Assert.Equal([b], a.Connector!.ConnectedNeighbours);
        Assert.Equal([a], b.Connector!.ConnectedNeighbours);

        b.DoublePower();
        Step(1);

        // Doubling ends the link but not the contact, so the ball leaves the connected lists and
        // stays a neighbour.
        Assert.Empty(a.Connector.ConnectedNeighbours);
        Assert.Empty(b.Connector.ConnectedNeighbours);
        Assert.Equal([b], a.Connector.Neighbours);
    }

    public enum Change
    {
        Doubled,
        Converted,
        Blasted,
    }

    /// <summary>
    /// On a board at rest every contact was reported long ago and its Stays change nothing; a ball whose record
    /// changes, between steps or during a step's reports (a blast area's Enter), is still classified again by
    /// both sides within one step.
    /// </summary>
    [Theory]
    [InlineData(Change.Doubled, false)]
    [InlineData(Change.Converted, true)]
    [InlineData(Change.Blasted, true)]
    public void RecordChangedOnABoardAtRestIsSeenWithinOneStep(Change change, bool connected)
    {
        // Doubled starts from two equal balls and must lose the link; the other cases start from a
        // four beside a two and must gain it.
        var a = Place(change == Change.Doubled ? POT.P2 : POT.P4, 0);
        var b = Place(POT.P2, Touching);

        // A four beyond b: its blast area reaches b's body but not a's.
        var blaster = change == Change.Blasted ? Place(POT.P4, 2 * Touching) : null;
        Step(120);
        Assert.Equal(change == Change.Doubled, a.Connector!.ConnectedNeighbours.Contains(b));

        switch (change)
        {
            case Change.Doubled:
                b.DoublePower();
                break;
            case Change.Converted:
                b.BallData = a.BallData;
                b.LoadBall();
                break;
            case Change.Blasted:
                blaster!.PlayRainbow();
                // Stops at the step in which the blast changes the record, so that the single step
                // below is really the first one after it. The limit of 60 keeps a blast that never
                // arrives from looping forever, and the Equal after the loop then fails.
                for (var i = 0; i < 60 && b.BallData != a.BallData; i++)
                {
                    Step(1);
                }

                Assert.Equal(a.BallData, b.BallData);
                break;
        }

        Step(1);

        Assert.Equal(connected, a.Connector.ConnectedNeighbours.Contains(b));
        Assert.Equal(connected, b.Connector!.ConnectedNeighbours.Contains(a));
        Assert.Equal([b], a.Connector.Neighbours);
    }

    [Fact]
    public void RainbowListsEveryValueItTouches()
    {
        var rainbow = Place(POT.Rainbow, 0);
        var d = ContactDistance(Kind.Rainbow, Kind.Four);
        // An angle of 2.094 radians is a third of a turn, so the balls stand evenly around the
        // rainbow, the second at about -0.5d, 0.87d. Both the four and the eights must be listed,
        // although a chain later settles on one value.
        var around = new[] { POT.P4, POT.P8, POT.P8 }
            .Select((type, i) => Place(type, d * MathF.Cos(i * 2.094f), d * MathF.Sin(i * 2.094f)))
            .ToArray();

        Step(3);

        Assert.Equal(around.ToHashSet(), rainbow.Connector!.ConnectedNeighbours.ToHashSet());
    }

    [Fact]
    public void DestroyedNeighbourIsDroppedWhenItsContactEnds()
    {
        var (a, b) = (Place(POT.P2, 0), Place(POT.P2, Touching));
        Step(2);

        Objects.Destroy(b.GameObject);
        Step(2);

        Assert.Empty(a.Connector!.ConnectedNeighbours);
        Assert.Empty(a.Connector.Neighbours);
    }

    private static float BodyOf(Kind kind) => Size * kind switch
    {
        Kind.Rainbow => 3.4f,
        Kind.Bomb => 4.32f,
        _ => BodyRadius,
    };

    /// <summary>
    /// Sensors are wider than bodies, 3.5 against 3.4 for a rainbow, which leaves a gap in which
    /// balls are in contact without their bodies overlapping.
    /// </summary>
    private static float SensorOf(Kind kind) => Size * kind switch
    {
        Kind.Rainbow => 3.5f,
        Kind.Bomb => 4.5f,
        _ => SensorRadius,
    };

    /// <summary>Halfway between where the bodies would touch and where the sensors stop touching.</summary>
    private static float ContactDistance(Kind a, Kind b) => (BodyOf(a) + BodyOf(b) + SensorOf(a) + SensorOf(b)) / 2f;

    /// <summary>
    /// The bomb is made from a two, so its failure to connect with a two comes from being a bomb
    /// and not from another value.
    /// </summary>
    private BallBehaviour Put(Kind kind, float x) => kind switch
    {
        Kind.Two => Place(POT.P2, x),
        Kind.Four => Place(POT.P4, x),
        Kind.Rainbow => Place(POT.Rainbow, x),
        Kind.Bomb => Place(POT.P2, x, bomb: true),
        _ => Place(POT.PPBomb, x),
    };
}
