/*
 * Places balls by hand on a board, steps it, and checks how touching balls are grouped into
 * chains, lit up, collapsed by a tap and used to decide game over. Chains are formed while the
 * board steps, so a test steps before it reads ChainId or ChainLinks and again after it changes a
 * ball. Shape turns chains, ids and highlights into one string, so that the chains kept on a
 * resting board can be compared with freshly rebuilt ones.
 */
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Gameplay.Board;

namespace Tazzle.Game.Tests.Gameplay.Board;

public sealed class ChainTests : BoardTest
{
    // Rainbow to plain ball: between where their bodies would touch and where their sensors stop touching.
    private const float RainbowContact = 0.845f;

    [Theory]
    [InlineData(0, 1, 2, 3, 4)]
    [InlineData(4, 3, 2, 1, 0)]
    [InlineData(2, 0, 4, 1, 3)]
    [InlineData(0, 4, 2, 1, 3)]
    public void FiveTouchingFoursFormOneChainWhateverTheirListOrder(params int[] slots)
    {
        // Slots are places along the row, so 4, 3, 2, 1, 0 gives the same row with its balls made
        // from the far end.
        var row = Row(POT.P4, slots);

        Step(2);

        var chain = Assert.Single(Chains.Chains);
        // Sets ignore the order of the links but also hide repeats, so the count of 5 is checked
        // as well.
        Assert.Equal(row.ToHashSet(), chain.ChainLinks.ToHashSet());
        Assert.Equal(5, chain.ChainLinks.Count);
        Assert.All(row, b => Assert.Equal(chain.Id, b.ChainId));
        Assert.All(row, b => Assert.True(b.Highlighter!.ActiveSelf));
        Assert.All(row, b => Assert.Equal(chain.HighlightColor, b.HighlightColorSprite!.Color));
    }

    [Fact]
    public void LoneBallFormsAOneBallChainThatIsNotHighlightedAndDoesNotCollapse()
    {
        var lone = Place(POT.P8, 0);
        Step(2);

        var chain = Assert.Single(Chains.Chains);
        Assert.Equal([lone], chain.ChainLinks);
        Assert.Equal("Chain_0", lone.ChainId);
        Assert.False(lone.Highlighter!.ActiveSelf);

        // Half a second gives a collapse time to happen, so finding none afterwards means
        // something.
        Tap(lone);
        StepSeconds(0.5f);

        Assert.True(lone.Exists());
        Assert.Empty(Collapses);
    }

    [Fact]
    public void HighlightFollowsTheChainsOfTheCurrentFrame()
    {
        var (a, b) = (Place(POT.P2, 0), Place(POT.P2, Touching));
        Step(2);
        Assert.True(a.Highlighter!.ActiveSelf);

        // The ball is carried out of contact without being destroyed: both balls fall back to
        // one-ball chains and must lose a highlight that was already on.
        b.Transform.Position = new(Apart, 0, 0);
        Step(2);

        Assert.False(a.Highlighter.ActiveSelf);
        Assert.False(b.Highlighter!.ActiveSelf);
    }

    /// <summary>
    /// The link is one-sided: the rainbow takes the value 8 and lists the eight, while the eight's
    /// own chain holds just itself. Which of the two is tapped therefore decides whether anything
    /// collapses.
    /// </summary>
    [Fact]
    public void RainbowWithALoneEightAndAFourChainsWithTheEightOnlyAndIsNotHighlighted()
    {
        var rainbow = Place(POT.Rainbow, 0);
        var eight = Place(POT.P8, RainbowContact);
        var four = Place(POT.P4, -RainbowContact);
        Step(2);

        Assert.Equal(8, rainbow.BallValue);
        var rainbowChain = Chains.Chains.Single(c => c.Id == rainbow.ChainId);
        Assert.Equal([rainbow, eight], rainbowChain.ChainLinks);
        Assert.False(rainbowChain.CanHighlight);
        Assert.Single(Chains.Chains.Single(c => c.Id == eight.ChainId).ChainLinks);
        Assert.Single(Chains.Chains.Single(c => c.Id == four.ChainId).ChainLinks);
        Assert.All(new[] { rainbow, eight, four }, b => Assert.False(b.Highlighter!.ActiveSelf));

        Tap(eight);
        StepSeconds(0.5f);
        Assert.Empty(Collapses);

        Tap(rainbow);
        StepSeconds(0.5f);

        var (record, count) = Assert.Single(Collapses);
        // Two balls worth 8 make one of 16, which appears at the tapped rainbow's place, x = 0,
        // and not at the eight's 0.845.
        Assert.Equal((16, 2), (record.BallValue, count));
        Assert.False(rainbow.Exists());
        Assert.False(eight.Exists());
        Assert.Contains(Balls, b => b.BallValue == 16 && b.Transform.Position.X == 0f);
    }

    public enum BoardChange
    {
        None,
        ListOrder,
        Record,
        Destroyed,
        Moved,
        NewNeighbour,
    }

    /// <summary>
    /// A board at rest keeps the chains of its last rebuild; whatever a rebuild reads changes, the chains, ids and
    /// highlights are the ones a rebuild from scratch makes.
    /// </summary>
    [Theory]
    [InlineData(BoardChange.None)]
    [InlineData(BoardChange.ListOrder)]
    [InlineData(BoardChange.Record)]
    [InlineData(BoardChange.Destroyed)]
    [InlineData(BoardChange.Moved)]
    [InlineData(BoardChange.NewNeighbour)]
    public void ChainsOfABoardAtRestAreTheOnesARebuildMakes(BoardChange change)
    {
        Row(POT.P4, 0, 1, 2);
        var twos = new[] { Place(POT.P2, 0, Apart), Place(POT.P2, Touching, Apart) };
        var lone = Place(POT.P65536, 2 * Apart);
        var eight = Place(POT.P8, -2 * Apart);
        // The board has to come to rest first, otherwise the chains could be rebuilt anyway and
        // the kept ones would go untested.
        Step(120);
        var before = Shape();

        switch (change)
        {
            case BoardChange.ListOrder:
                // Contacts stay as they are; what differs is the order in which a rebuild meets
                // the balls.
                Balls.Reverse();
                break;
            case BoardChange.Record:
                // The largest ball is in no chain; nothing touches it, so no neighbour list changes.
                lone.DoublePower();
                break;
            case BoardChange.Destroyed:
                // Still in the list, as a bomb that blew up is until the next collapse.
                Objects.Destroy(twos[1].GameObject);
                break;
            case BoardChange.Moved:
                twos[1].Transform.Position = new(2 * Apart, Apart, 0);
                break;
            case BoardChange.NewNeighbour:
                // It chains with nobody, so only the touching balls' lists of every neighbour change.
                eight.Transform.Position = new(Touching, Touching, 0);
                break;
        }

        Step(2);
        // The kept text is taken before the forced rebuild replaces the chains. That rebuild has
        // to form the chains, drop the empty ones and then colour what is left, in this order.
        var kept = Shape();
        Chains.RefreshChains();
        Chains.RemoveEmptyChains();
        Chains.HighlightChains();

        Assert.Equal(Shape(), kept);
        // Shape holds no positions or neighbour lists, so moving the lone eight beside the fours
        // leaves the text equal. The other changes must alter it, which proves that they were
        // noticed.
        Assert.Equal(change is BoardChange.None or BoardChange.NewNeighbour, before == kept);
    }

    [Fact]
    public void LogSwitchedOnAtRestBringsBackTheRebuildsLinesEveryFrame()
    {
        var (a, _) = (Place(POT.P2, 0), Place(POT.P2, Touching));
        Step(120);

        a.Log = true;
        Step(3);

        // Splitting gives one piece more than there are matches: three lines, one for each step,
        // give four pieces, and less one that is 3.
        Assert.Equal(3, a.MyLogs.Split("\nSet Chain Id Chain_").Length - 1);
    }

    /// <summary>
    /// A two beside a four makes no chain that can collapse, so the grace time runs. It ends
    /// between 2.9 and 3.1 seconds, and the further 4 seconds would be long enough for a second
    /// game over.
    /// </summary>
    [Fact]
    public void GameIsOverOnceAfterTheGracePeriodWithoutACollapsibleChain()
    {
        Place(POT.P2, 0);
        Place(POT.P4, Touching);

        StepSeconds(2.9f);
        Assert.Equal(0, Gameovers);

        StepSeconds(0.2f);
        Assert.Equal(1, Gameovers);
        Assert.True(GameplayData.IsGameover);
        Assert.Equal(0f, Chains.GameEndGracePeriodTracker);

        StepSeconds(4f);
        Assert.Equal(1, Gameovers);
    }

    [Fact]
    public void ActivePowerUpHoldsTheGraceTrackerAndAChainResetsIt()
    {
        Place(POT.P2, 0);
        StepSeconds(1f);
        var held = Chains.GameEndGracePeriodTracker;

        GameplayData.IsPowerUpActive = true;
        // Four seconds is longer than the whole grace time, so a tracker that still ran would have
        // ended the game.
        StepSeconds(4f);
        Assert.Equal(held, Chains.GameEndGracePeriodTracker);
        Assert.Equal(0, Gameovers);

        GameplayData.IsPowerUpActive = false;
        Place(POT.P2, Touching);
        Step(2);
        Assert.Equal(0f, Chains.GameEndGracePeriodTracker);
    }

    [Fact]
    public void RebuildListsEachBallOfARainbowChainOnce()
    {
        var a = Place(POT.P8, 0);
        var b = Place(POT.P8, 0.79f);
        // The rainbow sits midway above the eights: the root of 0.395 squared plus 0.747 squared
        // is about 0.845, the RainbowContact distance, to both. It reaches each eight directly and
        // again through the other, yet must list it once.
        var rainbow = Place(POT.Rainbow, 0.395f, 0.747f);

        Step(2);

        var links = Chains.Chains.Single(c => c.Id == rainbow.ChainId).ChainLinks;
        Assert.Equal(3, links.Count);
        Assert.Equal(new[] { rainbow, a, b }.ToHashSet(), links.ToHashSet());
        Assert.Equal(2, Chains.Chains.Single(c => c.Id == a.ChainId).ChainLinks.Count);
    }

    /// <summary>The chains, the balls' ids and the highlights shown, as text.</summary>
    private string Shape() =>
        string.Join(" | ", Chains.Chains.Select(c => $"{c.Id} [{string.Join(",", c.ChainLinks.Select(b => b.Name))}] {c.HighlightColor} {c.CanHighlight}"))
        + " / " + string.Join(" ", Balls.Select(b => $"{b.Name}:{b.ChainId}:{b.Highlighter!.ActiveSelf}:{b.HighlightColorSprite!.Color}"));
}
