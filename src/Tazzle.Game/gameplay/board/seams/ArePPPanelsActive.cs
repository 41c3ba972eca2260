namespace Tazzle.Gameplay.Board;

/// <summary>Stand-in for the cash-reward panel check until those panels exist.</summary>
public static class ArePPPanelsActive
{
    public static bool IsPPPanelsActive { get; set; }
}
