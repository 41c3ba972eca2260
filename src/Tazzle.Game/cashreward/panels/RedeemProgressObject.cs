using System.Globalization;
using Tazzle.Qzsdk;
using Tazzle.UI.Sound;

namespace Tazzle.CashReward.Panels;

/// <summary>
/// A row for a running claim: its amount, the videos watched against the target, and the time left,
/// refreshed once a second; when the time is up the list is rebuilt and the row goes.
/// </summary>
public sealed class RedeemProgressObject : Component
{
    public const float TimerRefreshSeconds = 1f;

    /// <summary>Where the counts go in <see cref="ProgressText"/>: "##" the videos watched, "FF" the target.</summary>
    public const string TargetPlaceholder = "FF";

    public Text? RedeemAmountText;

    /// <summary>Authored with "##" where the time left goes.</summary>
    public Text? TimerText;

    public Text? ProgressText;

    /// <summary>Authored with "##" where the target goes.</summary>
    public Text? VideoTargetText;

    public Image? ProgressFillBar;

    /// <summary>Dollars.</summary>
    public float RedeemValue;

    public string? InitialTimerText;

    public QzItem MyQzItem;

    public CashbackReward? currentCashbackReward;

    public void SetUp(CashbackReward reward)
    {
        currentCashbackReward = reward;
        if (TimerText != null)
        {
            InitialTimerText ??= TimerText.Content;
        }

        RedeemValue = reward.CashbackAmount;
        if (RedeemAmountText != null)
        {
            RedeemAmountText.Content = TextUtil.ToString(QZManager.CurrencySign, reward.CashbackAmount);
        }

        var count = QZCashbackManager.GetAchievementValue();
        var target = MyQzItem.value;
        var placeholder = PPTotalBalancePanel.Placeholder;
        if (VideoTargetText != null)
        {
            VideoTargetText.Content = VideoTargetText.Content.Replace(placeholder, target.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }

        if (ProgressText != null)
        {
            ProgressText.Content = ProgressText.Content
                .Replace(placeholder, count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace(TargetPlaceholder, target.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }

        if (ProgressFillBar != null)
        {
            ProgressFillBar.FillAmount = (float)count / target;
        }

        UpdateTimer();
    }

    public void UpdateTimer()
    {
        CancelInvoke();
        var left = currentCashbackReward?.timerObject?.TimeLeft ?? 0;
        if (TimerText != null && InitialTimerText != null)
        {
            TimerText.Content = InitialTimerText.Replace(PPTotalBalancePanel.Placeholder, TimeUtil.TimeString(left), StringComparison.Ordinal);
        }

        if (left <= 0)
        {
            PPPanels.ResetRedeemPanel();
        }

        // The rebuild above removes this row when it belongs to the list on screen.
        if (GameObject.ActiveInHierarchy)
        {
            Invoke(UpdateTimer, TimerRefreshSeconds);
        }
    }

    /// <summary>
    /// Shows the running claim instead of starting another: a second claim would replace this one and take
    /// the amount off the balance a second time.
    /// </summary>
    public void OnRedeemClick()
    {
        SoundPlayer.PlayClickSound();
        if (currentCashbackReward != null)
        {
            PPPanels.ShowPPRedeemConfirmationPanel(currentCashbackReward);
        }
    }
}
