using System.Numerics;

namespace Tazzle.Gameplay.Board;

/// <summary>
/// The three walls of the field, placed for the screen class of the current height-to-width ratio:
/// up to 1.5 "Ipad", up to 1.8 "Normal", above that "IphoneX". Placed again with a higher floor (the window
/// changed class), it lifts the balls on the board by as much, so none is left inside or under the floor.
/// </summary>
public sealed class Boundries : Component
{
    public const string Ipad = "Ipad";
    public const string Normal = "Normal";
    public const string IphoneX = "IphoneX";
    public const double IpadMaxRatio = 1.5;
    public const double NormalMaxRatio = 1.8;

    public static Boundries? instance;

    public bool StopRefreshing;

    /// <summary>The screen class found by the last evaluation.</summary>
    public string CurrentDetectedDevice = "";

    public GameObject? Left;
    public GameObject? Right;
    public GameObject? Bottom;

    // Per screen class: x = distance of the side walls from the centre, y = height of the bottom wall.
    public Vector2 NormalPosition;
    public Vector2 IphoneXPosition;
    public Vector2 IPadPosition;

    public double InitialRatio;

    // The ratio the walls stand for now: a window that changes shape and back needs them placed again.
    private double placedRatio;

    /// <summary>Distance of the side walls from the centre for the current screen class.</summary>
    public float CurrentHorizontalValue => CurrentPosition().X;

    public void ApplyBoundaries()
    {
        var placedBefore = placedRatio != 0;
        placedRatio = ScreenUtil.Ratio;
        var p = CurrentPosition();
        if (Left != null)
        {
            Left.Transform.Position = new Vector3(-p.X, Left.Transform.Position.Y, 0f);
        }

        if (Right != null)
        {
            Right.Transform.Position = new Vector3(p.X, Right.Transform.Position.Y, 0f);
        }

        if (Bottom != null)
        {
            var rise = p.Y - Bottom.Transform.Position.Y;
            Bottom.Transform.Position = new Vector3(0f, p.Y, 0f);
            if (placedBefore && rise > 0f)
            {
                LiftBalls(rise);
            }
        }
    }

    /// <summary>Stores the walls' current places as the vector of the current screen class (an authoring aid).</summary>
    public void SaveBoundary()
    {
        var place = new Vector2(Right?.Transform.Position.X ?? 0f, Bottom?.Transform.Position.Y ?? 0f);
        switch (Detect())
        {
            case Ipad:
                IPadPosition = place;
                break;
            case Normal:
                NormalPosition = place;
                break;
            default:
                IphoneXPosition = place;
                break;
        }
    }

    protected override void OnEnable()
    {
        instance = this;
        InitialRatio = ScreenUtil.Ratio;
        ApplyBoundaries();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Update()
    {
        if (!StopRefreshing && ScreenUtil.Ratio != placedRatio)
        {
            ApplyBoundaries();
        }
    }

    private static void LiftBalls(float rise)
    {
        if (BallSpawnManager.instance is not { } spawner)
        {
            return;
        }

        foreach (var ball in spawner.Balls)
        {
            if (ball.Exists())
            {
                ball.Transform.Position += new Vector3(0f, rise, 0f);
            }
        }
    }

    private Vector2 CurrentPosition() => Detect() switch
    {
        Ipad => IPadPosition,
        Normal => NormalPosition,
        _ => IphoneXPosition,
    };

    private string Detect()
    {
        var ratio = ScreenUtil.Ratio;
        CurrentDetectedDevice = ratio <= IpadMaxRatio ? Ipad : ratio <= NormalMaxRatio ? Normal : IphoneX;
        return CurrentDetectedDevice;
    }
}
