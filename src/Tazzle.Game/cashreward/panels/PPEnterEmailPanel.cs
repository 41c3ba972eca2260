using System.Globalization;
using Tazzle.Qzsdk;
using Tazzle.UI.Panels;
using Tazzle.UI.Sound;

namespace Tazzle.CashReward.Panels;

/// <summary>Takes the account's e-mail address and starts the cash-out claim for the chosen row.</summary>
public sealed class PPEnterEmailPanel : GamePopUpPanel<float>
{
    public const string InvalidEmailMessage = "Invalid Email";
    public const string ServerNotResponding = "Server not responding";

    /// <summary>No leading zero: half a dollar shows as ".5".</summary>
    public const string AmountFormat = "##.##";

    public InputField? EmailInputField;

    public Text? ErrorText;

    public Text? GiftCardValueText;

    /// <summary>Dollars.</summary>
    public float RedeemValue;

    /// <summary>
    /// Not empty, with an "@" and a "." and the last "." after the last "@"; nothing else is tested.
    /// </summary>
    public static bool CheckEmail(string? email) =>
        !string.IsNullOrEmpty(email)
        && email.Contains('@', StringComparison.Ordinal)
        && email.LastIndexOf('.') > email.LastIndexOf('@');

    public override void Show(float data)
    {
        if (GiftCardValueText != null)
        {
            GiftCardValueText.Content = data.ToString(AmountFormat, CultureInfo.CurrentCulture);
        }

        RedeemValue = data;
        ErrorText?.GameObject.SetActive(false);
        EmailInputField?.SetTextWithoutNotify("");
        base.Show(data);
    }

    public void OnEmailSubmitClick()
    {
        SoundPlayer.PlayClickSound();
        ErrorText?.GameObject.SetActive(false);
        if (CheckEmail(EmailInputField?.Text))
        {
            SetUpAchievement();
        }
        else
        {
            ShowError(InvalidEmailMessage);
        }
    }

    public void OnHideClick()
    {
        SoundPlayer.PlayClickSound();
        Hide();
    }

    // A message about the address goes as soon as the player edits it.
    protected override void OnEnable() => EmailInputField?.OnValueChanged.AddListener(HideError);

    protected override void OnDisable() => EmailInputField?.OnValueChanged.RemoveListener(HideError);

    /// <summary>
    /// Starts the claim. It completes at once; should it ever complete later, the rest waits for the main thread.
    /// </summary>
    public void SetUpAchievement()
    {
        if (QZManager.CurrentCashout is not { } item)
        {
            Logger.LogError("No cash-out row was chosen before the claim", LogColor.Red, LogType.QZRewards);
            ShowError(ServerNotResponding);
            return;
        }

        Task<CashbackReward> claim;
        try
        {
            claim = QZCashbackManager.StartClaimingCashback(item, EmailInputField?.Text ?? "", RedeemValue);
        }
        catch (Exception e)
        {
            Logger.LogError(e.Message, LogColor.Red, LogType.QZRewards);
            return;
        }

        if (claim.IsCompleted)
        {
            Received(claim);
        }
        else
        {
            claim.ContinueWith(done => MainThread.Post(() => Received(done)), TaskScheduler.Default);
        }
    }

    private void Received(Task<CashbackReward> claim)
    {
        try
        {
            var record = claim.GetAwaiter().GetResult();
            Logger.Log("Received Reward");
            if (record.Success)
            {
                QzSdk.GetAchievementManager()?.SubCash(ToCents(RedeemValue), QZManager.Currency);
                GameEvents.OnPPBalanceChange?.Invoke();
                PPPanels.ShowPPRedeemConfirmationPanel(record);
                Hide();
            }
            else
            {
                ShowError(ServerNotResponding);
            }
        }
        catch (Exception e)
        {
            Logger.LogError(e.Message, LogColor.Red, LogType.QZRewards);
        }
    }

    /// <summary>Truncated to whole cents; through decimal, so 0.29 in single precision still gives 29.</summary>
    internal static int ToCents(float dollars) => (int)decimal.Truncate((decimal)dollars * 100m);

    private void HideError(string email) => ErrorText?.GameObject.SetActive(false);

    private void ShowError(string message)
    {
        if (ErrorText != null)
        {
            ErrorText.Content = message;
            ErrorText.GameObject.SetActive(true);
        }
    }
}
