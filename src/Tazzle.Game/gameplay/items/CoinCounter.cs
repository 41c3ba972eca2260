namespace Tazzle.Gameplay.Items;

/// <summary>Shows the coin balance and follows its changes while active.</summary>
public sealed class CoinCounter : Component
{
    public Text? CounterText;

    /// <summary>The balance is read anew; the event's amount is not used.</summary>
    public void UpdateData(int NewAmount) => Show();

    protected override void OnEnable()
    {
        Show();
        GameEvents.OnCoinBalanceChange += UpdateData;
    }

    protected override void OnDisable() => GameEvents.OnCoinBalanceChange -= UpdateData;

    private void Show()
    {
        if (CounterText != null)
        {
            CounterText.Content = TextUtil.ToString(InventoryData.Coins);
        }
    }
}
