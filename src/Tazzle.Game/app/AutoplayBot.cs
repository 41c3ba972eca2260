using System.Numerics;
using Tazzle.Content.Builders;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Items;
using Tazzle.Gameplay.Levels;
using Tazzle.PublishingSdk;

namespace Tazzle.App;

/// <summary>
/// Plays the board for <c>--autoplay</c>: about twice a second it taps a ball of the largest collapsible
/// chain, now and then a bomb instead, through the real input path. Its choices come from its own
/// generator, so two runs with the same seeds play the same game. Kept across scene loads.
/// It also answers the menu and the level flow's panels a moment after they open: play in the menu and on
/// the start panel, collect on the complete panel, and at game over resume by video or restart; now and
/// then it closes a video early. Cash offers are taken, directly or by video, and now and then declined.
/// Now and then it uses a power-up from the bar and finishes it (a ball for the Hammer and X2, the use button
/// for the bombs), and it taps the gifts that drop and collects them.
/// </summary>
public sealed class AutoplayBot : Component
{
    public const float TapInterval = 0.5f;
    public const double BombTapChance = 0.1;
    public const string LevelsCompletedKey = "levelsCompleted";
    public const string BallsFinalKey = "ballsFinal";

    /// <summary>The main menu's play button, which the run starts from.</summary>
    public const string MenuPlayPath = MainMenuSceneBuilder.CanvasName + "/Buttons/Play";

    /// <summary>Seconds a panel is shown before the bot presses its button.</summary>
    public const double PanelDelay = 1;

    public const double ResumeChance = 0.6;

    /// <summary>Chance per tap interval of pressing a power-up button instead of tapping a chain.</summary>
    public const double PowerUpChance = 0.04;

    /// <summary>A gift is tapped once it has glided below this height into view.</summary>
    public const float GiftTapHeight = 4.5f;
    public const double CloseVideoEarlyChance = 0.3;

    /// <summary>Chance of turning a cash offer down instead of taking it.</summary>
    public const double DeclineOfferChance = 0.2;

    /// <summary>Seconds a video plays before the bot closes it, when it closes it early.</summary>
    public const double CloseVideoAfter = 1;

    private readonly List<BallBehaviour> candidates = [];
    private System.Random random = new(0);
    private float untilNextTap = TapInterval;
    private int startLevel;
    private string? seenPanel;
    private double seenPanelAt;
    private AdView? seenAd;
    private double seenAdAt;
    private bool closeSeenAd;

    public static AutoplayBot Create(int seed)
    {
        var host = new GameObject("AutoplayBot");
        Objects.DontDestroyOnLoad(host);
        var bot = host.AddComponent<AutoplayBot>();
        bot.random = new System.Random(seed);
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
        if (WatchAd() || AnswerPanel() || Camera.Main is not { } camera || TapGift(camera) || !GameplayData.CanTapBall)
        {
            return;
        }

        if (GameplayData.IsPowerUpActive)
        {
            FinishPowerUp(camera);
            return;
        }

        if (random.NextDouble() < PowerUpChance && UsePowerUp())
        {
            return;
        }

        var target = random.NextDouble() < BombTapChance ? PickBomb() ?? PickChainBall() : PickChainBall();
        Tap(camera, target?.Transform.Position);
    }

    protected override void OnApplicationQuit()
    {
        RunStats.Set(LevelsCompletedKey, LevelData.CurrentLevelNumber - startLevel);
        RunStats.Set(BallsFinalKey, GameplayData.Balls.Count);
    }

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

        return true;
    }

    /// <summary>True while a level-flow panel is open; its button is pressed once the panel has been up for <see cref="PanelDelay"/>.</summary>
    private bool AnswerPanel()
    {
        // The cash canvas draws above every other panel, so an offer is answered first.
        var panel = CashOfferButton()
            ?? (UiQuery.Find(MenuPlayPath) != null ? MenuPlayPath
            : UiQuery.Find(GameplayPanelsBuilder.PlayPath) != null ? GameplayPanelsBuilder.PlayPath
            : UiQuery.Find(GameplayPanelsBuilder.RestartPath) != null ? GameplayPanelsBuilder.RestartPath
            : UiQuery.Find(GameplayPanelsBuilder.CollectPath) != null ? GameplayPanelsBuilder.CollectPath
            : UiQuery.Find(ItemsBuilder.CollectPath) != null ? ItemsBuilder.CollectPath
            : null);
        if (panel == null)
        {
            seenPanel = null;
            return false;
        }

        if (panel != seenPanel)
        {
            seenPanel = panel;
            seenPanelAt = Time.Now;
            return true;
        }

        if (Time.Now - seenPanelAt < PanelDelay)
        {
            return true;
        }

        if (panel == GameplayPanelsBuilder.RestartPath && CanResume() && random.NextDouble() < ResumeChance)
        {
            panel = GameplayPanelsBuilder.ResumePath;
        }

        RunStats.Add(panel == GameplayPanelsBuilder.ResumePath ? "botResumes" : panel == GameplayPanelsBuilder.RestartPath ? "botRestarts" : "botPanelPresses");
        UiQuery.Click(panel);
        seenPanel = null;
        return true;
    }

    /// <summary>An open cash offer is taken directly, by video, or now and then declined.</summary>
    private string? CashOfferButton()
    {
        var direct = UiQuery.Find(CashPanelsBuilder.DirectCollectPath) != null;
        var video = UiQuery.Find(CashPanelsBuilder.VideoCollectPath) != null;
        if (!direct && !video)
        {
            return null;
        }

        if (seenPanel is CashPanelsBuilder.DirectCollectPath or CashPanelsBuilder.VideoCollectPath or CashPanelsBuilder.DeclinePath)
        {
            return seenPanel;
        }

        return random.NextDouble() < DeclineOfferChance && UiQuery.Find(CashPanelsBuilder.DeclinePath) != null
            ? CashPanelsBuilder.DeclinePath
            : direct ? CashPanelsBuilder.DirectCollectPath : CashPanelsBuilder.VideoCollectPath;
    }

    private static void Tap(Camera camera, Vector3? world)
    {
        if (world is { } p)
        {
            var point = camera.WorldToScreen(p);
            Input.FeedPointerDown(point);
            Input.FeedPointerUp(point);
        }
    }

    /// <summary>Taps a gift in view, unless a power-up waits for its ball (the gift would stay).</summary>
    private bool TapGift(Camera camera)
    {
        if (GameplayData.IsPowerUpActive)
        {
            return false;
        }

        foreach (var gift in GameplayGiftManager.instance?.GiftList ?? [])
        {
            if (gift.Exists() && gift.GameObject.ActiveInHierarchy && gift.TouchTransform is { } touch && touch.Position.Y < GiftTapHeight)
            {
                RunStats.Add("botGiftTaps");
                Tap(camera, touch.Position);
                return true;
            }
        }

        return false;
    }

    /// <summary>Presses a random power-up button when it can be pressed; the Blaster then runs by itself.</summary>
    private bool UsePowerUp()
    {
        var path = ItemsBuilder.ButtonPath((PowerUp)random.Next(Enum.GetValues<PowerUp>().Length));
        if (UiQuery.Find(path)?.GetComponent<Button>() is not { } button || !button.IsInteractable())
        {
            return false;
        }

        RunStats.Add("botPowerUps");
        return UiQuery.Click(button.GameObject);
    }

    private void FinishPowerUp(Camera camera)
    {
        switch (GameplayData.CurrentPowerUp)
        {
            case PowerUp.Hammer or PowerUp.X2:
                Tap(camera, PickPowerUpBall()?.Transform.Position);
                break;
            case PowerUp.MiniBomb or PowerUp.MajorBomb:
                UiQuery.Click(ItemsBuilder.UsePath(GameplayData.CurrentPowerUp));
                break;
        }
    }

    /// <summary>A random ball the X2 can double too: no rainbow and not the largest ball.</summary>
    private BallBehaviour? PickPowerUpBall()
    {
        candidates.Clear();
        foreach (var ball in GameplayData.Balls)
        {
            if (ball.Exists() && !ball.IsLeavingBoard && !ball.IsRainbow && !ball.IsMaxBall)
            {
                candidates.Add(ball);
            }
        }

        return Pick();
    }

    private static bool CanResume() => UiQuery.Find(GameplayPanelsBuilder.ResumePath)?.GetComponent<Button>() is { } resume && resume.IsInteractable();

    /// <summary>A random member of the chain with the most members; only a ball carrying the chain's id collapses it.</summary>
    private BallBehaviour? PickChainBall()
    {
        BallChain? largest = null;
        foreach (var chain in BallChainManager.instance?.Chains ?? [])
        {
            if (chain.ChainLinks.Count > 1 && (largest == null || chain.ChainLinks.Count > largest.ChainLinks.Count))
            {
                largest = chain;
            }
        }

        candidates.Clear();
        if (largest != null)
        {
            foreach (var ball in largest.ChainLinks)
            {
                if (ball.Exists() && !ball.IsLeavingBoard && ball.ChainId == largest.Id)
                {
                    candidates.Add(ball);
                }
            }
        }

        return Pick();
    }

    private BallBehaviour? PickBomb()
    {
        candidates.Clear();
        foreach (var ball in GameplayData.Balls)
        {
            if (ball.IsBomb && ball.Exists())
            {
                candidates.Add(ball);
            }
        }

        return Pick();
    }

    private BallBehaviour? Pick() => candidates.Count == 0 ? null : candidates[random.Next(candidates.Count)];
}
