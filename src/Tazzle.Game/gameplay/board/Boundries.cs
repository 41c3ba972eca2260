using System.Numerics;
using Tazzle.UI.Screen;

namespace Tazzle.Gameplay.Board;

/// <summary>
/// The three walls of the field, placed for the screen class of the current height-to-width ratio by the canvases'
/// rule (<see cref="ScreenRatios.ClassWideAtLimit"/>): up to 1.5 "Ipad", up to 1.8 "Normal", above that "IphoneX".
/// Placed when the field becomes active, and again when a change of the layout changed the ratio. Placed again with
/// a higher floor (the window changed class), it lifts the balls on the board by as much, so none is left inside or
/// under the floor; on a lower floor they fall to it. The side walls leave the balls to physics and the out-of-bounds
/// check.
/// </summary>
public sealed class Boundries : Component, ILayoutFitter
{
    public const string Ipad = ScaleCanvas.IpadLabel;
    public const string Normal = ScaleCanvas.NormalLabel;
    public const string IphoneX = ScaleCanvas.IphoneXLabel;

    public static Boundries? instance;

    /// <summary>Keeps the walls where they are through later changes of the layout.</summary>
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
            case ScreenCodes.Ipad:
                IPadPosition = place;
                break;
            case ScreenCodes.Normal:
                NormalPosition = place;
                break;
            default:
                IphoneXPosition = place;
                break;
        }
    }

    public void Fit()
    {
        if (!StopRefreshing && ScreenUtil.Ratio != placedRatio)
        {
            ApplyBoundaries();
        }
    }

    protected override void OnEnable()
    {
        instance = this;
        InitialRatio = ScreenUtil.Ratio;
        ApplyBoundaries();
        Canvas.AddFitter(this);
    }

    protected override void OnDisable() => Canvas.RemoveFitter(this);

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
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
        ScreenCodes.Ipad => IPadPosition,
        ScreenCodes.Normal => NormalPosition,
        _ => IphoneXPosition,
    };

    private ScreenCodes Detect()
    {
        var code = ScreenRatios.ClassWideAtLimit(ScreenUtil.Ratio);
        CurrentDetectedDevice = ScreenRatios.Label(code);
        return code;
    }
}
