/*
 * Paints the splash and menu sprites from signed distances, where a negative value means inside
 * the shape. Each property reads a Lazy field, so its picture is drawn on first access and shared
 * from then on. The shape methods take a point around the sprite's centre and return its colour,
 * joining shapes with MathF.Min and clipping them with MathF.Max. Where colours overlap, Over
 * stacks them, so the order of those calls decides what is in front.
 */
using System.Numerics;
using static Tazzle.Content.Art.Shapes;

namespace Tazzle.Content.Art;

/// <summary>
/// The pictures of the splash and menu screens, generated once: white shapes tinted where they are used,
/// and the coloured gift boxes.
/// </summary>
[KeptAcrossResets("its pictures drawn once per process; every run draws the same")]
public static class MenuArt
{
    public const int IconPixels = 96;
    public const float ButtonRadius = 30f;

    /// <summary>
    /// The colour depends on height alone, so four columns are enough however wide the picture is
    /// stretched.
    /// </summary>
    private static readonly Lazy<Sprite> SkySprite = new(() =>
        Sprite.Generate("menu-sky", 4, 256, (_, v) => Color.Lerp(Palette.Sky.Bottom, Palette.Sky.Top, v), 100f));

    private static readonly Lazy<Sprite> ButtonSprite = new(() => RoundedButton("menu-button", ButtonRadius));
    private static readonly Lazy<Sprite> DiscSprite = new(() => Draw("menu-disc", 64, p => Color.White.WithAlpha(Coverage(Circle(p, Vector2.Zero, 30f)))));
    private static readonly Lazy<Sprite> PlaySprite = new(() => Draw("icon-play", IconPixels, PlayShape));
    private static readonly Lazy<Sprite> GearSprite = new(() => Draw("icon-gear", IconPixels, GearShape));
    private static readonly Lazy<Sprite> VideoSprite = new(() => Draw("icon-video", IconPixels, VideoShape));
    private static readonly Lazy<Sprite> GiftClosedSprite = new(() => Draw("icon-gift-closed", IconPixels, p => GiftShape(p, open: false)));
    private static readonly Lazy<Sprite> GiftOpenSprite = new(() => Draw("icon-gift-open", IconPixels, p => GiftShape(p, open: true)));

    /// <summary>A vertical gradient from <see cref="Palette.Sky.Bottom"/> to <see cref="Palette.Sky.Top"/>, stretched over the screen.</summary>
    public static Sprite Sky => SkySprite.Value;

    /// <summary>A rounded button face with a light top and a darker lip, drawn sliced.</summary>
    public static Sprite Button => ButtonSprite.Value;

    public static Sprite Disc => DiscSprite.Value;

    public static Sprite Play => PlaySprite.Value;

    public static Sprite Gear => GearSprite.Value;

    public static Sprite Video => VideoSprite.Value;

    public static Sprite GiftClosed => GiftClosedSprite.Value;

    public static Sprite GiftOpen => GiftOpenSprite.Value;

    private static Sprite RoundedButton(string name, float radius)
    {
        // For radius 30 the sprite is 64 pixels wide and each border 31, which leaves two pixels
        // in the middle to stretch. The border must cover the whole corner, or slicing would
        // distort the curve.
        var size = (int)(radius * 2f) + 4;
        var half = size / 2f - 1f;
        var border = radius + 1f;
        return Draw(name, size, p =>
        {
            var inside = Coverage(RoundBox(p, Vector2.Zero, new Vector2(half), radius));

            // Light at the top, a darker band along the bottom edge: reads as a raised key.
            var t = (p.Y + half) / (2f * half);
            // The lip takes the lowest 22 percent, about 14 of 62 pixels; above it the shade
            // climbs from 0.92 to 1 at the top. Only greys are used, so a tint keeps the relief.
            var shade = t < 0.22f ? 0.72f : 0.9f + 0.1f * t;
            return new Color(shade, shade, shade, inside);
        }, new Vector4(border));
    }

    private static Color PlayShape(Vector2 p)
    {
        // Subtracting 4 grows the triangle by that many pixels and rounds its corners.
        var d = Polygon(p, new Vector2(-22, -30), new Vector2(32, 0), new Vector2(-22, 30)) - 4f;
        return Color.White.WithAlpha(Coverage(d));
    }

    private static Color GearShape(Vector2 p)
    {
        const int teeth = 8;
        var angle = MathF.Atan2(p.Y, p.X);
        // The cosine peaks once per tooth. Scaling and clamping flatten it into tops at radius 39
        // and gaps at 30, with short slopes between. A whole number of teeth is needed for the
        // pattern to close where the angle jumps from pi to -pi.
        var tooth = Math.Clamp(MathF.Cos(angle * teeth) * 3f + 0.5f, 0f, 1f);
        var outer = p.Length() - (30f + 9f * tooth);
        // Negating the circle makes its inside count as outside, so the maximum below cuts the
        // hole out of the gear.
        var hole = -Circle(p, Vector2.Zero, 13f);
        return Color.White.WithAlpha(Coverage(MathF.Max(outer, hole)));
    }

    private static Color VideoShape(Vector2 p)
    {
        var body = RoundBox(p, new Vector2(-8, 0), new Vector2(26, 20), 7f);
        // The lens starts at x = 16 while the body ends at 18, so the two join without a gap.
        var lens = Polygon(p, new Vector2(16, -4), new Vector2(38, -18), new Vector2(38, 18), new Vector2(16, 4)) - 2f;
        var shape = Color.White.WithAlpha(Coverage(MathF.Min(body, lens)));
        var play = Polygon(p, new Vector2(-16, -10), new Vector2(2, 0), new Vector2(-16, 10)) - 1.5f;
        // The play sign is painted in the button's violet, not cut out, so this part of the icon
        // is not white.
        return Over(shape, Palette.Menu.ButtonViolet, Coverage(play));
    }

    private static Color GiftShape(Vector2 p, bool open)
    {
        var c = Color.Clear;
        var body = RoundBox(p, new Vector2(0, -14), new Vector2(30, 24), 4f);
        c = Over(c, Palette.Menu.GiftBoxRed, Coverage(body));
        c = Over(c, Palette.Menu.Gold, Coverage(MathF.Max(body, MathF.Abs(p.X) - 6f)));

        // The lid sits on the box, or flies up and tilts when open.
        var lidAt = open ? Rotate(p - new Vector2(-6, 22), -18f) : p - new Vector2(0, 14);
        var lid = RoundBox(lidAt, Vector2.Zero, new Vector2(35, 8), 3f);
        c = Over(c, Palette.Menu.GiftLidRed, Coverage(lid));
        c = Over(c, Palette.Menu.GiftRibbonShade, Coverage(MathF.Max(lid, MathF.Abs(lidAt.X) - 6f)));

        var knot = lidAt - new Vector2(0, 12);
        var bow = MathF.Min(Circle(knot, new Vector2(-9, 2), 7f), Circle(knot, new Vector2(9, 2), 7f));
        c = Over(c, Palette.Menu.Gold, Coverage(bow));
        if (open)
        {
            // The sparkles use the untilted point, so they keep their place whatever the lid's
            // angle.
            var sparkle = MathF.Min(Circle(p, new Vector2(22, 40), 3.5f), MathF.Min(Circle(p, new Vector2(30, 26), 2.5f), Circle(p, new Vector2(12, 44), 2f)));
            c = Over(c, Color.White, Coverage(sparkle));
        }

        return c;
    }
}
