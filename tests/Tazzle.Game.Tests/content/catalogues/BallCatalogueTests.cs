/*
 * Checks the ball catalogue as plain data: record order and values, growth of size and mass,
 * colour separation, label contrast and the pixels of the sprites. Nothing here builds a scene or
 * steps the engine; each test reads the static records directly. Numbered, the slice of number
 * balls, feeds the size and colour tests, while the two special balls are covered only by the
 * indexing and sprite tests.
 */
using Tazzle.Content.Art;
using Tazzle.Content.Catalogues;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Gameplay.Board;

namespace Tazzle.Game.Tests.Content.Catalogues;

public sealed class BallCatalogueTests
{
    /// <summary>
    /// Taking from the front works only because the number balls come before Rainbow and PPBomb in
    /// the records.
    /// </summary>
    private static readonly IReadOnlyList<SO_Ball> Numbered = BallCatalogue.Records.Take(ChainCalculator.TotalBalls).ToList();

    [Fact]
    public void Records_AreIndexedByValueClassWithOneKindEach()
    {
        var records = BallCatalogue.Records;

        Assert.Equal(19, records.Count);
        for (var k = 0; k < records.Count; k++)
        {
            Assert.Equal((POT)k, records[k].BallPOT);
        }

        // 2 << k runs from 2 at k = 0 to 131072 at k = 16. Comparing whole sequences also fixes
        // the length of Numbered at 17.
        Assert.Equal(Enumerable.Range(0, 17).Select(k => 2 << k), Numbered.Select(r => r.BallValue));
        Assert.All(Numbered, r => Assert.Equal(BallType.Number, r.BallType));
        Assert.Equal(BallType.Rainbow, BallCatalogue.Of(POT.Rainbow).BallType);
        Assert.Equal(BallType.PPBomb, BallCatalogue.Of(POT.PPBomb).BallType);
        Assert.Equal(records.Count, records.Select(r => r.Id).Distinct().Count());
        Assert.Equal([POT.P131072], records.Where(r => r.IsMaxBall).Select(r => r.BallPOT));
    }

    [Fact]
    public void SizesAndMasses_GrowWithValue_AndTheLargestStillFitsTheField()
    {
        const float fieldWidth = 5.4f;
        var diameters = Numbered.Select(r => 2 * BallSprites.BallRadius * r.BallSize).ToList();

        // Zipping the list with itself shifted by one gives 16 neighbouring pairs; strict growth
        // in each pair means strict growth over the whole list.
        Assert.All(Numbered.Zip(Numbered.Skip(1)), p =>
        {
            Assert.True(p.Second.BallSize > p.First.BallSize, $"{p.Second.Id} is not larger than {p.First.Id}");
            Assert.True(p.Second.BallMass > p.First.BallMass, $"{p.Second.Id} is not heavier than {p.First.Id}");
        });
        Assert.True(BallCatalogue.Of(POT.P2048).BallSize >= 1.4f * BallCatalogue.Of(POT.P2).BallSize, "a 2048 is not told from a 2 at a glance");
        // The widest ball may span at most a quarter of the field, 5.4 / 4 = 1.35 units.
        Assert.InRange(diameters.Max(), 0f, fieldWidth / 4f);
        Assert.InRange(diameters.Min(), 0.5f, fieldWidth);
    }

    [Fact]
    public void EveryValue_HasItsOwnColourWithReadableNumbers()
    {
        var colours = Numbered.Select(r => r.EffectColor).ToList();

        for (var i = 0; i < colours.Count; i++)
        {
            for (var j = i + 1; j < colours.Count; j++)
            {
                // The distance is the sum of the three channel differences, so gaps of 0.1 in R, G
                // and B give 0.3 and pass. Starting j at i + 1 compares each pair once.
                var d = MathF.Abs(colours[i].R - colours[j].R) + MathF.Abs(colours[i].G - colours[j].G) + MathF.Abs(colours[i].B - colours[j].B);
                Assert.True(d > 0.25f, $"{Numbered[i].Id} and {Numbered[j].Id} look alike");
            }
        }

        Assert.All(Numbered, r =>
        {
            var text = BallLabel.ColorOn(r.EffectColor);
            Assert.True(BallLabel.Contrast(text, r.EffectColor) >= 4f, $"the number on {r.Id} is hard to read");
        });
    }

    [Fact]
    public void Sprites_AreShadedDiscsWithTransparentCorners()
    {
        foreach (var record in BallCatalogue.Records)
        {
            var sprite = record.BallSprite!;
            Assert.Equal(0, Alpha(sprite, 0, 0));
            Assert.Equal(255, Alpha(sprite, sprite.Width / 2, sprite.Height / 2));
            Assert.Equal(2 * BallSprites.BallRadius, sprite.WorldSize.X, 3);
        }

        Assert.Equal(BallCatalogue.Records.Count, BallCatalogue.Records.Select(r => r.BallSprite).Distinct().Count());
        var two = BallCatalogue.Of(POT.P2).BallSprite!;
        // Samples the centre and a point near the last row of the same column; a flat, unshaded
        // disc would give the same colour at both.
        Assert.NotEqual(Pixel(two, two.Width / 2, two.Height / 2), Pixel(two, two.Width / 2, two.Height - 4));
    }

    /// <summary>
    /// Pixels are stored row by row, four bytes each, with alpha last: in a sprite 10 wide, (2, 1)
    /// starts at byte 48 and its alpha is byte 51.
    /// </summary>
    private static byte Alpha(Sprite sprite, int x, int y) => sprite.Pixels[(y * sprite.Width + x) * 4 + 3];

    private static (byte, byte, byte) Pixel(Sprite sprite, int x, int y)
    {
        var i = (y * sprite.Width + x) * 4;
        return (sprite.Pixels[i], sprite.Pixels[i + 1], sprite.Pixels[i + 2]);
    }
}
