using System.Numerics;
using Tazzle.CashReward.Panels;
using Tazzle.Core;
using Tazzle.Engine;
using Tazzle.Game.Tests.Core;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Items;
using Tazzle.Gameplay.Levels;

namespace Tazzle.Game.Tests.Gameplay.Board;

/// <summary>
/// A small real board without gravity: a camera, the spawn manager with its destroyer, the chain manager,
/// the level manager and the power-ups, a catalogue of every value and test ball templates. Balls placed
/// <see cref="Touching"/> apart overlap with their sensors but not with their bodies, so they stay put.
/// </summary>
public abstract class BoardTest : CoreTest
{
    public const float Size = 0.13f;
    public const float BodyRadius = 2.8f;
    public const float SensorRadius = 3.3f;
    public const float AreaRadius = 5.4f;

    /// <summary>Centre distance at which two plain balls' sensors overlap and their bodies do not.</summary>
    public const float Touching = 0.75f;

    /// <summary>Centre distance at which nothing of two balls overlaps.</summary>
    public const float Apart = 3f;

    protected BoardTest()
    {
        Physics2D.Gravity = Vector2.Zero;
        // A target out of reach: collapses must not complete the board's level.
        UseLevel(new Level { MinSpawnBallValue = new SpawnRange(0, 3), BombDropChance = 0, RainbowDropChance = 0, Target = int.MaxValue });
        Catalogue = TestBalls.Catalogue();

        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(0, 0, -10);

        var board = new GameObject("Board");
        Spawner = board.AddComponent<BallSpawnManager>();
        Destroyer = board.AddComponent<BallDestroyer>();
        Spawner.BallParent = new GameObject("Balls").Transform;
        Spawner.BallDataList = [.. Catalogue];
        Spawner.BallTemplates = [.. Catalogue.Select(TestBalls.Template)];
        Spawner.RainbowBallTemplate = Spawner.BallTemplates[(int)POT.Rainbow];
        Spawner.PPBombTemplate = Spawner.BallTemplates[(int)POT.PPBomb];
        Spawner.SpawnCount = 0;

        Chains = new GameObject("Chains").AddComponent<BallChainManager>();
        Chains.ChainHiglightColors = [Color.Red, Color.Green, Color.Blue];
        new GameObject("Level").AddComponent<LevelManager>();
        gameovers = new GameObject("GameoverCounter").AddComponent<GameoverCounter>();

        GameEvents.OnBallCollapsing += (record, count) => Collapses.Add((record, count));
        Powers = new GameObject("PowerUps").AddComponent<PowerUpsBehaviour>();

        // The first frame runs the spawn manager's start, which waits for the level to be started.
        Step();
        GameplayData.IsGameover = false;
        gameovers.Count = 0;
    }

    private readonly GameoverCounter gameovers;

    protected IReadOnlyList<SO_Ball> Catalogue { get; }

    protected BallSpawnManager Spawner { get; }

    protected BallDestroyer Destroyer { get; }

    protected BallChainManager Chains { get; }

    protected List<(SO_Ball Record, int Count)> Collapses { get; } = [];

    protected PowerUpsBehaviour Powers { get; }

    /// <summary>Times the game went over (the level manager's game over sets the flag).</summary>
    protected int Gameovers => gameovers.Count;

    protected List<BallBehaviour> Balls => Spawner.Balls;

    protected static void UseLevel(Level level) => LevelData.Use(new LevelList { Levels = [level] });

    protected static void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            EngineLoop.Step(1f / 60f);
        }
    }

    protected static void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    /// <summary>A ball of <paramref name="type"/> put on the board at (x, y), appended to the ball list.</summary>
    protected BallBehaviour Place(POT type, float x, float y = 0f, bool bomb = false)
    {
        Spawner.UpgradeBall(new Vector3(x, y, 0), type);
        var ball = Balls[^1];
        if (bomb)
        {
            ball.IsBomb = true;
            ball.SetUp();
        }

        return ball;
    }

    /// <summary>Balls of one class in a row, each touching only its neighbours; placed in the given order of positions.</summary>
    protected BallBehaviour[] Row(POT type, params int[] slots) =>
        slots.Select(slot => Place(type, slot * Touching)).OrderBy(b => b.Transform.Position.X).ToArray();

    /// <summary>Taps the ball through the real input path and runs that frame.</summary>
    protected static void Tap(BallBehaviour ball)
    {
        var screen = Camera.Main!.WorldToScreen(ball.Transform.Position);
        Input.FeedPointerDown(screen);
        Input.FeedPointerUp(screen);
        Step();
    }

    protected static int[] Values(IEnumerable<BallBehaviour> balls) => balls.Select(b => b.BallValue).ToArray();

    /// <summary>Opens or closes a cash screen, as the board sees it through the scene's open-screen check.</summary>
    protected static void SetCashPanelOpen(bool open)
    {
        if (ArePPPanelsActive.instance is not { } cash || !cash.Exists())
        {
            cash = new GameObject("CashScreens").AddComponent<ArePPPanelsActive>();
            cash.PPPanels.Add(new GameObject("CashPanel", cash.Transform));
        }

        cash.PPPanels[0].SetActive(open);
    }
}

/// <summary>Counts the frames in which the game-over flag turned on; made after the chain manager, so it sees its late update.</summary>
public sealed class GameoverCounter : Component
{
    private bool wasOver;

    public int Count { get; set; }

    protected override void LateUpdate()
    {
        if (GameplayData.IsGameover && !wasOver)
        {
            Count++;
        }

        wasOver = GameplayData.IsGameover;
    }
}

/// <summary>Catalogue records and ball templates shaped like the game's: body, sensor, touch sphere, highlighter, bubble, rainbow area.</summary>
public static class TestBalls
{
    public const string PopName = "Pop";

    public static readonly Prefab Pop = new(PopName, () =>
    {
        var go = new GameObject(PopName);
        go.AddComponent<ParticleSystem>().StartSize = 1f;
        return go;
    });

    public static List<SO_Ball> Catalogue()
    {
        var records = new List<SO_Ball>();
        for (var k = 0; k < ChainCalculator.TotalBalls; k++)
        {
            var value = 1 << (k + 1);
            records.Add(new SO_Ball
            {
                Id = "Ball_" + value,
                BallValue = value,
                BallType = BallType.Number,
                BallPOT = (POT)k,
                BallMass = 1f,
                BallSize = BoardTest.Size,
                IsMaxBall = k == ChainCalculator.TotalBalls - 1,
            });
        }

        records.Add(new SO_Ball { Id = "Rainbow", BallType = BallType.Rainbow, BallPOT = POT.Rainbow, BallMass = 1f, BallSize = BoardTest.Size });
        records.Add(new SO_Ball { Id = "PPBomb", BallType = BallType.PPBomb, BallPOT = POT.PPBomb, BallMass = 1f, BallSize = BoardTest.Size });
        return records;
    }

    public static Prefab Template(SO_Ball data) => new(data.Id, () =>
    {
        var root = new GameObject(data.Id);
        root.AddComponent<Rigidbody2D>();
        root.AddComponent<CircleCollider2D>().Radius = BoardTest.BodyRadius;
        root.AddComponent<SpriteRenderer>();
        var ball = root.AddComponent<BallBehaviour>();
        ball.Log = false;
        ball.BallData = data;
        ball.BallParticleEffect = Pop;
        ball.BallText = Child(root, "Text").AddComponent<TextMesh>();
        ball.TouchCollider = Child(root, "Touch");
        ball.BallTouchCollider = ball.TouchCollider.AddComponent<TouchCollider>();
        ball.Highlighter = Child(root, "Highlighter", active: false);
        ball.HighlightColorSprite = ball.Highlighter.AddComponent<SpriteRenderer>();
        ball.BallBombImage = Child(root, "Bomb", active: false);
        ball.BubbleImage = Child(root, "Bubble", active: false);

        var sensor = Child(root, "Connector");
        sensor.Tag = GameTags.BallConnector;
        var sensorCircle = sensor.AddComponent<CircleCollider2D>();
        sensorCircle.IsTrigger = true;
        sensorCircle.Radius = BoardTest.SensorRadius;
        ball.Connector = sensor.AddComponent<BallConnector>();

        ball.RainbowCollider = Child(root, "RainbowArea", active: false);
        ball.RainbowCollider.Tag = BallBehaviour.RainbowTag;
        var area = ball.RainbowCollider.AddComponent<CircleCollider2D>();
        area.IsTrigger = true;
        area.Radius = BoardTest.AreaRadius;
        return root;
    });

    private static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var child = new GameObject(name, parent.Transform);
        child.SetActive(active);
        return child;
    }
}
