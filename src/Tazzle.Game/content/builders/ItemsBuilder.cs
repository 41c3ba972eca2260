using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Numerics;
using Tazzle.Content.Art;
using Tazzle.Content.Catalogues;
using Tazzle.Gameplay.Items;
using Tazzle.UI.Gameplay;
using Tazzle.UI.Panels;
using Tazzle.UI.Screen;
using static Tazzle.Content.Art.GameplayPanelArt;

namespace Tazzle.Content.Builders;

/// <summary>
/// Builds the items into the gameplay scene: the first-run grant, the power-ups with their bar of five
/// buttons along the bottom and their hint banners below the HUD, the coin counter, the gift
/// manager with the template of a gift on the board, and the gift panel. Laid out for the 540 × 960
/// reference screen; the bar's buttons are named after their power-up, so a click path reads
/// "ItemsCanvas/PowerUpBar/Hammer".
/// </summary>
public static class ItemsBuilder
{
    public const string CanvasName = "ItemsCanvas";
    public const string BarName = "PowerUpBar";
    public const string GiftCanvasName = "GiftPanelCanvas";
    public const string GiftPanelName = "GeneralGiftPanel";
    public const string CollectName = "Collect";
    public const string UseName = "Use";

    /// <summary>The gift panel's collect button in the gameplay scene.</summary>
    public const string CollectPath = GiftCanvasName + "/" + GiftPanelName + "/" + GameplayPanelsBuilder.CardName + "/" + CollectName;

    /// <summary>Over the HUD, under the level flow's pop-ups.</summary>
    public const int ItemsSortingOrder = 0;

    /// <summary>Over the level flow's pop-ups: a gift can be tapped while one of them is open.</summary>
    public const int GiftPanelSortingOrder = 110;

    /// <summary>
    /// The blaster values are copied onto PowerUpsBehaviour in Build. Both ends of the X range lie
    /// inside the side walls, whose inner faces stand 2.6 units from the centre on the narrowest
    /// field.
    /// </summary>
    public const float BlasterJumpPower = 9f;
    public static readonly FloatRange BlasterXRange = new(-2.5f, 2.5f);

    public const float ButtonSize = 88f;
    public const float ButtonGap = 10f;
    public const float BarBottom = 8f;

    // From the count badge's centre, 4 units in from its button's corner, to the gap's far side.
    private const float CountReach = 4f + ButtonGap;

    /// <summary>
    /// The hint banners sit just below the HUD while a power-up waits, clear of every button and of the pictures
    /// of the canvases above theirs (the balance counter, the flying cash gift), so nothing covers a word of them.
    /// </summary>
    public const float BannerGap = 8f;

    public const float BannerHeight = 70f;

    public const float GiftPictureScale = 0.72f;
    public const float GiftTouchRadius = 0.5f;

    /// <summary>The touch sphere stands out toward the camera, so a tap on a gift over a ball hits the gift.</summary>
    public const float GiftTouchLift = 1f;

    /// <summary>
    /// These four orders form one stack that must keep rising: glow, picture, timer plate, timer
    /// text. If the plate's order reached the text's, the countdown could vanish behind its own
    /// plate.
    /// </summary>
    private const int GiftGlowOrder = 8;
    private const int GiftOrder = 10;
    private const int TimerPlateOrder = 11;
    private const int TimerTextOrder = 12;
    private static readonly Vector3 TimerOffset = new(0.36f, 0.34f, 0f);

    private static readonly ImmutableArray<PowerUp> BarOrder = [PowerUp.Hammer, PowerUp.Blaster, PowerUp.MiniBomb, PowerUp.MajorBomb, PowerUp.X2];
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    private static readonly FrozenDictionary<PowerUp, (Color Top, Color Bottom)> FaceColors = new Dictionary<PowerUp, (Color Top, Color Bottom)>
    {
        [PowerUp.Hammer] = (Palette.Items.HammerFaceTop, Palette.Items.HammerFaceBottom),
        [PowerUp.Blaster] = (Palette.Items.BlasterFaceTop, Palette.Items.BlasterFaceBottom),
        [PowerUp.MiniBomb] = (Palette.Items.MiniBombFaceTop, Palette.Items.MiniBombFaceBottom),
        [PowerUp.MajorBomb] = (Palette.Items.MajorBombFaceTop, Palette.Items.MajorBombFaceBottom),
        [PowerUp.X2] = (Palette.Items.X2FaceTop, Palette.Items.X2FaceBottom),
    }.ToFrozenDictionary();

    [KeptAcrossResets("pictures drawn once per process; every run draws the same")]
    private static readonly Lazy<Dictionary<PowerUp, Sprite>> Faces = new(static () =>
        FaceColors.ToDictionary(static f => f.Key, static f => ItemIcons.Face("item-face-" + f.Key, f.Value.Top, f.Value.Bottom)));

    /// <summary>The faces of the power-up buttons, for making them ahead.</summary>
    internal static IReadOnlyCollection<Sprite> FaceArt => Faces.Value.Values;

    /// <summary>A gift on the board: its picture over a glow, the tap sphere, and the countdown of a timer gift.</summary>
    public static readonly Prefab GiftTemplate = new("Gift", BuildGift);

    /// <summary>
    /// Relies on BuildButton naming each button with the enum value's own text, so renaming a
    /// PowerUp value changes the path as well, for example "ItemsCanvas/PowerUpBar/X2".
    /// </summary>
    public static string ButtonPath(PowerUp power) => CanvasName + "/" + BarName + "/" + power;

    /// <summary>The use button of a bomb's hint banner.</summary>
    public static string UsePath(PowerUp bomb) => CanvasName + "/" + InfoPanelName(bomb) + "/" + UseName;

    /// <summary>Builds the items into the scene being loaded; returns the power-up bar, which the field must clear.</summary>
    public static RectTransform Build()
    {
        new GameObject("InventoryManager").AddComponent<InventoryManager>();
        var canvas = UiKit.Canvas<ScaleCanvas>(CanvasName, ItemsSortingOrder).ForEveryScreen();
        var powers = canvas.GameObject.AddComponent<PowerUpsBehaviour>();
        powers.BlasterJumpPower = BlasterJumpPower;
        powers.BlasterXRange = BlasterXRange;
        var bar = BuildBar(canvas, powers);
        BuildCoinCounter(canvas);
        BuildBanners(canvas, powers);
        BuildQuickMessageSpot(canvas);

        var gifts = new GameObject("GameplayGiftManager").AddComponent<GameplayGiftManager>();
        gifts.GiftData = ItemAssets.GiftData;
        gifts.GiftTemplate = GiftTemplate;
        gifts.GiftParent = new GameObject("Gifts").Transform;
        gifts.GeneralGiftPanel = BuildGiftPanel(UiKit.Canvas<ScaleCanvas>(GiftCanvasName, GiftPanelSortingOrder).ForEveryScreen());
        return bar;
    }

    /// <summary>A hidden gift panel under <paramref name="canvas"/>; the main menu shows its video gift in one too.</summary>
    public static GeneralGiftPanel BuildGiftPanel(Transform canvas)
    {
        var root = UiKit.Stretched(GiftPanelName, canvas);
        root.GameObject.SetActive(false);
        root.GameObject.AddComponent<Image>().Color = Color.Black.WithAlpha(0f);
        root.GameObject.AddComponent<FillWindow>();
        root.GameObject.AddComponent<CanvasGroup>();
        PanelLayer.Add(root);
        var panel = root.GameObject.AddComponent<GeneralGiftPanel>();

        var card = UiKit.Element(GameplayPanelsBuilder.CardName, root, Centre, new Vector2(400f, 470f), new Vector2(0f, 10f));
        UiKit.Picture(card, Card, Color.White, sliced: true);
        var header = UiKit.Element("Header", card, Top, new Vector2(300f, 80f));
        UiKit.Picture(header, ButtonFace, Palette.Panels.Purple, sliced: true).RaycastTarget = false;
        UiKit.Label(UiKit.Stretched("Title", header, 8f), "FREE GIFT!", 36, Color.White, bold: true, outline: Palette.Panels.NavyInk);

        UiKit.Picture(UiKit.Element("Glow", card, Top, new Vector2(300f), new Vector2(0f, -200f)), Halo, Palette.Panels.Gold.WithAlpha(0.6f)).RaycastTarget = false;
        var boxRect = UiKit.Element("Box", card, Top, new Vector2(170f), new Vector2(0f, -245f));
        panel.RewardBoxImage = UiKit.Picture(boxRect, ItemIcons.GiftBoxClosed, Color.White);
        panel.RewardBoxImage.RaycastTarget = false;
        panel.RewardBoxClosed = ItemIcons.GiftBoxClosed;
        panel.RewardBoxOpen = ItemIcons.GiftBoxOpen;

        var reward = UiKit.Element("Reward", card, Top, new Vector2(120f), new Vector2(0f, -150f));
        panel.RewardPowerImage = UiKit.Picture(reward, null, Color.White);
        panel.RewardPowerImage.PreserveAspect = true;
        panel.RewardPowerImage.RaycastTarget = false;
        panel.RewardNameText = UiKit.Label(UiKit.Element("Name", card, Top, new Vector2(340f, 44f), new Vector2(0f, -340f)), "", 30, Color.White, bold: true, outline: Palette.Panels.NavyInk);

        var collect = UiKit.Element(CollectName, card, Centre, new Vector2(260f, 84f), new Vector2(0f, -170f));
        BackButton.On(UiKit.Button(UiKit.Picture(collect, ButtonFace, Palette.Panels.Green, sliced: true), panel.OnCollectButtonClick));
        UiKit.Label(UiKit.Stretched("Label", collect, 6f), "COLLECT", 32, Color.White, bold: true, outline: Palette.Panels.NavyInk);

        var animation = root.GameObject.AddComponent<GiftBoxAnimation>();
        animation.Panel = panel;
        animation.Reward = reward;
        return panel;
    }

    /// <summary>
    /// Lays the buttons out symmetrically about the bar's centre and registers them with
    /// PowerUpsBehaviour in BarOrder. The returned rect becomes the lower limit of the camera's
    /// view of the field.
    /// </summary>
    private static RectTransform BuildBar(RectTransform canvas, PowerUpsBehaviour powers)
    {
        var width = BarOrder.Length * ButtonSize + (BarOrder.Length - 1) * ButtonGap;
        var bar = UiKit.Element(BarName, canvas, new Vector2(0.5f, 0f), new Vector2(width, ButtonSize), new Vector2(0f, BarBottom + ButtonSize / 2f));
        for (var i = 0; i < BarOrder.Length; i++)
        {
            // Centre of button i, measured from the bar's centre: half the width back to the left
            // edge, half a button in, then one step of 98 per button. With five buttons this gives
            // -196, -98, 0, 98 and 196.
            var x = -width / 2f + ButtonSize / 2f + i * (ButtonSize + ButtonGap);
            powers.PowerUpButtons.Add(BuildButton(bar, BarOrder[i], x));
        }

        return bar;
    }

    private static PowerUpButton BuildButton(RectTransform bar, PowerUp power, float x)
    {
        var rect = UiKit.Element(power.ToString(), bar, Centre, new Vector2(ButtonSize), new Vector2(x, 0f));
        var button = rect.GameObject.AddComponent<PowerUpButton>();
        button.PowerUpData = SO_PowerUps.Load(power);
        var face = UiKit.Picture(rect, Faces.Value[power], Color.White);
        button.MyButton = UiKit.Button(face, button.OnPowerButtonClick);
        UiKit.Picture(UiKit.Element("Icon", rect, Centre, new Vector2(66f), new Vector2(0f, 4f)), ItemIcons.Icon(power), Color.White).RaycastTarget = false;

        var amount = UiKit.Element("Amount", rect, new Vector2(1f, 1f), new Vector2(34f), new Vector2(-4f, -4f));
        UiKit.Picture(amount, ItemIcons.Badge, Palette.Items.CountBadge).RaycastTarget = false;
        var counter = amount.GameObject.AddComponent<PowerCounter>();
        counter.CounterText = UiKit.Label(UiKit.Stretched("Count", amount), "", 18, Color.White, bold: true);

        // The badge sits on the button's corner; its count stops at the next button's edge.
        counter.CounterText.GameObject.AddComponent<TextReach>().Reach = CountReach;
        button.MyPowerInventoryCounter = counter;
        button.InventoryAmountObject = amount.GameObject;

        var price = UiKit.Element("Price", rect, new Vector2(0.5f, 0f), new Vector2(76f, 26f), new Vector2(0f, 10f));
        UiKit.Picture(price, MessagePill, Palette.Items.PriceShade, sliced: true).RaycastTarget = false;
        UiKit.Picture(UiKit.Element("Coin", price, new Vector2(0f, 0.5f), new Vector2(22f), new Vector2(14f, 0f)), ItemIcons.CoinIcon, Color.White).RaycastTarget = false;
        button.CoinAmountText = UiKit.Label(UiKit.Element("Cost", price, Centre, new Vector2(48f, 26f), new Vector2(11f, 0f)), "", 17, Color.White, bold: true);
        // A small window draws the price larger than the plate was made for.
        var plate = price.GameObject.AddComponent<GrowWithText>();
        plate.Text = button.CoinAmountText;
        plate.Wide = true;
        plate.Tall = true;
        plate.Padding = 2f;
        button.PayWithCoinObject = price.GameObject;

        var video = UiKit.Element("Video", rect, new Vector2(1f, 1f), new Vector2(40f, 32f), new Vector2(-2f, -4f));
        UiKit.Picture(video, ItemIcons.VideoIcon, Color.White).RaycastTarget = false;
        button.WatchVideoObject = video.GameObject;
        return button;
    }

    /// <summary>
    /// Fits the counter between the HUD and the banners. On the 540-wide reference it spans 398 to
    /// 526 across and 91 to 133 down, so with no safe-area inset it clears the goal plate, which
    /// ends at 392, and the banners, which start at 148.
    /// </summary>
    private static void BuildCoinCounter(RectTransform canvas)
    {
        var pill = UiKit.Element("CoinCounter", canvas, new Vector2(1f, 1f), new Vector2(128f, 42f), new Vector2(-78f, -112f));
        UiKit.Picture(pill, MessagePill, Palette.Panels.NavyInk.WithAlpha(0.85f), sliced: true).RaycastTarget = false;
        UiKit.Picture(UiKit.Element("Coin", pill, new Vector2(0f, 0.5f), new Vector2(34f), new Vector2(22f, 0f)), ItemIcons.CoinIcon, Color.White).RaycastTarget = false;
        var counter = pill.GameObject.AddComponent<CoinCounter>();
        counter.CounterText = UiKit.Label(UiKit.Element("Amount", pill, Centre, new Vector2(80f, 36f), new Vector2(18f, 0f)), "", 22, Palette.Panels.Gold, bold: true);
    }

    /// <summary>The hint banners take no taps, so the ball under them stays tappable; only a bomb banner's use button does.</summary>
    private static void BuildBanners(RectTransform canvas, PowerUpsBehaviour powers)
    {
        // The hammer and X2 banners keep a fixed hint, so only their root is stored. The bomb
        // banners also hand over their text, which PowerUpsBehaviour can then write.
        powers.HammerInfoPanel = Banner(canvas, PowerUp.Hammer, "Tap a ball to smash it").Root;
        powers.X2InfoPanel = Banner(canvas, PowerUp.X2, "Tap a ball to double it").Root;
        var (mini, miniText) = Banner(canvas, PowerUp.MiniBomb, "");
        UseButton(mini, powers);
        powers.MiniBombInfoPanel = mini;
        powers.MiniBombText = miniText;
        var (major, majorText) = Banner(canvas, PowerUp.MajorBomb, "");
        UseButton(major, powers);
        powers.MajorBombInfoPanel = major;
        powers.MajorBombText = majorText;
    }

    /// <summary>
    /// Shared by Banner and UsePath, so the object's name and the path to it cannot drift apart.
    /// </summary>
    private static string InfoPanelName(PowerUp power) => power + "InfoPanel";

    /// <summary>Toasts go where the hint banners sit, between the HUD and the board, when no banner is up.</summary>
    private static void BuildQuickMessageSpot(RectTransform canvas)
    {
        var rect = UiKit.Element("QuickMessageSpot", canvas, Top, new Vector2(512f, BannerHeight), BannerPosition(HudBuilder.Bottom));
        ScreenFit.TabletLayout(rect, 1f, BannerPosition(HudBuilder.TabletBottom));
        rect.GameObject.AddComponent<QuickMessageSpot>();
    }

    /// <summary>
    /// Centre of a banner below the canvas top, given the HUD's lower edge. A phone HUD ending at
    /// 140 gives -140 - 8 - 35 = -183; a tablet HUD ending at 171.5 gives -214.5.
    /// </summary>
    private static Vector2 BannerPosition(float hudBottom) => new(0f, -hudBottom - BannerGap - BannerHeight / 2f);

    private static (GameObject Root, Text Text) Banner(RectTransform canvas, PowerUp power, string hint)
    {
        var rect = UiKit.Element(InfoPanelName(power), canvas, Top, new Vector2(512f, BannerHeight), BannerPosition(HudBuilder.Bottom));
        ScreenFit.TabletLayout(rect, 1f, BannerPosition(HudBuilder.TabletBottom));
        UiKit.Picture(rect, Card, Color.White, sliced: true).RaycastTarget = false;
        var icon = UiKit.Element("Icon", rect, new Vector2(0f, 0.5f), new Vector2(60f), new Vector2(44f, 0f));
        UiKit.Picture(icon, ItemIcons.Icon(power), Color.White).RaycastTarget = false;
        var hasUse = hint.Length == 0;
        var textWidth = hasUse ? 280f : 400f;
        var text = UiKit.Label(UiKit.Element("Text", rect, new Vector2(0f, 0.5f), new Vector2(textWidth, 60f), new Vector2(84f + textWidth / 2f, 0f)), hint, 21, Color.White, bold: true, alignment: TextAnchor.MiddleLeft);
        rect.GameObject.AddComponent<GrowWithText>().Text = text;
        rect.GameObject.SetActive(false);
        return (rect.GameObject, text);
    }

    /// <summary>
    /// Every use button calls the same handler, which is not told which banner was tapped, so
    /// PowerUpsBehaviour has to know for itself which bomb is waiting.
    /// </summary>
    private static void UseButton(GameObject banner, PowerUpsBehaviour powers)
    {
        var rect = UiKit.Element(UseName, banner.Transform, new Vector2(1f, 0.5f), new Vector2(110f, 54f), new Vector2(-64f, 0f));
        UiKit.Button(UiKit.Picture(rect, ButtonFace, Palette.Panels.Green, sliced: true), powers.OnUseClick);
        UiKit.Label(UiKit.Stretched("Label", rect, 4f), "USE", 26, Color.White, bold: true, outline: Palette.Panels.NavyInk);
    }

    /// <summary>
    /// Builds the object behind GiftTemplate. Glow, picture, touch and timer are separate children,
    /// so each has its own scale or offset and the root stays unscaled.
    /// </summary>
    private static GameObject BuildGift()
    {
        var root = new GameObject("Gift");
        var handler = root.AddComponent<SingleGiftHandler>();
        // Takes the taller of the two box pictures, because the handler holds both and the same
        // gift may show either; halving the scaled height gives the distance from centre to edge.
        root.AddComponent<GiftDrift>().HalfHeight = GiftPictureScale * MathF.Max(ItemIcons.GiftBoxClosed.WorldSize.Y, ItemIcons.TimerGiftBox.WorldSize.Y) / 2f;
        handler.NormalImage = ItemIcons.GiftBoxClosed;
        handler.TimerImage = ItemIcons.TimerGiftBox;

        var glow = new GameObject("Glow", root.Transform);
        glow.Transform.LocalScale = new Vector3(GiftPictureScale * 1.3f);
        var glowRenderer = glow.AddComponent<SpriteRenderer>();
        glowRenderer.Sprite = ItemIcons.Glow;
        glowRenderer.SortingOrder = GiftGlowOrder;

        var picture = new GameObject("Picture", root.Transform);
        picture.Transform.LocalScale = new Vector3(GiftPictureScale);
        handler.GiftImage = picture.AddComponent<SpriteRenderer>();
        handler.GiftImage.Sprite = ItemIcons.GiftBoxClosed;
        handler.GiftImage.SortingOrder = GiftOrder;

        var touch = new GameObject("Touch", root.Transform);
        var sphere = touch.AddComponent<TouchCollider>();
        sphere.Radius = GiftTouchRadius;
        sphere.Center = new Vector3(0f, 0f, GiftTouchLift);
        handler.TouchTransform = touch.Transform;

        // The text sits on the timer object and the plate is its child, so switching that one
        // object shows or hides both. It starts off, which leaves a plain gift without a
        // countdown.
        var timer = new GameObject("Timer", root.Transform);
        timer.Transform.LocalPosition = TimerOffset;
        var plate = new GameObject("Plate", timer.Transform);
        plate.Transform.LocalScale = new Vector3(0.52f);
        var plateRenderer = plate.AddComponent<SpriteRenderer>();
        plateRenderer.Sprite = ItemIcons.Badge;
        plateRenderer.Color = Palette.Items.GiftTealDeep;
        plateRenderer.SortingOrder = TimerPlateOrder;
        handler.TimeGiftTimerPlate = timer.AddComponent<TextMesh>();
        handler.TimeGiftTimerPlate.CharacterSize = 0.26f;
        handler.TimeGiftTimerPlate.Bold = true;
        handler.TimeGiftTimerPlate.SortingOrder = TimerTextOrder;
        timer.SetActive(false);
        return root;
    }
}
