namespace Tazzle.CashReward.Panels;

/// <summary>A row for a claim that met its target and is being paid out.</summary>
public sealed class RedeemCompleteObject : PPRedeemObject
{
    public override void SetUp(float dollars)
    {
        base.SetUp(dollars);
        if (RedeemAmountText != null)
        {
            RedeemAmountText.Content = TextUtil.ToString(QZManager.CurrencySign, dollars);
        }
    }
}
