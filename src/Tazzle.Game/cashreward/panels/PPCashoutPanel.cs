using Tazzle.UI.Panels;
using Tazzle.UI.Sound;

namespace Tazzle.CashReward.Panels;

/// <summary>Says the balance is not enough for the chosen amount.</summary>
public sealed class PPCashoutPanel : GamePopUpPanel<float>
{
    /// <summary>Authored with "##" where the amount goes.</summary>
    public Text? GoalAmountPlate;

    public string? StartingText;

    public override void Show(float data)
    {
        if (GoalAmountPlate != null)
        {
            StartingText ??= GoalAmountPlate.Content;
            GoalAmountPlate.Content = StartingText.Replace(PPTotalBalancePanel.Placeholder, TextUtil.ToString(data), StringComparison.Ordinal);
        }

        base.Show(data);
    }

    public void OnHideClick()
    {
        SoundPlayer.PlayClickSound();
        Hide();
    }
}
