namespace Tazzle.Gameplay.Board;

/// <summary>Stand-in for the power-up calls of the board until the power-ups exist: forwards to optional hooks.</summary>
public static class PowerUpsBehaviour
{
    public static Action<BallBehaviour>? BallTouchHook { get; set; }

    public static Action? BlasterHook { get; set; }

    /// <summary>A ball tapped while a power-up is active.</summary>
    public static void OnBallTouch(BallBehaviour behaviour) => BallTouchHook?.Invoke(behaviour);

    public static void DoBlaster() => BlasterHook?.Invoke();
}
