/*
 * Shows a claim's amount and a countdown read from the claim's timer. Show keeps the authored
 * texts as templates, fills in the amount and starts UpdateTimer, which then schedules itself
 * again for as long as the panel is active. Closing leads back to the cash-out list.
 */
using System.Globalization;
using Tazzle.UI.Panels;
using Tazzle.UI.Sound;

namespace Tazzle.CashReward.Panels;

/// <summary>Confirms a started claim and counts its time down once a second.</summary>
public sealed class PPRedeemConfirmationPanel : GamePopUpPanel<CashbackReward>
{
    public const float TimerRefreshSeconds = 1f;

    public const int NoServerTime = TimerObject.ServerTimeUnknown;

    public Text? GoalAmountPlate;

    /// <summary>Authored with "##" where the amount goes.</summary>
    public Text? GoalAmountPlateWithPrefix;

    /// <summary>Authored with "##" where the time left goes.</summary>
    public Text? TimerString;

    public string? StartingText;

    public string? TimerInitialString;

    public CashbackReward? currentCashback;

    public override void Show(CashbackReward data)
    {
        if (GoalAmountPlateWithPrefix != null)
        {
            // Captured only on the first show, while the text still holds "##"; later shows fill
            // this copy, since the plate itself already carries an amount.
            StartingText ??= GoalAmountPlateWithPrefix.Content;
        }

        if (TimerString != null)
        {
            TimerInitialString ??= TimerString.Content;
        }

        currentCashback = data;
        var amount = data.CashbackAmount.ToString(PPEnterEmailPanel.AmountFormat, CultureInfo.CurrentCulture);
        if (GoalAmountPlate != null)
        {
            GoalAmountPlate.Content = amount;
        }

        if (GoalAmountPlateWithPrefix != null && StartingText != null)
        {
            GoalAmountPlateWithPrefix.Content = StartingText.Replace(PPTotalBalancePanel.Placeholder, amount, StringComparison.Ordinal);
        }

        base.Show(data);
        // Follows base.Show because UpdateTimer reschedules itself only while the object is
        // active.
        UpdateTimer();
    }

    public void UpdateTimer()
    {
        // Drops a tick still pending, so showing the panel again does not leave two countdowns
        // running.
        CancelInvoke();
        // A missing claim or timer reads as NoServerTime and so gives the server message instead
        // of a time.
        var left = currentCashback?.timerObject?.TimeLeft ?? NoServerTime;
        if (TimerString != null && TimerInitialString != null)
        {
            TimerString.Content = left == NoServerTime
                ? PPEnterEmailPanel.ServerNotResponding
                : TimerInitialString.Replace(PPTotalBalancePanel.Placeholder, TimeUtil.TimeString(left), StringComparison.Ordinal);
        }

        if (GameObject.ActiveInHierarchy)
        {
            Invoke(UpdateTimer, TimerRefreshSeconds);
        }
    }

    public void OnHideClick()
    {
        SoundPlayer.PlayClickSound();
        PPPanels.ShowPPRedeemPanel();
        Hide();
    }
}
