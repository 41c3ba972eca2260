using System.Numerics;
using Tazzle.App;
using Tazzle.Gameplay.Items;
using Tazzle.Gameplay.Levels;
using Tazzle.UI.Sound;

namespace Tazzle.Gameplay.Board;

/// <summary>
/// One ball in play: loads its catalogue record into its look and colliders, answers taps, shows its
/// chain's highlight, and carries the behaviours of bombs, rainbow balls and cash-reward bombs.
/// The object carries a rigidbody, a solid circle collider and a sprite; the child parts are referenced below.
/// </summary>
public sealed class BallBehaviour : Component
{
    /// <summary>Tag of the rainbow area; a plain ball touching a shown one turns into the blasting ball.</summary>
    public const string RainbowTag = "Rainbow";

    private const float MaxBallCheckDelay = 2f;
    private const float PPBombBlastDelay = 3f;
    private const float TouchRadiusPerSize = 0.36f / 0.13f;
    private const float RainbowBubbleScale = 1.4f;
    private const float BombBubbleScale = 1.77f;
    private const float RainbowBodyRadius = 3.4f;
    private const float BombBodyRadius = 4.32f;
    private const float RainbowSensorRadius = 3.5f;
    private const float BombSensorRadius = 4.5f;
    private const float RainbowAreaRadius = 5.4f;
    private const float RainbowChargeSeconds = 0.5f;
    private const float RainbowAreaSeconds = 0.3f;
    private const float RainbowEffectScalePerSize = 1f / 0.1f;
    private const float PopEffectScalePerSize = 3f;
    private const float PopParticleSizePerSize = 5f;
    private const float HeavyMass = 1000f;

    // The diagnostic log keeps its latest lines only; with the log on, every rebuild appends to it.
    private const int MaxLogLength = 4096;

    [KeptAcrossResets("scratch of one pop, cleared after each use")]
    private static readonly List<ParticleSystem> EffectSystems = [];

    public int BallValue;
    public BallConnector? Connector;

    /// <summary>The diagnostic log; templates switch it off for play, since every chain rebuild writes to it.</summary>
    public bool Log = true;

    public string MyLogs = "";
    public TextMesh? BallText;

    /// <summary>The touch object; a tap counts for this ball only if the ray hits it.</summary>
    public GameObject? TouchCollider;

    private string chainId = "";

    /// <summary>The catalogue record the ball shows; a new one is reclassified by the touching sensors within one step.</summary>
    public SO_Ball BallData
    {
        get => ballData;
        set => Reclassify(ref ballData, value);
    }

    public GameObject? Highlighter;
    public SpriteRenderer? HighlightColorSprite;
    public TouchCollider? BallTouchCollider;

    /// <summary>Scale the pop effect as a whole instead of sizing and tinting its particle systems.</summary>
    public bool ChangeParticleLocalTransform;

    public Prefab? BallParticleEffect;

    /// <summary>Set by the spawner or a restored board, then <see cref="SetUp"/>; not taken from the record.</summary>
    public bool IsBomb
    {
        get => isBomb;
        set => Reclassify(ref isBomb, value);
    }


    public GameObject? BallBombImage;
    public Prefab? BombParticleEffect;
    public bool IsRainbow
    {
        get => isRainbow;
        set => Reclassify(ref isRainbow, value);
    }

    public Prefab? RainbowParticleEffect;

    /// <summary>The rainbow area: a circle trigger tagged "Rainbow", inactive except during a blast.</summary>
    public GameObject? RainbowCollider;

    public GameObject? BubbleImage;
    public bool IsPPBomb
    {
        get => isPPBomb;
        set => Reclassify(ref isPPBomb, value);
    }

    public Routine? RainbowRoutine;
    public bool IsQuitting;

    private SO_Ball ballData = new();
    private bool isBomb;
    private bool isRainbow;
    private bool isPPBomb;
    private Rigidbody2D? body;
    private CircleCollider2D? bodyCollider;
    private SpriteRenderer? sprite;
    private int highlightFrame = -1;

    public string BallId => BallData.Id;

    public POT BallPOT => BallData.BallPOT;

    public float BallMass => body?.Mass ?? 0f;

    public bool IsMaxBall => BallData.IsMaxBall;

    public Color EffectColor => BallData.EffectColor;

    /// <summary>Id of the chain the ball belongs to in the current frame; "" when none.</summary>
    public string ChainId
    {
        get => chainId;
        set
        {
            chainId = value;
            if (Log)
            {
                AddLog("Set Chain Id " + value);
            }
        }
    }

    /// <summary>The chain object behind <see cref="ChainId"/>, kept by the chain builder for look-ups within a rebuild.</summary>
    internal BallChain? Chain { get; set; }

    /// <summary>
    /// Set when the ball was taken out of the ball list but still exists (flying into a merge); the chain
    /// builder ignores such neighbours, whose chain id is stale.
    /// </summary>
    public bool IsLeavingBoard { get; internal set; }

    public void LoadBall()
    {
        var data = BallData;
        IsRainbow = data.BallType == BallType.Rainbow;
        BallValue = data.BallValue;
        IsPPBomb = data.BallType == BallType.PPBomb;
        BallBombImage?.SetActive(IsBomb);
        Transform.LocalScale = new Vector3(data.BallSize, data.BallSize, 1f);
        if (sprite != null)
        {
            sprite.Sprite = data.BallSprite;
        }

        if (body != null)
        {
            body.Mass = data.BallMass;
        }

        if (BallText != null)
        {
            BallText.Text = TextUtil.ToString(BallValue);
        }

        if (BallTouchCollider != null)
        {
            BallTouchCollider.Radius = data.BallSize * TouchRadiusPerSize;
        }

        SetUpBubble();
        Invoke(CheckMaxBall, MaxBallCheckDelay);
        if (data.BallType == BallType.PPBomb)
        {
            Invoke(BlastPPBomb, PPBombBlastDelay);
        }
    }

    public void SetUp()
    {
        BallBombImage?.SetActive(IsBomb);
        SetUpBubble();
    }

    public void HighLight(Color color)
    {
        // The diagnostic name costs a string and a sibling search per ball and frame, so it follows the diagnostic switch.
        if (Log)
        {
            GameObject.Name = BallData.Id + "_T" + Transform.GetSiblingIndex() + "_" + chainId;
        }

        highlightFrame = Time.FrameCount;
        if (HighlightColorSprite != null)
        {
            HighlightColorSprite.Color = color;
        }

        Highlighter?.SetActive(true);
    }

    public void RemoveHighlight()
    {
        highlightFrame = -1;
        Highlighter?.SetActive(false);
    }

    public void AddLog(string message)
    {
        if (!Log)
        {
            return;
        }

        MyLogs += "\n" + message;
        if (MyLogs.Length > MaxLogLength)
        {
            MyLogs = MyLogs[^MaxLogLength..];
        }

        Logger.Log(GameObject.Name + " " + message, LogColor.White, LogType.Testing);
    }

    public void SetCollider(bool value)
    {
        if (bodyCollider != null)
        {
            bodyCollider.Enabled = value;
        }
    }

    public void PlayBomb()
    {
        SpawnEffect(BombParticleEffect);
        BallSpawnManager.instance?.BlastBomb(this);
    }

    public void PlayRainbow()
    {
        if (RainbowRoutine is { IsRunning: true })
        {
            StopRoutine(RainbowRoutine);
            RainbowCollider?.SetActive(false);
            SetKinematic(false);
        }

        RainbowRoutine = StartRoutine(RainbowBlast());
    }

    public void BlastPPBomb()
    {
        SpawnEffect(BombParticleEffect);
        InventoryData.GivePowerUp(PowerUp.Blaster);
        PowerUpsBehaviour.instance?.DoBlaster();
        LevelStatics.Destroyer?.DestroyBall(this, true, true);
    }

    /// <summary>Counts this ball, being removed, toward the level goal.</summary>
    public void AddToProgress()
    {
        var level = LevelData.CurrentLevel;
        if (level.levelType == LevelType.Pop_N_Balls && BallData.BallPOT == level.TargetBallType)
        {
            LevelData.PoppedBallsOfRequiredType += 1;
            return;
        }

        if (level.levelType == LevelType.Reach_Score)
        {
            LevelData.Score += BallValue;
        }
    }

    /// <summary>Kicks the ball; heavy balls (mass 1000 and more) do not move.</summary>
    public void Jump(Vector2 force)
    {
        if (body == null || body.Mass >= HeavyMass)
        {
            return;
        }

        var divisor = MathF.Max(MathF.Log10(body.Mass), 1f);
        body.Velocity += force / divisor;
    }

    public void DoublePower()
    {
        var doubled = BallValue * 2;
        var record = BallSpawnManager.instance?.FindBall(doubled);
        if (record != null)
        {
            BallData = record;
        }
        else
        {
            Logger.LogError("Cannot find ball with value " + doubled);
        }

        LoadBall();
    }

    protected override void Awake()
    {
        body = GetComponent<Rigidbody2D>();
        bodyCollider = GetComponent<CircleCollider2D>();
        sprite = GetComponent<SpriteRenderer>();
    }

    protected override void OnEnable() => LoadBall();

    protected override void Update()
    {
        // The highlight shown is the one this frame's rebuild asks for; hiding waits for LateUpdate so a
        // ball that stays highlighted does not switch its highlighter off and on every frame.
        if (Input.PointerDownThisFrame && !Input.PointerOverUI && GameplayData.CanTapBall && IsTapped())
        {
            OnTapped();
        }
    }

    protected override void LateUpdate()
    {
        if (highlightFrame != Time.FrameCount && Highlighter is { ActiveSelf: true })
        {
            Highlighter.SetActive(false);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (IsRainbow || IsBomb || other.Tag != RainbowTag)
        {
            return;
        }

        var blaster = other.Transform.Parent?.GameObject.GetComponent<BallBehaviour>();
        if (blaster != null)
        {
            BallData = blaster.BallData;
            LoadBall();
        }
    }

    protected override void OnApplicationQuit() => IsQuitting = true;

    protected override void OnDestroy()
    {
        if (IsQuitting || Application.IsQuitting || SceneLoader.IsLoadingScene || BallParticleEffect == null)
        {
            return;
        }

        var effect = EffectPool.Play(BallParticleEffect, Transform.Position);
        var size = Transform.LocalScale.X;
        if (ChangeParticleLocalTransform)
        {
            var s = PopEffectScalePerSize * size;
            effect.Transform.LocalScale = new Vector3(s, s, s);
        }
        else
        {
            var color = BallData.EffectColor.WithAlpha(1f);
            var s = PopParticleSizePerSize * size;
            var own = effect.GetComponent<ParticleSystem>();
            if (own != null)
            {
                own.StartSize *= s;
                own.StartColor = color;
            }

            // The object's own system is in this list too, so its size is scaled twice.
            effect.GetComponentsInChildren(EffectSystems, true);
            foreach (var system in EffectSystems)
            {
                system.StartSize *= s;
                system.StartColor = color;
            }

            EffectSystems.Clear();
        }

        effect.SetActive(true);
    }

    /// <summary>What the sensors classify a ball by; a change has them report every contact in full again.</summary>
    private static void Reclassify<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            BallConnector.KindChanged();
        }
    }

    private bool IsTapped() =>
        Physics.RaycastTouch(Input.PointerPosition, out var hit) && hit != null && TouchCollider != null && hit.GameObject == TouchCollider;

    private void OnTapped()
    {
        RunStats.Add("taps");
        if (GameplayData.CanCollapseBall && !IsBomb)
        {
            SoundPlayer.PlayBallClickSound();
            Vibrate.VibratePop();
            Logger.Log("Clicked " + GameObject.Name);
            var chains = BallChainManager.instance;
            if (chains != null)
            {
                StartRoutine(chains.TryCollapseChain(ChainId, this));
            }

            GameEvents.OnBallTouch?.Invoke(this);
        }
        else if (GameplayData.IsPowerUpActive)
        {
            if (GameplayData.CurrentPowerUp == PowerUp.X2 && IsRainbow)
            {
                return;
            }

            SoundPlayer.PlayBallClickSound();
            Vibrate.VibratePop();
            PowerUpsBehaviour.instance?.OnBallTouch(this);
        }
        else
        {
            PlayBomb();
        }
    }

    private void SetUpBubble()
    {
        var shown = IsRainbow || IsBomb;
        if (BubbleImage != null)
        {
            BubbleImage.SetActive(shown);
            var scale = IsRainbow ? RainbowBubbleScale : IsBomb ? BombBubbleScale : 1f;
            BubbleImage.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }

        if (!shown)
        {
            return;
        }

        if (bodyCollider != null)
        {
            bodyCollider.Radius = IsRainbow ? RainbowBodyRadius : BombBodyRadius;
        }

        if (Connector?.GetComponent<CircleCollider2D>() is { } sensor)
        {
            sensor.Radius = IsRainbow ? RainbowSensorRadius : BombSensorRadius;
        }

        if (RainbowCollider?.GetComponent<CircleCollider2D>() is { } area)
        {
            area.Radius = RainbowAreaRadius;
        }
    }

    private void CheckMaxBall()
    {
        if (BallSpawnManager.instance != null && BallData.IsMaxBall)
        {
            LevelStatics.Destroyer?.DestroyBall(this, true, true);
        }
    }

    private IEnumerator<object?> RainbowBlast()
    {
        SetKinematic(true);
        var effect = SpawnEffect(RainbowParticleEffect);
        if (effect != null)
        {
            effect.Transform.LocalScale *= Transform.LocalScale.X * RainbowEffectScalePerSize;
        }

        yield return new WaitForSeconds(RainbowChargeSeconds);
        RainbowCollider?.SetActive(true);
        yield return new WaitForSeconds(RainbowAreaSeconds);
        RainbowCollider?.SetActive(false);
        SetKinematic(false);
    }

    private void SetKinematic(bool kinematic)
    {
        if (body == null)
        {
            return;
        }

        body.IsKinematic = kinematic;
        if (kinematic)
        {
            // A kinematic body keeps its velocity; the blasting ball is meant to hold still.
            body.Velocity = Vector2.Zero;
        }
    }

    private GameObject? SpawnEffect(Prefab? effect) => effect == null ? null : EffectPool.Play(effect, Transform.Position);
}
