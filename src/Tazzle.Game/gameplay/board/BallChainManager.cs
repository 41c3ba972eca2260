using System.Runtime.InteropServices;
using Tazzle.App;
using Tazzle.Gameplay.Levels;
using Tazzle.UI.Sound;

namespace Tazzle.Gameplay.Board;

/// <summary>
/// Turns the neighbour lists of all balls into chains once per frame (in LateUpdate, after physics and every
/// ball's update), highlights the collapsible ones, declares the game over when none has existed for the
/// grace period, and runs the collapse of a tapped chain.
/// The rebuild reuses its lists and chain objects, so it allocates nothing once warm; a chain object is
/// valid only until the next rebuild. A frame in which nothing the rebuild reads has changed keeps the chains
/// it would build again; the highlights and the game-over check still run every frame.
/// </summary>
public sealed class BallChainManager : Component
{
    public const string ChainIdPrefix = "Chain_";

    [KeptAcrossResets("the chain ids \"Chain_0\", \"Chain_1\", … made once each: alike in every run")]
    private static readonly List<string> ChainIds = [];

    public static BallChainManager? instance;

    /// <summary>Chains of the current frame; emptied and refilled by every rebuild.</summary>
    public readonly List<BallChain> Chains = [];

    /// <summary>Highlight palette; must not be empty.</summary>
    public List<Color> ChainHiglightColors = [];

    /// <summary>Seconds the board may stay without a collapsible chain before the game is over.</summary>
    public float GameoverGracePeriod = 3f;

    private float gameEndGracePeriodTracker;

    private readonly List<BallChain> pool = [];
    private readonly List<int> rainbowIndexes = [];
    private readonly List<int> otherIndexes = [];
    private readonly List<SeenBall> seen = [];

    // Whether a ring stands out from a ball, by their colours: a few palette entries against a few ball colours,
    // asked for every chain of every rebuild.
    private readonly Dictionary<(Color Ring, Color Ball), bool> contrasts = [];
    private Color[] seenPalette = [];
    private int rented;

    // What the last rebuild read besides the balls: the sensors' connected lists and the power-up flag. After a
    // rebuild that wrote the diagnostic log, or once its chains were changed outside it, the next frame rebuilds.
    private int seenConnectedChanges;
    private bool seenPowerUp;
    private bool mustRebuild = true;

    // The rings the last highlight pass picked still hold while the chains, the palette and every ball's touching
    // neighbours (seenNeighbourChanges) are as they were: the pass would pick them again.
    private bool ringsHold;
    private int seenNeighbourChanges;

    /// <summary>Time the board has spent without a collapsible chain.</summary>
    public float GameEndGracePeriodTracker => gameEndGracePeriodTracker;

    /// <summary>The collapse routine for the chain with <paramref name="ChainId"/>; the tapped ball hosts it.</summary>
    public IEnumerator<object?> TryCollapseChain(string ChainId, BallBehaviour TouchedBall)
    {
        // A ball merged away keeps its old id, which may name another chain by now; only a member may collapse it.
        var chain = FindChain(ChainId);
        if (chain == null || chain.ChainLinks.Count < 2 || !chain.Holds(TouchedBall))
        {
            yield break;
        }

        var count = chain.ChainLinks.Count;
        var newType = ChainCalculator.GetPOTFloorEnum(count * TouchedBall.BallValue);
        var position = TouchedBall.Transform.Position;
        CountTowardGoal(TouchedBall, count, newType);
        var members = new List<BallBehaviour>(chain.ChainLinks);
        var withRainbow = members.Exists(static b => b.IsRainbow);
        var spawner = BallSpawnManager.instance;
        if (spawner?.destroyer is { } destroyer)
        {
            yield return destroyer.MergeBalls(members, position, false, true);
        }

        var done = FindChain(ChainId);
        if (done != null)
        {
            Chains.Remove(done);
            done.Listed = false;
            ChainsChanged();
        }

        spawner?.UpgradeBall(position, newType, withRainbow);
        SoundPlayer.PlayBallMergeSound();
        RemoveEmptyChains();
        RunStats.Add("collapses");
        RunStats.Max("maxValue", 1 << ((int)newType + 1));
        if (GameEvents.OnBallCollapsing is { } collapsing)
        {
            var record = spawner?.FindBall(newType);
            if (record != null)
            {
                collapsing(record, count);
            }
            else
            {
                Logger.LogError("No ball record for " + newType + "; collapse not announced");
            }
        }
    }

    /// <summary>Rebuilds <see cref="Chains"/> from the ball list, non-rainbow balls first, then rainbow balls.</summary>
    public void RefreshChains()
    {
        Release();
        var balls = BallSpawnManager.instance?.Balls;
        rainbowIndexes.Clear();
        otherIndexes.Clear();
        mustRebuild = false;
        ringsHold = false;
        if (balls != null)
        {
            for (var i = 0; i < balls.Count; i++)
            {
                var ball = balls[i];
                ball.ChainId = "";
                ball.Chain = null;
                (ball.IsRainbow ? rainbowIndexes : otherIndexes).Add(i);
            }

            PerformCheck(otherIndexes, balls);
            PerformCheck(rainbowIndexes, balls);
        }

        Remember(balls);
        if (!GameplayData.IsPowerUpActive)
        {
            CheckForGameover();
        }
    }

    /// <summary>Drops destroyed members, then every chain left without members.</summary>
    public void RemoveEmptyChains()
    {
        var kept = 0;
        for (var i = 0; i < Chains.Count; i++)
        {
            var chain = Chains[i];
            if (AnyGone(chain.ChainLinks) && chain.ChainLinks.RemoveAll(static b => !b.Exists()) > 0)
            {
                ChainsChanged();
            }

            if (chain.ChainLinks.Count > 0)
            {
                Chains[kept++] = chain;
            }
            else
            {
                chain.Listed = false;
            }
        }

        if (kept < Chains.Count)
        {
            ChainsChanged();
            Chains.RemoveRange(kept, Chains.Count - kept);
        }
    }

    public void HighlightChains()
    {
        var pick = !ringsHold || seenNeighbourChanges != BallConnector.NeighbourChanges;
        if (ringsHold && pick)
        {
            // Chains kept from the last rebuild wear the rings picked then; picked again, they start as it made them.
            for (var i = 0; i < Chains.Count; i++)
            {
                Chains[i].Restart();
            }
        }

        for (var i = 0; i < Chains.Count; i++)
        {
            var chain = Chains[i];
            if (!chain.CanHighlight || chain.ChainLinks.Count <= 1)
            {
                continue;
            }

            if (pick)
            {
                PickRing(chain);
            }

            var links = chain.ChainLinks;
            for (var j = 0; j < links.Count; j++)
            {
                var ball = links[j];
                if (!ball.Exists())
                {
                    continue;
                }

                if (ball.Log)
                {
                    ball.AddLog("SHing HL FR CLR " + chain.HighlightColor + " In CH " + chain.Id);
                }

                ball.HighLight(chain.HighlightColor);
            }
        }

        ringsHold = true;
        seenNeighbourChanges = BallConnector.NeighbourChanges;
    }

    /// <summary>Counts time without a collapsible chain and declares the game over once it passes the grace period.</summary>
    public void CheckForGameover()
    {
        var balls = BallSpawnManager.instance?.Balls;
        if (GameplayData.IsGameover || balls == null || balls.Count == 0)
        {
            return;
        }

        for (var i = 0; i < Chains.Count; i++)
        {
            if (Chains[i].ChainLinks.Count > 1)
            {
                gameEndGracePeriodTracker = 0;
                return;
            }
        }

        gameEndGracePeriodTracker += Time.DeltaTime;
        if (gameEndGracePeriodTracker > GameoverGracePeriod)
        {
            LevelStatics.LevelManager?.DoGameover();
            gameEndGracePeriodTracker = 0;
        }
    }

    /// <summary>
    /// Appends the members of <paramref name="ch2"/> to <paramref name="ch1"/>, each ball once. With
    /// <paramref name="RemoveSecondChain"/> the members take ch1's id and ch2 leaves <see cref="Chains"/>;
    /// without it (rainbow chains) ch2 stays as it is, so its balls belong to both chains.
    /// Either chain absent gives an empty placeholder chain.
    /// </summary>
    internal BallChain MergeChain(BallChain? ch1, BallChain? ch2, bool RemoveSecondChain = true)
    {
        if (ch1 == null || ch2 == null)
        {
            return Rent("", default);
        }

        if (ReferenceEquals(ch1, ch2))
        {
            return ch1;
        }

        // A rainbow touching two balls of one chain merges that chain twice; each ball still counts once.
        var links = ch2.ChainLinks;
        // Plain chains are disjoint, so moving one into another needs no membership check; only a rainbow's
        // merges can meet a ball twice, and the check there keeps the search off the common path.
        for (var i = 0; i < links.Count; i++)
        {
            if (RemoveSecondChain)
            {
                ch1.AddNewLink(links[i]);
                Assign(links[i], ch1);
            }
            else
            {
                ch1.AddLink(links[i]);
            }
        }

        if (RemoveSecondChain)
        {
            links.Clear();
            Chains.Remove(ch2);
            ch2.Listed = false;
        }

        return ch1;
    }

    protected override void OnEnable() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void LateUpdate()
    {
        if (Unchanged(BallSpawnManager.instance?.Balls))
        {
            BuiltAgain();
        }
        else
        {
            RefreshChains();
        }

        RemoveEmptyChains();
        HighlightChains();
    }

    /// <summary>The chains are no longer the ones the last rebuild made: the next frame builds them and picks their rings again.</summary>
    private void ChainsChanged()
    {
        mustRebuild = true;
        ringsHold = false;
    }

    private static bool AnyGone(List<BallBehaviour> balls)
    {
        for (var i = 0; i < balls.Count; i++)
        {
            if (!balls[i].Exists())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Notes what the rebuild read of every ball, so the next frame can tell whether it would build the same chains.</summary>
    private void Remember(List<BallBehaviour>? balls)
    {
        seen.Clear();
        seenConnectedChanges = BallConnector.ConnectedChanges;
        seenPowerUp = GameplayData.IsPowerUpActive;
        if (seenPalette.Length != ChainHiglightColors.Count)
        {
            seenPalette = new Color[ChainHiglightColors.Count];
        }

        ChainHiglightColors.CopyTo(seenPalette);
        if (balls == null)
        {
            return;
        }

        for (var i = 0; i < balls.Count; i++)
        {
            seen.Add(new SeenBall(balls[i]));
        }
    }

    /// <summary>
    /// True while no sensor's connected list, ball record or flag, chain id, ball-list entry or order, power-up flag,
    /// log switch or palette colour changed since the last rebuild, which wrote no log and whose chains nothing else
    /// changed. The touching lists are not read by the rebuild, only by the ring picks.
    /// </summary>
    private bool Unchanged(List<BallBehaviour>? balls)
    {
        if (mustRebuild || balls == null || balls.Count != seen.Count || seenConnectedChanges != BallConnector.ConnectedChanges
            || seenPowerUp != GameplayData.IsPowerUpActive || !CollectionsMarshal.AsSpan(ChainHiglightColors).SequenceEqual(seenPalette))
        {
            return false;
        }

        for (var i = 0; i < balls.Count; i++)
        {
            if (!seen[i].Matches(balls[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The chains of the last rebuild are the ones a rebuild would make now; the game-over check runs as the rebuild's does.</summary>
    private void BuiltAgain()
    {
        if (!GameplayData.IsPowerUpActive)
        {
            CheckForGameover();
        }
    }

    private static string ChainIdFor(int index)
    {
        while (ChainIds.Count <= index)
        {
            ChainIds.Add(ChainIdPrefix + ChainIds.Count);
        }

        return ChainIds[index];
    }

    /// <summary>In play: still in the ball list. Balls flying into a merge still touch others but no longer count.</summary>
    private static bool InPlay(BallBehaviour ball) => !ball.IsLeavingBoard && ball.Exists();

    private static void Assign(BallBehaviour ball, BallChain chain)
    {
        ball.ChainId = chain.Id;
        ball.Chain = chain;
    }

    /// <summary>The listed chain with the ball's id; the ball keeps a reference to it, so no search is needed.</summary>
    private static BallChain? ListedChainOf(BallBehaviour ball) =>
        ball.Chain is { Listed: true } chain && chain.Id == ball.ChainId ? chain : null;

    private static void CountTowardGoal(BallBehaviour touched, int count, POT newType)
    {
        var level = LevelData.CurrentLevel;
        if (level.levelType == LevelType.Pop_N_Balls && touched.BallPOT == level.TargetBallType)
        {
            LevelData.PoppedBallsOfRequiredType += count;
        }

        if (level.levelType == LevelType.Reach_Ball && newType == level.TargetBallType)
        {
            LevelData.MergedBallsOfRequiredType += 1;
        }
    }

    private BallChain? FindChain(string id)
    {
        if (id.Length == 0)
        {
            return null;
        }

        foreach (var chain in Chains)
        {
            if (chain.Id == id)
            {
                return chain;
            }
        }

        return null;
    }

    private void PerformCheck(List<int> indexes, List<BallBehaviour> balls)
    {
        for (var k = 0; k < indexes.Count; k++)
        {
            var index = indexes[k];
            var ball = balls[index];
            if (ball.IsMaxBall && !ball.IsRainbow)
            {
                continue;
            }

            var chain = ball.ChainId.Length > 0 ? ListedChainOf(ball) : null;
            if (chain == null)
            {
                chain = Rent(ChainIdFor(index), PaletteColor());
                if (ball.ChainId.Length == 0)
                {
                    chain.AddLink(ball);
                }
            }

            chain = ball.IsRainbow ? GatherRainbow(ball, chain) : GatherNeighbours(ball, chain);
            if (chain.ChainLinks.Count == 0)
            {
                continue;
            }

            Assign(ball, chain);
            if (!chain.Listed)
            {
                Chains.Add(chain);
                chain.Listed = true;
            }
        }
    }

    /// <summary>A rainbow takes the highest value among its neighbours and joins every chain of that value it touches.</summary>
    private BallChain GatherRainbow(BallBehaviour rainbow, BallChain chain)
    {
        var neighbours = rainbow.Connector?.ConnectedNeighbours;
        if (neighbours == null)
        {
            return chain;
        }

        var found = false;
        var best = 0;
        for (var i = 0; i < neighbours.Count; i++)
        {
            var n = neighbours[i];
            if (InPlay(n) && (!found || n.BallValue > best))
            {
                best = n.BallValue;
                found = true;
            }
        }

        if (!found)
        {
            return chain;
        }

        rainbow.BallValue = best;
        for (var i = 0; i < neighbours.Count; i++)
        {
            var n = neighbours[i];
            if (!InPlay(n) || n.BallValue != best || n.IsBomb || n.IsRainbow)
            {
                continue;
            }

            if (n.ChainId.Length == 0)
            {
                // After the first pass only max balls are without an id; they join without getting one.
                chain.AddLink(n);
            }
            else if (n.ChainId != chain.Id)
            {
                chain = MergeChain(chain, ListedChainOf(n), false);
            }
        }

        chain.CanHighlight = false;
        return chain;
    }

    /// <summary>A plain ball takes its unchained neighbours and merges the chains of equal neighbours.</summary>
    private BallChain GatherNeighbours(BallBehaviour ball, BallChain chain)
    {
        var neighbours = ball.Connector?.ConnectedNeighbours;
        if (neighbours == null)
        {
            return chain;
        }

        for (var i = 0; i < neighbours.Count; i++)
        {
            var n = neighbours[i];
            if (!InPlay(n) || n.IsRainbow)
            {
                continue;
            }

            if (n.ChainId.Length == 0)
            {
                if (n.Log)
                {
                    mustRebuild = true;
                    n.AddLog("Ading Ch " + chain.Id + "for p" + ball.Name);
                }

                if (ball.Log)
                {
                    ball.AddLog("Ading FR to Ch " + chain.Id);
                }

                chain.AddNewLink(n);
                Assign(n, chain);
            }
            else if (n.ChainId == ball.ChainId)
            {
                if (ball.Log)
                {
                    ball.AddLog("ER " + n.ChainId + " FR " + n.Name);
                }
            }
            else if (n.ChainId != chain.Id && n.BallValue == ball.BallValue)
            {
                chain = MergeChain(chain, ListedChainOf(n), true);
            }
        }

        return chain;
    }

    /// <summary>
    /// Gives the chain a ring that stands out from its balls and differs from the rings already given to the
    /// chains it touches. The ring its balls wore last frame comes first, so colours do not hop while the board
    /// moves; then the palette entry the chain was made with and the entries after it. A crowded spot that
    /// leaves no free entry still gets a ring that stands out from the balls.
    /// </summary>
    private void PickRing(BallChain chain)
    {
        var palette = ChainHiglightColors;
        if (palette.Count == 0)
        {
            return;
        }

        var links = chain.ChainLinks;
        var ballColor = links[0].EffectColor;
        var start = palette.IndexOf(chain.HighlightColor);
        var worn = WornRing(links);
        var taken = TakenByTouchingChains(chain);
        var pick = -1;
        if (worn >= 0 && IsFree(taken, worn) && Contrasts(palette[worn], ballColor))
        {
            pick = worn;
        }

        for (var pass = 0; pass < 2 && pick < 0; pass++)
        {
            for (var k = 0; k < palette.Count; k++)
            {
                var index = (Math.Max(start, 0) + k) % palette.Count;
                if ((pass == 1 || IsFree(taken, index)) && Contrasts(palette[index], ballColor))
                {
                    pick = index;
                    break;
                }
            }
        }

        if (pick < 0)
        {
            return;
        }

        chain.RingIndex = pick;
        chain.HighlightColor = palette[pick];
    }

    /// <summary>
    /// The palette entry of the ring a member still shows from last frame. The manager was made before any ball,
    /// so its late update runs before the balls hide last frame's rings in theirs.
    /// </summary>
    private int WornRing(List<BallBehaviour> links)
    {
        for (var i = 0; i < links.Count; i++)
        {
            var ball = links[i];
            if (ball.Exists() && ball.Highlighter is { ActiveSelf: true } && ball.HighlightColorSprite is { } ring)
            {
                return ChainHiglightColors.IndexOf(ring.Color);
            }
        }

        return -1;
    }

    /// <summary>One bit per palette entry (the first 64) of the rings already given this frame to chains whose balls touch this chain's.</summary>
    private static ulong TakenByTouchingChains(BallChain chain)
    {
        var taken = 0UL;
        var links = chain.ChainLinks;
        for (var i = 0; i < links.Count; i++)
        {
            var neighbours = links[i].Connector?.Neighbours;
            if (neighbours == null)
            {
                continue;
            }

            for (var j = 0; j < neighbours.Count; j++)
            {
                var n = neighbours[j];
                if (InPlay(n) && ListedChainOf(n) is { RingIndex: >= 0 and < 64 } other && !ReferenceEquals(other, chain))
                {
                    taken |= 1UL << other.RingIndex;
                }
            }
        }

        return taken;
    }

    private bool Contrasts(Color ring, Color ball)
    {
        if (!contrasts.TryGetValue((ring, ball), out var stands))
        {
            stands = ChainRings.Contrasts(ring, ball);
            contrasts[(ring, ball)] = stands;
        }

        return stands;
    }

    private static bool IsFree(ulong taken, int index) => index >= 64 || (taken & (1UL << index)) == 0;

    private Color PaletteColor() =>
        ChainHiglightColors.Count == 0 ? Color.White : ChainHiglightColors[Chains.Count % ChainHiglightColors.Count];

    private BallChain Rent(string id, Color color)
    {
        if (rented == pool.Count)
        {
            pool.Add(new BallChain());
        }

        var chain = pool[rented++];
        chain.Reset(id, color);
        return chain;
    }

    private void Release()
    {
        for (var i = 0; i < rented; i++)
        {
            pool[i].Listed = false;
            pool[i].ChainLinks.Clear();
        }

        rented = 0;
        Chains.Clear();
    }

    /// <summary>What the rebuild reads of one ball, as the last rebuild left it.</summary>
    private readonly struct SeenBall(BallBehaviour ball)
    {
        private readonly BallBehaviour ball = ball;
        private readonly SO_Ball record = ball.BallData;
        private readonly BallConnector? connector = ball.Connector;
        private readonly string chainId = ball.ChainId;
        private readonly int value = ball.BallValue;
        private readonly bool rainbow = ball.IsRainbow;
        private readonly bool bomb = ball.IsBomb;
        private readonly bool inPlay = InPlay(ball);

        public bool Matches(BallBehaviour now) =>
            ReferenceEquals(now, ball) && ReferenceEquals(now.BallData, record) && ReferenceEquals(now.Connector, connector)
            && ReferenceEquals(now.ChainId, chainId) && now.BallValue == value && now.IsRainbow == rainbow
            && now.IsBomb == bomb && InPlay(now) == inPlay && !now.Log;
    }
}
