
namespace Tazzle.Gameplay.Board;

/// <summary>Stand-in for the inventory call of the board until the inventory exists: grants nothing.</summary>
public static class InventoryData
{
    public static void GivePowerUp(PowerUp power)
    {
    }
}
