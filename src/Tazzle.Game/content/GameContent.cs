using System.Collections.Immutable;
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

    // Groups of tens of milliseconds each; each returns what it made. Two workers make them in turn, the splash's
    // first: more at once would crowd the main thread while it opens the window.
    private static readonly ImmutableArray<ImmutableArray<Func<object>>> Lanes =
    [
        [
            static () => GameSounds.Music,
            static () => new[]
            {
                CashPanelArt.Window, CashPanelArt.Card, CashPanelArt.Pill, CashPanelArt.Button, CashPanelArt.Shadow, CashPanelArt.Disc,
                CashPanelArt.Bar, CashPanelArt.Check, CashPanelArt.Cross, CashPanelArt.Play, CashPanelArt.Chevron, CashPanelArt.Clock, CashPanelArt.Envelope,
                CashPanelArt.CardIcon, CashPanelArt.Bill, CashPanelArt.Coin, CashPanelArt.Gift, CashPanelArt.Rays, CashPanelArt.Sparkle,
            },
            static () => new[]
            {
                ItemIcons.HammerIcon, ItemIcons.BlasterIcon, ItemIcons.MiniBombIcon, ItemIcons.MajorBombIcon, ItemIcons.CoinIcon,
                ItemIcons.VideoIcon, ItemIcons.Badge, ItemIcons.GiftBoxClosed, ItemIcons.GiftBoxOpen, ItemIcons.TimerGiftBox, ItemIcons.Glow,
                ItemIcons.X2Icon,
            },
            static () => ItemsBuilder.FaceArt,
            static () => HudBuilder.Art,
        ],
        [
            static () => BallCatalogue.Records,
            static () => SfxButton.Icons,
            static () => new object[]
            {
                GameSounds.Click, GameSounds.Pops, GameSounds.Merge, GameSounds.Bomb, GameSounds.GiftClick, GameSounds.GiftReceived,
                GameSounds.LevelComplete, GameSounds.LevelFailed,
            },
            static () => new[] { MenuArt.Sky, MenuArt.Button, MenuArt.Disc, MenuArt.Play, MenuArt.Gear, MenuArt.Video, MenuArt.GiftClosed, MenuArt.GiftOpen },
            static () => new[]
            {
                GameplayPanelArt.Card, GameplayPanelArt.ButtonFace, GameplayPanelArt.RoundFace, GameplayPanelArt.RibbonBanner,
                GameplayPanelArt.Halo, GameplayPanelArt.MessagePill, GameplayPanelArt.Confetti, GameplayPanelArt.PlayIcon,
                GameplayPanelArt.PauseIcon, GameplayPanelArt.CloseIcon, GameplayPanelArt.HomeIcon, GameplayPanelArt.RestartIcon,
                GameplayPanelArt.VideoIcon, GameplayPanelArt.StarIcon,
            },
            static () => BallPrefabs.MarkArt,
            GameJson.Prepare,
        ],
    ];

    /// <summary>
    /// Makes the sounds and pictures of the splash, the menu and their panels on worker threads, and sets up the JSON
    /// serializers of the stored records, so building those scenes finds them made. Each is made once, whichever thread asks first: a scene built sooner waits only for
    /// what it uses, and a failure shows where the scene asks for it.
    /// </summary>
    public static void Prepare()
    {
        foreach (var lane in Lanes)
        {
            _ = Task.Run(() => MakeInTurn(lane));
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

    private static void MakeInTurn(ImmutableArray<Func<object>> groups)
    {
        foreach (var make in groups)
        {
            try
            {
                make();
            }
            catch (Exception)
            {
                // Kept for the scene that asks for it, which fails there; the lane goes on with the next group.
            }
        }
    }
}
