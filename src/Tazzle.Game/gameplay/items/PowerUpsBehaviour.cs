using System.Numerics;
using Tazzle.App;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Levels;
using Tazzle.Publishing;
using Tazzle.UI.Sound;

namespace Tazzle.Gameplay.Items;

/// <summary>
/// Carries out the five power-ups and holds their state in <see cref="GameplayData"/>. One power-up is active
/// at a time; there is no cancel: Hammer and X2 end with the next tapped ball, the bombs with the use button,
/// the Blaster by itself after <see cref="BlasterEndDelay"/> seconds.
/// </summary>
public sealed class PowerUpsBehaviour : Component
{
    /// <summary>Start value of the smallest-number searches, and their result when no ball qualifies.</summary>
    public const int NoNumberFound = 4096;

    public const string BombText = "Destroy all ball with number ";
    public const float BlasterCollisionDelay = 2f;
    public const float BlasterEndDelay = 4f;
    public const string UsePowerUpEvent = "UsePowerUp";

#pragma warning disable CA2211 // The singleton slot is the component's interface, as for the other managers.
    public static PowerUpsBehaviour? instance;
#pragma warning restore CA2211

    public GameObject? BlasterInfoPanel;
    public GameObject? HammerInfoPanel;
    public GameObject? MiniBombInfoPanel;
    public GameObject? MajorBombInfoPanel;
    public GameObject? X2InfoPanel;
    public Text? MiniBombText;
    public Text? MajorBombText;

    /// <summary>The buttons switched off while a power-up runs.</summary>
    public List<PowerUpButton> PowerUpButtons = [];

    /// <summary>Upward velocity kick of the Blaster.</summary>
    public float BlasterJumpPower;

    /// <summary>Sideways velocity kick of the Blaster, drawn per ball.</summary>
    public FloatRange BlasterXRange;

    /// <summary>The physics layer of the balls, made to collide with itself again after a blast.</summary>
    public int BallLayer;

    public bool IsPowerUpActive => GameplayData.IsPowerUpActive;

    public PowerUp CurrentPowerUp => GameplayData.CurrentPowerUp;

    public void DoHammer()
    {
        if (Begin(PowerUp.Hammer))
        {
            SetPowerInfoPanel(HammerInfoPanel);
        }
    }

    public void DoX2()
    {
        if (Begin(PowerUp.X2))
        {
            SetPowerInfoPanel(X2InfoPanel);
        }
    }

    public void DoMiniBomb()
    {
        if (Begin(PowerUp.MiniBomb))
        {
            SetBombText(MiniBombText, GetSmallestNumber());
            SetPowerInfoPanel(MiniBombInfoPanel);
        }
    }

    public void DoMajorBomb()
    {
        if (Begin(PowerUp.MajorBomb))
        {
            SetBombText(MajorBombText, GetSecondSmallestNumber());
            SetPowerInfoPanel(MajorBombInfoPanel);
        }
    }

    /// <summary>Kicks every ball upward with its own sideways kick; ends by itself.</summary>
    public void DoBlaster()
    {
        if (!Begin(PowerUp.Blaster))
        {
            return;
        }

        foreach (var ball in GameplayData.Balls.ToArray())
        {
            if (ball.Exists())
            {
                ball.Jump(new Vector2(BlasterXRange.Random(), BlasterJumpPower));
            }
        }

        Invoke(ActivateCollision, BlasterCollisionDelay);
        Invoke(AfterPower, BlasterEndDelay);
    }

    /// <summary>A ball tapped while a power-up is active; the event path only brings ordinary taps, which are ignored.</summary>
    public void OnBallTouch(BallBehaviour behaviour)
    {
        if (!IsPowerUpActive)
        {
            return;
        }

        switch (CurrentPowerUp)
        {
            case PowerUp.Hammer:
                LevelStatics.Destroyer?.DestroyBall(behaviour, false, true);
                AfterPower();
                break;
            case PowerUp.X2 when !behaviour.IsRainbow:
                behaviour.DoublePower();
                AfterPower();
                LevelWinTracker.CheckForCompletion();
                break;
        }
    }

    /// <summary>The use button of the bomb panels: the value is computed now, not the one shown at the start.</summary>
    public void OnUseClick()
    {
        SoundPlayer.PlayClickSound();
        if (!IsPowerUpActive)
        {
            return;
        }

        int value;
        switch (CurrentPowerUp)
        {
            case PowerUp.MajorBomb:
                value = GetSecondSmallestNumber();
                break;
            case PowerUp.MiniBomb:
                value = GetSmallestNumber();
                break;
            default:
                return;
        }

        LevelStatics.Destroyer?.DestroyBallsWithNumber(value, true, false);
        AfterPower();
    }

    public void AfterPower()
    {
        GameplayData.IsPowerUpActive = false;
        SetPowerUpButtons(true);
        SetPowerInfoPanel(null);
    }

    public void ActivateCollision() => Physics2D.IgnoreLayerCollision(BallLayer, BallLayer, false);

    public void SetPowerUpButtons(bool value)
    {
        foreach (var button in PowerUpButtons)
        {
            if (button.MyButton != null)
            {
                button.MyButton.Interactable = value;
            }
        }
    }

    public void SetPowerInfoPanel(GameObject? panel)
    {
        BlasterInfoPanel?.SetActive(false);
        HammerInfoPanel?.SetActive(false);
        MiniBombInfoPanel?.SetActive(false);
        MajorBombInfoPanel?.SetActive(false);
        X2InfoPanel?.SetActive(false);
        panel?.SetActive(true);
    }

    /// <summary>The smallest value on the board, at most <see cref="NoNumberFound"/>; every ball counts, whatever its kind.</summary>
    public int GetSmallestNumber()
    {
        var smallest = NoNumberFound;
        foreach (var ball in GameplayData.Balls)
        {
            if (ball.Exists())
            {
                smallest = Math.Min(smallest, ball.BallValue);
            }
        }

        return smallest;
    }

    /// <summary>The smallest value above the smallest one, at most <see cref="NoNumberFound"/>.</summary>
    public int GetSecondSmallestNumber()
    {
        var smallest = GetSmallestNumber();
        var second = NoNumberFound;
        foreach (var ball in GameplayData.Balls)
        {
            if (ball.Exists() && ball.BallValue > smallest)
            {
                second = Math.Min(second, ball.BallValue);
            }
        }

        return second;
    }

    protected override void Awake() => instance = this;

    protected override void OnEnable() => GameEvents.OnBallTouch += OnBallTouch;

    protected override void Start() => SetPowerUpButtons(true);

    protected override void OnDisable() => GameEvents.OnBallTouch -= OnBallTouch;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private static void SetBombText(Text? text, int value)
    {
        if (text != null)
        {
            text.Content = BombText + TextUtil.ToString(value);
        }
    }

    /// <summary>The common start: spends one unit and arms the power-up, unless one is active or none is left.</summary>
    private bool Begin(PowerUp power)
    {
        var balance = InventoryData.GetPowerBalance(power);
        if (IsPowerUpActive || balance <= 0)
        {
            return false;
        }

        SoundPlayer.PlayClickSound();
        LavrelAnalytics.ReportEvent(UsePowerUpEvent, power.ToString(), "1");
        GameplayData.IsPowerUpActive = true;
        GameplayData.CurrentPowerUp = power;
        InventoryData.SetPowerBalance(power, balance - 1);
        RunStats.Add(RunStats.PowerUpsUsed);

        // After the balance event, whose buttons refresh themselves.
        SetPowerUpButtons(false);
        return true;
    }
}
