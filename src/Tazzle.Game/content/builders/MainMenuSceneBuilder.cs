using System.Collections.Immutable;
using System.Numerics;
using Tazzle.App;
using Tazzle.Content.Art;
using Tazzle.Content.Catalogues;
using Tazzle.UI.Panels;
using Tazzle.UI.Screen;
using Tazzle.UI.Sound;

namespace Tazzle.Content.Builders;

/// <summary>
/// Builds the main menu: the title on bobbing balls, the play button, the daily gift, video gift and
/// options buttons, the effects switch, a developer-mode tag, the menu's panels (options, gift), the cash
/// screens and the kept toast. The bottom strip is left free for the banner.
/// </summary>
public static class MainMenuSceneBuilder
{
    public const string CanvasName = "MainMenuCanvas";
    public const int CanvasOrder = 0;
    public const string PanelsCanvasName = "MainMenuPanels";

    /// <summary>The menu's pop-ups sit over the menu, as the gameplay panels do over the board.</summary>
    public const int PanelsOrder = GameplayPanelsBuilder.PanelsSortingOrder;

    /// <summary>Title letters sit on balls of these values, left to right.</summary>
    private static readonly ImmutableArray<POT> TitleBalls = [POT.P4, POT.P8, POT.P16, POT.P64, POT.P256, POT.P2048];

    // Faint balls drifting behind the menu: value, position and size in reference units.
    private static readonly ImmutableArray<(POT Pot, Vector2 At, float Size)> BackdropBalls =
    [
        (POT.P2, new(-235, 140), 60), (POT.P32, new(232, 120), 74), (POT.P128, new(-215, -330), 100),
        (POT.P512, new(200, -300), 76), (POT.P1024, new(-60, -400), 56), (POT.P8, new(-120, 370), 44),
        (POT.P16, new(140, 390), 40),
    ];

    private static readonly Vector2 RowButtonSize = new(124, 124);
    private const float RowSpacing = 158f;

    // A compact layout is lower and wider: the row spreads so its captions, drawn larger there, keep apart.
    private const float CompactRowSpacing = 190f;
    private const float SlideDistance = 700f;

    public static void Register() => Scenes.Register(SceneNames.MainMenu, static _ => Build());

    /// <summary>"TAZZLE" in white letters on coloured balls, centred on <paramref name="position"/>.</summary>
    public static RectTransform Title(Transform parent, Vector2 position, float ballSize = 78f)
    {
        // The box is 6 × 78 = 468 wide at the default size, while the balls with their gaps span
        // 478, so the outer two reach 5 units past it.
        var title = UiKit.Element("Title", parent, new Vector2(0.5f, 0.5f), new Vector2(TitleBalls.Length * ballSize, ballSize), position);
        // TitleBalls is indexed by letter position, so it needs at least as many entries as there
        // are letters here; a seventh letter alone would throw.
        const string letters = "TAZZLE";
        for (var i = 0; i < letters.Length; i++)
        {
            // Counts from the middle of the word, with 2 units between balls. At the default size
            // the six centres fall at -200, -120, -40, 40, 120 and 200.
            var x = (i - (letters.Length - 1) / 2f) * (ballSize + 2f);
            // The two Zs give two children the same name, so a lookup by name can't tell them
            // apart.
            var ball = UiKit.Element("Letter" + letters[i], title, new Vector2(0.5f, 0.5f), new Vector2(ballSize), new Vector2(x, 0));
            UiKit.Picture(ball, BallCatalogue.Of(TitleBalls[i]).BallSprite, Color.White);
            // The cast drops the fraction: a ball of 78 gives 43.68, so the text size is 43.
            UiKit.Label(UiKit.Stretched("Text", ball), letters[i].ToString(), (int)(ballSize * 0.56f), Color.White, bold: true, outline: Palette.Menu.IndigoInk);
            var bob = ball.GameObject.AddComponent<FloatingBob>();
            // Each letter starts a little further into its bob than the one before, so the word
            // ripples instead of moving as one block.
            bob.Phase = i * 0.14f;
        }

        return title;
    }

    /// <summary>The screen's background gradient, over the whole window.</summary>
    public static void Sky(Transform canvas)
    {
        var sky = UiKit.Picture(UiKit.Stretched("Sky", canvas), MenuArt.Sky, Color.White);
        sky.PreserveAspect = false;
        // The picture covers the whole canvas, so it must not take pointer hits.
        sky.RaycastTarget = false;
        sky.GameObject.AddComponent<FillWindow>();
    }

    /// <summary>A camera whose clear colour matches the top of the gradient, for the frames before the UI lays out.</summary>
    public static void Camera()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 0, 10);
        camera.AddComponent<Camera>().BackgroundColor = Palette.Sky.Bottom;
    }

    private static void Build()
    {
        Camera();
        var menu = new GameObject("MainMenu").AddComponent<MainMenuScene>();
        menu.GameObject.AddComponent<EscapeKey>();
        var canvas = UiKit.Canvas<ScaleCanvas>(CanvasName, CanvasOrder).ForEveryScreen();
        Sky(canvas);
        Backdrop(canvas);
        Title(canvas, new Vector2(0, 250)).Compact(new Vector2(0, 174));
        UiKit.Label(UiKit.Element("Subtitle", canvas, new Vector2(0.5f, 0.5f), new Vector2(480, 40), new Vector2(0, 180)).Compact(new Vector2(0, 110)), "Merge the numbers!", 28, Palette.Menu.Lavender, bold: true);

        var buttons = UiKit.Stretched("Buttons", canvas);
        PlayButton(buttons, menu);
        var (closed, open) = RowButtons(buttons, menu);
        var gift = menu.GameObject.AddComponent<MainMenuAnimation>();
        gift.GiftClosed = closed;
        gift.GiftOpen = open;

        var sfx = SfxButton.Create(canvas, new Vector2(1, 1));
        ((RectTransform)sfx.Transform).AnchoredPosition = new Vector2(-56, -56);

        // Starts where the tag's glyphs start at its own size and grows rightwards, so a larger drawn size keeps it on one line.
        const string devTag = "DEVELOPER MODE";
        const int devSize = 20;
        var dev = UiKit.Element("DeveloperMode", canvas, new Vector2(0, 1), new Vector2(400, 40), new Vector2(131 - TextMetrics.Width(devTag, true) * devSize / 2f, -56));
        dev.Pivot = new Vector2(0, 0.5f);
        UiKit.Label(dev, devTag, devSize, Palette.Menu.DeveloperTag, bold: true, alignment: TextAnchor.MiddleLeft, outline: Palette.Menu.IndigoInk);
        dev.GameObject.AddComponent<EditorCheck>();

        var version = UiKit.Element("Version", canvas, new Vector2(0.5f, 0), new Vector2(300, 30), new Vector2(0, 84));
        UiKit.Label(version, "v" + Application.Version, 18, Palette.Menu.Lavender.WithAlpha(0.6f));

        menu.GiftData = ItemAssets.GiftData;
        var panels = UiKit.Canvas<ScaleCanvas>(PanelsCanvasName, PanelsOrder).ForEveryScreen();
        menu.PausePanel = GameplayPanelsBuilder.BuildPausePanel(panels, inGameplay: false);
        menu.GiftPanel = ItemsBuilder.BuildGiftPanel(panels);
        GameplayPanelsBuilder.EnsureQuickMessageCanvas();
        CashPanelsBuilder.Build();
    }

    private static void Backdrop(Transform canvas)
    {
        var backdrop = UiKit.Stretched("Backdrop", canvas);
        for (var i = 0; i < BackdropBalls.Length; i++)
        {
            var (pot, at, size) = BackdropBalls[i];
            var record = BallCatalogue.Of(pot);
            var ball = UiKit.Element("Ball" + record.BallValue, backdrop, new Vector2(0.5f, 0.5f), new Vector2(size), at).Compact(at * new Vector2(1f, 0.75f));
            UiKit.Picture(ball, record.BallSprite, Color.White.WithAlpha(0.35f)).RaycastTarget = false;
            var bob = ball.GameObject.AddComponent<FloatingBob>();
            bob.Amplitude = 10f;
            bob.Period = 3.2f + 0.4f * i;
            bob.Phase = i * 0.23f;
        }
    }

    private static void PlayButton(Transform buttons, MainMenuScene menu)
    {
        var rect = UiKit.Element("Play", buttons, new Vector2(0.5f, 0.5f), new Vector2(320, 108), new Vector2(0, 30)).Compact(new Vector2(0, 28));
        UiKit.Button(UiKit.Picture(rect, MenuArt.Button, Palette.Menu.PlayGreen, sliced: true), menu.OnPlayButtonClick);
        var icon = UiKit.Element("Icon", rect, new Vector2(0, 0.5f), new Vector2(52), new Vector2(66, 4));
        UiKit.Picture(icon, MenuArt.Play, Color.White);
        var label = UiKit.Element("Label", rect, new Vector2(0.5f, 0.5f), new Vector2(200, 80), new Vector2(28, 4));
        UiKit.Label(label, "PLAY", 46, Color.White, bold: true, outline: Palette.Menu.IndigoInk);
        SlideIn(rect, 0f);
    }

    /// <summary>The daily gift, video gift and options buttons; returns the daily gift's two pictures (closed, open).</summary>
    private static (GameObject Closed, GameObject Open) RowButtons(Transform buttons, MainMenuScene menu)
    {
        var gift = RowButton(buttons, "Gift", -1, "Daily Gift", menu.OnGiftButtonClick);
        var closed = Icon(gift, "GiftClosed", MenuArt.GiftClosed);
        var open = Icon(gift, "GiftOpen", MenuArt.GiftOpen);
        Icon(RowButton(buttons, "Video", 0, "Free Gift", menu.OnVideoButtonClick), "Icon", MenuArt.Video);
        Icon(RowButton(buttons, "Options", 1, "Options", menu.OnOptionsButtonClick), "Icon", MenuArt.Gear);
        return (closed, open);
    }

    /// <summary>A button with its caption under it, sliding in together; returns the button, whose centre is the slot's.</summary>
    private static RectTransform RowButton(Transform buttons, string name, int column, string caption, Action onClick)
    {
        var slot = UiKit.Element(name, buttons, new Vector2(0.5f, 0.5f), RowButtonSize, new Vector2(column * RowSpacing, -140)).Compact(new Vector2(column * CompactRowSpacing, -108));
        var face = UiKit.Stretched("Face", slot);
        UiKit.Button(UiKit.Picture(face, MenuArt.Button, Palette.Menu.ButtonViolet, sliced: true), onClick);
        var label = UiKit.Element("Caption", slot, new Vector2(0.5f, 0), new Vector2(RowSpacing + 24, 34), new Vector2(0, -26));
        UiKit.Label(label, caption, 22, Palette.Menu.Caption, bold: true);
        SlideIn(slot, 0.08f * (column + 2));
        return face;
    }

    private static GameObject Icon(RectTransform button, string name, Sprite sprite)
    {
        var rect = UiKit.Element(name, button, new Vector2(0.5f, 0.5f), new Vector2(80), new Vector2(0, 4));
        UiKit.Picture(rect, sprite, Color.White);
        return rect.GameObject;
    }

    private static void SlideIn(RectTransform rect, float delay)
    {
        var slide = rect.GameObject.AddComponent<ButtonAnimation>();
        slide.InitialDelta = new Vector3(0, -SlideDistance, 0);
        slide.delay = delay;
    }
}
