using System.Numerics;
using Tazzle.Content.Builders;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Items;
using Tazzle.Gameplay.Levels;
using Tazzle.PublishingSdk;

namespace Tazzle.App;

/// <summary>
/// Plays for <c>--autoplay</c> as a person would, launch after launch: about twice a second (or, given a thinking
/// time, that long after each tap of a ball) it looks at what is on top and answers it through the real input path. On the board it taps a ball of the largest collapsible chain
/// (now and then a bomb), uses a power-up now and then and finishes it, taps the gifts that drop and the flying cash
/// gift, pauses now and then and sometimes goes home. In the menu it looks at the daily gift, the video gift and the
/// options now and then before it plays. Every pop-up is answered a moment after it opens; the cash screens are
/// walked to make a cash-out once the balance covers one (see the cash-out part). It never taps through an element
/// that covers what it means to hit. Its choices come from its own generator, so two runs with the same seeds play
/// the same game. Kept across scene loads; a watchdog reports the longest stretch in which it changed nothing.
/// </summary>
public sealed partial class AutoplayBot : Component
{
    public const float TapInterval = 0.5f;
    public const double BombTapChance = 0.1;
    public const string LevelsCompletedKey = "levelsCompleted";
    public const string BallsFinalKey = "ballsFinal";

    /// <summary>What the watchdog calls the screen while an ad covers everything.</summary>
    public const string AdScreen = "Ad";

    /// <summary>Seconds a panel is shown before the bot presses its button.</summary>
    public const double PanelDelay = 1;

    /// <summary>Seconds the menu is up before the bot presses one of its buttons, which slide in first.</summary>
    public const double MenuDelay = 1.5;

    /// <summary>Chance per tap interval of pressing a power-up button instead of tapping a chain.</summary>
    public const double PowerUpChance = 0.04;

    /// <summary>Chances per tap interval of play of pausing (about every four minutes) and of going home.</summary>
    public const double PauseChance = 0.002;
    public const double HomeChance = 0.0004;

    /// <summary>A gift is tapped once it has glided below this height into view.</summary>
    public const float GiftTapHeight = 4.5f;

    public const double FlyGiftTapChance = 0.7;
    public const double CloseVideoEarlyChance = 0.3;

    /// <summary>Seconds a video plays before the bot closes it, when it closes it early.</summary>
    public const double CloseVideoAfter = 1;

    /// <summary>The menu's buttons the bot looks at before it plays, at most this many per visit.</summary>
    public const double MenuExtraChance = 0.35;
    public const int MenuExtrasMax = 3;

    public static readonly string MenuPlayPath = MenuButton("Play");
    public static readonly string MenuGiftPath = MenuButton("Gift");
    public static readonly string MenuVideoPath = MenuButton("Video");
    public static readonly string MenuOptionsPath = MenuButton("Options");
    public static readonly string PausePath = GameplayPanelsBuilder.ScreenButtonsName + "/Pause";
    public static readonly string HomePath = GameplayPanelsBuilder.ScreenButtonsName + "/Home";

    private readonly List<BallBehaviour> candidates = [];
    private readonly AutoplayWatchdog watchdog = new();
    private readonly ScreenSprites sprites = new();
    private System.Random random = new(0);
    private float untilNextTap = TapInterval;
    private float? think;
    private int startLevel;
    private string? seenScreen;
    private double seenScreenAt;
    private AdView? seenAd;
    private double seenAdAt;
    private bool closeSeenAd;
    private bool flyGiftSeen;
    private bool tapFlyGift;
    private int menuExtras;
    private int menuVideos;

    public AutoplayBot() => answers = Answers();

    /// <summary>A bot with its own generator; <paramref name="think"/> game seconds after each tap of a ball it looks again, else at its own pace.</summary>
    public static AutoplayBot Create(int seed, double? think = null)
    {
        var host = new GameObject("AutoplayBot");
        Objects.DontDestroyOnLoad(host);
        var bot = host.AddComponent<AutoplayBot>();
        bot.random = new System.Random(seed);
        bot.think = (float?)think;
        return bot;
    }

    protected override void Start() => startLevel = LevelData.CurrentLevelNumber;

    protected override void Update()
    {
        untilNextTap -= Time.DeltaTime;
        if (untilNextTap > 0f)
        {
            return;
        }

        untilNextTap = TapInterval;
        var screen = Act();
        watchdog.Observe(Time.Now, screen, Progress());
        sprites.Observe(screen, RenderLists.SpritesDrawn);
    }

    protected override void OnApplicationQuit()
    {
        RunStats.Set(LevelsCompletedKey, LevelData.CurrentLevelNumber - startLevel);
        RunStats.Set(BallsFinalKey, GameplayData.Balls.Count);
        watchdog.Report();
        sprites.Report();
    }

    private static string MenuButton(string name) => MainMenuSceneBuilder.CanvasName + "/Buttons/" + name;

    /// <summary>What the bot's moves have achieved so far; the watchdog sees the bot stuck while it and the screen stay put.</summary>
    private static long Progress() =>
        (long)(RunStats.Get("taps") + RunStats.Get("collapses") + RunStats.Get(RunStats.PowerUpsUsed) + RunStats.Get(RunStats.GiftsCollected));

    /// <summary>One look and at most one move; returns the name of what was on top.</summary>
    private string Act()
    {
        if (WatchAd())
        {
            return AdScreen;
        }

        if (TopScreen() is { } screen)
        {
            Answer(screen);
            return screen;
        }

        var scene = Scenes.ActiveScene ?? "";
        if (scene == SceneNames.MainMenu)
        {
            if (Settled(scene, MenuDelay))
            {
                MenuTurn();
            }
        }
        else if (scene == SceneNames.Gameplay && Settled(scene, 0))
        {
            PlayTurn();
        }

        return scene;
    }

    /// <summary>True once <paramref name="screen"/> has been on top for <paramref name="delay"/> seconds.</summary>
    private bool Settled(string screen, double delay)
    {
        if (screen != seenScreen)
        {
            seenScreen = screen;
            seenScreenAt = Time.Now;
            choice = null;
            return delay <= 0;
        }

        return Time.Now - seenScreenAt >= delay;
    }

    /// <summary>The next look waits again before it moves, as after any press that changes the screen.</summary>
    private void LookAgain() => seenScreen = null;

    /// <summary>True while an ad is on screen; a video picked for closing early is closed with its own button.</summary>
    private bool WatchAd()
    {
        var ad = LavrelSdk.GetInstance().ShowingAd;
        if (ad == null)
        {
            seenAd = null;
            return false;
        }

        if (ad != seenAd)
        {
            seenAd = ad;
            seenAdAt = Time.UnscaledNow;
            closeSeenAd = ad.Kind == AdKind.RewardedVideo && random.NextDouble() < CloseVideoEarlyChance;
        }

        if (closeSeenAd && Time.UnscaledNow - seenAdAt >= CloseVideoAfter && UiQuery.Click(ad.CloseButton.GameObject))
        {
            closeSeenAd = false;
            RunStats.Add("videosClosedEarly");
        }

        LookAgain();
        return true;
    }

    /// <summary>The menu: the cash screens when the cash-out plan wants them, videos when it came for them, a look at the other buttons now and then, then play.</summary>
    private void MenuTurn()
    {
        if (VisitCash())
        {
            return;
        }

        string path;
        if (videoVisit && menuVideos < VideoBatch)
        {
            menuVideos++;
            path = MenuVideoPath;
        }
        else if (menuExtras < MenuExtrasMax && random.NextDouble() < MenuExtraChance)
        {
            menuExtras++;
            path = random.Next(3) switch
            {
                0 => MenuGiftPath,
                1 => MenuVideoPath,
                _ => MenuOptionsPath,
            };
        }
        else
        {
            menuExtras = 0;
            menuVideos = 0;
            videoVisit = false;
            path = MenuPlayPath;
        }

        Press(path);
        LookAgain();
    }

    /// <summary>The board: gifts first, then a power-up that waits for its ball, the flying gift, the cash screens, a pause or home now and then, and otherwise a chain.</summary>
    private void PlayTurn()
    {
        if (Camera.Main is not { } camera || TapGift(camera) || !GameplayData.CanTapBall)
        {
            return;
        }

        if (GameplayData.IsPowerUpActive)
        {
            FinishPowerUp(camera);
            return;
        }

        if (TapFlyGift() || VisitCash())
        {
            return;
        }

        var roll = random.NextDouble();
        if (roll < PauseChance + HomeChance)
        {
            Press(roll < PauseChance ? PausePath : HomePath);
            return;
        }

        if (random.NextDouble() < PowerUpChance && UsePowerUp())
        {
            return;
        }

        if (random.NextDouble() < BombTapChance && Tap(camera, PickBomb(camera)))
        {
            return;
        }

        Tap(camera, PickChainBall(camera));
    }

    /// <summary>Taps a ball; at a human pace the next look waits the thinking time.</summary>
    private bool Tap(Camera camera, BallBehaviour? ball)
    {
        if (ball == null)
        {
            return false;
        }

        if (think is { } seconds)
        {
            untilNextTap = seconds;
        }

        return Tap(camera, ball.Transform.Position);
    }

    private static bool Tap(Camera camera, Vector3 world)
    {
        var point = camera.WorldToScreen(world);
        Input.FeedPointerDown(point);
        Input.FeedPointerUp(point);
        return true;
    }

    /// <summary>A press at <paramref name="world"/> would land on a UI element (the balance counter, a banner) instead.</summary>
    private static bool UnderUi(Camera camera, Vector3 world) => UiQuery.Raycast(camera.WorldToScreen(world)) != null;

    /// <summary>Taps a gift in view, unless a power-up waits for its ball (the gift would stay).</summary>
    private bool TapGift(Camera camera)
    {
        if (GameplayData.IsPowerUpActive)
        {
            return false;
        }

        foreach (var gift in GameplayGiftManager.instance?.GiftList ?? [])
        {
            if (gift.Exists() && gift.GameObject.ActiveInHierarchy && gift.TouchTransform is { } touch
                && touch.Position.Y < GiftTapHeight && !UnderUi(camera, touch.Position))
            {
                RunStats.Add("botGiftTaps");
                return Tap(camera, touch.Position);
            }
        }

        return false;
    }

    /// <summary>Taps most flying cash gifts once they are in view; the offer behind one then opens.</summary>
    private bool TapFlyGift()
    {
        if (UiQuery.Find(CashPanelsBuilder.FlyGiftPath) is not { } gift)
        {
            flyGiftSeen = false;
            return false;
        }

        if (!flyGiftSeen)
        {
            flyGiftSeen = true;
            tapFlyGift = random.NextDouble() < FlyGiftTapChance;
        }

        if (tapFlyGift && Press(gift))
        {
            tapFlyGift = false;
            return true;
        }

        return false;
    }

    /// <summary>Presses a random power-up button when it can be pressed; the Blaster then runs by itself.</summary>
    private bool UsePowerUp()
    {
        var path = ItemsBuilder.ButtonPath((PowerUp)random.Next(Enum.GetValues<PowerUp>().Length));
        if (!Press(path))
        {
            return false;
        }

        RunStats.Add("botPowerUps");
        return true;
    }

    private void FinishPowerUp(Camera camera)
    {
        switch (GameplayData.CurrentPowerUp)
        {
            case PowerUp.Hammer or PowerUp.X2:
                Tap(camera, PickPowerUpBall(camera));
                break;
            case PowerUp.MiniBomb or PowerUp.MajorBomb:
                Press(ItemsBuilder.UsePath(GameplayData.CurrentPowerUp));
                break;
        }
    }

    /// <summary>A random ball the X2 can double too: no rainbow and not the largest ball.</summary>
    private BallBehaviour? PickPowerUpBall(Camera camera)
    {
        candidates.Clear();
        foreach (var ball in GameplayData.Balls)
        {
            if (ball.Exists() && !ball.IsLeavingBoard && !ball.IsRainbow && !ball.IsMaxBall)
            {
                candidates.Add(ball);
            }
        }

        return PickInView(camera);
    }

    /// <summary>
    /// A random member of the chain with the most members that is not under the UI, else of any chain; only a ball
    /// carrying the chain's id collapses it.
    /// </summary>
    private BallBehaviour? PickChainBall(Camera camera)
    {
        BallChain? largest = null;
        foreach (var chain in BallChainManager.instance?.Chains ?? [])
        {
            if (chain.ChainLinks.Count > 1 && (largest == null || chain.ChainLinks.Count > largest.ChainLinks.Count))
            {
                largest = chain;
            }
        }

        if (largest == null)
        {
            return null;
        }

        candidates.Clear();
        AddChainMembers(largest);
        if (PickInView(camera) is { } ball)
        {
            return ball;
        }

        candidates.Clear();
        foreach (var chain in BallChainManager.instance?.Chains ?? [])
        {
            if (chain.ChainLinks.Count > 1)
            {
                AddChainMembers(chain);
            }
        }

        return PickInView(camera);
    }

    private void AddChainMembers(BallChain chain)
    {
        foreach (var ball in chain.ChainLinks)
        {
            if (ball.Exists() && !ball.IsLeavingBoard && ball.ChainId == chain.Id)
            {
                candidates.Add(ball);
            }
        }
    }

    private BallBehaviour? PickBomb(Camera camera)
    {
        candidates.Clear();
        foreach (var ball in GameplayData.Balls)
        {
            if (ball.IsBomb && ball.Exists())
            {
                candidates.Add(ball);
            }
        }

        return PickInView(camera);
    }

    /// <summary>A random candidate that a tap would reach; candidates under the UI are dropped.</summary>
    private BallBehaviour? PickInView(Camera camera)
    {
        while (candidates.Count > 0)
        {
            var i = random.Next(candidates.Count);
            var ball = candidates[i];
            if (!UnderUi(camera, ball.Transform.Position))
            {
                return ball;
            }

            candidates.RemoveAt(i);
        }

        return null;
    }

    /// <summary>Clicks the element at <paramref name="path"/> when a press there would reach it and it takes presses.</summary>
    private static bool Press(string path) => UiQuery.Find(path) is { } element && Press(element);

    private static bool Press(GameObject element)
    {
        if (!Reachable(element) || element.GetComponent<Button>() is { } button && !button.IsInteractable())
        {
            return false;
        }

        RunStats.Add("botPanelPresses");
        return UiQuery.Click(element);
    }

    /// <summary>A press at the element's centre lands on it or on one of its children, not on something drawn over it.</summary>
    private static bool Reachable(GameObject element)
    {
        if (UiQuery.ScreenCenter(element) is not { } centre || UiQuery.Raycast(centre) is not { } hit)
        {
            return false;
        }

        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            if (t == element.Transform)
            {
                return true;
            }
        }

        return false;
    }
}
