using Tazzle.Content.Art;
using Tazzle.Gameplay.Board;

namespace Tazzle.Content.Catalogues;

/// <summary>
/// The ball catalogue: one record per <see cref="POT"/> member, in <see cref="POT"/> order, so a record's
/// position is its value class. Built once; records are shared by every scene.
/// </summary>
public static class BallCatalogue
{
    /// <summary>Uniform scale of the 2 ball; each value class above adds <see cref="SizeStep"/>.</summary>
    public const float SmallestSize = 0.135f;
    public const float SizeStep = 0.0075f;
    public const float RainbowSize = 0.15f;
    public const float PPBombSize = 0.16f;

    /// <summary>A 2 ball weighs 1; heavier balls weigh as their area grows.</summary>
    public const float SmallestMass = 1f;

    [KeptAcrossResets("the ball records, made once per process; they cannot change")]
    private static readonly Lazy<IReadOnlyList<SO_Ball>> Built = new(Build);

    /// <summary>Index = <see cref="POT"/> number: 17 numbered records (2 … 131072), then Rainbow and PPBomb.</summary>
    public static IReadOnlyList<SO_Ball> Records => Built.Value;

    public static SO_Ball Of(POT pot) => Records[(int)pot];

    public static float SizeOf(POT pot) => pot switch
    {
        POT.Rainbow => RainbowSize,
        POT.PPBomb => PPBombSize,
        _ => SmallestSize + SizeStep * (int)pot,
    };

    private static IReadOnlyList<SO_Ball> Build()
    {
        var records = new List<SO_Ball>();
        for (var k = 0; k < ChainCalculator.TotalBalls; k++)
        {
            var pot = (POT)k;
            var color = Palette.Balls.Values[k];
            var size = SizeOf(pot);
            var relative = size / SmallestSize;
            records.Add(new SO_Ball
            {
                Id = pot.ToString(),
                BallValue = 2 << k,
                BallType = BallType.Number,
                BallPOT = pot,
                BallMass = SmallestMass * relative * relative,
                BallSize = size,
                BallSprite = BallSprites.Disc("ball-" + pot, color),
                EffectColor = color,
                IsMaxBall = pot == POT.P131072,
            });
        }

        records.Add(new SO_Ball
        {
            Id = nameof(POT.Rainbow),
            BallType = BallType.Rainbow,
            BallPOT = POT.Rainbow,
            BallMass = SmallestMass,
            BallSize = RainbowSize,
            BallSprite = BallSprites.RainbowDisc("ball-Rainbow"),
            EffectColor = Color.White,
        });
        records.Add(new SO_Ball
        {
            Id = nameof(POT.PPBomb),
            BallType = BallType.PPBomb,
            BallPOT = POT.PPBomb,
            BallMass = SmallestMass,
            BallSize = PPBombSize,
            BallSprite = BallSprites.Disc("ball-PPBomb", Palette.Balls.PPBomb),
            EffectColor = Palette.Balls.PPBomb,
        });
        return records;
    }
}
