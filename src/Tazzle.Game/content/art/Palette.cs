namespace Tazzle.Content.Art;

/// <summary>
/// Every colour the game paints with, grouped by the screen that shows it. A screen keeps its own entry
/// even where another screen happens to use the same shade, so retinting one leaves the others alone.
/// </summary>
public static class Palette
{
    /// <summary>The night gradient behind the splash, the menu and the field.</summary>
    public static class Sky
    {
        public static readonly Color Bottom = Color.FromHex("#141A33");
        public static readonly Color Top = Color.FromHex("#3A2D63");
    }

    /// <summary>The splash and main menu screens.</summary>
    public static class Menu
    {
        /// <summary>Outline of the title letters and the menu's white labels.</summary>
        public static readonly Color IndigoInk = Color.FromHex("#1B1B2F");
        public static readonly Color PlayGreen = Color.FromHex("#2DC653");
        public static readonly Color ButtonViolet = Color.FromHex("#5B4BB7");

        /// <summary>The splash spinner's dots and the gift box's ribbon.</summary>
        public static readonly Color Gold = Color.FromHex("#F7D95C");
        public static readonly Color GiftRibbonShade = Color.FromHex("#E0B83A");
        public static readonly Color GiftBoxRed = Color.FromHex("#E4572E");
        public static readonly Color GiftLidRed = Color.FromHex("#C81D25");
        public static readonly Color Caption = Color.FromHex("#E9E4FF");

        /// <summary>The subtitle, the version line and the splash's status line.</summary>
        public static readonly Color Lavender = Color.FromHex("#C9BFFF");
        public static readonly Color DeveloperTag = Color.FromHex("#FF8CC6");
    }

    /// <summary>The playing field.</summary>
    public static class Field
    {
        public static readonly Color Wall = Color.FromHex("#3B4275");

        /// <summary>
        /// Chain highlights: bright colours spread around the hue circle, so every ball colour has several that
        /// stand out from it and touching chains can wear different ones.
        /// </summary>
        public static readonly IReadOnlyList<Color> ChainHighlights =
        [
            Color.FromHex("#FFFFFF"), Color.FromHex("#FFE14D"), Color.FromHex("#3DFF8B"), Color.FromHex("#3DE0FF"),
            Color.FromHex("#FF4FE0"), Color.FromHex("#FF4040"), Color.FromHex("#6F84FF"), Color.FromHex("#FF9A1F"),
        ];

        /// <summary>The dark hairlines on both sides of a highlight ring, which part it from its ball and its neighbours.</summary>
        public static readonly Color RingEdge = Color.FromHex("#14173A");
    }

    /// <summary>The balls and their bursts.</summary>
    public static class Balls
    {
        /// <summary>One colour per value class (2 … 131072), light and dark mixed so neighbouring values differ at a glance.</summary>
        public static readonly IReadOnlyList<Color> Values =
        [
            Color.FromHex("#F3E9D2"), Color.FromHex("#F7D95C"), Color.FromHex("#F5A04A"), Color.FromHex("#E4572E"),
            Color.FromHex("#C81D25"), Color.FromHex("#B5179E"), Color.FromHex("#7B2CBF"), Color.FromHex("#3A4FD8"),
            Color.FromHex("#2E9BDE"), Color.FromHex("#17BEBB"), Color.FromHex("#2DC653"), Color.FromHex("#B5E550"),
            Color.FromHex("#7A8B2E"), Color.FromHex("#8D5A3C"), Color.FromHex("#4A5A6A"), Color.FromHex("#232A3B"),
            Color.FromHex("#FF5FA2"),
        ];

        public static readonly Color PPBomb = Color.FromHex("#1FAA59");
        public static readonly Color PPBombSign = Color.FromHex("#FFE27A");

        /// <summary>The number on a light ball; dark balls carry white.</summary>
        public static readonly Color DarkText = Color.FromHex("#1B1B2F");
        public static readonly Color BombInk = Color.FromHex("#22222A");

        /// <summary>The bomb fuse's spark and the sparks of an explosion.</summary>
        public static readonly Color Spark = Color.FromHex("#FFB238");
        public static readonly Color Smoke = Color.FromHex("#50505AB0");

        /// <summary>The rings of a rainbow blast, one per hue.</summary>
        public static readonly IReadOnlyList<Color> RainbowHues =
        [
            Color.FromHex("#FF595E"), Color.FromHex("#FFCA3A"), Color.FromHex("#8AC926"), Color.FromHex("#1982C4"), Color.FromHex("#6A4C93"),
        ];
    }

    /// <summary>The level display at the top of the field.</summary>
    public static class Hud
    {
        public static readonly Color PlateTop = Color.FromHex("#2C3474");
        public static readonly Color PlateBottom = Color.FromHex("#1B2050");
        public static readonly Color PlateRim = Color.FromHex("#7180E0");
        public static readonly Color TrackInside = Color.FromHex("#0C0F2C");
        public static readonly Color TrackRim = Color.FromHex("#4B559E");
        public static readonly Color FillTop = Color.FromHex("#A6F8A2");
        public static readonly Color FillBottom = Color.FromHex("#22A84E");
        public static readonly Color CurrentBadgeTop = Color.FromHex("#FFDA73");
        public static readonly Color CurrentBadgeBottom = Color.FromHex("#F08D25");
        public static readonly Color CurrentBadgeRim = Color.FromHex("#FFF4CC");
        public static readonly Color CurrentBadgeInk = Color.FromHex("#7A3A0C");
        public static readonly Color NextBadgeTop = Color.FromHex("#9C8FFF");
        public static readonly Color NextBadgeBottom = Color.FromHex("#5442CF");
        public static readonly Color NextBadgeRim = Color.FromHex("#DAD4FF");
        public static readonly Color NextBadgeInk = Color.FromHex("#261C6E");
        public static readonly Color BadgeEdge = Color.FromHex("#14173A");
        public static readonly Color Heading = Color.FromHex("#B9C3FF");
        public static readonly Color TextInk = Color.FromHex("#0E1130");
        public static readonly Color GiftRed = Color.FromHex("#FF5C7C");
        public static readonly Color GiftRedDark = Color.FromHex("#C8234B");
        public static readonly Color GiftGold = Color.FromHex("#FFD34D");
        public static readonly Color GiftGoldDark = Color.FromHex("#E59A12");
        public static readonly Color GiftInk = Color.FromHex("#2A0B24");
    }

    /// <summary>The items: power-up icons and buttons, coins, the gifts on the board.</summary>
    public static class Items
    {
        /// <summary>The outline around every item icon.</summary>
        public static readonly Color OutlineInk = Color.FromHex("#1A1433");
        public static readonly Color Steel = Color.FromHex("#CBD6E6");
        public static readonly Color SteelShade = Color.FromHex("#8C9BB4");
        public static readonly Color Wood = Color.FromHex("#C9823F");
        public static readonly Color WoodShade = Color.FromHex("#8E5424");
        public static readonly Color Flame = Color.FromHex("#FFB23B");
        public static readonly Color FlameHot = Color.FromHex("#FFF07A");
        public static readonly Color BombBody = Color.FromHex("#30344D");
        public static readonly Color BombGloss = Color.FromHex("#7D86B8");
        public static readonly Color Fuse = Color.FromHex("#D9C7A0");
        public static readonly Color Burst = Color.FromHex("#FF5A3C");
        public static readonly Color GoldLight = Color.FromHex("#FFE07A");
        public static readonly Color GoldDeep = Color.FromHex("#E49A16");
        public static readonly Color GiftRed = Color.FromHex("#FF5C7C");
        public static readonly Color GiftRedDeep = Color.FromHex("#C8234B");
        public static readonly Color GiftTeal = Color.FromHex("#35C9E6");

        /// <summary>The timer gift's shade, also the plate of its countdown.</summary>
        public static readonly Color GiftTealDeep = Color.FromHex("#1677A8");
        public static readonly Color VideoGreen = Color.FromHex("#35C76A");
        public static readonly Color CountBadge = Color.FromHex("#FF4D6D");
        public static readonly Color PriceShade = Color.FromHex("#0C0F2C").WithAlpha(0.82f);

        // The power-up buttons' faces, top and bottom of each gradient.
        public static readonly Color HammerFaceTop = Color.FromHex("#FFB547");
        public static readonly Color HammerFaceBottom = Color.FromHex("#E0711E");
        public static readonly Color BlasterFaceTop = Color.FromHex("#FF7A8E");
        public static readonly Color BlasterFaceBottom = Color.FromHex("#D8344F");
        public static readonly Color MiniBombFaceTop = Color.FromHex("#6FC3FF");
        public static readonly Color MiniBombFaceBottom = Color.FromHex("#2F76D8");
        public static readonly Color MajorBombFaceTop = Color.FromHex("#B58CFF");
        public static readonly Color MajorBombFaceBottom = Color.FromHex("#6A3FD8");
        public static readonly Color X2FaceTop = Color.FromHex("#6FE39A");
        public static readonly Color X2FaceBottom = Color.FromHex("#23A05A");
    }

    /// <summary>The gameplay pop-ups (level start and complete, game over, pause, gift) and the toast.</summary>
    public static class Panels
    {
        /// <summary>Outline of light text on the dark card.</summary>
        public static readonly Color NavyInk = Color.FromHex("#14173A");
        public static readonly Color CardFill = Color.FromHex("#262D6E");
        public static readonly Color CardRim = Color.FromHex("#8C9BFF");
        public static readonly Color Label = Color.FromHex("#B9C3FF");
        public static readonly Color Green = Color.FromHex("#3CCB6A");
        public static readonly Color Orange = Color.FromHex("#FF9F2E");
        public static readonly Color Blue = Color.FromHex("#4C8DFF");
        public static readonly Color Red = Color.FromHex("#FF5566");
        public static readonly Color Purple = Color.FromHex("#8757FF");

        /// <summary>Stars, glows, the coin count and the light face of the level-complete ribbon.</summary>
        public static readonly Color Gold = Color.FromHex("#FFC83D");

        /// <summary>The ribbon's rim, also the outline of its title.</summary>
        public static readonly Color RibbonRim = Color.FromHex("#8A4B08");
        public static readonly Color RibbonDeep = Color.FromHex("#E08A12");
        public static readonly Color RibbonFold = Color.FromHex("#9C5208");

        public static readonly IReadOnlyList<Color> Confetti =
        [
            Gold, Red, Green, Blue, Purple, Color.FromHex("#7CFFCB"), Color.FromHex("#FF8CC6"),
        ];
    }

    /// <summary>The cash-reward screens, their balance counter and the flying cash gift.</summary>
    public static class Cash
    {
        /// <summary>Header and button green, also the gift box's body.</summary>
        public static readonly Color Green = Color.FromHex("#2BB673");

        /// <summary>Amounts and outlines, also the back bank note and the gift box's lid.</summary>
        public static readonly Color DeepGreen = Color.FromHex("#1E8C55");
        public static readonly Color MintTint = Color.FromHex("#E3F8EC");
        public static readonly Color Paper = Color.FromHex("#FFFDF6");
        public static readonly Color CardEdge = Color.FromHex("#CDEBD9");

        /// <summary>Body text, and faint outlines of white captions.</summary>
        public static readonly Color ForestInk = Color.FromHex("#1B3326");
        public static readonly Color Muted = Color.FromHex("#6B8576");
        public static readonly Color CoinInk = Color.FromHex("#9A5B00");
        public static readonly Color CloseRed = Color.FromHex("#F0605D");
        public static readonly Color ErrorRed = Color.FromHex("#D93B38");
        public static readonly Color PaypalBlue = Color.FromHex("#1F6FD1");
        public static readonly Color AmazonOrange = Color.FromHex("#F2962B");
        public static readonly Color ReviewAmber = Color.FromHex("#F2A93B");
        public static readonly Color TrackGrey = Color.FromHex("#DDE7E1");
        public static readonly Color Sparkle = Color.FromHex("#FFD75E");
        public static readonly Color BillFront = Color.FromHex("#3DC97F");
        public static readonly Color BillFrame = Color.FromHex("#B9F5D2");
        public static readonly Color BillMedal = Color.FromHex("#E9FFF1");

        /// <summary>The coin's face and the gift's ribbon.</summary>
        public static readonly Color Gold = Color.FromHex("#FFC83D");

        /// <summary>The coin's rim and the gift ribbon's knot.</summary>
        public static readonly Color GoldRim = Color.FromHex("#E39B12");
        public static readonly Color GoldShine = Color.FromHex("#FFE58A");
    }
}
