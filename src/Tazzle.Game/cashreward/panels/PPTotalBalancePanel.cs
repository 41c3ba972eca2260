/*
 * Works out the gap between goal and balance when shown, and sends a tap on either account's
 * button through OpenList to the one cash-out panel they share.
 */
using Tazzle.UI.Panels;
using Tazzle.UI.Sound;

namespace Tazzle.CashReward.Panels;

/// <summary>The balance screen: how far the balance is from the cash-out goal, and the way to each account's list.</summary>
public sealed class PPTotalBalancePanel : GamePopUpPanel<int>
{
    /// <summary>
    /// PPRedeemConfirmationPanel and RedeemProgressObject replace the same marker, so their
    /// authored texts have to change with it.
    /// </summary>
    public const string Placeholder = "##";

    public Text? NeedToCashOutTxt;

    /// <summary>Authored with "##" where the goal goes.</summary>
    public Text? GoalAmountPlate;

    public override void Show(int data)
    {
        var goal = QZManager.GetGoalAmount();
        var balance = PPConstants.PPBalance;
        if (NeedToCashOutTxt != null)
        {
            // With a goal of 10 and a balance of 7.5 the text asks for 2.5 more; a balance equal
            // to the goal counts as ready.
            NeedToCashOutTxt.Content = goal - balance > 0
                ? TextUtil.ToString(goal - balance) + " more to cash out"
                : "You are ready to cash out";
        }

        if (GoalAmountPlate != null)
        {
            GoalAmountPlate.Content = GoalAmountPlate.Content.Replace(Placeholder, TextUtil.ToString(goal), StringComparison.Ordinal);
        }

        base.Show(data);
    }

    public void OnPaypalCashOutClick() => OpenList(RedeemAccount.Paypal);

    public void OnAmazonCashoutClick() => OpenList(RedeemAccount.Amazon);

    public void OnHelpClick()
    {
        SoundPlayer.PlayClickSound();
        PPPanels.ShowHelpPanel();
    }

    public void OnHideClick()
    {
        SoundPlayer.PlayClickSound();
        Hide();
    }

    private static void OpenList(RedeemAccount account)
    {
        SoundPlayer.PlayClickSound();
        // Set before the panel is shown, because PPRedeemPanel.SetUp reads it to pick the item
        // range.
        PPPanels.RedeemGroupEnum = account;
        PPPanels.ShowPPRedeemPanel();
    }
}
