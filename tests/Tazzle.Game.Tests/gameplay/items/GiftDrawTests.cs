/*
 * Checks how a gift's content is drawn from weights, stored as JSON and given a picture. PickItem
 * maps a roll to an item by adding up the weights in a fixed order, and GenerateGift makes the
 * roll and wraps the result in a Gift. The band tests pass rolls directly, while the statistical
 * ones seed the shared random source first.
 */
using System.Text.Json;
using Tazzle.Content.Catalogues;
using Tazzle.Core;
using Tazzle.Game.Tests.Core;
using Tazzle.Gameplay.Items;

namespace Tazzle.Game.Tests.Gameplay.Items;

public sealed class GiftDrawTests : CoreTest
{
    /// <summary>
    /// Each pair gives the first and last roll of a band, the upper end included. The running
    /// totals are Blaster 25, Hammer 50, X2 55, Mini Bomb 80 and Major Bomb 100, so the order of
    /// the weights matters as much as their size.
    /// </summary>
    [Theory]
    [InlineData(1, CurrencyItems.Blaster, "Blaster")]
    [InlineData(25, CurrencyItems.Blaster, "Blaster")]
    [InlineData(26, CurrencyItems.Hammer, "Hammer")]
    [InlineData(50, CurrencyItems.Hammer, "Hammer")]
    [InlineData(51, CurrencyItems.X2, "X2")]
    [InlineData(55, CurrencyItems.X2, "X2")]
    [InlineData(56, CurrencyItems.MiniBomb, "Mini Bomb")]
    [InlineData(80, CurrencyItems.MiniBomb, "Mini Bomb")]
    [InlineData(81, CurrencyItems.MajorBomb, "Major Bomb")]
    [InlineData(100, CurrencyItems.MajorBomb, "Major Bomb")]
    public void DefaultWeights_GiveTheirBands(int r, CurrencyItems item, string name) =>
        Assert.Equal((item, name), GameplayGiftManager.PickItem(new SO_GiftData(), r));

    [Fact]
    public void ADrawPastAllWeights_GivesANamelessHammer()
    {
        // Lowering Major Bomb to 10 leaves a total of 25 + 25 + 5 + 25 + 10 = 90, so rolls from 91
        // up match no band.
        var ninety = new SO_GiftData { MajorBombProbablity = 10f };

        Assert.Equal((CurrencyItems.MajorBomb, "Major Bomb"), GameplayGiftManager.PickItem(ninety, 90));
        Assert.Equal((CurrencyItems.Hammer, null), GameplayGiftManager.PickItem(ninety, 95));
    }

    [Fact]
    public void SeededDraws_FollowTheWeights_AndAreNeverCoins()
    {
        Tazzle.Engine.Random.Seed(7);
        const int draws = 20000;
        // These weights also add up to 90, and the zero for Mini Bomb checks that an empty band is
        // never hit.
        var data = new SO_GiftData { X2Probablity = 40f, MiniBombProbablity = 0f, MajorBombProbablity = 10f, HammerProbablity = 20f, BlasterProbablity = 20f };
        var counts = new Dictionary<CurrencyItems, int>();
        var nameless = 0;
        for (var i = 0; i < draws; i++)
        {
            var gift = GameplayGiftManager.GenerateGift(GiftTypes.Timer, data);
            Assert.Equal(GiftTypes.Timer, gift.Type);
            Assert.Equal(1, gift.Amount);
            counts[gift.Item] = counts.GetValueOrDefault(gift.Item) + 1;
            // PickItem returns a null name past the weights, but the finished gift carries an
            // empty string, so Length can be read here.
            nameless += gift.GiftName.Length == 0 ? 1 : 0;
        }

        double Share(CurrencyItems item) => counts.GetValueOrDefault(item) / (double)draws;
        Assert.InRange(Share(CurrencyItems.X2), 0.38, 0.42);
        Assert.InRange(Share(CurrencyItems.Blaster), 0.185, 0.215);
        Assert.InRange(Share(CurrencyItems.MajorBomb), 0.09, 0.11);

        // The Hammer's own 20 % plus the 10 % past all weights, which carry no name.
        Assert.InRange(Share(CurrencyItems.Hammer), 0.28, 0.32);
        Assert.InRange(nameless / (double)draws, 0.09, 0.11);
        Assert.False(counts.ContainsKey(CurrencyItems.MiniBomb));
        Assert.False(counts.ContainsKey(CurrencyItems.Coin));
    }

    [Fact]
    public void TheSameSeed_DrawsTheSameGifts()
    {
        // Seeding inside the function restarts the sequence on each call; seeding once outside
        // would let the second list continue where the first ended.
        static string Draw()
        {
            Tazzle.Engine.Random.Seed(3);
            return string.Join(",", Enumerable.Range(0, 30).Select(_ => GameplayGiftManager.GenerateGift(GiftTypes.General, new SO_GiftData()).Item));
        }

        Assert.Equal(Draw(), Draw());
    }

    [Fact]
    public void AGift_StoresAsItsFourKeys_WithNumbersForItsKinds()
    {
        ItemAssets.Register();
        var gift = new Gift { GiftName = "Mini Bomb", Type = GiftTypes.Timer, Item = CurrencyItems.MiniBomb, Amount = 1 };
        // The sprite resolves, yet the JSON below has no key for it: it is looked up from the item
        // and not stored.
        Assert.NotNull(gift.GiftSprite);

        var json = JsonSerializer.Serialize(gift);

        // Enums are stored as numbers, so renumbering GiftTypes or CurrencyItems would change the
        // meaning of gifts already saved.
        Assert.Equal("""{"GiftName":"Mini Bomb","Type":1,"Item":2,"Amount":1}""", json);
        var back = JsonSerializer.Deserialize<Gift>("""{"GiftName":"","Type":0,"Item":5,"Amount":30}""")!;
        Assert.Equal((CurrencyItems.Coin, 30, GiftTypes.General), (back.Item, back.Amount, back.Type));
    }

    [Fact]
    public void EveryItem_HasAPicture()
    {
        ItemAssets.Register();

        // Goes through the enum itself, so a newly added item without a picture fails here.
        Assert.All(Enum.GetValues<CurrencyItems>(), item => Assert.NotNull(new Gift { Item = item }.GiftSprite));
        Assert.Empty(LogCapture.Errors);
    }
}
