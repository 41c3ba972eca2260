namespace Tazzle.Gameplay.Items;

/// <summary>Shows one power-up's balance; its power-up button refreshes it, it subscribes to nothing itself.</summary>
public sealed class PowerCounter : Component
{
    public Text? CounterText;

    public PowerUp MyPower;

    public void SetUp(PowerUp power)
    {
        MyPower = power;
        UpdateData(power);
    }

    /// <summary>Shows the balance of <see cref="MyPower"/>, read anew; the argument is not used.</summary>
    public void UpdateData(PowerUp power)
    {
        if (CounterText != null)
        {
            CounterText.Content = TextUtil.ToString(InventoryData.GetPowerBalance(MyPower));
        }
    }
}
