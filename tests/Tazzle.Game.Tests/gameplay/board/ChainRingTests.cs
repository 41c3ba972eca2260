using Tazzle.Content.Art;
using Tazzle.Content.Catalogues;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Gameplay.Board;

namespace Tazzle.Game.Tests.Gameplay.Board;

/// <summary>The ring a chain is highlighted with: it stands out from the chain's balls, differs from touching chains' rings and keeps still.</summary>
public sealed class ChainRingTests : BoardTest
{
    [Fact]
    public void RingOfTheBallsOwnColour_GivesWayToTheNextThatStandsOut()
    {
        // The test balls are white; the chain is made with the first entry.
        Chains.ChainHiglightColors = [Color.White, new Color(0.95f, 0.95f, 0.9f), Color.Red];
        var row = Row(POT.P4, 0, 1);

        Step(2);

        Assert.All(row, b => Assert.Equal(Color.Red, b.HighlightColorSprite!.Color));
    }

    [Fact]
    public void TouchingChains_WearDifferentRingsWhereTheirMadeWithColoursWouldMatch()
    {
        Chains.ChainHiglightColors = [Color.Red, Color.Blue];
        var twos = Row(POT.P2, 0, 1);
        var far = new[] { Place(POT.P8, 20f), Place(POT.P8, 20f + Touching) };
        // Made third, these fours get the first entry again, as the twos they touch.
        var fours = new[] { Place(POT.P4, 2 * Touching), Place(POT.P4, 3 * Touching) };

        Step(2);

        Assert.Equal(3, Chains.Chains.Count(c => c.ChainLinks.Count > 1));
        Assert.Equal(Color.Red, twos[0].HighlightColorSprite!.Color);
        Assert.Equal(Color.Blue, far[0].HighlightColorSprite!.Color);
        Assert.All(fours, b => Assert.Equal(Color.Blue, b.HighlightColorSprite!.Color));
    }

    [Fact]
    public void Ring_StaysWhenAChainMadeBeforeItGoes()
    {
        Chains.ChainHiglightColors = [Color.Red, Color.Green, Color.Blue];
        var first = Row(POT.P2, 0, 1);
        var second = new[] { Place(POT.P8, 20f), Place(POT.P8, 20f + Touching) };
        Step(2);
        Assert.Equal(Color.Green, second[0].HighlightColorSprite!.Color);

        // The second chain is now made first, with the first entry, but keeps the ring it wore.
        foreach (var ball in first)
        {
            Destroyer.DestroyBall(ball, false, SpawnReplacement: false);
        }

        Step(2);

        Assert.All(second, b => Assert.True(b.Highlighter!.ActiveSelf));
        Assert.All(second, b => Assert.Equal(Color.Green, b.HighlightColorSprite!.Color));
    }

    [Fact]
    public void EveryBallColourOfTheGame_HasSeveralRingsThatStandOutFromIt()
    {
        var rings = Palette.Field.ChainHighlights;

        Assert.All(BallCatalogue.Records.Where(r => r.BallType == BallType.Number), record =>
        {
            var standing = rings.Count(ring => ChainRings.Contrasts(ring, record.EffectColor));
            Assert.True(standing >= 4, $"{record.BallValue}: only {standing} rings stand out");
        });
    }

    [Fact]
    public void EveryRingOfTheGame_LooksDifferentFromEveryOther()
    {
        var rings = Palette.Field.ChainHighlights;

        for (var i = 0; i < rings.Count; i++)
        {
            for (var j = i + 1; j < rings.Count; j++)
            {
                Assert.True(ChainRings.Distance(rings[i], rings[j]) >= 0.15f, $"rings {i} and {j} look alike");
            }
        }
    }

    [Theory]
    [InlineData("#F5A04A", "#FFB86B", false)]
    [InlineData("#F7D95C", "#FFF275", false)]
    [InlineData("#F5A04A", "#4DE8FF", true)]
    [InlineData("#232A3B", "#FFFFFF", true)]
    public void Contrast_JudgesColoursAsTheEyeDoes(string ball, string ring, bool standsOut) =>
        Assert.Equal(standsOut, ChainRings.Contrasts(Color.FromHex(ring), Color.FromHex(ball)));
}
