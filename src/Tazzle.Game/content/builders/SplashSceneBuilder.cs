using System.Numerics;
using Tazzle.App;
using Tazzle.Content.Art;
using Tazzle.Gameplay.Items;
using Tazzle.Publishing;
using Tazzle.UI.Screen;
using Tazzle.UI.Sound;

namespace Tazzle.Content.Builders;

/// <summary>
/// Builds the splash scene: the objects kept for the whole run (main manager, publishing bridge, ads bridge
/// with the audio listener, the cash layer, sound manager), and the screen shown while start-up runs: the
/// title, a spinner and the step being waited for.
/// </summary>
public static class SplashSceneBuilder
{
    public const string CanvasName = "SplashCanvas";

    /// <summary>The music plays under the effects.</summary>
    public const float MusicVolume = 0.55f;

    private const int SpinnerDots = 10;
    private const float SpinnerRadius = 34f;

    public static void Register() => Scenes.Register(SceneNames.SplashScreen, static _ => Build());

    private static void Build()
    {
        // The main manager comes first: everything after it reads its switches when it wakes.
        Kept("MainManager").AddComponent<MainManager>().Apply(MainManager.LaunchSwitches);
        var ads = Kept("LavrelAds");
        ads.AddComponent<AudioListener>();
        ads.AddComponent<LavrelAds>();
        Kept("LavrelManager").AddComponent<LavrelManager>();
        CashRewardBuilder.AddCashReward();

        // The first-run grant must happen before the menu can pay a gift into the inventory.
        new GameObject("InventoryManager").AddComponent<InventoryManager>();
        BuildSoundManager();
        BuildScreen();
    }

    private static GameObject Kept(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<DDON>();
        return go;
    }

    private static void BuildSoundManager()
    {
        var go = Kept("SoundManager");
        var manager = go.AddComponent<SoundManager>();
        manager.sfxSource = new GameObject("Sfx", go.Transform).AddComponent<AudioSource>();
        var music = new GameObject("Music", go.Transform).AddComponent<AudioSource>();
        music.Clip = GameSounds.Music;
        music.Loop = true;
        music.Volume = MusicVolume;
        manager.musicSource = music;
        manager.ButtonSound = GameSounds.Click;
        manager.GiftReceivedSound = GameSounds.GiftReceived;
        manager.LevelCompleteSound = GameSounds.LevelComplete;
        manager.LevelFailedSound = GameSounds.LevelFailed;
        manager.GiftClickSound = GameSounds.GiftClick;
        manager.BallMergeSound = GameSounds.Merge;
        manager.BombSound = GameSounds.Bomb;
        manager.PopSounds.AddRange(GameSounds.Pops);
    }

    private static void BuildScreen()
    {
        MainMenuSceneBuilder.Camera();
        new GameObject("SplashScript").AddComponent<SplashScript>();
        var canvas = UiKit.Canvas<ScaleCanvas>(CanvasName, 0).ForEveryScreen();
        MainMenuSceneBuilder.Sky(canvas);
        MainMenuSceneBuilder.Title(canvas, new Vector2(0, 110));

        var spinnerRect = UiKit.Element("Spinner", canvas, new Vector2(0.5f, 0.5f), new Vector2(SpinnerRadius * 2), new Vector2(0, -110));
        var spinner = spinnerRect.GameObject.AddComponent<LoadingSpinner>();
        for (var i = 0; i < SpinnerDots; i++)
        {
            // Clockwise from the top, so the bright head runs the way a clock hand does.
            var angle = MathF.PI / 2f - i * 2f * MathF.PI / SpinnerDots;
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * SpinnerRadius;
            var dot = UiKit.Picture(UiKit.Element("Dot" + i, spinnerRect, new Vector2(0.5f, 0.5f), new Vector2(13), at), MenuArt.Disc, Palette.Menu.Gold);
            dot.RaycastTarget = false;
            spinner.Dots.Add(dot);
        }

        var status = UiKit.Element("Status", canvas, new Vector2(0.5f, 0.5f), new Vector2(400, 40), new Vector2(0, -185));
        var progress = status.GameObject.AddComponent<SplashProgress>();
        progress.StatusText = UiKit.Label(status, "Starting", 24, Palette.Menu.Lavender);
    }
}
