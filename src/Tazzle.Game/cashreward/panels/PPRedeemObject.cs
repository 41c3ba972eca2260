using Tazzle.Qzsdk;
using Tazzle.UI.Sound;

namespace Tazzle.CashReward.Panels;

/// <summary>A cash-out row for one item: its amount, and a tap that starts a claim when the balance is above it.</summary>
public abstract class PPRedeemObject : Component
{
    public Text? RedeemAmountText;

    /// <summary>Dollars.</summary>
    public float RedeemValue;

    public QzItem MyQzItem;

    public virtual void SetUp(float dollars)
    {
        RedeemValue = dollars;
        if (RedeemAmountText != null)
        {
            RedeemAmountText.Content = TextUtil.ToString(dollars);
        }
    }

    public virtual void OnRedeemClick()
    {
        SoundPlayer.PlayClickSound();
        RequestCashout(MyQzItem, RedeemValue);
    }

    /// <summary>A balance equal to the amount is not enough.</summary>
    internal static void RequestCashout(QzItem item, float dollars)
    {
        if (PPConstants.PPBalance > dollars)
        {
            QZManager.CurrentCashout = item;
            PPPanels.ShowPPEnterEmailPanel(dollars);
        }
        else
        {
            PPPanels.ShowCashoutPanel(dollars);
        }
    }
}
