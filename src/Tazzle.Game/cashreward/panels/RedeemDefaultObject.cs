namespace Tazzle.CashReward.Panels;

/// <summary>A row for an item with no claim on this account.</summary>
public sealed class RedeemDefaultObject : PPRedeemObject
{
}
