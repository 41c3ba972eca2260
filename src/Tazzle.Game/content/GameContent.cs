using Tazzle.Content.Art;
using Tazzle.Content.Builders;
using Tazzle.Content.Catalogues;
using Tazzle.Content.Prefabs;
using Tazzle.UI.Sound;

namespace Tazzle.Content;

/// <summary>The game's authored content; hosts and test harnesses call <see cref="Register"/> once before loading a scene.</summary>
public static class GameContent
{
    public const string CataloguePath = "Balls/Catalogue";
    public const string PrefabFolder = "Prefabs/";

    // Groups of tens of milliseconds each, made on workers of their own.
    private static readonly Action[] FirstScreens =
    [
        static () => _ = GameSounds.Music,
        static () =>
        {
            _ = GameSounds.Click;
            _ = GameSounds.Pops;
            _ = GameSounds.Merge;
            _ = GameSounds.Bomb;
            _ = GameSounds.GiftClick;
            _ = GameSounds.GiftReceived;
            _ = GameSounds.LevelComplete;
            _ = GameSounds.LevelFailed;
        },
        static () => _ = BallCatalogue.Records,
        static () =>
        {
            Sprite[] made = [MenuArt.Sky, MenuArt.Button, MenuArt.Disc, MenuArt.Play, MenuArt.Gear, MenuArt.Video, MenuArt.GiftClosed, MenuArt.GiftOpen];
        },
        static () =>
        {
            Sprite[] made =
            [
                CashPanelArt.Window, CashPanelArt.Card, CashPanelArt.Pill, CashPanelArt.Button, CashPanelArt.Shadow, CashPanelArt.Disc,
                CashPanelArt.Bar, CashPanelArt.Check, CashPanelArt.Cross, CashPanelArt.Play, CashPanelArt.Clock, CashPanelArt.Envelope,
                CashPanelArt.CardIcon, CashPanelArt.Bill, CashPanelArt.Coin, CashPanelArt.Gift, CashPanelArt.Rays, CashPanelArt.Sparkle,
            ];
        },
        static () =>
        {
            Sprite[] made =
            [
                GameplayPanelArt.Card, GameplayPanelArt.ButtonFace, GameplayPanelArt.RoundFace, GameplayPanelArt.RibbonBanner,
                GameplayPanelArt.Halo, GameplayPanelArt.MessagePill, GameplayPanelArt.Confetti, GameplayPanelArt.PlayIcon,
                GameplayPanelArt.PauseIcon, GameplayPanelArt.CloseIcon, GameplayPanelArt.HomeIcon, GameplayPanelArt.RestartIcon,
                GameplayPanelArt.VideoIcon, GameplayPanelArt.StarIcon,
            ];
        },
        static () =>
        {
            Sprite[] made =
            [
                ItemIcons.HammerIcon, ItemIcons.BlasterIcon, ItemIcons.MiniBombIcon, ItemIcons.MajorBombIcon, ItemIcons.CoinIcon,
                ItemIcons.VideoIcon, ItemIcons.Badge, ItemIcons.GiftBoxClosed, ItemIcons.GiftBoxOpen, ItemIcons.TimerGiftBox, ItemIcons.Glow,
            ];
        },
    ];

    /// <summary>
    /// Makes the sounds and pictures of the splash, the menu and their panels on worker threads, so building those
    /// scenes finds them made. Each is made once, whichever thread asks first: a scene built sooner waits only for
    /// what it uses, and a failure shows where the scene asks for it.
    /// </summary>
    public static void Prepare()
    {
        foreach (var make in FirstScreens)
        {
            _ = Task.Run(make);
        }
    }

    /// <summary>Registers the embedded resources (the level list), the ball catalogue, the item data, the ball and effect templates, and the scenes.</summary>
    public static void Register()
    {
        Resources.RegisterAssembly(typeof(GameContent).Assembly);
        Resources.Register(CataloguePath, static () => BallCatalogue.Records);
        ItemAssets.Register();
        foreach (var prefab in BallPrefabs.Templates.Append(BallEffects.Pop).Append(BallEffects.Explosion).Append(BallEffects.Rainbow))
        {
            Resources.Register(PrefabFolder + prefab.Name, prefab);
        }

        SplashSceneBuilder.Register();
        MainMenuSceneBuilder.Register();
        GameplaySceneBuilder.Register();
    }
}
