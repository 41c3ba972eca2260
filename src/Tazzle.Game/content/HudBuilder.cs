using System.Numerics;
using Tazzle.App;
using Tazzle.Gameplay.Levels.Hud;
using Tazzle.UI.Screen;
using static Tazzle.App.Shapes;

namespace Tazzle.Content;

/// <summary>The three goal plates of one display, one shown at a time by the level's kind of goal.</summary>
public readonly record struct GoalPlates(PopBall_GoalPlate PopBall, ReachBall_GoalPlate ReachBall, ScoreLevel_GoalPlate ScoreLevel);

/// <summary>
/// Builds the level HUD into the gameplay scene: a strip at the top of the 540 × 960 reference screen with
/// the current level's badge, the progress bar with the mid-level gift marker, the next level's badge,
/// and the goal plate below. It stays above the settled balls, leaves the top corners free for the
/// screen's buttons, and takes no taps, so balls and gifts under it stay tappable.
/// </summary>
public static class HudBuilder
{
    public const string CanvasName = "HudCanvas";

    /// <summary>Under every other canvas of the scene, so pop-up panels and their shade cover it.</summary>
    public const int HudSortingOrder = -1;

    /// <summary>The strip's distance from the top of the safe area, and its height below that.</summary>
    public const float TopMargin = 14f;
    public const float HudHeight = BadgeSize + GoalGap + GoalHeight;

    private const float HudWidth = 352f;
    private const float BadgeSize = 58f;
    private const float BadgeGap = 6f;
    private const float TrackHeight = 26f;
    private const float TrackWidth = HudWidth - 2f * (BadgeSize + BadgeGap);
    private const float FillInset = 4f;
    private const float FillWidth = TrackWidth - 2f * FillInset;
    private const float FillHeight = TrackHeight - 2f * FillInset;
    private const float MarkerSize = 46f;
    private const float MarkerLift = 7f;
    private const float GoalWidth = 244f;
    private const float GoalHeight = 58f;
    private const float GoalGap = 10f;
    private const float PlatePadding = 14f;
    private const float HeadingWidth = 70f;
    private const float BallSize = 44f;
    private const float ScoreHeadingTop = 5f;
    private const float ScoreHeadingHeight = 19f;

    // The score sits a little into the heading's strip, so the pair looks centred on the plate.
    private const float ScoreTextRaise = 6f;

    private const int BadgeFontSize = 27;
    private const int HeadingFontSize = 15;
    private const int TargetFontSize = 26;
    private const int ScoreFontSize = 24;
    private const int ScoreHeadingFontSize = 12;
    private const int StartPanelTargetFontSize = 24;
    private const int BallNumberFontSize = 18;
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
    private static readonly Color CurrentInk = Color.FromHex("#7A3A0C");
    private static readonly Color NextTop = Color.FromHex("#9C8FFF");
    private static readonly Color NextBottom = Color.FromHex("#5442CF");
    private static readonly Color NextRim = Color.FromHex("#DAD4FF");
    private static readonly Color NextInk = Color.FromHex("#261C6E");
    private static readonly Color BadgeEdge = Color.FromHex("#14173A");
    private static readonly Color HeadingColor = Color.FromHex("#B9C3FF");
    private static readonly Color TextInk = Color.FromHex("#0E1130");
    private static readonly Color GiftRed = Color.FromHex("#FF5C7C");
    private static readonly Color GiftRedDark = Color.FromHex("#C8234B");
    private static readonly Color GiftGold = Color.FromHex("#FFD34D");
    private static readonly Color GiftGoldDark = Color.FromHex("#E59A12");
    private static readonly Color GiftInk = Color.FromHex("#2A0B24");

    private static readonly Lazy<Sprite> PlateSprite = new(static () =>
        Panel("hud-plate", 64, 64, 22f, 2.5f, PlateTop, PlateBottom, PlateRim, new Vector4(24f)));

    private static readonly Lazy<Sprite> TrackSprite = new(static () =>
        Panel("hud-track", 64, 28, 14f, 2f, TrackInside, TrackInside, TrackRim, new Vector4(14f)));

    private static readonly Lazy<Sprite> FillSprite = new(static () => Fill("hud-fill", (int)(FillWidth * 2f), (int)(FillHeight * 2f)));
    private static readonly Lazy<Sprite> CurrentBadgeSprite = new(static () => Badge("hud-badge-current", CurrentTop, CurrentBottom, CurrentRim));
    private static readonly Lazy<Sprite> NextBadgeSprite = new(static () => Badge("hud-badge-next", NextTop, NextBottom, NextRim));
    private static readonly Lazy<Sprite> GiftSprite = new(static () => Gift("hud-gift", 96));

    /// <summary>Builds the HUD canvas with its <see cref="LevelViewer"/>, which refreshes itself at scene start.</summary>
    public static LevelViewer Build()
    {
        var canvas = UiParts.Canvas(CanvasName, HudSortingOrder);
        var safeArea = UiKit.Stretched("SafeArea", canvas);
        safeArea.GameObject.AddComponent<PinToSafeArea>();

        var hud = Placed("LevelHud", safeArea, new Vector2(0.5f, 1f), new Vector2(0f, -TopMargin), new Vector2(HudWidth, HudHeight));
        var viewer = hud.GameObject.AddComponent<LevelViewer>();

        var bar = Placed("LevelBar", hud, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(HudWidth, BadgeSize));
        viewer.OldLevelNumberPlate = BadgeAt(bar, "OldLevel", 0f, CurrentBadgeSprite.Value, CurrentInk);
        viewer.LevelNumberPlate = BadgeAt(bar, "NextLevel", 1f, NextBadgeSprite.Value, NextInk);

        var track = Placed("Track", bar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(TrackWidth, TrackHeight));
        AddImage(track, TrackSprite.Value, ImageType.Sliced);
        var fillRect = UiKit.Stretched("Fill", track, FillInset);
        var fill = AddImage(fillRect, FillSprite.Value, ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        viewer.LevelProgressFill = fill;

        var marker = Placed("HalfLevelGift", bar, new Vector2(0.5f, 0.5f), new Vector2(0f, MarkerLift), new Vector2(MarkerSize, MarkerSize));
        AddImage(marker, GiftSprite.Value, ImageType.Simple).PreserveAspect = true;
        viewer.HalfLevelGift = marker.GameObject;

        var goal = Placed("Goal", hud, new Vector2(0.5f, 1f), new Vector2(0f, -(BadgeSize + GoalGap)), new Vector2(GoalWidth, GoalHeight));
        var plates = BuildGoalPlates(goal, false);
        viewer.PopBallPlate = plates.PopBall;
        viewer.ReachBallPlate = plates.ReachBall;
        viewer.ScoreLevelPlate = plates.ScoreLevel;
        return viewer;
    }

    /// <summary>
    /// The three goal plates, each stretched over <paramref name="parent"/> and hidden until shown. In the
    /// level start panel the score plate states the target as a sentence, so it has no heading there.
    /// </summary>
    public static GoalPlates BuildGoalPlates(Transform parent, bool isForLevelStartPanel)
    {
        var pop = Plate<PopBall_GoalPlate>("PopBallPlate", parent, "POP", isForLevelStartPanel);
        var reach = Plate<ReachBall_GoalPlate>("ReachBallPlate", parent, "MAKE", isForLevelStartPanel);
        var score = Plate<ScoreLevel_GoalPlate>("ScoreLevelPlate", parent, isForLevelStartPanel ? null : "SCORE", isForLevelStartPanel);
        return new GoalPlates(pop, reach, score);
    }

    /// <summary>
    /// A plate laid out for its goal: a ball goal reads heading, ball and count from left to right; the score,
    /// whose text can be long, gets the plate's whole width under a small heading.
    /// </summary>
    private static T Plate<T>(string name, Transform parent, string? heading, bool isForLevelStartPanel) where T : GoalPlate, new()
    {
        var rect = UiKit.Stretched(name, parent);
        AddImage(rect, PlateSprite.Value, ImageType.Sliced);
        var plate = rect.GameObject.AddComponent<T>();
        plate.IsForLevelStartPanel = isForLevelStartPanel;
        var target = UiKit.Stretched("Target", rect);
        if (plate is ScoreLevel_GoalPlate)
        {
            var top = 0f;
            if (heading != null)
            {
                var headingRect = UiKit.Stretched("Heading", rect);
                headingRect.AnchorMin = new Vector2(0f, 1f);
                headingRect.OffsetMin = new Vector2(PlatePadding, -ScoreHeadingHeight);
                headingRect.OffsetMax = new Vector2(-PlatePadding, -ScoreHeadingTop);
                plate.HeadingText = UiKit.Label(headingRect, heading, ScoreHeadingFontSize, HeadingColor, bold: true);
                top = ScoreHeadingHeight - ScoreTextRaise;
            }

            target.OffsetMin = new Vector2(PlatePadding, 0f);
            target.OffsetMax = new Vector2(-PlatePadding, -top);
            var size = isForLevelStartPanel ? StartPanelTargetFontSize : ScoreFontSize;
            plate.TargetText = UiKit.Label(target, "", size, Color.White, bold: true, outline: TextInk);
        }
        else
        {
            var headingRect = Column("Heading", rect, PlatePadding, HeadingWidth);
            plate.HeadingText = UiKit.Label(headingRect, heading ?? "", HeadingFontSize, HeadingColor, bold: true, alignment: TextAnchor.MiddleLeft);
            var ballLeft = PlatePadding + HeadingWidth;
            var ballRect = Placed("BallImage", rect, new Vector2(0f, 0.5f), new Vector2(ballLeft, 0f), new Vector2(BallSize, BallSize));
            plate.BallImage = AddImage(ballRect, null, ImageType.Simple);
            plate.BallImage.PreserveAspect = true;
            plate.BallImage.Enabled = false;
            var number = UiKit.Stretched("Number", ballRect);
            plate.BallNumberText = UiKit.Label(number, "", BallNumberFontSize, Color.White, bold: true, outline: TextInk);
            target.OffsetMin = new Vector2(ballLeft + BallSize, 0f);
            target.OffsetMax = new Vector2(-PlatePadding, 0f);
            plate.TargetText = UiKit.Label(target, "", TargetFontSize, Color.White, bold: true, outline: TextInk);
        }

        rect.GameObject.SetActive(false);
        return plate;
    }

    private static Text BadgeAt(RectTransform bar, string name, float side, Sprite sprite, Color ink)
    {
        var badge = Placed(name + "Badge", bar, new Vector2(side, 0.5f), Vector2.Zero, new Vector2(BadgeSize, BadgeSize));
        AddImage(badge, sprite, ImageType.Simple);

        // Wider than the badge, so a long number spills over its rim instead of breaking.
        var number = Placed("Number", badge, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BadgeSize * 1.6f, BadgeSize));
        return UiKit.Label(number, "", BadgeFontSize, Color.White, bold: true, outline: ink);
    }

    /// <summary>A full-height column of <paramref name="width"/> starting <paramref name="left"/> units from the parent's left edge.</summary>
    private static RectTransform Column(string name, RectTransform parent, float left, float width)
    {
        var rect = UiKit.Element(name, parent, Vector2.Zero, new Vector2(0f, 1f), new Vector2(width, 0f), new Vector2(left, 0f));
        rect.Pivot = new Vector2(0f, 0.5f);
        return rect;
    }

    /// <summary>A rect of fixed size whose pivot sits on one anchor point of its parent.</summary>
    private static RectTransform Placed(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = UiKit.Element(name, parent, anchor, size, position);
        rect.Pivot = anchor;
        return rect;
    }

    private static Image AddImage(RectTransform rect, Sprite? sprite, ImageType type)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.ImageType = type;
        image.RaycastTarget = false;
        return image;
    }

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
    private static Sprite Fill(string name, int width, int height) => Sprite.Generate(name, width, height, (u, v) =>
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
    private static Sprite Gift(string name, int size) => Sprite.Generate(name, size, size, (u, v) =>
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
