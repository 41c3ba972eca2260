using System.Numerics;
using Tazzle.Content.Art;
using Tazzle.Gameplay.Levels;
using Tazzle.UI.Gameplay;
using Tazzle.UI.Panels;
using Tazzle.UI.Screen;
using Tazzle.UI.Sound;
using static Tazzle.Content.Art.GameplayPanelArt;

namespace Tazzle.Content.Builders;

/// <summary>
/// Builds the level flow's objects into the gameplay scene: the board store, the canvas of pop-ups (level
/// start, level complete with its ribbon, game over, pause) with the screen's pause and home buttons, and
/// the kept toast canvas when none is alive yet. Laid out for the 540 × 960 reference screen. Everything a panel
/// shows sits on its card, so it scales, moves and fades with it; a click path reads "PausePanel/Card/Resume".
/// </summary>
public static class GameplayPanelsBuilder
{
    public const string CanvasName = "GameplayPanels";

    /// <summary>Over the HUD and the board's buttons, under the cash-reward panels and the toast.</summary>
    public const int PanelsSortingOrder = 100;

    /// <summary>
    /// Above PanelsSortingOrder, so a toast still shows over an open pop-up.
    /// </summary>
    public const int QuickMessageSortingOrder = 1000;

    /// <summary>The screen's home and pause buttons: over the board's HUDs, under every pop-up, even one on its way out.</summary>
    public const int ScreenButtonsSortingOrder = 10;

    public const string StartPanelName = "StartLevelPanel";
    public const string CompletePanelName = "LevelCompletePanel";
    public const string GameoverPanelName = "GameoverPanel";
    public const string PausePanelName = "PausePanel";
    public const string RibbonName = "LevelCompleteRibbon";
    public const string ScreenButtonsName = "GameplayUIButtons";

    public const string CardName = "Card";

    public const string PlayPath = StartPanelName + "/" + CardName + "/Play";
    public const string StartClosePath = StartPanelName + "/" + CardName + "/Close";
    public const string CollectPath = CompletePanelName + "/" + CardName + "/Collect";
    public const string CompleteClosePath = CompletePanelName + "/" + CardName + "/Close";
    public const string ResumePath = GameoverPanelName + "/" + CardName + "/Resume";
    public const string RestartPath = GameoverPanelName + "/" + CardName + "/Restart";
    public const string GameoverClosePath = GameoverPanelName + "/" + CardName + "/Close";
    public const string PauseResumePath = PausePanelName + "/" + CardName + "/Resume";
    public const string PauseRestartPath = PausePanelName + "/" + CardName + "/Restart";
    public const string PauseHomePath = PausePanelName + "/" + CardName + "/Home";

    /// <summary>Seconds the toast stays readable before it fades.</summary>
    public const float QuickMessageHold = 1.8f;

    /// <summary>
    /// Alpha the entrance raises the black background to. It starts at 0 in PanelRoot.
    /// </summary>
    private const float PopUpShade = 0.7f;
    private const float ShadeIn = 0.35f;
    private const float CardPop = 0.45f;
    /// <summary>
    /// Entrance times in seconds from the start of the state. The reward starts at 0.3, before the
    /// card's pop ends at 0.45, and finishes at 0.7; the confetti starts at 0.45, just as the card
    /// settles.
    /// </summary>
    private const float RewardPopAt = 0.3f;
    private const float RewardPop = 0.4f;
    private const float ParticlesAt = 0.45f;
    private const float ToastFade = 0.3f;
    private const float ToastRise = 40f;
    /// <summary>
    /// A multiple of 12, the number of different piece sizes, so each size appears four times.
    /// </summary>
    private const int ConfettiPieces = 48;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 CardSize = new(440f, 560f);
    private static readonly Vector2 CardPosition = new(0f, 10f);
    private static readonly Vector2 WideButton = new(290f, 88f);
    private static readonly Vector2 HeaderSize = new(300f, 80f);
    private static readonly Vector2 CloseSize = new(62f, 62f);

    /// <summary>In the card's upper right corner, inside its edge and clear of the header.</summary>
    private static readonly Vector2 ClosePosition = (CardSize - CloseSize) / 2f - new Vector2(8f);

    /// <summary>
    /// The buttons slide in sideways along their row: there is room for it inside the card, while a slide from below
    /// would cross the card's edge or the button under them.
    /// </summary>
    private static readonly Vector2 ButtonSlide = new(-40f, 0f);
    private static readonly Vector2 ConfettiOrigin = new(0f, 110f);

    /// <summary>Builds the level flow's objects; the spawn manager's start then restores the board or opens the start panel.</summary>
    public static GameplayScreenPanels Build()
    {
        new GameObject("LevelStateHandler").AddComponent<LevelStateHandler>();
        var canvas = UiKit.Canvas<ScaleCanvas>(CanvasName, PanelsSortingOrder).ForEveryScreen();
        var panels = canvas.GameObject.AddComponent<GameplayScreenPanels>();
        // Later siblings draw over earlier ones, so the screen buttons are built first and every
        // pop-up covers them.
        BuildScreenButtons(canvas);
        panels.LevelCompleteRibbon = BuildRibbon(canvas);
        panels.gameoverPanel = BuildGameoverPanel(canvas);
        panels.levelCompletePanel = BuildLevelCompletePanel(canvas);
        panels.startLevelPanel = BuildStartLevelPanel(canvas);
        panels.pausePanel = BuildPausePanel(canvas, inGameplay: true);
        EnsureQuickMessageCanvas();
        return panels;
    }

    /// <summary>
    /// A hidden pause panel under <paramref name="canvas"/>. Outside the gameplay scene (the main menu's
    /// options) it has no restart or home button and its resume closes it.
    /// </summary>
    public static PausePanel BuildPausePanel(Transform canvas, bool inGameplay)
    {
        var height = inGameplay ? 500f : 340f;
        var (root, card) = PanelRoot(PausePanelName, canvas, new Vector2(400f, height));
        var panel = root.GameObject.AddComponent<PausePanel>();
        Header(card, inGameplay ? "PAUSED" : "OPTIONS", Palette.Panels.Blue);

        // Closing the options starts nothing, so it carries no play sign.
        BackButton.On(WideButtonAt(card, "Resume", inGameplay ? "RESUME" : "CLOSE", inGameplay ? PlayIcon : null, Palette.Panels.Green, 130f, 0, panel.OnResumeClick));
        if (inGameplay)
        {
            WideButtonAt(card, "Restart", "RESTART", RestartIcon, Palette.Panels.Orange, 235f, 1, panel.OnRestartClick);
            WideButtonAt(card, "Home", "HOME", HomeIcon, Palette.Panels.Purple, 340f, 2, panel.OnHomeClick);
        }

        var sound = SfxButton.Create(card, Centre, 72f);
        ((RectTransform)sound.Transform).AnchoredPosition = new Vector2(0f, 66f - height / 2f);
        return panel;
    }

    /// <summary>The toast canvas, kept across scene loads; built only when none is alive.</summary>
    public static QuickMessageCanvas EnsureQuickMessageCanvas()
    {
        if (Objects.FindFirst<QuickMessageCanvas>() is { } kept)
        {
            return kept;
        }

        var canvas = UiKit.Canvas<ScaleCanvas>("QuickMessageCanvas", QuickMessageSortingOrder).ForEveryScreen();
        var quick = canvas.GameObject.AddComponent<QuickMessageCanvas>();
        // The message rests where the canvas places it; its body rises into that place.
        var rect = UiKit.Element("Message", canvas, new Vector2(0.5f, 0.3f), new Vector2(440f, 70f));
        var body = UiKit.Stretched("Body", rect);
        var pill = UiKit.Picture(body, MessagePill, Palette.Panels.NavyInk.WithAlpha(0.92f), sliced: true);
        pill.RaycastTarget = false;
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var text = UiKit.Label(UiKit.Stretched("Text", body, 12f), "", 28, Color.White, bold: true);
        rect.GameObject.AddComponent<GrowWithText>().Text = text;
        var animator = rect.GameObject.AddComponent<Animator>();
        animator.UnscaledTime = true;
        var message = rect.GameObject.AddComponent<QuickMessageText>();
        quick.Rise = ToastRise;
        animator.AddState(QuickMessageCanvas.StartState)
            .Step(0f, _ =>
            {
                group.Alpha = 0f;
                return Fade(group, 0f, 1f, ToastFade);
            })
            .Step(0f, _ => Slide(body, new Vector2(0f, -ToastRise), Vector2.Zero, ToastFade).SetEase(Ease.OutBack))
            .Step(ToastFade + QuickMessageHold, _ => Fade(group, 1f, 0f, ToastFade))
            .Event(2f * ToastFade + QuickMessageHold, message.Disable);
        quick.MessageText = text;
        quick.MessageTextAnimator = animator;
        rect.GameObject.SetActive(false);
        return quick;
    }

    private static void BuildScreenButtons(RectTransform canvas)
    {
        var area = UiKit.Stretched(ScreenButtonsName, canvas);
        area.GameObject.AddComponent<Canvas>().SortingOrder = ScreenButtonsSortingOrder;
        area.GameObject.AddComponent<PinToSafeArea>();
        var buttons = area.GameObject.AddComponent<GameplayUIButtons>();
        var pause = RoundButton(area, "Pause", PauseIcon, Palette.Panels.Blue, new Vector2(1f, 1f), new Vector2(-46f, -46f), new Vector2(64f), buttons.OnPauseClick);
        RoundButton(area, "Home", HomeIcon, Palette.Panels.Purple, new Vector2(0f, 1f), new Vector2(46f, -46f), new Vector2(64f), buttons.OnHomeClick);
        area.GameObject.AddComponent<EscapeKey>().Otherwise = pause;
    }

    /// <summary>A gold banner over the board while it is cleaned; its own image's alpha is the shade the pop-in raises to 1.</summary>
    private static GameObject BuildRibbon(RectTransform canvas)
    {
        var rect = UiKit.Element(RibbonName, canvas, Centre, new Vector2(520f, 146f), new Vector2(0f, 150f));
        rect.GameObject.SetActive(false);
        PanelLayer.Add(rect);
        var banner = UiKit.Picture(rect, RibbonBanner, Color.White.WithAlpha(0f));
        banner.PreserveAspect = false;
        banner.RaycastTarget = false;
        rect.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        UiKit.Label(UiKit.Element("Title", rect, Centre, new Vector2(380f, 70f), new Vector2(0f, 8f)), "LEVEL COMPLETE!", 38, Color.White, bold: true, outline: Palette.Panels.RibbonRim);
        Star(rect, new Vector2(-70f, 96f), 54f);
        Star(rect, new Vector2(0f, 110f), 70f);
        Star(rect, new Vector2(70f, 96f), 54f);
        return rect.GameObject;
    }

    private static GameoverPanel BuildGameoverPanel(RectTransform canvas)
    {
        var (root, card) = PanelRoot(GameoverPanelName, canvas, CardSize);
        var panel = root.GameObject.AddComponent<GameoverPanel>();
        Header(card, "GAME OVER", Palette.Panels.Red);
        CardLabel(card, "Subtitle", "No more moves!", 30, Color.White, 80f);
        CardLabel(card, "BiggestTitle", "BIGGEST BALL", 22, Palette.Panels.Label, 135f);
        var ball = CardPicture(card, "BiggestBall", Halo, Palette.Panels.Gold.WithAlpha(0.55f), 230f, new Vector2(190f));
        panel.BiggestBallImage = UiKit.Picture(UiKit.Element("Ball", ball, Centre, new Vector2(118f)), null, Color.White);
        panel.BiggestBallText = UiKit.Label(UiKit.Element("Number", ball, Centre, new Vector2(118f)), "", 34, Color.White, bold: true, outline: Palette.Panels.NavyInk);
        panel.ResumeButton = WideButtonAt(card, "Resume", "CONTINUE", VideoIcon, Palette.Panels.Green, 385f, 0, panel.OnResumeClick);
        WideButtonAt(card, "Restart", "RESTART", RestartIcon, Palette.Panels.Orange, 490f, 1, panel.OnRestartClick);
        CloseButton(card, panel.OnCloseClick);
        return panel;
    }

    private static LevelCompletePanel BuildLevelCompletePanel(RectTransform canvas)
    {
        var (root, card) = PanelRoot(CompletePanelName, canvas, CardSize);
        var panel = root.GameObject.AddComponent<LevelCompletePanel>();
        Header(card, "WELL DONE!", Palette.Panels.Green);
        var stars = UiKit.Element("Stars", card, Top, new Vector2(300f, 100f), new Vector2(0f, -100f));
        Star(stars, new Vector2(-80f, -8f), 66f);
        Star(stars, new Vector2(0f, 8f), 90f);
        Star(stars, new Vector2(80f, -8f), 66f);
        panel.LevelText = CardLabel(card, "LevelText", "", 26, Palette.Panels.Label, 175f);
        panel.ScoreText = CardLabel(card, "ScoreText", "", 48, Color.White, 222f, Palette.Panels.NavyInk);
        CardLabel(card, "RewardTitle", "REWARD", 22, Palette.Panels.Label, 280f);
        var reward = CardPicture(card, "Reward", Halo, Palette.Panels.Gold.WithAlpha(0.6f), 360f, new Vector2(170f));
        panel.RewardPowerUpImage = UiKit.Picture(UiKit.Element("Item", reward, Centre, new Vector2(92f)), null, Color.White);
        WideButtonAt(card, "Collect", "COLLECT", null, Palette.Panels.Green, 490f, 0, panel.OnCollectClick);
        CloseButton(card, panel.OnCloseClick);
        panel.ParticlesObject = Confetti(card);
        Entrance(root, card, reward, panel.StartParticles);
        return panel;
    }

    private static StartLevelPanel BuildStartLevelPanel(RectTransform canvas)
    {
        var (root, card) = PanelRoot(StartPanelName, canvas, CardSize);
        var panel = root.GameObject.AddComponent<StartLevelPanel>();
        panel.LevelText = Header(card, "LEVEL 1", Palette.Panels.Purple);
        CardLabel(card, "GoalTitle", "GOAL", 22, Palette.Panels.Label, 80f);
        var goal = UiKit.Element("Goal", card, Top, new Vector2(340f, 70f), new Vector2(0f, -130f));
        var plates = HudBuilder.BuildGoalPlates(goal, true);
        panel.PopBallPlate = plates.PopBall;
        panel.ReachBallPlate = plates.ReachBall;
        panel.ScoreLevelPlate = plates.ScoreLevel;
        CardLabel(card, "RewardTitle", "LEVEL REWARD", 22, Palette.Panels.Label, 215f);
        var reward = CardPicture(card, "Reward", Halo, Palette.Panels.Gold.WithAlpha(0.6f), 310f, new Vector2(180f));
        panel.RewardPowerUpImage = UiKit.Picture(UiKit.Element("Item", reward, Centre, new Vector2(96f)), null, Color.White);
        WideButtonAt(card, "Play", "PLAY", PlayIcon, Palette.Panels.Green, 470f, 0, panel.OnPlayClick);
        CloseButton(card, panel.OnCloseClick);
        panel.ParticlesObject = Confetti(card);
        Entrance(root, card, reward, panel.StartParticles);
        return panel;
    }

    /// <summary>A hidden panel over the whole window whose own image is the background shade, with a centred card.</summary>
    private static (RectTransform Root, RectTransform Card) PanelRoot(string name, Transform canvas, Vector2 cardSize)
    {
        var root = UiKit.Stretched(name, canvas);
        root.GameObject.SetActive(false);
        root.GameObject.AddComponent<Image>().Color = Color.Black.WithAlpha(0f);
        root.GameObject.AddComponent<FillWindow>();
        root.GameObject.AddComponent<CanvasGroup>();
        PanelLayer.Add(root);
        var card = UiKit.Element(CardName, root, Centre, cardSize, CardPosition);
        UiKit.Picture(card, Card, Color.White, sliced: true);
        return (root, card);
    }

    private static Text Header(RectTransform card, string title, Color color)
    {
        // Placed at Top with no offset, so its centre lies on the card's edge: of its 80 units, 40
        // stand above the card and 40 cover it. Card content has to start below that.
        var rect = UiKit.Element("Header", card, Top, HeaderSize);
        UiKit.Picture(rect, ButtonFace, color, sliced: true).RaycastTarget = false;
        return UiKit.Label(UiKit.Stretched("Title", rect, 8f), title, 36, Color.White, bold: true, outline: Palette.Panels.NavyInk);
    }

    /// <summary>A line of text centred <paramref name="fromTop"/> below the card's top edge.</summary>
    private static Text CardLabel(RectTransform card, string name, string content, int size, Color color, float fromTop, Color? outline = null)
    {
        // The box is 20 units narrower than the card on each side and 16 taller than the font
        // size: size 48 at 222 covers 190 to 254 below the top edge.
        var rect = UiKit.Element(name, card, Top, new Vector2(card.SizeDelta.X - 40f, size + 16f), new Vector2(0f, -fromTop));
        return UiKit.Label(rect, content, size, color, bold: true, outline: outline);
    }

    private static RectTransform CardPicture(RectTransform card, string name, Sprite sprite, Color color, float fromTop, Vector2 size)
    {
        // Returned so that callers can nest an item inside it or animate it as a whole.
        var rect = UiKit.Element(name, card, Top, size, new Vector2(0f, -fromTop));
        UiKit.Picture(rect, sprite, color).RaycastTarget = false;
        return rect;
    }

    /// <summary>
    /// A wide button centred <paramref name="fromTop"/> below the card's top edge, in <paramref name="row"/> of the card's
    /// column of them, with an icon before its label when given.
    /// </summary>
    private static Button WideButtonAt(RectTransform card, string name, string label, Sprite? icon, Color color, float fromTop, int row, Action onClick)
    {
        var rect = UiKit.Element(name, card, Centre, WideButton, new Vector2(0f, card.SizeDelta.Y / 2f - fromTop));
        var button = UiKit.Button(UiKit.Picture(rect, ButtonFace, color, sliced: true), onClick);
        var labelShift = 0f;
        if (icon != null)
        {
            var iconRect = UiKit.Element("Icon", rect, new Vector2(0f, 0.5f), new Vector2(46f), new Vector2(48f, 3f));
            UiKit.Picture(iconRect, icon, Color.White).RaycastTarget = false;
            labelShift = 26f;
        }

        UiKit.Label(UiKit.Element("Label", rect, Centre, new Vector2(WideButton.X - 90f, 60f), new Vector2(labelShift, 3f)), label, 32, Color.White, bold: true, outline: Palette.Panels.NavyInk);
        var slide = rect.GameObject.AddComponent<ButtonAnimation>();
        slide.InitialDelta = new Vector3(ButtonSlide, 0f);

        // The stagger the rows had as the panel root's own children, the card coming first.
        slide.delay = (row + 1) * ButtonAnimation.IndexDelayStep;
        return button;
    }

    private static Button RoundButton(RectTransform parent, string name, Sprite icon, Color color, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var rect = UiKit.Element(name, parent, anchor, size, position);
        var button = UiKit.Button(UiKit.Picture(rect, RoundFace, color), onClick);
        UiKit.Picture(UiKit.Element("Icon", rect, Centre, size * 0.56f, new Vector2(0f, 2f)), icon, Color.White).RaycastTarget = false;
        return button;
    }

    private static void CloseButton(RectTransform card, Action onClick) =>
        BackButton.On(RoundButton(card, "Close", CloseIcon, Palette.Panels.Red, Centre, ClosePosition, CloseSize, onClick));

    private static void Star(RectTransform parent, Vector2 position, float size) =>
        UiKit.Picture(UiKit.Element("Star", parent, Centre, new Vector2(size), position), StarIcon, Palette.Panels.Gold).RaycastTarget = false;

    /// <summary>
    /// Confetti bursting from the upper middle of the card, drawn over the card's face but under everything on it
    /// (title, goal, reward, buttons), so the panel stays readable while it falls.
    /// </summary>
    private static GameObject Confetti(RectTransform card)
    {
        var area = UiKit.Stretched("Particles", card);
        area.SetAsFirstSibling();
        var confetti = area.GameObject.AddComponent<PanelConfetti>();
        confetti.Origin = ConfettiOrigin;
        // Spreads the palette into a new collection, so changing this one leaves the palette as it
        // was.
        confetti.Colors = [.. Palette.Panels.Confetti];
        for (var i = 0; i < ConfettiPieces; i++)
        {
            // Widths cycle through 16, 20, 24, 28 and heights through 11, 15, 19, giving 12
            // combinations; piece 5 is 20 by 19.
            var size = new Vector2(16f + i % 4 * 4f, 11f + i % 3 * 4f);
            var piece = UiKit.Picture(UiKit.Element("Piece", area, Centre, size), GameplayPanelArt.Confetti, Color.White);
            piece.PreserveAspect = false;
            piece.RaycastTarget = false;
            confetti.Pieces.Add(piece);
        }

        area.GameObject.SetActive(false);
        return area.GameObject;
    }

    /// <summary>The authored entrance "LevelPopUps": the shade rises, the card pops out, the reward follows, then the confetti.</summary>
    private static void Entrance(RectTransform root, RectTransform card, RectTransform reward, Action startParticles)
    {
        // Relies on the Image that PanelRoot puts on the root; a root built any other way would
        // fail when the shade is first tinted.
        var shade = root.GameObject.GetComponent<Image>()!;
        var animator = root.GameObject.AddComponent<Animator>();
        animator.UnscaledTime = true;
        // Both the start and the complete panel use this one state name, so it must match what
        // each of them plays.
        animator.AddState(StartLevelPanel.EntranceState)
            .Step(0f, _ => Tween.Float(0f, PopUpShade, ShadeIn, a => shade.Color = shade.Color.WithAlpha(a)).SetTarget(root.GameObject))
            .Step(0f, _ => Pop(card, CardPop))
            .Step(RewardPopAt, _ => Pop(reward, RewardPop))
            .Event(ParticlesAt, startParticles);
    }

    /// <summary>Sets the scale to 0 at once (every step is made when the state starts, so a later pop stays hidden until its time) and pops it to 1.</summary>
    private static Tween Pop(RectTransform rect, float duration)
    {
        rect.LocalScale = Vector3.Zero;
        return Tween.Float(0f, 1f, duration, s => rect.LocalScale = new Vector3(s, s, 1f)).SetEase(Ease.OutBack).SetTarget(rect.GameObject);
    }

    /// <summary>
    /// Leaves the alpha alone when created. Steps are all made when the state starts, so writing
    /// the start value here would let the toast's later fade-out, which begins at 1, undo the 0 set
    /// for its fade-in.
    /// </summary>
    private static Tween Fade(CanvasGroup group, float from, float to, float duration) =>
        Tween.Float(from, to, duration, a => group.Alpha = a).SetTarget(group.GameObject);

    private static Tween Slide(RectTransform rect, Vector2 from, Vector2 to, float duration)
    {
        // The tween takes its start from the current position, so the rect must be moved first.
        // The move happens as soon as the step is made, which suits only a slide that begins at
        // time 0.
        rect.AnchoredPosition = from;
        return Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, duration).SetTarget(rect.GameObject);
    }
}
