/*
 * Builds the item sprites from signed distances: a painter takes a point, measures how far it lies
 * outside each shape (negative inside) and stacks colours from back to front with Shapes.Over. A
 * picture property reads its Lazy field, which runs Shapes.Draw with the painter on first access
 * and then returns the same sprite. In the painters MathF.Min joins shapes and MathF.Max
 * intersects them, while Layer adds the ink edge and Star supplies the spiky outlines. Face stands
 * apart: it takes its colours from the caller and keeps no sprite here.
 */
using System.Numerics;

namespace Tazzle.Content.Art;

/// <summary>
/// The pictures of the items, generated once: the five power-up icons (also the gifts' pictures), the coin,
/// the video sign, the power-up buttons' faces and the gift boxes. Icons carry a dark outline so they read
/// on any face colour; sizes are in sprite pixels around the centre, y up.
/// </summary>
[KeptAcrossResets("its pictures drawn once per process; every run draws the same")]
public static class ItemIcons
{
    /// <summary>
    /// The painters work with absolute pixel offsets, so changing this size alters the empty margin
    /// around a picture and not the scale of its shapes.
    /// </summary>
    public const int IconPixels = 128;
    public const int FacePixels = 96;
    /// <summary>
    /// Added outside a shape's edge by Layer, so a shape needs this much free room before the
    /// sprite's border.
    /// </summary>
    private const float Outline = 4.5f;
    private const float FaceRadius = 24f;
    private const float FaceRim = 3.5f;

    private static readonly Lazy<Sprite> HammerSprite = new(static () => Shapes.Draw("item-hammer", IconPixels, Hammer));
    private static readonly Lazy<Sprite> BlasterSprite = new(static () => Shapes.Draw("item-blaster", IconPixels, Blaster));
    private static readonly Lazy<Sprite> MiniBombSprite = new(static () => Shapes.Draw("item-minibomb", IconPixels, static p => Bomb(p, 27f, false)));
    private static readonly Lazy<Sprite> MajorBombSprite = new(static () => Shapes.Draw("item-majorbomb", IconPixels, static p => Bomb(p, 36f, true)));
    private static readonly Lazy<Sprite> X2Sprite = new(static () => Shapes.Draw("item-x2", IconPixels, X2));
    private static readonly Lazy<Sprite> CoinSprite = new(static () => Shapes.Draw("item-coin", 64, Coin));
    private static readonly Lazy<Sprite> VideoSprite = new(static () => Shapes.Draw("item-video", 64, Video));
    /// <summary>
    /// Radius 27 plus the 4.5 outline reaches 31.5, just inside the 32 pixels from centre to border
    /// of this 64-pixel sprite.
    /// </summary>
    private static readonly Lazy<Sprite> BadgeSprite = new(static () => Shapes.Draw("item-badge", 64, static p =>
        Layer(Color.Clear, Shapes.Circle(p, Vector2.Zero, 27f), Color.White, Palette.Items.OutlineInk)));
    private static readonly Lazy<Sprite> GiftSprite = new(static () => Shapes.Draw("item-gift", IconPixels, static p => GiftBox(p, Palette.Items.GiftRed, Palette.Items.GiftRedDeep, 0f)));
    private static readonly Lazy<Sprite> TimerGiftSprite = new(static () => Shapes.Draw("item-gift-timer", IconPixels, static p => GiftBox(p, Palette.Items.GiftTeal, Palette.Items.GiftTealDeep, 0f)));
    private static readonly Lazy<Sprite> OpenGiftSprite = new(static () => Shapes.Draw("item-gift-open", IconPixels, static p => GiftBox(p, Palette.Items.GiftRed, Palette.Items.GiftRedDeep, 1f)));
    private static readonly Lazy<Sprite> GlowSprite = new(static () => Shapes.Draw("item-glow", IconPixels, static p =>
    {
        // Fades to nothing at 62 pixels, short of the border at 64, so no square edge shows.
        // Squaring softens the falloff: at 31 pixels t is 0.5 and the alpha 0.25 * 0.85 = 0.21.
        var t = Math.Clamp(1f - p.Length() / 62f, 0f, 1f);
        return Palette.Items.FlameHot.WithAlpha(t * t * 0.85f);
    }));

    public static Sprite HammerIcon => HammerSprite.Value;

    public static Sprite BlasterIcon => BlasterSprite.Value;

    public static Sprite MiniBombIcon => MiniBombSprite.Value;

    public static Sprite MajorBombIcon => MajorBombSprite.Value;

    public static Sprite X2Icon => X2Sprite.Value;

    public static Sprite CoinIcon => CoinSprite.Value;

    public static Sprite VideoIcon => VideoSprite.Value;

    /// <summary>A white disc with a dark rim, tinted for count badges.</summary>
    public static Sprite Badge => BadgeSprite.Value;

    public static Sprite GiftBoxClosed => GiftSprite.Value;

    public static Sprite GiftBoxOpen => OpenGiftSprite.Value;

    public static Sprite TimerGiftBox => TimerGiftSprite.Value;

    /// <summary>A soft warm glow behind gifts.</summary>
    public static Sprite Glow => GlowSprite.Value;

    /// <summary>
    /// The last arm catches X2 and also any value not listed, so a power-up added to the enum shows
    /// the X2 picture until it gets an arm of its own.
    /// </summary>
    public static Sprite Icon(PowerUp power) => power switch
    {
        PowerUp.Hammer => HammerIcon,
        PowerUp.Blaster => BlasterIcon,
        PowerUp.MiniBomb => MiniBombIcon,
        PowerUp.MajorBomb => MajorBombIcon,
        _ => X2Icon,
    };

    /// <summary>A rounded square button face in <paramref name="top"/> fading to <paramref name="bottom"/>, with a light rim and a gloss.</summary>
    public static Sprite Face(string name, Color top, Color bottom) => Shapes.Draw(name, FacePixels, p =>
    {
        // One pixel short of the border, which leaves room for the softened edge.
        const float half = FacePixels / 2f - 1f;
        var d = Shapes.RoundBox(p, Vector2.Zero, new Vector2(half), FaceRadius);
        var shade = Color.Lerp(bottom, top, Math.Clamp(p.Y / FacePixels + 0.5f, 0f, 1f));
        var rim = Color.Lerp(top, Color.White, 0.55f);
        // The rim colour fills the whole face first; the shade then covers the same box shrunk by
        // FaceRim, which leaves a 3.5-pixel band of rim visible.
        var c = Shapes.Over(Color.Clear, rim, Shapes.Coverage(d));
        c = Shapes.Over(c, shade, Shapes.Coverage(d + FaceRim));
        var gloss = Shapes.RoundBox(p, new Vector2(0f, half * 0.55f), new Vector2(half - 12f, half * 0.28f), 14f);
        return Shapes.Over(c, Color.White.WithAlpha(0.16f), Shapes.Coverage(gloss));
    });

    /// <summary>Paints a shape of distance <paramref name="d"/> in <paramref name="fill"/> inside a dark outline.</summary>
    private static Color Layer(Color under, float d, Color fill, Color outline)
    {
        // Subtracting from a distance grows the shape. A point 3 pixels outside has d = 3, so the
        // outline (3 - 4.5 < 0) covers it and the fill does not. The ink must go down first, or it
        // would hide the fill.
        var c = Shapes.Over(under, outline, Shapes.Coverage(d - Outline));
        return Shapes.Over(c, fill, Shapes.Coverage(d));
    }

    private static Color Hammer(Vector2 p)
    {
        // Everything below is measured in this turned frame, so the tool is laid out upright and
        // its shading splits tilt along with it.
        var q = Shapes.Rotate(p, 38f);
        var handle = Shapes.Segment(q, new Vector2(0f, -48f), new Vector2(0f, 20f), 15f);
        var head = Shapes.RoundBox(q, new Vector2(0f, 28f), new Vector2(36f, 15f), 5f);
        var face = Shapes.RoundBox(q, new Vector2(30f, 28f), new Vector2(6f, 15f), 3f);
        // The clear fill adds nothing; this call lays down only a shared ink silhouette. Handle,
        // head and face are then painted on top, so no ink line runs where the handle meets the
        // head.
        var c = Layer(Color.Clear, MathF.Min(handle, head), Color.Clear, Palette.Items.OutlineInk);
        c = Shapes.Over(c, q.X > 3f ? Palette.Items.WoodShade : Palette.Items.Wood, Shapes.Coverage(handle));
        c = Shapes.Over(c, q.Y > 32f ? Color.White : Palette.Items.Steel, Shapes.Coverage(head));
        return Shapes.Over(c, Palette.Items.SteelShade, Shapes.Coverage(face));
    }

    /// <summary>Three arrows fanned upward from one point: everything flies up.</summary>
    private static Color Blaster(Vector2 p)
    {
        var origin = new Vector2(0f, -44f);
        // Infinity is the neutral start for a running minimum: the first arrow replaces it, and
        // the later ones join the union.
        var d = float.PositiveInfinity;
        foreach (var angle in (ReadOnlySpan<float>)[-38f, 0f, 38f])
        {
            var q = Shapes.Rotate(p - origin, angle);
            var length = angle == 0f ? 70f : 56f;
            // The shaft ends at length - 14, 6 pixels beyond the head's base at length - 20, so
            // the two overlap without a gap. The middle arrow is longer, 70 against 56.
            var shaft = Shapes.Segment(q, Vector2.Zero, new Vector2(0f, length - 14f), 12f);
            var head = Shapes.Polygon(q, new Vector2(-17f, length - 20f), new Vector2(17f, length - 20f), new Vector2(0f, length + 6f)) - 2f;
            d = MathF.Min(d, MathF.Min(shaft, head));
        }

        var blast = Shapes.Circle(p, origin, 13f);
        // One outline goes around the arrows and the blast together; outlining them one by one
        // would draw ink across their overlaps.
        var c = Layer(Color.Clear, MathF.Min(d, blast), Palette.Items.Flame, Palette.Items.OutlineInk);
        return Shapes.Over(c, Palette.Items.FlameHot, Shapes.Coverage(Shapes.Circle(p, origin, 7f)));
    }

    /// <summary>A round bomb with a fuse and a spark; the major one is larger and sits on a burst.</summary>
    private static Color Bomb(Vector2 p, float radius, bool burst)
    {
        var c = Color.Clear;
        var centre = new Vector2(-6f, -8f);
        if (burst)
        {
            c = Layer(c, Star(p - centre, 60f, 40f, 12), Palette.Items.Burst, Palette.Items.OutlineInk);
        }

        // All offsets scale with the radius except the last (10, 12), so the fuse sticks out
        // equally far from both bombs. For radius 36 the tip lands at about (32, 32).
        var tip = centre + new Vector2(radius * 0.78f, radius * 0.78f) + new Vector2(10f, 12f);
        // The fuse starts at 0.6 of the radius on both axes, about 0.85 of it along the diagonal,
        // so its root lies within the body and is painted over.
        var fuse = Shapes.Segment(p, centre + new Vector2(radius * 0.6f, radius * 0.6f), tip, 7f);
        var cap = Shapes.RoundBox(Shapes.Rotate(p - (centre + new Vector2(radius * 0.66f, radius * 0.66f)), -45f), Vector2.Zero, new Vector2(10f, 7f), 2f);
        var body = Shapes.Circle(p, centre, radius);
        // Fuse, cap and body first get the fuse colour within one outline; the next step repaints
        // body and cap, leaving only the free part of the fuse in that colour.
        c = Layer(c, MathF.Min(MathF.Min(fuse, cap), body), Palette.Items.Fuse, Palette.Items.OutlineInk);
        c = Shapes.Over(c, Palette.Items.BombBody, Shapes.Coverage(MathF.Min(body, cap)));
        var gloss = Shapes.Circle(p, centre + new Vector2(-radius * 0.38f, radius * 0.38f), radius * 0.22f);
        c = Shapes.Over(c, Palette.Items.BombGloss, Shapes.Coverage(gloss));
        // Painted last so the spark covers the fuse's end, and edged in flame colour instead of
        // ink so it seems to glow.
        c = Layer(c, Star(p - tip, 14f, 6f, 8), Palette.Items.FlameHot, Palette.Items.Flame);
        return c;
    }

    /// <summary>A bold "×2".</summary>
    private static Color X2(Vector2 p)
    {
        const float stroke = 12f;
        var cross = new Vector2(-27f, -6f);
        var times = MathF.Min(
            Shapes.Segment(p, cross + new Vector2(-14f, -14f), cross + new Vector2(14f, 14f), stroke),
            Shapes.Segment(p, cross + new Vector2(-14f, 14f), cross + new Vector2(14f, -14f), stroke));

        // The two: an arc over the top, a diagonal down to the left and a foot to the right.
        var bowl = new Vector2(22f, 16f);
        const float radius = 17f;
        // The arc is turned by 55 degrees and reaches 105 to either side, so its lower end is at
        // 55 - 105 = -50 degrees. arcEnd repeats that angle to start the diagonal there; change
        // these numbers together.
        var arc = Shapes.Arc(Shapes.Rotate(p - bowl, -55f), Vector2.Zero, radius, stroke, 105f * MathF.PI / 180f);
        var arcEnd = bowl + radius * new Vector2(MathF.Cos(-50f * MathF.PI / 180f), MathF.Sin(-50f * MathF.PI / 180f));
        var foot = new Vector2(4f, -30f);
        var two = MathF.Min(arc, MathF.Min(
            Shapes.Segment(p, arcEnd, foot, stroke),
            Shapes.Segment(p, foot, new Vector2(40f, -30f), stroke)));
        return Layer(Color.Clear, MathF.Min(times, two), Color.White, Palette.Items.OutlineInk);
    }

    private static Color Coin(Vector2 p)
    {
        var rim = Shapes.Circle(p, Vector2.Zero, 29f);
        var c = Shapes.Over(Color.Clear, Palette.Items.GoldDeep, Shapes.Coverage(rim));
        // The gradient runs from deep gold at y = -24 to full light at y = 16. The face has radius
        // 24, so its lowest point blends into the rim.
        c = Shapes.Over(c, Color.Lerp(Palette.Items.GoldDeep, Palette.Items.GoldLight, Math.Clamp(p.Y / 40f + 0.6f, 0f, 1f)), Shapes.Coverage(rim + 5f));
        return Shapes.Over(c, Palette.Items.GoldDeep, Shapes.Coverage(Star(p, 13f, 6f, 5)));
    }

    /// <summary>A green film badge with a white play sign.</summary>
    private static Color Video(Vector2 p)
    {
        var badge = Shapes.RoundBox(p, Vector2.Zero, new Vector2(28f, 21f), 8f);
        // Adding 2.7 shrinks the badge before the outline grows it by 4.5, so the ink ends only
        // 1.8 pixels outside the box: 29.8 across, within the 32 available.
        var c = Layer(Color.Clear, badge + Outline * 0.6f, Palette.Items.VideoGreen, Palette.Items.OutlineInk);
        var play = Shapes.Polygon(p, new Vector2(-8f, -11f), new Vector2(12f, 0f), new Vector2(-8f, 11f)) - 1.5f;
        return Shapes.Over(c, Color.White, Shapes.Coverage(play));
    }

    /// <summary>A wrapped box with a ribbon and a bow; <paramref name="open"/> 1 lifts and tilts the lid.</summary>
    private static Color GiftBox(Vector2 p, Color body, Color deep, float open)
    {
        // An open box is drawn smaller and lower, so its lifted lid stays inside the picture.
        p = (p + new Vector2(0f, 12f * open)) / (1f - 0.2f * open);
        var lidCentre = new Vector2(-10f * open, 22f + 22f * open);
        var lidP = Shapes.Rotate(p - lidCentre, -18f * open);
        var box = Shapes.RoundBox(p, new Vector2(0f, -20f), new Vector2(40f, 30f), 6f);
        var lid = Shapes.RoundBox(lidP, Vector2.Zero, new Vector2(47f, 12f), 5f);
        // The bow is placed in the lid's own frame, so it lifts and tilts with the lid.
        var bowP = lidP - new Vector2(0f, 12f);
        // Scaling the point by 0.8 and 1.2 stretches each circle of radius 12 into an ellipse 15
        // wide and 10 high from its centre.
        var loop = new Vector2(0.8f, 1.2f);
        var bow = MathF.Min(
            Shapes.Circle((bowP - new Vector2(-15f, 9f)) * loop, Vector2.Zero, 12f),
            Shapes.Circle((bowP - new Vector2(15f, 9f)) * loop, Vector2.Zero, 12f));
        var c = Color.Clear;
        if (open > 0f)
        {
            // The light from inside goes down before the box and lid, so they cover part of it and
            // it shows in the gap between them.
            c = Shapes.Over(c, Palette.Items.FlameHot.WithAlpha(0.55f), Shapes.Coverage(Shapes.Circle(p, new Vector2(0f, 14f), 34f)));
        }

        c = Layer(c, MathF.Min(MathF.Min(box, lid), bow), body, Palette.Items.OutlineInk);
        // Intersecting with the box keeps the shade to its lowest 20 units, from -50 to -30; the
        // ribbons below are clipped to box and lid in the same way.
        c = Shapes.Over(c, deep, Shapes.Coverage(MathF.Max(box, p.Y + 30f)));
        c = Shapes.Over(c, Palette.Items.GoldLight, Shapes.Coverage(MathF.Max(box, MathF.Abs(p.X) - 7f)));
        c = Shapes.Over(c, Palette.Items.GoldLight, Shapes.Coverage(MathF.Max(lid, MathF.Abs(lidP.X) - 8f)));
        c = Shapes.Over(c, Palette.Items.GoldDeep, Shapes.Coverage(bow));
        return Shapes.Over(c, Palette.Items.GoldLight, Shapes.Coverage(bow + 4f));
    }

    /// <summary>A star of <paramref name="points"/> tips between an inner and an outer radius (an approximate distance).</summary>
    private static float Star(Vector2 p, float outer, float inner, int points)
    {
        var angle = MathF.Atan2(p.Y, p.X) + MathF.PI / 2f;
        var sector = 2f * MathF.PI / points;
        // The double remainder brings negative angles into 0 to 1 of a sector. t is then 1 at the
        // sector's borders, where the tips are, and 0 midway. With the coin's radii 13 and 6, t =
        // 0.5 gives a reach of 6 + 7 * 0.25 = 7.75; the square pulls the sides inward.
        var t = MathF.Abs(((angle % sector) + sector) % sector / sector - 0.5f) * 2f;
        var reach = float.Lerp(inner, outer, t * t);
        return p.Length() - reach;
    }
}
