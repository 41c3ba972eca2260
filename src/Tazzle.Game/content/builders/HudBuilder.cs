using System.Numerics;
using Tazzle.Content.Art;
using Tazzle.Gameplay.Levels.Hud;
using Tazzle.UI.Screen;

namespace Tazzle.Content.Builders;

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

    /// <summary>A tablet shows the layout at about its phone size, so the HUD is drawn larger there to read at a glance.</summary>
    public const float TabletScale = 1.25f;

    /// <summary>Units from the top of the safe area to the HUD's lower edge, on phones and on tablets.</summary>
    public const float Bottom = TopMargin + HudHeight;
    public const float TabletBottom = TopMargin + HudHeight * TabletScale;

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
    private const float ScoreHeadingGap = 7f;

    private const int BadgeFontSize = 27;
    private const int HeadingFontSize = 15;
    private const int TargetFontSize = 26;
    private const int ScoreFontSize = 24;
    private const int ScoreHeadingFontSize = 20;
    private const int StartPanelTargetFontSize = 24;
    private const int BallNumberFontSize = 18;

    [KeptAcrossResets("pictures drawn once per process; every run draws the same")]
    private static readonly Lazy<Sprite> FillSprite = new(static () => HudArt.Fill("hud-fill", (int)(FillWidth * 2f), (int)(FillHeight * 2f)));

    /// <summary>The pictures of the level bar and the goal plates, for making them ahead.</summary>
    internal static IReadOnlyList<Sprite> Art => [FillSprite.Value, HudArt.Plate, HudArt.Track, HudArt.CurrentBadge, HudArt.NextBadge, HudArt.Gift];

    /// <summary>Builds the HUD canvas with its <see cref="LevelViewer"/>, which refreshes itself at scene start.</summary>
    public static LevelViewer Build()
    {
        var canvas = UiKit.Canvas<ScaleCanvas>(CanvasName, HudSortingOrder).ForEveryScreen();
        var safeArea = UiKit.Stretched("SafeArea", canvas);
        safeArea.GameObject.AddComponent<PinToSafeArea>();

        var hud = Placed("LevelHud", safeArea, new Vector2(0.5f, 1f), new Vector2(0f, -TopMargin), new Vector2(HudWidth, HudHeight));
        ScreenFit.TabletLayout(hud, TabletScale, hud.AnchoredPosition);
        var viewer = hud.GameObject.AddComponent<LevelViewer>();

        var bar = Placed("LevelBar", hud, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(HudWidth, BadgeSize));
        viewer.OldLevelNumberPlate = BadgeAt(bar, "OldLevel", 0f, HudArt.CurrentBadge, Palette.Hud.CurrentBadgeInk);
        viewer.LevelNumberPlate = BadgeAt(bar, "NextLevel", 1f, HudArt.NextBadge, Palette.Hud.NextBadgeInk);

        var track = Placed("Track", bar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(TrackWidth, TrackHeight));
        AddImage(track, HudArt.Track, ImageType.Sliced);
        var fillRect = UiKit.Stretched("Fill", track, FillInset);
        var fill = AddImage(fillRect, FillSprite.Value, ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        viewer.LevelProgressFill = fill;

        var marker = Placed("HalfLevelGift", bar, new Vector2(0.5f, 0.5f), new Vector2(0f, MarkerLift), new Vector2(MarkerSize, MarkerSize));
        AddImage(marker, HudArt.Gift, ImageType.Simple).PreserveAspect = true;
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
        AddImage(rect, HudArt.Plate, ImageType.Sliced);
        var plate = rect.GameObject.AddComponent<T>();
        plate.IsForLevelStartPanel = isForLevelStartPanel;
        var target = UiKit.Stretched("Target", rect);
        if (plate is ScoreLevel_GoalPlate)
        {
            target.OffsetMin = new Vector2(PlatePadding, 0f);
            target.OffsetMax = new Vector2(-PlatePadding, 0f);
            var size = isForLevelStartPanel ? StartPanelTargetFontSize : ScoreFontSize;
            plate.TargetText = UiKit.Label(target, "", size, Color.White, bold: true, outline: Palette.Hud.TextInk);
            if (isForLevelStartPanel)
            {
                // The goal as a sentence keeps to one line, the plate widening for it.
                var wide = rect.GameObject.AddComponent<GrowWithText>();
                wide.Text = plate.TargetText;
                wide.Wide = true;
            }

            if (heading != null)
            {
                var headingRect = UiKit.Stretched("Heading", rect);
                headingRect.OffsetMin = new Vector2(PlatePadding, 0f);
                headingRect.OffsetMax = new Vector2(-PlatePadding, 0f);
                plate.HeadingText = UiKit.Label(headingRect, heading, ScoreHeadingFontSize, Palette.Hud.Heading, bold: true);
                var pair = rect.GameObject.AddComponent<StackedTexts>();
                pair.Upper = plate.HeadingText;
                pair.Lower = plate.TargetText;
                pair.Gap = ScoreHeadingGap;
            }
        }
        else
        {
            var headingRect = Column("Heading", rect, PlatePadding, HeadingWidth);
            plate.HeadingText = UiKit.Label(headingRect, heading ?? "", HeadingFontSize, Palette.Hud.Heading, bold: true, alignment: TextAnchor.MiddleLeft);
            var ballLeft = PlatePadding + HeadingWidth;
            var ballRect = Placed("BallImage", rect, new Vector2(0f, 0.5f), new Vector2(ballLeft, 0f), new Vector2(BallSize, BallSize));
            plate.BallImage = AddImage(ballRect, null, ImageType.Simple);
            plate.BallImage.PreserveAspect = true;
            plate.BallImage.Enabled = false;
            var number = UiKit.Stretched("Number", ballRect);
            plate.BallNumberText = UiKit.Label(number, "", BallNumberFontSize, Color.White, bold: true, outline: Palette.Hud.TextInk);
            target.OffsetMin = new Vector2(ballLeft + BallSize, 0f);
            target.OffsetMax = new Vector2(-PlatePadding, 0f);
            plate.TargetText = UiKit.Label(target, "", TargetFontSize, Color.White, bold: true, outline: Palette.Hud.TextInk);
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
}
