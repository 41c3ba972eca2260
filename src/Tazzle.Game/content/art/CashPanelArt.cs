/*
 * Draws the windows, buttons, icons, bank notes and other pictures of the cash screens from
 * formulas. Reading a property forces its Lazy field, which runs the drawing on the first read and
 * then hands out that same Sprite. A drawing gives Sprite.Generate a callback that works out one
 * pixel, usually from signed distances in pixels, negative inside, which Coverage turns into
 * alpha. Icon makes white shapes to be tinted, while Paint is for pictures with their own colours,
 * stacked back to front with Over. Coordinates start at the bottom left and y points up.
 */
using System.Numerics;
using static Tazzle.Content.Art.Shapes;

namespace Tazzle.Content.Art;

/// <summary>The cash screens' pictures, drawn once from distance fields with anti-aliased edges.</summary>
[KeptAcrossResets("its pictures drawn once per process; every run draws the same")]
public static class CashPanelArt
{
    /// <summary>Corner radius of windows (cards use <see cref="CardRadius"/>); the sprite's border, so corners keep their size when stretched.</summary>
    public const int WindowRadius = 28;

    /// <summary>Height of a raised button's darker lip, in sprite pixels.</summary>
    public const int ButtonLip = 7;

    /// <summary>How far a window's soft shadow reaches past its edge.</summary>
    public const int ShadowSpread = 18;

    /// <summary>
    /// Passed to every Sprite.Generate call here, so the 128 pixel wide bills measure 1.28 units.
    /// </summary>
    private const float ArtPixelsPerUnit = 100f;
    private const int CardRadius = 20;
    private const int ButtonRadius = 22;

    /// <summary>Pixels between a sliced sprite's borders: the part that stretches must not be empty.</summary>
    private const int SliceCentre = 4;

    /// <summary>
    /// Lazy runs a factory on the first read of Value and lets only one thread do so; an exception
    /// from it is kept and thrown again on later reads. A factory should use only fixed inputs,
    /// since its first result stays.
    /// </summary>
    private static readonly Lazy<Sprite> WindowSprite = new(static () => Rounded("pp-window", WindowRadius));
    private static readonly Lazy<Sprite> CardSprite = new(static () => Rounded("pp-card", CardRadius));
    private static readonly Lazy<Sprite> PillSprite = new(static () => Rounded("pp-pill", 30));
    private static readonly Lazy<Sprite> ButtonSprite = new(static () => RaisedButton("pp-button"));
    private static readonly Lazy<Sprite> ShadowSprite = new(static () => SoftShadow("pp-shadow"));
    private static readonly Lazy<Sprite> DiscSprite = new(static () => Icon("pp-disc", 96, 96, static p => Coverage(Circle(p, new Vector2(48, 48), 46))));
    /// <summary>
    /// The corner radius equals the half height of 10, so the ends are full half circles. No border
    /// is passed, so the ends would stretch along with the rest.
    /// </summary>
    private static readonly Lazy<Sprite> BarSprite = new(static () => Icon("pp-bar", 320, 22, static p => Coverage(RoundBox(p, new Vector2(160, 11), new Vector2(159, 10), 10))));
    /// <summary>
    /// Taking 5 from the distance to a line gives a stroke 10 pixels wide with round ends, and
    /// MathF.Min joins the two strokes at (27, 19).
    /// </summary>
    private static readonly Lazy<Sprite> CheckSprite = new(static () => Icon("pp-check", 64, 64, static p =>
        Coverage(MathF.Min(Segment(p, new Vector2(14, 33), new Vector2(27, 19)), Segment(p, new Vector2(27, 19), new Vector2(51, 46))) - 5f)));
    private static readonly Lazy<Sprite> CrossSprite = new(static () => Icon("pp-cross", 64, 64, static p =>
        Coverage(MathF.Min(Segment(p, new Vector2(17, 17), new Vector2(47, 47)), Segment(p, new Vector2(17, 47), new Vector2(47, 17))) - 5f)));
    /// <summary>
    /// Taking 1 from the distance grows the triangle by a pixel and rounds its corners.
    /// </summary>
    private static readonly Lazy<Sprite> PlaySprite = new(static () => Icon("pp-play", 64, 64, static p =>
        Coverage(Triangle(p, new Vector2(20, 12), new Vector2(20, 52), new Vector2(52, 32)) - 1f)));
    private static readonly Lazy<Sprite> ChevronSprite = new(static () => Icon("pp-chevron", 64, 64, static p =>
        Coverage(MathF.Min(Segment(p, new Vector2(24, 14), new Vector2(42, 32)), Segment(p, new Vector2(42, 32), new Vector2(24, 50))) - 6f)));
    private static readonly Lazy<Sprite> ClockSprite = new(static () => Icon("pp-clock", 64, 64, static p =>
    {
        var c = new Vector2(32, 32);
        // MathF.Abs turns the disc into its outline, and the 4 gives it thickness: the ring covers
        // radii 20 to 28.
        var ring = MathF.Abs(Circle(p, c, 24)) - 4f;
        var hands = MathF.Min(Segment(p, c, new Vector2(32, 48)), Segment(p, c, new Vector2(44, 32))) - 3f;
        return Coverage(MathF.Min(ring, hands));
    }));
    private static readonly Lazy<Sprite> EnvelopeSprite = new(static () => Icon("pp-envelope", 64, 48, static p =>
    {
        var frame = MathF.Abs(RoundBox(p, new Vector2(32, 24), new Vector2(28, 19), 5)) - 3f;
        // The two strokes meet at (32, 21), below the middle, and form the V of the flap.
        var flap = MathF.Min(Segment(p, new Vector2(7, 40), new Vector2(32, 21)), Segment(p, new Vector2(32, 21), new Vector2(57, 40))) - 3f;
        return Coverage(MathF.Min(frame, flap));
    }));
    private static readonly Lazy<Sprite> CardIconSprite = new(static () => Icon("pp-cardicon", 64, 46, static p =>
    {
        var body = RoundBox(p, new Vector2(32, 23), new Vector2(29, 20), 6);
        var stripe = MathF.Abs(p.Y - 31) - 4f;
        var chip = RoundBox(p, new Vector2(16, 15), new Vector2(6, 4), 2);
        // The maximum with a negated distance cuts a shape out: the stripe (y from 27 to 35) and
        // the chip become transparent holes in the body, so the background shows through.
        return Coverage(MathF.Max(body, -MathF.Min(stripe, chip)));
    }));
    private static readonly Lazy<Sprite> BillSprite = new(static () => DrawBills("pp-bill"));
    private static readonly Lazy<Sprite> CoinSprite = new(static () => DrawCoin("pp-coin"));
    private static readonly Lazy<Sprite> GiftSprite = new(static () => DrawGiftBox("pp-gift"));
    private static readonly Lazy<Sprite> RaysSprite = new(static () => DrawRays("pp-rays"));
    private static readonly Lazy<Sprite> SparkleSprite = new(static () => Icon("pp-sparkle", 48, 48, static p =>
    {
        var d = p - new Vector2(24, 24);
        // Square roots pull the sides inwards: the star reaches 4.6² = 21.2 pixels along an axis,
        // but on a diagonal only 2.3² = 5.3 in x and y.
        var star = MathF.Pow(MathF.Abs(d.X), 0.5f) + MathF.Pow(MathF.Abs(d.Y), 0.5f) - 4.6f;
        // The value is no pixel distance and changes slowly near the tips, so it is multiplied by
        // 4 to sharpen the edge.
        return Coverage(star * 4f);
    }));

    public static Sprite Window => WindowSprite.Value;

    public static Sprite Card => CardSprite.Value;

    public static Sprite Pill => PillSprite.Value;

    public static Sprite Button => ButtonSprite.Value;

    public static Sprite Shadow => ShadowSprite.Value;

    public static Sprite Disc => DiscSprite.Value;

    public static Sprite Bar => BarSprite.Value;

    public static Sprite Check => CheckSprite.Value;

    public static Sprite Cross => CrossSprite.Value;

    public static Sprite Play => PlaySprite.Value;

    /// <summary>"More": an open angle, so only what starts a video carries the play sign.</summary>
    public static Sprite Chevron => ChevronSprite.Value;

    public static Sprite Clock => ClockSprite.Value;

    public static Sprite Envelope => EnvelopeSprite.Value;

    public static Sprite CardIcon => CardIconSprite.Value;

    public static Sprite Bill => BillSprite.Value;

    public static Sprite Coin => CoinSprite.Value;

    public static Sprite Gift => GiftSprite.Value;

    public static Sprite Rays => RaysSprite.Value;

    public static Sprite Sparkle => SparkleSprite.Value;

    /// <summary>
    /// Makes a sliced rounded square just large enough for its corners. Radius 28 gives 64 pixels:
    /// two borders of 30 and the 4 that stretch. The box stops 1 pixel short of the sprite's edge
    /// to leave room for smoothing, so each corner ends at pixel 29, inside the border.
    /// </summary>
    private static Sprite Rounded(string name, int radius)
    {
        var size = radius * 2 + 4 + SliceCentre;
        var half = size / 2f;
        return Icon(name, size, size, p => Coverage(RoundBox(p, new Vector2(half, half), new Vector2(half - 1, half - 1), radius)), new Vector4(radius + 2));
    }

    /// <summary>A face over a darker lip, grey so the image colour tints it; the lip stays in the bottom border.</summary>
    private static Sprite RaisedButton(string name)
    {
        // The sprite is 52 by 59 pixels; the extra 7 in height let the same rounded box be drawn
        // twice, one copy above the other.
        const int w = ButtonRadius * 2 + 4 + SliceCentre;
        const int h = ButtonRadius * 2 + ButtonLip + 4 + SliceCentre;
        return Sprite.Generate(name, w, h, (u, v) =>
        {
            var p = new Vector2(u * w, v * h);
            var halfW = w / 2f - 1;
            // Half height of one copy, (59 - 7) / 2 - 1 = 25: the lip covers y from 1 to 51 and
            // the face y from 8 to 58, so 7 pixels of lip show below.
            var faceHalfH = (h - ButtonLip) / 2f - 1;
            var lip = Coverage(RoundBox(p, new Vector2(w / 2f, faceHalfH + 1), new Vector2(halfW, faceHalfH), ButtonRadius));
            var face = Coverage(RoundBox(p, new Vector2(w / 2f, faceHalfH + 1 + ButtonLip), new Vector2(halfW, faceHalfH), ButtonRadius));
            // Brightens the face from 0.9 at the height of the lip to 1 at the top.
            var gloss = 0.9f + 0.1f * Math.Clamp((p.Y - ButtonLip) / (h - ButtonLip), 0f, 1f);
            var shade = Color.Lerp(new Color(0.68f, 0.68f, 0.68f), new Color(gloss, gloss, gloss), face);
            // The larger coverage is the union of both copies; the face's coverage alone would
            // make the lip transparent.
            return shade.WithAlpha(MathF.Max(lip, face));
        }, ArtPixelsPerUnit, new Vector4(ButtonRadius + 2, ButtonRadius + ButtonLip + 2, ButtonRadius + 2, ButtonRadius + 2));
    }

    private static Sprite SoftShadow(string name)
    {
        // Room for the window's corner plus the spread on both sides: (28 + 18) * 2 + 8 = 100
        // pixels.
        const int size = (WindowRadius + ShadowSpread) * 2 + 4 + SliceCentre;
        const float half = size / 2f;
        return Icon(name, size, size, p =>
        {
            // The box is inset by the spread, so the distance reaches 18 just at the sprite's edge
            // and the shadow ends there without a visible cut.
            var d = RoundBox(p, new Vector2(half, half), new Vector2(half - ShadowSpread, half - ShadowSpread), WindowRadius);
            // Full strength inside the box, then a fall to 0 over the spread. Squaring softens it:
            // 9 pixels out, t is 0.5 and alpha 0.25.
            var t = Math.Clamp(1f - d / ShadowSpread, 0f, 1f);
            return t * t;
        }, new Vector4(WindowRadius + ShadowSpread + 2));
    }

    /// <summary>Two bank notes, the front one with a light frame and a medallion where the "$" label goes.</summary>
    private static Sprite DrawBills(string name)
    {
        const int w = 128;
        const int h = 96;
        return Paint(name, w, h, p =>
        {
            // Turning the sample point turns the drawn note the other way: 0.22 tilts the back
            // note clockwise and -0.08 tilts the front one slightly anticlockwise.
            var backP = Rotate(p - new Vector2(66, 54), 0.22f);
            var frontP = Rotate(p - new Vector2(62, 44), -0.08f);
            var color = Color.Clear;
            // Painting order is stacking order: back note, front note, frame, medallion.
            color = Over(color, Palette.Cash.DeepGreen, Coverage(RoundBox(backP, Vector2.Zero, new Vector2(52, 28), 6)));
            color = Over(color, Palette.Cash.BillFront, Coverage(RoundBox(frontP, Vector2.Zero, new Vector2(54, 30), 6)));
            color = Over(color, Palette.Cash.BillFrame, Coverage(MathF.Abs(RoundBox(frontP, Vector2.Zero, new Vector2(47, 23), 4)) - 1.6f));
            color = Over(color, Palette.Cash.BillMedal, Coverage(Circle(frontP, Vector2.Zero, 17)));
            return color;
        });
    }

    private static Sprite DrawCoin(string name)
    {
        const int s = 96;
        return Paint(name, s, s, p =>
        {
            var c = new Vector2(48, 48);
            var color = Over(Color.Clear, Palette.Cash.GoldRim, Coverage(Circle(p, c, 45)));
            color = Over(color, Palette.Cash.Gold, Coverage(Circle(p, c, 38)));
            // The last factor limits the shine to the inner gold disc. Its far side lies 15.6 + 22
            // = 37.6 pixels from the centre, so a larger or further moved shine would otherwise
            // spill onto the rim.
            var gloss = Coverage(Circle(p, c + new Vector2(-10, 12), 22)) * 0.55f * Coverage(Circle(p, c, 38));
            return Over(color, Palette.Cash.GoldShine, gloss);
        });
    }

    private static Sprite DrawGiftBox(string name)
    {
        const int s = 128;
        return Paint(name, s, s, p =>
        {
            var color = Color.Clear;
            color = Over(color, Palette.Cash.Green, Coverage(RoundBox(p, new Vector2(64, 42), new Vector2(44, 34), 8)));
            color = Over(color, Palette.Cash.DeepGreen, Coverage(RoundBox(p, new Vector2(64, 80), new Vector2(52, 12), 7)));
            // The maximum keeps only what lies in both shapes: an 18 pixel wide vertical strip,
            // ended by the box at y 16 and 96.
            color = Over(color, Palette.Cash.Gold, Coverage(MathF.Max(MathF.Abs(p.X - 64) - 9f, RoundBox(p, new Vector2(64, 56), new Vector2(60, 40), 8))));
            // Stretching y by 1.5 before measuring flattens the ring into an ellipse, 14 wide and
            // about 9.3 high in radius; its stroke gets thinner vertically by the same factor.
            var loopL = MathF.Abs(Circle(Scale(p - new Vector2(46, 101), 1f, 1.5f), Vector2.Zero, 14)) - 5f;
            var loopR = MathF.Abs(Circle(Scale(p - new Vector2(82, 101), 1f, 1.5f), Vector2.Zero, 14)) - 5f;
            color = Over(color, Palette.Cash.Gold, Coverage(MathF.Min(loopL, loopR)));
            // The knot comes last because it covers the place where the two loops meet.
            color = Over(color, Palette.Cash.GoldRim, Coverage(Circle(p, new Vector2(64, 94), 9)));
            return color;
        });
    }

    /// <summary>Soft light rays fading outwards, drawn behind a prize.</summary>
    private static Sprite DrawRays(string name)
    {
        const int s = 256;
        const int count = 12;
        return Sprite.Generate(name, s, s, static (u, v) =>
        {
            var d = new Vector2(u - 0.5f, v - 0.5f);
            // Scaled so that 1 is the middle of a sprite edge; the corners lie beyond it, where
            // both fade and glow are 0.
            var r = d.Length() * 2f;
            var angle = MathF.Atan2(d.Y, d.X);
            // The cosine peaks 12 times per turn, which makes 12 rays, each about 13 of its 30
            // degrees wide. The count must be whole, or the pattern would break where Atan2 jumps
            // from π to -π.
            var wedge = MathF.Cos(angle * count) > 0.2f ? 1f : 0f;
            var fade = Math.Clamp(1f - r, 0f, 1f);
            var glow = MathF.Max(0f, 1f - r * 1.8f);
            return new Color(1f, 0.84f, 0.32f, fade * fade * (0.5f * wedge) + glow * 0.55f);
        }, ArtPixelsPerUnit);
    }

    /// <summary>A white shape with coverage <paramref name="alpha"/>, tinted by the image colour.</summary>
    private static Sprite Icon(string name, int w, int h, Func<Vector2, float> alpha, Vector4 border = default) =>
        Sprite.Generate(name, w, h, (u, v) => Color.White.WithAlpha(alpha(new Vector2(u * w, v * h))), ArtPixelsPerUnit, border);

    private static Sprite Paint(string name, int w, int h, Func<Vector2, Color> color) =>
        Sprite.Generate(name, w, h, (u, v) => color(new Vector2(u * w, v * h)), ArtPixelsPerUnit);

    /// <summary>
    /// Signed distance from p to a box with centre c, half size half and corner radius r, which
    /// should not exceed the smaller half size. With half (10, 10) and r 4, the centre gives -10,
    /// the side point (10, 0) gives 0 and the corner (10, 10) gives about 1.66, outside the
    /// rounding.
    /// </summary>
    private static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - c) - (half - new Vector2(r));
        // The first term measures points beyond the inner, unrounded box; the second is negative
        // only within it. Taking r then moves the edge outwards.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>
    /// Distance from p to the nearest point of the line from a to b, never negative. The ends must
    /// differ, because the projection divides by the squared length.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping keeps the nearest point between the ends, which also gives strokes their round
        // caps.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Signed distance to a triangle given anticlockwise or clockwise; edges as half-planes.</summary>
    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // A point inside lies on the same side of all three edges, and which side depends on the
        // winding, so both are tested. Points on an edge count as inside.
        var inside = Edge(p, a, b) <= 0 && Edge(p, b, c) <= 0 && Edge(p, c, a) <= 0
            || Edge(p, a, b) >= 0 && Edge(p, b, c) >= 0 && Edge(p, c, a) >= 0;
        var d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        return inside ? -d : d;
    }

    /// <summary>
    /// Cross product whose sign tells the side: positive when p is left of the direction from a to
    /// b, 0 on the line.
    /// </summary>
    private static float Edge(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static Vector2 Rotate(Vector2 p, float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
    }

    /// <summary>
    /// Scales the sample point, so a factor above 1 makes the drawn shape smaller along that axis.
    /// </summary>
    private static Vector2 Scale(Vector2 p, float x, float y) => new(p.X * x, p.Y * y);

    /// <summary>Straight-alpha "over": <paramref name="src"/> with coverage <paramref name="a"/> on top of <paramref name="dst"/>.</summary>
    private static Color Over(Color dst, Color src, float a)
    {
        // The alpha of src is not read; only a counts. With a and dst.A both 0.5, outA is 0.75 and
        // the result is two thirds src and one third dst.
        var outA = a + dst.A * (1f - a);
        // Nothing is visible here, and the divisions below would be by zero.
        if (outA <= 0f)
        {
            return Color.Clear;
        }

        var r = (src.R * a + dst.R * dst.A * (1f - a)) / outA;
        var g = (src.G * a + dst.G * dst.A * (1f - a)) / outA;
        var b = (src.B * a + dst.B * dst.A * (1f - a)) / outA;
        return new Color(r, g, b, outA);
    }
}
