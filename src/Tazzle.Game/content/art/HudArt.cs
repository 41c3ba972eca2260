using System.Numerics;
using static Tazzle.Content.Art.Shapes;

namespace Tazzle.Content.Art;

/// <summary>
/// The level HUD's pictures, generated once: the goal plate, the progress track and its fill, the level
/// badges and the gift marker, in the dark blue and violet of the gameplay screen.
/// </summary>
[KeptAcrossResets("its pictures drawn once per process; every run draws the same")]
public static class HudArt
{
    private const int BadgePixels = 120;

    private static readonly Lazy<Sprite> PlateSprite = new(static () =>
        Panel("hud-plate", 64, 64, 22f, 2.5f, Palette.Hud.PlateTop, Palette.Hud.PlateBottom, Palette.Hud.PlateRim, new Vector4(24f)));

    private static readonly Lazy<Sprite> TrackSprite = new(static () =>
        Panel("hud-track", 64, 28, 14f, 2f, Palette.Hud.TrackInside, Palette.Hud.TrackInside, Palette.Hud.TrackRim, new Vector4(14f)));

    private static readonly Lazy<Sprite> CurrentBadgeSprite = new(static () => Badge("hud-badge-current", Palette.Hud.CurrentBadgeTop, Palette.Hud.CurrentBadgeBottom, Palette.Hud.CurrentBadgeRim));
    private static readonly Lazy<Sprite> NextBadgeSprite = new(static () => Badge("hud-badge-next", Palette.Hud.NextBadgeTop, Palette.Hud.NextBadgeBottom, Palette.Hud.NextBadgeRim));
    private static readonly Lazy<Sprite> GiftSprite = new(static () => DrawGift("hud-gift", 96));

    private static readonly Lazy<Sprite> HintPointerSprite = new(static () => Sprite.Generate("hint-pointer", 48, 48, static (u, v) =>
    {
        // A rounded triangle pointing down, light with the plate's rim, so it stands out on any ball.
        var d = Polygon(new Vector2(u * 48f, v * 48f), new Vector2(4f, 46f), new Vector2(24f, 4f), new Vector2(44f, 46f)) - 1.5f;
        var c = Color.Lerp(Palette.Hud.PlateRim, Color.White, Math.Clamp(-d - 3f, 0f, 1f));
        return c.WithAlpha(Coverage(d));
    }));

    public static Sprite Plate => PlateSprite.Value;

    public static Sprite HintPointer => HintPointerSprite.Value;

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
        var body = Color.Lerp(Palette.Hud.FillBottom, Palette.Hud.FillTop, v);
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
        c = Color.Lerp(c, Palette.Hud.BadgeEdge, Math.Clamp(edge + 3.5f, 0f, 1f));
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
        c = Over(c, Palette.Hud.GiftInk, Coverage((all - 3.5f) * k));
        c = Over(c, Color.Lerp(Palette.Hud.GiftRedDark, Palette.Hud.GiftRed, Math.Clamp((p.Y - 10f) / 48f, 0f, 1f)), Coverage(box * k));
        c = Over(c, Color.Lerp(Palette.Hud.GiftRed, Color.White, 0.18f), Coverage(lid * k));
        c = Over(c, Color.Lerp(Palette.Hud.GiftGoldDark, Palette.Hud.GiftGold, Math.Clamp((p.Y - 10f) / 60f, 0f, 1f)), Coverage(ribbon * k));
        c = Over(c, Palette.Hud.GiftGold, Coverage(bow * k));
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
