/*
 * Creates the cash screens wholly in code, as two canvases: a low one under every pop-up for the
 * counter and the gift, and a high one for the pop-ups. Build runs BuildCanvas, which calls one
 * builder method per screen and stores each result in the PPPanels component. A screen builder
 * calls PopUp first, since that gives it both the panel component, whose methods become the click
 * actions, and the window that the elements hang on. PopUp also adds each screen's root to one
 * shared list, which goes to ArePPPanelsActive at the end. Creation order matters throughout: what
 * is built later under the same parent draws over what came before.
 */
using System.Numerics;
using Tazzle.CashReward;
using Tazzle.CashReward.Panels;
using Tazzle.Content.Art;
using Tazzle.UI.Panels;
using Tazzle.UI.Screen;

namespace Tazzle.Content.Builders;

/// <summary>
/// Builds the cash canvas of a scene: the balance counter, the flying cash gift, and every cash screen
/// (offer, daily sign-in, help, balance, not enough, and per account the list, e-mail and confirmation),
/// with the panel set and the open-screen check on the canvas object.
/// </summary>
public static partial class CashPanelsBuilder
{
    public const string CanvasName = "PPCanvas";
    public const string HudCanvasName = "PPHudCanvas";
    /// <summary>
    /// Also the first step of the collect and decline paths, so the panel and its paths change name
    /// together.
    /// </summary>
    public const string RewardPanelName = "PPRewardPanel";

    /// <summary>Paths for clicks (tests, the bot): the offer's two collect buttons (one shows at a time) and its decline.</summary>
    public const string DirectCollectPath = RewardPanelName + "/Window/DirectCollect/Collect";
    /// <summary>
    /// The steps after the panel name repeat literals given elsewhere: "Window" in PopUp,
    /// "VideoCollect" and "DirectCollect" in RewardPanel, "Collect" in CollectChoice. Renaming an
    /// element there without changing the path here leaves the path pointing at nothing.
    /// </summary>
    public const string VideoCollectPath = RewardPanelName + "/Window/VideoCollect/Collect";
    /// <summary>
    /// Must match the name that RewardPanel gives its LinkButton.
    /// </summary>
    public const string DeclinePath = RewardPanelName + "/Window/NoThanks";
    public const string FlyGiftName = "PPFlyGift";
    /// <summary>
    /// Starts at the HUD canvas, whereas the offer's paths start at the panel's own root.
    /// </summary>
    public const string FlyGiftPath = HudCanvasName + "/" + FlyGiftName;
    public const string CreditFlyName = "PPCreditFly";

    /// <summary>Above the gameplay screens and the gift panel, so an offer at a level's end sits on top of them.</summary>
    public const int CanvasSortingOrder = 200;

    /// <summary>The balance counter and the flying gift: over the board and the level display, under every pop-up.</summary>
    public const int HudCanvasSortingOrder = 1;

    /// <summary>
    /// Shared with PopUp, which sizes the header by it, and CloseButton, which centres its disc at
    /// half of it: 88 / 2 = 44 below the window's top, leaving 16 units above and below the 56-unit
    /// disc. The help button in TotalBalancePanel has the 44 written out and must be moved by hand
    /// if this changes.
    /// </summary>
    private const float HeaderHeight = 88f;

    /// <summary>The longest e-mail address there can be.</summary>
    private const int EmailCharacterLimit = 254;

    /// <summary>
    /// Read afresh at each use, but a label keeps the text it was built with, so a sign that
    /// changes later does not reach labels that already exist.
    /// </summary>
    private static string QZManagerSign => QZManager.CurrencySign;

    /// <summary>Builds the cash canvas into the scene being built; the objects start once the whole canvas exists.</summary>
    public static void Build() => Objects.Build(static () =>
    {
        BuildCanvas();
        return true;
    });

    /// <summary>
    /// Creates both canvases and fills the PPPanels fields one by one. The pop-ups share a sorting
    /// order, so the sequence of calls is also their stacking: each account's e-mail screen comes
    /// after its list and its confirmation after that, and the offer is the last and topmost
    /// pop-up.
    /// </summary>
    private static void BuildCanvas()
    {
        var hud = UiKit.Canvas<ScaleCanvas>(HudCanvasName, HudCanvasSortingOrder).ForEveryScreen();
        // Kept in a local because the counter needs the credit pill, which lives on the cash
        // canvas and can only be built at the very end.
        var counter = BalanceCounter(hud);
        var canvas = UiKit.Canvas<ScaleCanvas>(CanvasName, CanvasSortingOrder).ForEveryScreen();
        var canvasObject = canvas.GameObject;
        // Filled by PopUp, one root per pop-up. The counter, the flying gift and the credit pill
        // are not made by PopUp, so they never enter it and do not count as open screens.
        var screens = new List<GameObject>();
        var panels = canvasObject.AddComponent<PPPanels>();
        // Held by the panel set like the screens, yet placed on the HUD canvas, so an open pop-up
        // covers it.
        panels.PPFlyGiftObject = FlyGift(hud);
        panels.TotalBalancePanel = TotalBalancePanel(canvas, screens);
        // The two accounts use the same builders and differ only in object name, title, colour and
        // prompt. The object names stay distinct because all these roots are children of one
        // canvas.
        panels.PaypalRedeemPanels.RedeemPanel = RedeemPanel(canvas, screens, "PPRedeemPanelPaypal", "PAYPAL CASH OUT", Palette.Cash.PaypalBlue);
        panels.AmazonRedeemPanels.RedeemPanel = RedeemPanel(canvas, screens, "PPRedeemPanelAmazon", "AMAZON GIFT CARD", Palette.Cash.AmazonOrange);
        panels.PaypalRedeemPanels.EnterEmailPanel = EnterEmailPanel(canvas, screens, "PPEnterEmailPanelPaypal", "PAYPAL", Palette.Cash.PaypalBlue, "Enter your PayPal e-mail address");
        panels.AmazonRedeemPanels.EnterEmailPanel = EnterEmailPanel(canvas, screens, "PPEnterEmailPanelAmazon", "AMAZON GIFT CARD", Palette.Cash.AmazonOrange, "Enter the e-mail address for your gift card");
        panels.PaypalRedeemPanels.RedeemConfirmationPanel = ConfirmationPanel(canvas, screens, "PPRedeemConfirmationPanelPaypal");
        panels.AmazonRedeemPanels.RedeemConfirmationPanel = ConfirmationPanel(canvas, screens, "PPRedeemConfirmationPanelAmazon");
        panels.CashoutPanel = CashoutPanel(canvas, screens);
        panels.InstructionsPanel = InstructionsPanel(canvas, screens);
        panels.DailyRewardPanel = DailyRewardPanel(canvas, screens);
        panels.RewardPanel = RewardPanel(canvas, screens);
        // Handed over after the last PopUp call, when the list is complete. A new screen has to
        // receive the same list and be built above this line.
        canvasObject.AddComponent<ArePPPanelsActive>().PPPanels = screens;
        // Last, so that the pill is the newest child of the canvas and draws over every panel.
        counter.CreditFly = CreditFly(canvas);
    }

    /// <summary>Top left, across from the coin counter, clear of the level display.</summary>
    private static PPBalancerCounter BalanceCounter(RectTransform canvas)
    {
        // Anchored to the upper left corner: the centre is 74 units in and the pill 128 wide, so
        // its left edge is 10 units from the screen's side.
        var pill = UiKit.Element("PPBalanceCounter", canvas, new Vector2(0, 1), new Vector2(0, 1), new Vector2(128, 46), new Vector2(74, -112));
        var back = Picture(pill, CashPanelArt.Pill, Palette.Cash.Green, sliced: true);
        // Picture switches presses off, so the graphic of the button has to switch them on again.
        back.RaycastTarget = true;
        var button = pill.GameObject.AddComponent<Button>();
        button.TargetGraphic = back;
        DollarCoin("Coin", pill, new Vector2(-41, 0), 40);
        var counter = pill.GameObject.AddComponent<PPBalancerCounter>();
        // The box spans -25 to 41 across the pill, ending exactly where the 16-unit chevron
        // centred at 49 begins; widening one means moving the other.
        counter.PPBalanceTxt = Label("Balance", pill, "0", 24, Color.White, new Vector2(8, 1), new Vector2(66, 40), bold: true, outline: Palette.Cash.DeepGreen);
        Picture("More", pill, CashPanelArt.Chevron, Color.White.WithAlpha(0.9f), new Vector2(49, 0), new Vector2(16, 16));
        pill.GameObject.AddComponent<PPObjectActivator>();
        return counter;
    }

    /// <summary>
    /// The "+$" pill of a credit, on the cash canvas over every pop-up: a canvas of its own in that canvas's order, built
    /// hidden after the panels (each of which is one too), so it draws over them.
    /// </summary>
    private static PPCreditFly CreditFly(RectTransform canvas)
    {
        var pill = Element(CreditFlyName, canvas, Vector2.Zero, new Vector2(170, 64));
        pill.GameObject.AddComponent<Canvas>().SortingOrder = CanvasSortingOrder;
        Picture(pill, CashPanelArt.Pill, Palette.Cash.Green, sliced: true);
        var fly = pill.GameObject.AddComponent<PPCreditFly>();
        // Starts empty, as the pill has no amount until a credit is shown.
        fly.AmountText = UiKit.Label(UiKit.Stretched("Amount", pill, 4f), "", 36, Color.White, bold: true, outline: Palette.Cash.DeepGreen);
        pill.GameObject.SetActive(false);
        return fly;
    }

    /// <summary>The flying cash gift drifts over the middle of the board, clear of the power-ups' hints and the level's ribbon.</summary>
    private static GameObject FlyGift(RectTransform canvas)
    {
        var gift = UiKit.Element(FlyGiftName, canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(150, 170), new Vector2(0, -40));
        gift.GameObject.SetActive(false);
        // An invisible picture over the whole 150 × 170 area takes the presses. The glow, box and
        // tag are plain Pictures that take none, so the part of the 210-unit glow outside that
        // area cannot be pressed.
        var hit = Picture(gift, null, Color.Clear);
        hit.RaycastTarget = true;
        Picture("Glow", gift, CashPanelArt.Rays, Color.White.WithAlpha(0.85f), new Vector2(0, 14), new Vector2(210, 210));
        Picture("Box", gift, CashPanelArt.Gift, Color.White, new Vector2(0, 18), new Vector2(118, 118));
        var tag = Element("Tag", gift, new Vector2(0, -58), new Vector2(140, 40));
        Picture(tag, CashPanelArt.Pill, Palette.Cash.Green, sliced: true);
        // Lets the tag widen when its words need more than the 140 units it starts with, keeping
        // them on one line with 8 units of padding.
        var wide = tag.GameObject.AddComponent<GrowWithText>();
        wide.Text = UiKit.Label(UiKit.Element("Text", tag, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0, 1)), "FREE CASH", 20, Color.White, bold: true, outline: Palette.Cash.DeepGreen);
        wide.Wide = true;
        wide.Padding = 8f;
        var button = gift.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        gift.GameObject.AddComponent<PPFlyGift>();
        return gift.GameObject;
    }

    /// <summary>
    /// Builds the offer screen. The rays, sparkles and notes share nearly the same centre and are
    /// created from back to front, so the notes end up on top.
    /// </summary>
    private static PPRewardPanel RewardPanel(RectTransform canvas, List<GameObject> screens)
    {
        var (panel, window) = PopUp<PPRewardPanel>(RewardPanelName, canvas, new Vector2(470, 620), "CASH REWARD", Palette.Cash.Green, screens);
        Picture("Rays", window, CashPanelArt.Rays, Color.White, new Vector2(0, 120), new Vector2(380, 380));
        Sparkles(window, new Vector2(0, 120));
        Bills("Bills", window, new Vector2(0, 122), 200);
        panel.UsdAmountPlate = Amount(window, new Vector2(0, 8), 80);
        // Both choices lie in the same place, run the same action and are left active here. They
        // are stored separately so that one can be hidden while the other shows.
        panel.VideoCollect = CollectChoice(window, "VideoCollect", "Watch a short video to collect", CashPanelArt.Play, panel.OnCollectClick);
        panel.DirectCollect = CollectChoice(window, "DirectCollect", "Your cash is ready to collect", null, panel.OnCollectClick);
        // This window has no close button, so its decline is the button given to BackButton, as
        // CloseButton does for the other windows that have one.
        BackButton.On(LinkButton("NoThanks", window, new Vector2(0, -258), "No, thanks", panel.OnHideClick));
        return panel;
    }

    /// <summary>
    /// Wraps a message and its button in one element stretched over the window, so hiding that
    /// element hides both. The children have the same names in either choice; only the wrapper's
    /// name tells their paths apart. A null icon gives a caption of text alone.
    /// </summary>
    private static GameObject CollectChoice(RectTransform window, string name, string message, Sprite? icon, Action onCollect)
    {
        var choice = UiKit.Stretched(name, window);
        Label("Message", choice, message, 24, Palette.Cash.Muted, new Vector2(0, -66), new Vector2(400, 36));
        CaptionButton("Collect", choice, new Vector2(0, -160), new Vector2(330, 96), Palette.Cash.Green, "COLLECT", onCollect, icon, 34);
        return choice.GameObject;
    }

    /// <summary>
    /// Builds the sign-in screen with seven tiles in two centred rows, four above three.
    /// </summary>
    private static PPDailyRewardPanel DailyRewardPanel(RectTransform canvas, List<GameObject> screens)
    {
        var (panel, window) = PopUp<PPDailyRewardPanel>("PPDailyRewardPanel", canvas, new Vector2(504, 620), "DAILY CASH", Palette.Cash.Green, screens);
        CloseButton(window, panel.OnHideClick);
        Label("Subtitle", window, "Sign in every day to collect free cash!", 23, Palette.Cash.Muted, new Vector2(0, 188), new Vector2(440, 40));
        for (var day = 1; day <= 7; day++)
        {
            var row = day <= 4 ? 0 : 1;
            // Restarts the count in the second row: day 4 is column 3 of the first row, day 5 is
            // column 0 of the second.
            var column = row == 0 ? day - 1 : day - 5;
            // Centre of the row's first tile, chosen so that the row is symmetric at a step of
            // 122: four tiles sit at -183, -61, 61 and 183, three at -122, 0 and 122. Tiles are
            // 112 wide, which leaves gaps of 10.
            var first = row == 0 ? -183f : -122f;
            // Added in day order, so the tile of day n is at index n - 1, while its DayId counts
            // from 1. The rows' centres are at 62 and 62 - 186 = -124.
            panel.DayButtons.Add(DayTile(window, day, new Vector2(first + column * 122f, 62f - row * 186f)));
        }

        panel.HintText = Label("Hint", window, "A new reward every 24 hours", 21, Palette.Cash.Muted, new Vector2(0, -258), new Vector2(460, 56));
        return panel;
    }

    /// <summary>
    /// Builds one day's tile in its starting state: the button is shown but cannot be pressed, its
    /// caption is the video one, and the check mark is hidden. The parts that change are passed to
    /// the PPDayRewardButton on the tile.
    /// </summary>
    private static PPDayRewardButton DayTile(RectTransform window, int day, Vector2 position)
    {
        var tile = Card("Day" + day, window, position, new Vector2(112, 172), Color.White);
        // Added before the collect button because that button's action is a method of this
        // component.
        var button = tile.GameObject.AddComponent<PPDayRewardButton>();
        button.DayId = day;
        Label("Title", tile, "Day " + day, 22, Palette.Cash.ForestInk, new Vector2(0, 62), new Vector2(104, 32), bold: true);
        Bills("Bills", tile, new Vector2(0, 12), 84);

        var collect = Element("Collect", tile, new Vector2(0, -54), new Vector2(98, 48));
        var collectButton = RaisedButton(collect, Palette.Cash.Green, button.OnCollectClick);
        // Not pressable as built, so a tile gives nothing until something enables its button.
        collectButton.Interactable = false;
        // The two captions fill the same button, one with the play icon and one without. They are
        // separate objects so that switching between them leaves the button and its action alone.
        var video = UiKit.Stretched("VideoCollect", collect);
        Caption(video, "Claim", CashPanelArt.Play, 20);
        var direct = UiKit.Stretched("DirectCollect", collect);
        Caption(direct, "Claim", null, 20);
        direct.GameObject.SetActive(false);

        // Created after the collect button so that it covers it: the disc at -52 lands on the
        // button centred at -54. It takes no presses itself.
        var check = UiKit.Stretched("CheckMark", tile, 2f);
        Picture(check, CashPanelArt.Card, Palette.Cash.Green.WithAlpha(0.22f), sliced: true);
        var disc = Picture("Disc", check, CashPanelArt.Disc, Palette.Cash.Green, new Vector2(0, -52), new Vector2(52, 52));
        Picture("Check", disc.RectTransform, CashPanelArt.Check, Color.White, Vector2.Zero, new Vector2(34, 34));
        check.GameObject.SetActive(false);

        button.CollectButton = collect.GameObject;
        button.VideoCollect = video.GameObject;
        button.DirectCollect = direct.GameObject;
        button.CheckMark = check.GameObject;
        return button;
    }

    /// <summary>
    /// Builds the help screen from a small table, one badge and one text per entry; both the close
    /// button and "GOT IT" hide it.
    /// </summary>
    private static PPInstructionsPanel InstructionsPanel(RectTransform canvas, List<GameObject> screens)
    {
        var (panel, window) = PopUp<PPInstructionsPanel>("PPInstructionsPanel", canvas, new Vector2(480, 660), "HOW IT WORKS", Palette.Cash.Green, screens);
        CloseButton(window, panel.OnHideClick);
        (Sprite Icon, string Text)[] steps =
        [
            (CashPanelArt.Coin, "Merge balls and pass levels to win cash rewards."),
            (CashPanelArt.Play, "Watch a short video to collect an offer."),
            (CashPanelArt.Bill, "Reach the goal and cash out to PayPal or an Amazon gift card."),
            (CashPanelArt.Clock, "Keep watching videos: each one counts toward your cash out."),
        ];
        for (var i = 0; i < steps.Length; i++)
        {
            // Steps down 96 units per entry: 178, 82, -14 and -110. The last 74-unit badge ends at
            // -147, above the button's top at -192, so a fifth entry would run into the button.
            var y = 178f - i * 96f;
            var badge = Picture("Badge" + (i + 1), window, CashPanelArt.Disc, Palette.Cash.MintTint, new Vector2(-170, y), new Vector2(74, 74));
            // The coin and the notes have colours of their own, so they get a white tint, which
            // leaves them unchanged, and a larger size. The other icons are tinted green. A new
            // icon with its own colours has to be added to this test.
            var colored = steps[i].Icon == CashPanelArt.Coin || steps[i].Icon == CashPanelArt.Bill;
            Picture("Icon", badge.RectTransform, steps[i].Icon, colored ? Color.White : Palette.Cash.DeepGreen, Vector2.Zero, colored ? new Vector2(54, 54) : new Vector2(36, 36));
            Label("Step" + (i + 1), window, steps[i].Text, 22, Palette.Cash.ForestInk, new Vector2(45, y), new Vector2(320, 84), alignment: TextAnchor.MiddleLeft);
        }

        CaptionButton("GotIt", window, new Vector2(0, -236), new Vector2(300, 88), Palette.Cash.Green, "GOT IT", panel.OnHideClick);
        return panel;
    }

    /// <summary>
    /// Builds the balance screen, from which the help and both accounts' cash-outs are reached.
    /// </summary>
    private static PPTotalBalancePanel TotalBalancePanel(RectTransform canvas, List<GameObject> screens)
    {
        var (panel, window) = PopUp<PPTotalBalancePanel>("PPTotalBalancePanel", canvas, new Vector2(480, 680), "MY CASH", Palette.Cash.Green, screens);
        CloseButton(window, panel.OnHideClick);
        // Sits in the header's left corner, opposite the close button. Its right edge is at 46 +
        // 26 = 72, just inside the 76 units that TitleInset keeps free on each side of the title.
        var help = UiKit.Element("Help", window, new Vector2(0, 1), new Vector2(0, 1), new Vector2(52, 52), new Vector2(46, -44));
        var helpDisc = Picture(help, CashPanelArt.Disc, Color.White.WithAlpha(0.95f));
        helpDisc.RaycastTarget = true;
        UiKit.Button(helpDisc, panel.OnHelpClick);
        UiKit.Label(UiKit.Element("Mark", help, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0, 1)), "?", 32, Palette.Cash.Green, bold: true);

        Picture("Rays", window, CashPanelArt.Rays, Color.White.WithAlpha(0.8f), new Vector2(0, 168), new Vector2(300, 300));
        Bills("Bills", window, new Vector2(0, 170), 160);
        var balance = Element("Balance", window, new Vector2(0, 54), new Vector2(420, 90));
        // A second counter component beside the one on the HUD. It writes to the number text only,
        // as Amount keeps the sign in a text of its own; the credit pill is given just to the
        // HUD's counter.
        balance.GameObject.AddComponent<PPBalancerCounter>().PPBalanceTxt = Amount(balance, Vector2.Zero, 76);

        var strip = Element("Need", window, new Vector2(0, -26), new Vector2(400, 54));
        Picture(strip, CashPanelArt.Pill, Palette.Cash.MintTint, sliced: true);
        panel.NeedToCashOutTxt = UiKit.Label(UiKit.Element("Text", strip, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), "", 24, Palette.Cash.DeepGreen, bold: true);
        strip.GameObject.AddComponent<GrowWithText>().Text = panel.NeedToCashOutTxt;
        // Placeholder marks the spot for the amount inside the sentence, so the wording can be
        // changed here as long as the marker stays in it.
        panel.GoalAmountPlate = Label("Goal", window, "Cash out from " + QZManagerSign + PPTotalBalancePanel.Placeholder, 22, Palette.Cash.Muted, new Vector2(0, -80), new Vector2(420, 36));

        CaptionButton("Paypal", window, new Vector2(0, -160), new Vector2(390, 88), Palette.Cash.PaypalBlue, "PayPal", panel.OnPaypalCashOutClick, CashPanelArt.CardIcon, 32);
        CaptionButton("Amazon", window, new Vector2(0, -262), new Vector2(390, 88), Palette.Cash.AmazonOrange, "Amazon Gift Card", panel.OnAmazonCashoutClick, CashPanelArt.CardIcon, 30);
        return panel;
    }

    /// <summary>
    /// Builds the notice for a balance that is too low. The message box is 110 high for several
    /// wrapped lines and fits between the coin, which ends at 34, and the button, which starts at
    /// -114.
    /// </summary>
    private static PPCashoutPanel CashoutPanel(RectTransform canvas, List<GameObject> screens)
    {
        var (panel, window) = PopUp<PPCashoutPanel>("PPCashoutPanel", canvas, new Vector2(460, 470), "NOT ENOUGH CASH", Palette.Cash.ReviewAmber, screens);
        CloseButton(window, panel.OnHideClick);
        DollarCoin("Coin", window, new Vector2(0, 86), 104);
        panel.GoalAmountPlate = Label(
            "Message",
            window,
            "Your balance must be more than " + QZManagerSign + PPTotalBalancePanel.Placeholder + " to cash out this amount. Keep playing to earn more!",
            24,
            Palette.Cash.ForestInk,
            new Vector2(0, -28),
            new Vector2(390, 110));
        CaptionButton("KeepPlaying", window, new Vector2(0, -158), new Vector2(320, 88), Palette.Cash.Green, "KEEP PLAYING", panel.OnHideClick);
        return panel;
    }

    /// <summary>
    /// Builds one account's list of amounts. It holds no rows yet, only an empty parent and three
    /// templates, one for each state of a row.
    /// </summary>
    private static PPRedeemPanel RedeemPanel(RectTransform canvas, List<GameObject> screens, string name, string title, Color headerColor)
    {
        var (panel, window) = PopUp<PPRedeemPanel>(name, canvas, new Vector2(500, 720), title, headerColor, screens);
        CloseButton(window, panel.OnHideClick);
        Label("Subtitle", window, "Choose an amount to cash out", 23, Palette.Cash.Muted, new Vector2(0, 244), new Vector2(496, 40));
        // Zero height with the pivot on the top edge: the list hangs from y = 214, 10 units under
        // the subtitle's box, and rows extend downwards from there. The width of 452 is the same
        // as in RowRoot.
        var list = Element("List", window, new Vector2(0, 214), new Vector2(452, 0));
        list.Pivot = new Vector2(0.5f, 1f);
        panel.ListParent = list;
        // The templates are given as functions that build a row. They are static and capture
        // nothing, so a row knows neither its list nor its account until it is given them.
        panel.RedeemDefaultTemplate = new Prefab("RedeemDefaultRow", static () => DefaultRow());
        panel.RedeemProgressTemplate = new Prefab("RedeemProgressRow", static () => ProgressRow());
        panel.RedeemCompleteTemplate = new Prefab("RedeemCompleteRow", static () => CompleteRow());
        return panel;
    }

    /// <summary>
    /// Makes the card that all three kinds of row start from. It has no parent, and its anchors and
    /// pivot are at the top centre, so under the list a row's y is the position of its top edge:
    /// with a first row 104 high at 0, a second at -114 leaves a gap of 10.
    /// </summary>
    private static RectTransform RowRoot(string name, float height, Color fill)
    {
        var root = (RectTransform)GameObject.Create<RectTransform>(name).Transform;
        root.AnchorMin = root.AnchorMax = new Vector2(0.5f, 1f);
        root.Pivot = new Vector2(0.5f, 1f);
        root.SizeDelta = new Vector2(452, height);
        Picture(root, CashPanelArt.Card, Palette.Cash.CardEdge, sliced: true);
        Picture(UiKit.Stretched("Fill", root, 2f), CashPanelArt.Card, fill, sliced: true);
        return root;
    }

    /// <summary>
    /// Row for an amount that can be requested. Its component is added before the button, whose
    /// action is one of its methods.
    /// </summary>
    private static GameObject DefaultRow()
    {
        var root = RowRoot("RedeemDefaultRow", 104, Color.White);
        var row = root.GameObject.AddComponent<RedeemDefaultObject>();
        DollarCoin("Coin", root, new Vector2(-178, 0), 66);
        // Empty until the row is given its amount. The box starts at -58 - 80 = -138, the same
        // left edge as the caption under it.
        row.RedeemAmountText = Label("Amount", root, "", 46, Palette.Cash.DeepGreen, new Vector2(-58, 8), new Vector2(160, 56), bold: true, alignment: TextAnchor.MiddleLeft);
        Label("Caption", root, "US dollars", 19, Palette.Cash.Muted, new Vector2(-38, -30), new Vector2(200, 26), alignment: TextAnchor.MiddleLeft);
        CaptionButton("CashOut", root, new Vector2(128, 0), new Vector2(168, 66), Palette.Cash.Green, "CASH OUT", row.OnRedeemClick, fontSize: 22);
        return root.GameObject;
    }

    /// <summary>
    /// Row for a request in review: amount and status on top, then the video target, the progress
    /// bar and the time left. The whole row acts as the button, so it has none of its own.
    /// </summary>
    private static GameObject ProgressRow()
    {
        var root = RowRoot("RedeemProgressRow", 176, Palette.Cash.MintTint);
        var row = root.GameObject.AddComponent<RedeemProgressObject>();
        // RowRoot has already put this image on the root, so it cannot be null. It is the card's
        // edge layer; the fill above it takes no presses, so a press anywhere on the card gets
        // through to it.
        var hit = root.GetComponent<Image>()!;
        hit.RaycastTarget = true;
        UiKit.Button(hit, row.OnRedeemClick);

        row.RedeemAmountText = Label("Amount", root, "", 42, Palette.Cash.DeepGreen, new Vector2(-100, 52), new Vector2(220, 52), bold: true, alignment: TextAnchor.MiddleLeft);
        StatusPill(root, new Vector2(140, 52), new Vector2(140, 38), Palette.Cash.ReviewAmber, "IN REVIEW", 18);
        row.VideoTargetText = Label("Target", root, "Watch " + PPTotalBalancePanel.Placeholder + " videos to cash out", 20, Palette.Cash.ForestInk, new Vector2(0, 12), new Vector2(410, 30), alignment: TextAnchor.MiddleLeft);

        var track = Element("Track", root, new Vector2(-34, -24), new Vector2(340, 24));
        Picture(track, CashPanelArt.Bar, Palette.Cash.TrackGrey);
        var fill = Picture(UiKit.Stretched("Fill", track), CashPanelArt.Bar, Palette.Cash.Green);
        // The bar art has to stretch to the 340 × 24 track. Aspect is released on both the fill
        // and the track, as otherwise the two would have different shapes.
        fill.PreserveAspect = false;
        // A filled image shows a share of itself instead of being resized, so the rounded art is
        // not squeezed: at one half, 170 of the 340 units are visible.
        fill.ImageType = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        row.ProgressFillBar = fill;
        track.GetComponent<Image>()!.PreserveAspect = false;
        // Two different markers, as the text holds two numbers, the progress and its target, which
        // must be replaced separately.
        row.ProgressText = Label("Progress", root, PPTotalBalancePanel.Placeholder + "/" + RedeemProgressObject.TargetPlaceholder, 19, Palette.Cash.DeepGreen, new Vector2(176, -24), new Vector2(100, 28), bold: true);

        Picture("Clock", root, CashPanelArt.Clock, Palette.Cash.Muted, new Vector2(-192, -60), new Vector2(26, 26));
        row.TimerText = Label("Timer", root, "Time left: " + PPTotalBalancePanel.Placeholder, 20, Palette.Cash.Muted, new Vector2(18, -60), new Vector2(380, 30), alignment: TextAnchor.MiddleLeft);
        return root.GameObject;
    }

    /// <summary>
    /// Row for a finished request. It has no button, as nothing is left to press.
    /// </summary>
    private static GameObject CompleteRow()
    {
        var root = RowRoot("RedeemCompleteRow", 104, Color.White);
        var row = root.GameObject.AddComponent<RedeemCompleteObject>();
        var disc = Picture("Done", root, CashPanelArt.Disc, Palette.Cash.Green, new Vector2(-178, 0), new Vector2(62, 62));
        Picture("Check", disc.RectTransform, CashPanelArt.Check, Color.White, Vector2.Zero, new Vector2(40, 40));
        row.RedeemAmountText = Label("Amount", root, "", 44, Palette.Cash.DeepGreen, new Vector2(-50, 10), new Vector2(180, 54), bold: true, alignment: TextAnchor.MiddleLeft);
        Label("Caption", root, "Payment on its way", 19, Palette.Cash.Muted, new Vector2(15, -30), new Vector2(330, 26), alignment: TextAnchor.MiddleLeft);
        StatusPill(root, new Vector2(140, 0), new Vector2(150, 42), Palette.Cash.Green, "COMPLETED", 19);
        return root.GameObject;
    }

    /// <summary>
    /// Builds the e-mail screen for either account. GiftCardValueText holds the amount in both
    /// cases, the PayPal one included.
    /// </summary>
    private static PPEnterEmailPanel EnterEmailPanel(RectTransform canvas, List<GameObject> screens, string name, string title, Color headerColor, string prompt)
    {
        var (panel, window) = PopUp<PPEnterEmailPanel>(name, canvas, new Vector2(480, 640), title, headerColor, screens);
        CloseButton(window, panel.OnHideClick);
        Bills("Bills", window, new Vector2(0, 176), 120);
        panel.GiftCardValueText = Amount(window, new Vector2(0, 82), 70);
        Label("Prompt", window, prompt, 23, Palette.Cash.ForestInk, new Vector2(0, 10), new Vector2(420, 60));

        var box = Card("Email", window, new Vector2(0, -62), new Vector2(410, 74), Color.White);
        // Card returns its edge element, so this recolours only the 2-unit rim around the white
        // fill. That image also takes the presses for the input field, as the fill lets them
        // through.
        box.GetComponent<Image>()!.Color = Palette.Cash.Green;
        box.GetComponent<Image>()!.RaycastTarget = true;
        Picture("Envelope", box, CashPanelArt.Envelope, Palette.Cash.Muted, new Vector2(-170, 0), new Vector2(36, 27));
        var field = box.GameObject.AddComponent<InputField>();
        field.CharacterLimit = EmailCharacterLimit;
        // The hint and the typed text share one position and size, so the first typed letter
        // appears where the hint began. Both start at -143, clear of the envelope, which ends at
        // -152.
        var placeholder = Label("Placeholder", box, "name@example.com", 24, Palette.Cash.Muted.WithAlpha(0.7f), new Vector2(22, 0), new Vector2(330, 56), alignment: TextAnchor.MiddleLeft);
        field.TextComponent = Label("Text", box, "", 24, Palette.Cash.ForestInk, new Vector2(22, 0), new Vector2(330, 56), alignment: TextAnchor.MiddleLeft);
        field.Placeholder = placeholder;
        panel.EmailInputField = field;

        panel.ErrorText = Label("Error", window, "", 22, Palette.Cash.ErrorRed, new Vector2(0, -122), new Vector2(410, 32), bold: true);
        // Hidden until there is an error; its place between the box and the button is reserved, so
        // showing it moves nothing.
        panel.ErrorText.GameObject.SetActive(false);
        CaptionButton("Submit", window, new Vector2(0, -210), new Vector2(330, 92), Palette.Cash.Green, "CASH OUT", panel.OnEmailSubmitClick, fontSize: 32);
        return panel;
    }

    /// <summary>
    /// Builds the screen shown after a request. It has no close button, so "OK" is the way out and
    /// is also the one given to BackButton.
    /// </summary>
    private static PPRedeemConfirmationPanel ConfirmationPanel(RectTransform canvas, List<GameObject> screens, string name)
    {
        var (panel, window) = PopUp<PPRedeemConfirmationPanel>(name, canvas, new Vector2(480, 640), "REQUEST SENT", Palette.Cash.Green, screens);
        var disc = Picture("Done", window, CashPanelArt.Disc, Palette.Cash.Green, new Vector2(0, 170), new Vector2(112, 112));
        Picture("Check", disc.RectTransform, CashPanelArt.Check, Color.White, Vector2.Zero, new Vector2(72, 72));
        panel.GoalAmountPlate = Amount(window, new Vector2(0, 64), 72);
        // The amount appears twice: above as a bare number with its own sign, here inside a
        // sentence with sign and marker. That is why the panel has two fields for it.
        panel.GoalAmountPlateWithPrefix = Label("Message", window, "Your " + QZManagerSign + PPTotalBalancePanel.Placeholder + " cash out is in review.", 24, Palette.Cash.ForestInk, new Vector2(0, 0), new Vector2(420, 40));
        // The message, timer and info each carry a second, compact position: 8, -40 and -118
        // against the usual 0, -56 and -122. They form one column, so moving one piece means
        // checking both sets.
        panel.GoalAmountPlateWithPrefix.RectTransform.Compact(new Vector2(0, 8));

        var timer = Element("Timer", window, new Vector2(0, -56), new Vector2(360, 54)).Compact(new Vector2(0, -40));
        Picture(timer, CashPanelArt.Pill, Palette.Cash.MintTint, sliced: true);
        Picture("Clock", timer, CashPanelArt.Clock, Palette.Cash.DeepGreen, new Vector2(-146, 0), new Vector2(30, 30));
        panel.TimerString = UiKit.Label(UiKit.Element("Text", timer, Vector2.Zero, Vector2.One, new Vector2(-40, 0), new Vector2(14, 0)), "Time left: " + PPTotalBalancePanel.Placeholder, 24, Palette.Cash.DeepGreen, bold: true);
        var wide = timer.GameObject.AddComponent<GrowWithText>();
        wide.Text = panel.TimerString;
        wide.Wide = true;
        Label("Info", window, "Watch videos to complete your cash out before the time runs out.", 20, Palette.Cash.Muted, new Vector2(0, -122), new Vector2(400, 56)).RectTransform.Compact(new Vector2(0, -118), new Vector2(440, 56));
        BackButton.On(CaptionButton("Ok", window, new Vector2(0, -220), new Vector2(300, 88), Palette.Cash.Green, "OK", panel.OnHideClick));
        return panel;
    }

    /// <summary>A row's status pill, growing leftwards from its right end to keep its word on one line.</summary>
    private static void StatusPill(RectTransform row, Vector2 position, Vector2 size, Color color, string word, int fontSize)
    {
        // The position given is the centre, but the pivot goes to the right end, so half the width
        // is added: 140 + 70 = 210 for "IN REVIEW". The pill first spans 70 to 210, and its right
        // end stays inside the row's edge at 226 however wide it grows.
        var tag = Element("Status", row, position + new Vector2(size.X / 2f, 0), size);
        tag.Pivot = new Vector2(1f, 0.5f);
        Picture(tag, CashPanelArt.Pill, color, sliced: true);
        var text = UiKit.Label(UiKit.Element("Text", tag, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0, 1)), word, fontSize, Color.White, bold: true);
        var grow = tag.GameObject.AddComponent<GrowWithText>();
        grow.Text = text;
        grow.Wide = true;
        grow.Padding = 10f;
    }

    /// <summary>A big amount: the number text, centred with the "$" sign kept just before it.</summary>
    private static Text Amount(RectTransform parent, Vector2 position, int size)
    {
        // The sign is a text of its own so that the number can be replaced without touching it.
        // Its position here is only a start; PPAmountSign gets both and keeps the sign next to the
        // number.
        var sign = Label("Sign", parent, QZManagerSign, size, Palette.Cash.DeepGreen, position, new Vector2(size, size * 1.3f), bold: true, alignment: TextAnchor.MiddleRight, outline: Color.White);
        var amount = Label("Amount", parent, "0", size, Palette.Cash.DeepGreen, position, new Vector2(360, size * 1.3f), bold: true, outline: Color.White);
        var keeper = amount.GameObject.AddComponent<PPAmountSign>();
        keeper.Amount = amount;
        keeper.Sign = sign.RectTransform;
        // Only the number's text is returned, so callers write digits into it without the sign.
        return amount;
    }

    /// <summary>
    /// Scatters four stars at fixed offsets from the given point: around (0, 120) the first lands
    /// at (-140, 180). They have the same name, so a path cannot tell them apart.
    /// </summary>
    private static void Sparkles(RectTransform parent, Vector2 around)
    {
        (Vector2 Offset, float Size)[] spots = [(new Vector2(-140, 60), 34), (new Vector2(132, 84), 26), (new Vector2(150, -40), 30), (new Vector2(-120, -56), 22)];
        foreach (var (offset, size) in spots)
        {
            Picture("Sparkle", parent, CashPanelArt.Sparkle, Palette.Cash.Sparkle, around + offset, new Vector2(size, size));
        }
    }
}
