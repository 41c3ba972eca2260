/*
 * Draws the pictures of the gameplay panels from formulas, each on the first read of its property,
 * and keeps them in Lazy fields for later reads. Shapes are signed distances, negative inside,
 * built from Box, Segment, Triangle and Star and combined with MathF.Min for union and MathF.Max
 * for intersection; Coverage turns them into alpha. Icon works in a unit square around the centre
 * and scales to pixels itself, while the card, button, disc, ribbon and pill measure in pixels
 * from the start. In both cases y points up.
 */
using System.Numerics;
using static Tazzle.Content.Art.Shapes;

namespace Tazzle.Content.Art;

/// <summary>
/// The pictures of the gameplay panels, generated once: the card and its header, raised buttons, the
/// level-complete ribbon, icons, a glow and confetti, in the dark blue and violet of the HUD. Buttons and
/// icons are white or grey so that an image colour tints them; the card and ribbon carry their own colours.
/// </summary>
[KeptAcrossResets("its pictures drawn once per process; every run draws the same")]
public static class GameplayPanelArt
{
    /// <summary>
    /// Side of the card and button sprites. It must exceed the sum of opposite borders so that a
    /// stretchable middle remains: 96 - 2 * 35 = 26 for the card.
    /// </summary>
    private const int SlicedPixels = 96;
    private const float CardRadius = 30f;
    private const float CardOutline = 5f;
    private const float ButtonRadius = 26f;

    /// <summary>Height of a raised button's darker lip, in sprite pixels.</summary>
    private const float Lip = 7f;

    /// <summary>
    /// A factory runs once and its Sprite is shared by all readers, so its inputs should be fixed:
    /// a colour changed later would not reach a picture already drawn.
    /// </summary>
    private static readonly Lazy<Sprite> CardSprite = new(static () => RoundedCard("panel-card", Palette.Panels.CardFill, Palette.Panels.CardRim));
    private static readonly Lazy<Sprite> ButtonSprite = new(static () => Raised("panel-button"));
    private static readonly Lazy<Sprite> RoundSprite = new(static () => RaisedDisc("panel-round"));
    private static readonly Lazy<Sprite> RibbonSprite = new(static () => Ribbon("panel-ribbon"));
    private static readonly Lazy<Sprite> GlowSprite = new(static () => Glow("panel-glow"));
    private static readonly Lazy<Sprite> PillSprite = new(static () => Pill("panel-pill"));
    private static readonly Lazy<Sprite> ConfettiSprite = new(static () => Icon("panel-confetti", 24, static p => Box(p, new Vector2(0.32f, 0.2f), 0.06f)));
    /// <summary>
    /// Taking 0.04 grows the triangle and rounds its corners by about 2.6 pixels at size 64.
    /// </summary>
    private static readonly Lazy<Sprite> PlaySprite = new(static () => Icon("icon-play", 64, static p => Triangle(p, new Vector2(-0.22f, 0.28f), new Vector2(-0.22f, -0.28f), new Vector2(0.3f, 0f)) - 0.04f));
    private static readonly Lazy<Sprite> PauseSprite = new(static () => Icon("icon-pause", 64, static p => MathF.Min(
        Box(p - new Vector2(-0.15f, 0f), new Vector2(0.08f, 0.28f), 0.05f),
        Box(p - new Vector2(0.15f, 0f), new Vector2(0.08f, 0.28f), 0.05f))));
    private static readonly Lazy<Sprite> CloseSprite = new(static () => Icon("icon-close", 64, static p => MathF.Min(
        Segment(p, new Vector2(-0.22f, -0.22f), new Vector2(0.22f, 0.22f)) - 0.08f,
        Segment(p, new Vector2(-0.22f, 0.22f), new Vector2(0.22f, -0.22f)) - 0.08f)));
    /// <summary>
    /// Roof and walls are joined first, then the door is cut out through the negated box. The door
    /// reaches down to -0.37, just past the wall's end at -0.36, so it is open at the bottom.
    /// </summary>
    private static readonly Lazy<Sprite> HomeSprite = new(static () => Icon("icon-home", 64, static p => MathF.Max(
        MathF.Min(
            Triangle(p, new Vector2(-0.36f, 0.02f), new Vector2(0.36f, 0.02f), new Vector2(0f, 0.36f)) - 0.03f,
            Box(p - new Vector2(0f, -0.16f), new Vector2(0.24f, 0.2f), 0.03f)),
        -Box(p - new Vector2(0f, -0.24f), new Vector2(0.07f, 0.13f), 0.02f))));
    private static readonly Lazy<Sprite> RestartSprite = new(static () => Icon("icon-restart", 64, static p =>
    {
        // An open ring with an arrowhead at its upper end.
        var angle = MathF.Atan2(p.Y, p.X);
        // A ring of radius 0.25 with a stroke 0.13 wide.
        var ring = MathF.Abs(p.Length() - 0.25f) - 0.065f;
        // Angles from 0.35 to 1.35 radians, about 20 to 77 degrees, are left open at the upper
        // right. The 1 is no real distance, only a value far enough outside to stay transparent.
        var gap = angle > 0.35f && angle < 1.35f ? 1f : ring;
        var head = Triangle(p, new Vector2(0.1f, 0.4f), new Vector2(0.12f, 0.08f), new Vector2(0.38f, 0.26f)) - 0.01f;
        return MathF.Min(gap, head);
    }));
    /// <summary>
    /// The lens has its tip at x 0.12, inside the body that ends at 0.14, so the two shapes join
    /// without a gap.
    /// </summary>
    private static readonly Lazy<Sprite> VideoSprite = new(static () => Icon("icon-video", 64, static p => MathF.Min(
        Box(p - new Vector2(-0.08f, 0f), new Vector2(0.22f, 0.17f), 0.05f),
        Triangle(p, new Vector2(0.12f, 0f), new Vector2(0.38f, 0.17f), new Vector2(0.38f, -0.17f)) - 0.02f)));
    /// <summary>
    /// The 0.02 does more than round the tips: Star returns 0 along its inner seams, and this moves
    /// them to about -1.9 pixels, so that they do not show as faint lines.
    /// </summary>
    private static readonly Lazy<Sprite> StarSprite = new(static () => Icon("icon-star", 96, static p => Star(p, 0.45f, 0.2f) - 0.02f));

    public static Sprite Card => CardSprite.Value;

    public static Sprite ButtonFace => ButtonSprite.Value;

    public static Sprite RoundFace => RoundSprite.Value;

    public static Sprite RibbonBanner => RibbonSprite.Value;

    public static Sprite Halo => GlowSprite.Value;

    public static Sprite MessagePill => PillSprite.Value;

    public static Sprite Confetti => ConfettiSprite.Value;

    public static Sprite PlayIcon => PlaySprite.Value;

    public static Sprite PauseIcon => PauseSprite.Value;

    public static Sprite CloseIcon => CloseSprite.Value;

    public static Sprite HomeIcon => HomeSprite.Value;

    public static Sprite RestartIcon => RestartSprite.Value;

    public static Sprite VideoIcon => VideoSprite.Value;

    public static Sprite StarIcon => StarSprite.Value;

    /// <summary>A nine-sliced rounded rect filled with <paramref name="fill"/> inside an outline of <paramref name="outline"/>.</summary>
    private static Sprite RoundedCard(string name, Color fill, Color outline)
    {
        const float half = SlicedPixels / 2f;
        // Corner and outline both fit in the border, so neither is stretched when the card is
        // resized.
        const float border = CardRadius + CardOutline;
        return Sprite.Generate(name, SlicedPixels, SlicedPixels, (u, v) =>
        {
            var p = new Vector2(u, v) * SlicedPixels - new Vector2(half);
            var d = Box(p, new Vector2(half - 1f), CardRadius);
            // Shifting the distance by the outline's width gives the same shape 5 pixels further
            // in: 0 at the edge of the card leaves the outline colour, and beyond 5 pixels the
            // fill takes over.
            var inner = Coverage(d + CardOutline);
            var c = Color.Lerp(outline, fill, inner);
            return c.WithAlpha(Coverage(d));
        }, 100f, new Vector4(border));
    }

    /// <summary>A nine-sliced white button face over a grey lip, lighter along its top.</summary>
    private static Sprite Raised(string name)
    {
        const float half = SlicedPixels / 2f;
        return Sprite.Generate(name, SlicedPixels, SlicedPixels, (u, v) =>
        {
            var p = new Vector2(u, v) * SlicedPixels - new Vector2(half);
            var body = Box(p, new Vector2(half - 1f), ButtonRadius);
            // Moved up by half the lip and made shorter by the same amount, so both shapes share
            // their top edge at 47 while the face ends at -40 and the body at -47. The 7 pixels
            // between are the lip.
            var face = Box(p - new Vector2(0f, Lip / 2f), new Vector2(half - 1f, half - 1f - Lip / 2f), ButtonRadius);
            // The light band starts at y 27.2, above the top border's start at 20, so it keeps its
            // height when the button is stretched.
            return Layered(body, face, p.Y > half - ButtonRadius * 0.8f);
        }, 100f, new Vector4(ButtonRadius + 2f, ButtonRadius + Lip + 2f, ButtonRadius + 2f, ButtonRadius + 2f));
    }

    private static Sprite RaisedDisc(string name)
    {
        const int size = 96;
        const float half = size / 2f;
        return Sprite.Generate(name, size, size, (u, v) =>
        {
            var p = new Vector2(u, v) * size - new Vector2(half);
            var body = p.Length() - (half - 1f);
            // A smaller circle, radius 43.5, that touches the body at the top; what it leaves free
            // is a crescent, 7 pixels high at the bottom. No border is passed, as a circle cannot
            // be sliced and stay round.
            var face = (p - new Vector2(0f, Lip / 2f)).Length() - (half - 1f - Lip / 2f);
            return Layered(body, face, p.Y > half * 0.45f);
        });
    }

    /// <summary>Lip in grey, face in near white, the highlighted band in white; edges anti-aliased.</summary>
    private static Color Layered(float body, float face, bool highlighted)
    {
        var lip = new Color(0.62f, 0.62f, 0.62f);
        var top = highlighted ? Color.White : new Color(0.9f, 0.9f, 0.9f);
        // Alpha comes from the body alone, so the face must lie within it; the face only decides
        // between the lip's grey and the top colour.
        return Color.Lerp(lip, top, Coverage(face)).WithAlpha(Coverage(body));
    }

    /// <summary>A gold banner with swallow-tailed ends that fold behind it.</summary>
    private static Sprite Ribbon(string name)
    {
        const int width = 512;
        const int height = 144;
        var rim = Palette.Panels.RibbonRim;
        var light = Palette.Panels.Gold;
        var deep = Palette.Panels.RibbonDeep;
        var fold = Palette.Panels.RibbonFold;
        return Sprite.Generate(name, width, height, (u, v) =>
        {
            var p = new Vector2(u * width, v * height);
            var band = Box(p - new Vector2(width * 0.5f, height * 0.58f), new Vector2(width * 0.38f, height * 0.31f), 12f);
            // The parts are tested from front to back, and the first hit returns: band, then fold,
            // then tail. Another order would draw the tails over the band. The 0.5 also takes in
            // the outer part of the smoothed edge.
            if (band < 0.5f)
            {
                // Runs from deep at y 38.9, the lower edge of the band, to light at y 118, a
                // little below its top.
                var face = Color.Lerp(deep, light, Math.Clamp((p.Y - height * 0.27f) / (height * 0.55f), 0f, 1f));
                return Color.Lerp(rim, face, Coverage(band + 5f)).WithAlpha(Coverage(band));
            }

            // Mirror the right half onto the left: one tail and one fold describe both ends.
            var x = MathF.Min(p.X, width - p.X);
            var q = new Vector2(x, p.Y);
            // The fold's upper edge lies on the band's lower edge, and it narrows towards the
            // outside, linking the band to the lower tail behind it.
            var foldShape = Triangle(q, new Vector2(width * 0.12f, height * 0.27f), new Vector2(width * 0.2f, height * 0.1f), new Vector2(width * 0.2f, height * 0.27f));
            if (foldShape < 0.5f)
            {
                return fold.WithAlpha(Coverage(foldShape));
            }

            // Depth of the swallow-tail cut at this height: 35.8 pixels at the tail's middle, y
            // 47.5, falling evenly to 0 at its top and bottom.
            var notchDepth = width * 0.07f * MathF.Max(0f, 1f - MathF.Abs(p.Y - height * 0.33f) / (height * 0.23f));
            // The second value is positive where x is smaller than the depth, so the maximum
            // removes that wedge from the tail's outer end.
            var tail = MathF.Max(Box(q - new Vector2(width * 0.1f, height * 0.33f), new Vector2(width * 0.1f, height * 0.23f), 3f), notchDepth - x);
            return Color.Lerp(rim, deep, Coverage(tail + 4f)).WithAlpha(Coverage(tail));
        });
    }

    /// <summary>A soft white glow fading out from the centre.</summary>
    private static Sprite Glow(string name) => Sprite.Generate(name, 128, 128, static (u, v) =>
    {
        // Doubled so that 1 falls on the middle of each sprite edge; the glow is fully gone there
        // and in the corners.
        var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f)) * 2f;
        var a = MathF.Max(0f, 1f - d);
        return Color.White.WithAlpha(a * a);
    });

    /// <summary>A nine-sliced pill for the toast message.</summary>
    private static Sprite Pill(string name)
    {
        const int size = 64;
        const float half = size / 2f;
        return Sprite.Generate(name, size, size, (u, v) =>
        {
            var p = new Vector2(u, v) * size - new Vector2(half);
            // The sprite is a plain circle. Its borders of 31 pixels leave 2 in the middle to
            // stretch, which pulls the halves apart into a pill.
            return Color.White.WithAlpha(Coverage(p.Length() - (half - 1f)));
        }, 100f, new Vector4(half - 1f));
    }

    /// <summary>A white shape on clear from a signed distance over [-0.5, 0.5]², anti-aliased over one pixel.</summary>
    private static Sprite Icon(string name, int size, Func<Vector2, float> distance) =>
        Sprite.Generate(name, size, size, (u, v) =>
        {
            // Multiplying by the size turns the distance into pixels, so the edge is equally sharp
            // for icons of 24, 64 and 96 pixels.
            var d = distance(new Vector2(u - 0.5f, v - 0.5f)) * size;
            return Color.White.WithAlpha(Coverage(d));
        });

    /// <summary>
    /// Signed distance to a rounded box around the origin; callers subtract the centre from p
    /// first. For the card, half 47 and radius 30, the centre gives -47, the side point (47, 0)
    /// gives 0 and the sprite's corner (48, 48) about 13.8, which is transparent.
    /// </summary>
    private static float Box(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        // Position of the nearest point along the line, 0 at a and 1 at b; the ends must differ,
        // or this divides by zero.
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    /// <summary>
    /// The nearest edge gives the size of the distance and Inside its sign, so the corners may come
    /// in either winding.
    /// </summary>
    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        return Inside(p, a, b, c) ? -d : d;
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        var s1 = Side(p, a, b);
        var s2 = Side(p, b, c);
        var s3 = Side(p, c, a);
        // The same sign for all three edges means inside; zeros are accepted, so edges and corners
        // count as inside.
        return (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
    }

    /// <summary>A five-pointed star as the union of its five tip triangles and the inner pentagon.</summary>
    private static float Star(Vector2 p, float outer, float inner)
    {
        var d = float.MaxValue;
        for (var i = 0; i < 5; i++)
        {
            // Starts at 90 degrees, so the first tip points straight up, and moves on by 72
            // degrees for each tip.
            var a = MathF.PI / 2f + i * 2f * MathF.PI / 5f;
            var tip = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer;
            // The inner corners lie 36 degrees to either side of the tip, halfway to the next one.
            // For the top tip, left is in fact on the right-hand side, which does not matter to
            // Triangle.
            var left = new Vector2(MathF.Cos(a - MathF.PI / 5f), MathF.Sin(a - MathF.PI / 5f)) * inner;
            var right = new Vector2(MathF.Cos(a + MathF.PI / 5f), MathF.Sin(a + MathF.PI / 5f)) * inner;
            d = MathF.Min(d, Triangle(p, tip, left, right));
            // Fills the wedge between the centre and this tip's base; without the five wedges the
            // middle would be a hole.
            d = MathF.Min(d, Triangle(p, Vector2.Zero, left, right));
        }

        return d;
    }
}
