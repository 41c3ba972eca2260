using Tazzle.UI.Sound;

namespace Tazzle.CashReward.Panels;

/// <summary>Shows the cash balance in dollars while active; a button on its object opens the balance panel.</summary>
public sealed class PPBalancerCounter : Component
{
    public Text? PPBalanceTxt;

    protected override void OnEnable()
    {
        GameEvents.OnPPBalanceChange += ShowBalance;
        ShowBalance();
        if (GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(OpenBalancePanel);
        }
    }

    protected override void OnDisable() => GameEvents.OnPPBalanceChange -= ShowBalance;

    private static void OpenBalancePanel()
    {
        SoundPlayer.PlayClickSound();
        PPPanels.ShowTotalBalancePanel();
    }

    private void ShowBalance()
    {
        if (PPBalanceTxt != null)
        {
            PPBalanceTxt.Content = TextUtil.ToString(PPConstants.PPBalance);
        }
    }
}
