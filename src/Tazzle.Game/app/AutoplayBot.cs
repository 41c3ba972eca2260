using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Levels;

namespace Tazzle.App;

/// <summary>
/// Plays the board for <c>--autoplay</c>: about twice a second it taps a ball of the largest collapsible
/// chain, now and then a bomb instead, through the real input path. Its choices come from its own
/// generator, so two runs with the same seeds play the same game. Kept across scene loads.
/// </summary>
public sealed class AutoplayBot : Component
{
    public const float TapInterval = 0.5f;
    public const double BombTapChance = 0.1;
    public const string LevelsCompletedKey = "levelsCompleted";
    public const string BallsFinalKey = "ballsFinal";

    private readonly List<BallBehaviour> candidates = [];
    private System.Random random = new(0);
    private float untilNextTap = TapInterval;
    private int startLevel;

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
        if (!GameplayData.CanTapBall || GameplayData.IsPowerUpActive || Camera.Main is not { } camera)
        {
            return;
        }

        var target = random.NextDouble() < BombTapChance ? PickBomb() ?? PickChainBall() : PickChainBall();
        if (target != null)
        {
            var point = camera.WorldToScreen(target.Transform.Position);
            Input.FeedPointerDown(point);
            Input.FeedPointerUp(point);
        }
    }

    protected override void OnApplicationQuit()
    {
        RunStats.Set(LevelsCompletedKey, LevelData.CurrentLevelNumber - startLevel);
        RunStats.Set(BallsFinalKey, GameplayData.Balls.Count);
    }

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
