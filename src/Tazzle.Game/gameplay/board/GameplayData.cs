using Tazzle.CashReward.Panels;

namespace Tazzle.Gameplay.Board;

/// <summary>The game-state flags that gate tapping and collapsing.</summary>
public static class GameplayData
{
    public static bool IsPowerUpActive { get; set; }

    public static PowerUp CurrentPowerUp { get; set; }

    public static bool IsGameover { get; set; }

    public static bool IsPaused { get; set; }

    /// <summary>A cash-reward panel is open.</summary>
    public static bool IsPPShowing => ArePPPanelsActive.instance is { } cash && cash.Exists() && cash.IsPPPanelsActive;

    public static bool CanTapBall => !IsGameover && !IsPaused && !IsPPShowing;

    public static bool CanCollapseBall => !IsPowerUpActive;

    /// <summary>The spawn manager's list of balls in play; empty while there is no spawn manager.</summary>
    public static List<BallBehaviour> Balls => BallSpawnManager.instance?.Balls ?? [];
}
