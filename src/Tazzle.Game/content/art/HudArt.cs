using System.Numerics;
using static Tazzle.Content.Art.Shapes;

namespace Tazzle.Content.Art;

/// <summary>
/// The level HUD's pictures, generated once: the goal plate, the progress track and its fill, the level
/// badges and the gift marker, in the dark blue and violet of the gameplay screen.
/// </summary>
public static class HudArt
{
    private const int BadgePixels = 120;

    private static readonly Color PlateTop = Color.FromHex("#2C3474");
    private static readonly Color PlateBottom = Color.FromHex("#1B2050");
    private static readonly Color PlateRim = Color.FromHex("#7180E0");
    private static readonly Color TrackInside = Color.FromHex("#0C0F2C");
    private static readonly Color TrackRim = Color.FromHex("#4B559E");
    private static readonly Color FillTop = Color.FromHex("#A6F8A2");
    private static readonly Color FillBottom = Color.FromHex("#22A84E");
    private static readonly Color CurrentTop = Color.FromHex("#FFDA73");
    private static readonly Color CurrentBottom = Color.FromHex("#F08D25");
    private static readonly Color CurrentRim = Color.FromHex("#FFF4CC");
    private static readonly Color NextTop = Color.FromHex("#9C8FFF");
    private static readonly Color NextBottom = Color.FromHex("#5442CF");
    private static readonly Color NextRim = Color.FromHex("#DAD4FF");
    private static readonly Color BadgeEdge = Color.FromHex("#14173A");
    private static readonly Color GiftRed = Color.FromHex("#FF5C7C");
    private static readonly Color GiftRedDark = Color.FromHex("#C8234B");
    private static readonly Color GiftGold = Color.FromHex("#FFD34D");
    private static readonly Color GiftGoldDark = Color.FromHex("#E59A12");
    private static readonly Color GiftInk = Color.FromHex("#2A0B24");

    private static readonly Lazy<Sprite> PlateSprite = new(static () =>
        Panel("hud-plate", 64, 64, 22f, 2.5f, PlateTop, PlateBottom, PlateRim, new Vector4(24f)));

    private static readonly Lazy<Sprite> TrackSprite = new(static () =>
        Panel("hud-track", 64, 28, 14f, 2f, TrackInside, TrackInside, TrackRim, new Vector4(14f)));

    private static readonly Lazy<Sprite> CurrentBadgeSprite = new(static () => Badge("hud-badge-current", CurrentTop, CurrentBottom, CurrentRim));
    private static readonly Lazy<Sprite> NextBadgeSprite = new(static () => Badge("hud-badge-next", NextTop, NextBottom, NextRim));
    private static readonly Lazy<Sprite> GiftSprite = new(static () => DrawGift("hud-gift", 96));

    public static Sprite Plate => PlateSprite.Value;

    public static Sprite Track => TrackSprite.Value;

    public static Sprite CurrentBadge => CurrentBadgeSprite.Value;

    public static Sprite NextBadge => NextBadgeSprite.Value;

    public static Sprite Gift => GiftSprite.Value;

    /// <summary>A rounded box shaded from top to bottom, with a rim of <paramref name="rim"/> pixels; nine-sliced by <paramref name="border"/>.</summary>
    private static Sprite Panel(string name, int width, int height, float radius, float rim, Color top, Color bottom, Color rimColor, Vector4 border) =>
        Sprite.Generate(name, width, height, (u, v) =>
        {
            var d = RoundBox(new Vector2(u * width, v * height), new Vector2(width / 2f, height / 2f), new Vector2(width / 2f - 0.5f, height / 2f - 0.5f), radius);
            var body = Color.Lerp(bottom, top, v);
            var c = Color.Lerp(body, rimColor.WithAlpha(MathF.Max(rimColor.A, body.A)), Math.Clamp(rim + d + 0.5f, 0f, 1f));
            return c.WithAlpha(c.A * Coverage(d));
        }, 100f, border);

    /// <summary>The bar's capsule, glossy in its upper half; drawn at the fill's own aspect so its round end stays round.</summary>
    public static Sprite Fill(string name, int width, int height) => Sprite.Generate(name, width, height, (u, v) =>
    {
        var d = RoundBox(new Vector2(u * width, v * height), new Vector2(width / 2f, height / 2f), new Vector2(width / 2f - 0.5f, height / 2f - 0.5f), height / 2f - 0.5f);
        var body = Color.Lerp(FillBottom, FillTop, v);
        var gloss = v is > 0.55f and < 0.85f ? 0.35f * MathF.Sin((v - 0.55f) / 0.3f * MathF.PI) : 0f;
        var c = Color.Lerp(body, Color.White, gloss);
        return c.WithAlpha(Coverage(d));
    });

    /// <summary>A shaded disc with a light rim, a dark outer edge to lift it off the sky, and a gloss at the top.</summary>
    private static Sprite Badge(string name, Color top, Color bottom, Color rim) => Sprite.Generate(name, BadgePixels, BadgePixels, (u, v) =>
    {
        var edge = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) * BadgePixels - (BadgePixels / 2f - 1f);
        var glossDistance = new Vector2((u - 0.5f) / 0.3f, (v - 0.74f) / 0.13f).Length();
        var c = Color.Lerp(Color.Lerp(bottom, top, v), Color.White, MathF.Max(0f, 1f - glossDistance) * 0.4f);
        c = Color.Lerp(c, rim, Math.Clamp(edge + 9.5f, 0f, 1f));
        c = Color.Lerp(c, BadgeEdge, Math.Clamp(edge + 3.5f, 0f, 1f));
        return c.WithAlpha(Coverage(edge));
    });

    /// <summary>A wrapped gift box with a bow, outlined dark so it reads over the bar and the sky alike.</summary>
    private static Sprite DrawGift(string name, int size) => Sprite.Generate(name, size, size, (u, v) =>
    {
        var k = size / 96f;
        var p = new Vector2(u * size, v * size) / k;
        var box = RoundBox(p, new Vector2(48f, 33f), new Vector2(30f, 23f), 5f);
        var lid = RoundBox(p, new Vector2(48f, 62f), new Vector2(36f, 9f), 4f);
        var wrap = MathF.Min(box, lid);
        var ribbon = MathF.Max(RoundBox(p, new Vector2(48f, 40f), new Vector2(7f, 32f), 1f), wrap);
        var leftLoop = Ring(p, new Vector2(35f, 80f), 11f, 4.5f);
        var rightLoop = Ring(p, new Vector2(61f, 80f), 11f, 4.5f);
        var knot = Vector2.Distance(p, new Vector2(48f, 74f)) - 6.5f;
        var bow = MathF.Min(MathF.Min(leftLoop, rightLoop), knot);
        var all = MathF.Min(wrap, bow);

        var c = Color.Clear;
        c = Over(c, GiftInk, Coverage((all - 3.5f) * k));
        c = Over(c, Color.Lerp(GiftRedDark, GiftRed, Math.Clamp((p.Y - 10f) / 48f, 0f, 1f)), Coverage(box * k));
        c = Over(c, Color.Lerp(GiftRed, Color.White, 0.18f), Coverage(lid * k));
        c = Over(c, Color.Lerp(GiftGoldDark, GiftGold, Math.Clamp((p.Y - 10f) / 60f, 0f, 1f)), Coverage(ribbon * k));
        c = Over(c, GiftGold, Coverage(bow * k));
        return c;
    });

    private static float Ring(Vector2 p, Vector2 centre, float radius, float thickness) =>
        MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness;

    /// <summary>Straight-alpha "over": <paramref name="top"/> at <paramref name="coverage"/> on <paramref name="under"/>.</summary>
    private static Color Over(Color under, Color top, float coverage)
    {
        var a = top.A * coverage;
        var outA = a + under.A * (1f - a);
        if (outA <= 0f)
        {
            return Color.Clear;
        }

        var w = under.A * (1f - a);
        return new Color((top.R * a + under.R * w) / outA, (top.G * a + under.G * w) / outA, (top.B * a + under.B * w) / outA, outA);
    }
}
