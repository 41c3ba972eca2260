using System.Numerics;
using Tazzle.App;
using Tazzle.Gameplay.Levels;
using Tazzle.UI.Gameplay;
using Tazzle.UI.Sound;

namespace Tazzle.Gameplay.Board;

/// <summary>
/// Owns the list of balls in play and creates every ball: a new level's balls, a restored board,
/// replacements, the ball formed by a collapse, rainbow balls and cash-reward bombs. Also saves the board
/// once a second through <c>SaveBallState</c>, removes balls that left the field sideways, and answers
/// catalogue look-ups. The ball destroyer sits on the same object.
/// </summary>
public sealed class BallSpawnManager : Component
{
    public const float DropHalfWidth = 2f;
    public const float DropHeightRange = 5f;
    public const float OutOfBoundsInterval = 3f;

    public static BallSpawnManager? instance;

    /// <summary>
    /// The balls in play, in creation order (restored balls first); the only list of them. Removal
    /// replaces it by a filtered copy, so never keep it across a removal.
    /// </summary>
    public List<BallBehaviour> Balls = [];

    public Transform? BallParent;

    /// <summary>Lowest drop height of new balls.</summary>
    public float Ypos = 5f;

    /// <summary>Number of balls the board is topped up to.</summary>
    public int SpawnCount = 30;

    public Prefab? RainbowBallTemplate;
    public Prefab? PPBombTemplate;

    /// <summary>Ball templates indexed by <see cref="POT"/> number, the special balls included (17 rainbow, 18 cash-reward bomb).</summary>
    public List<Prefab> BallTemplates = [];

    /// <summary>The ball catalogue.</summary>
    public List<SO_Ball> BallDataList = [];

    /// <summary>Seconds between board saves.</summary>
    public float saveTime = 1f;

    public float trackingTime;

    private BallDestroyer? ballDestroyer;

    public BallDestroyer? destroyer => ballDestroyer ??= GetComponent<BallDestroyer>();

    public void SpawnNextFewBalls(bool SpawnForLevelStart)
    {
        Logger.Log("Spawning Rest of the balls", LogColor.Green);
        var count = SpawnCount - Balls.Count;
        if (count <= 0)
        {
            return;
        }

        Spawn(SpawnForLevelStart
            ? SpawnController.GetBallsToSpawnAtLevelStart(count)
            : SpawnController.GetBallsToSpawnForReplacement(count));
    }

    /// <summary>Recreates the balls of a saved board, in order.</summary>
    public void SpawnLevelState(LevelState ls)
    {
        foreach (var saved in ls.levelBalls)
        {
            var template = Template((int)saved.BallPOT);
            if (template == null)
            {
                continue;
            }

            var ball = Create(template, saved.BallPosition, Quaternion.Identity);
            if (ball == null)
            {
                continue;
            }

            ball.Transform.EulerAngles = saved.BallRotation;
            ball.IsBomb = saved.IsBomb;
            ball.SetUp();
            Add(ball);
        }
    }

    /// <summary>Creates the ball a collapse formed; a class beyond the templates forms nothing.</summary>
    public void UpgradeBall(Vector3 Position, POT NewBallType, bool IsRainbow = false)
    {
        if ((int)NewBallType >= BallTemplates.Count)
        {
            return;
        }

        var ball = Create(BallTemplates[(int)NewBallType], Position, Quaternion.Identity);
        if (ball == null)
        {
            return;
        }

        Add(ball);
        if (IsRainbow)
        {
            ball.PlayRainbow();
        }
    }

    public void SpawnRainbow() => SpawnSpecial(RainbowBallTemplate);

    /// <summary>Drops a cash-reward bomb, which explodes on its own 3 seconds after it is loaded.</summary>
    public void SpawnPPBomb() => SpawnSpecial(PPBombTemplate);

    public void BlastBomb(BallBehaviour bomb)
    {
        SoundPlayer.PlayBombSound();
        destroyer?.DestroyBallsWithNumber(bomb.BallValue, true, true);
        Objects.Destroy(bomb.GameObject);
    }

    public void RemoveNullBalls() => Balls.RemoveAll(static b => !b.Exists());

    // Looked up by the HUD in every frame of its goal animation: a plain walk, with no closure to allocate.

    /// <summary>First catalogue record with that value, or null.</summary>
    public SO_Ball? FindBall(int value)
    {
        foreach (var record in BallDataList)
        {
            if (record.BallValue == value)
            {
                return record;
            }
        }

        return null;
    }

    /// <summary>First catalogue record of that value class, or null.</summary>
    public SO_Ball? FindBall(POT ballPot)
    {
        foreach (var record in BallDataList)
        {
            if (record.BallPOT == ballPot)
            {
                return record;
            }
        }

        return null;
    }

    /// <summary>The catalogue record of the highest value on the board.</summary>
    public SO_Ball? GetBiggestBall()
    {
        var best = 0;
        foreach (var ball in Balls)
        {
            best = Math.Max(best, ball.BallValue);
        }

        return FindBall(best);
    }

    public Sprite? GetBallImage(POT ballType) => FindBall(ballType)?.BallSprite;

    protected override void OnEnable()
    {
        instance = this;
        GameEvents.OnBallCollapsing += OnBallCollapsing;
    }

    protected override void OnDisable() => GameEvents.OnBallCollapsing -= OnBallCollapsing;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        if (LevelStateHandler.instance is { DoesLevelStateExist: true } saved)
        {
            SpawnLevelState(saved.GetLevelState());
            RunStats.Set(RunStats.BallsRestored, Balls.Count);
            SpawnNextFewBalls(true);
        }
        else
        {
            RunStats.Set(RunStats.BallsRestored, 0);
            GameplayData.IsGameover = true;
            GameplayScreenPanels.instance?.ShowStartLevelPanel();
        }

        StartRoutine(OutOfBoundsCheck());
    }

    protected override void Update()
    {
        trackingTime += Time.DeltaTime;
        if (trackingTime > saveTime)
        {
            GameEvents.SaveBallState?.Invoke(Balls);
            trackingTime = 0;
        }
    }

    private void OnBallCollapsing(SO_Ball NewFormedBall, int MergedballCount) => RemoveNullBalls();

    private void Spawn(List<POT> classes)
    {
        var level = LevelData.CurrentLevel;
        foreach (var type in classes)
        {
            var template = Template((int)type);
            if (template == null)
            {
                continue;
            }

            var ball = Create(template, DropPosition(), Quaternion.Identity);
            if (ball == null)
            {
                continue;
            }

            if (level.CanDropBomb())
            {
                ball.IsBomb = true;
                ball.SetUp();
            }
            else if (level.CanDropRainbow())
            {
                SpawnRainbow();
            }

            Add(ball);
        }
    }

    private void SpawnSpecial(Prefab? template)
    {
        if (template == null)
        {
            Logger.LogError("No template for a special ball");
            return;
        }

        var ball = Create(template, DropPosition(), Quaternion.Identity);
        if (ball != null)
        {
            Add(ball);
        }
    }

    private Prefab? Template(int index)
    {
        if (index >= 0 && index < BallTemplates.Count)
        {
            return BallTemplates[index];
        }

        Logger.LogError("No ball template at " + index);
        return null;
    }

    private Vector3 DropPosition()
    {
        var x = Random.Range(-DropHalfWidth, DropHalfWidth);
        var y = Random.Range(Ypos, Ypos + DropHeightRange);
        return new Vector3(x, y, 0f);
    }

    private BallBehaviour? Create(Prefab template, Vector3 position, Quaternion rotation)
    {
        var go = Objects.Instantiate(template, BallParent, position, rotation);
        go.Name = "T" + go.Transform.GetSiblingIndex();
        var ball = go.GetComponent<BallBehaviour>();
        if (ball == null)
        {
            Logger.LogError("Ball template " + template.Name + " has no BallBehaviour");
            Objects.Destroy(go);
        }

        return ball;
    }

    private void Add(BallBehaviour ball)
    {
        Balls.Add(ball);
        RunStats.Max("ballsMax", Balls.Count);
    }

    /// <summary>At once and then every 3 seconds, removes (and replaces) every ball beyond a side wall.</summary>
    private IEnumerator<object?> OutOfBoundsCheck()
    {
        while (true)
        {
            if (Boundries.instance is { } field)
            {
                var limit = field.CurrentHorizontalValue;
                var balls = Balls;
                for (var i = 0; i < balls.Count; i++)
                {
                    var ball = balls[i];
                    if (!ball.Exists())
                    {
                        continue;
                    }

                    var x = ball.Transform.Position.X;
                    if (x > limit || x < -limit)
                    {
                        destroyer?.DestroyBall(ball, false, true);
                    }
                }
            }

            yield return new WaitForSeconds(OutOfBoundsInterval);
        }
    }
}
