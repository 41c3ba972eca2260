using Tazzle.Qzsdk;

namespace Tazzle.CashReward.Panels;

/// <summary>The three cash-out screens of one account.</summary>
public sealed class RedeemPanelGroup
{
    public PPEnterEmailPanel? EnterEmailPanel;

    public PPRedeemConfirmationPanel? RedeemConfirmationPanel;

    public PPRedeemPanel? RedeemPanel;
}

/// <summary>
/// The scene's set of cash screens and the flying cash gift. Every other part opens a cash screen through
/// these static operations; without a panel set in the scene they log and do nothing.
/// </summary>
public sealed class PPPanels : Component
{
    private const string InitialFlyGiftReason = "Initialise";

    public static PPPanels? instance;

    public PPTotalBalancePanel? TotalBalancePanel;

    public PPInstructionsPanel? InstructionsPanel;

    public PPCashoutPanel? CashoutPanel;

    public PPRewardPanel? RewardPanel;

    public PPDailyRewardPanel? DailyRewardPanel;

    public GameObject? PPFlyGiftObject;

    public RedeemPanelGroup PaypalRedeemPanels = new();

    public RedeemPanelGroup AmazonRedeemPanels = new();

    /// <summary>The account list the player works in; kept for the run, across scenes.</summary>
    public static RedeemAccount RedeemGroupEnum { get; set; }

    /// <summary>The offer behind the flying gift while it is visible.</summary>
    public static CanShowResult FlyGift { get; private set; } = CanShowResult.Fail(InitialFlyGiftReason);

    internal static void ResetFlyGift() => FlyGift = CanShowResult.Fail(InitialFlyGiftReason);

    /// <summary>
    /// Evaluated at each call, so changing RedeemGroupEnum while a screen is open sends the
    /// matching hide call to the other group. Any value but Paypal selects the Amazon group.
    /// </summary>
    public static RedeemPanelGroup? CurrentRedeemPanels =>
        Live() is not { } panels ? null
        : RedeemGroupEnum == RedeemAccount.Paypal ? panels.PaypalRedeemPanels : panels.AmazonRedeemPanels;

    public static void ShowTotalBalancePanel() => Live()?.TotalBalancePanel?.Show(0);

    public static void ShowHelpPanel() => Live()?.InstructionsPanel?.Show(0);

    public static void ShowCashoutPanel(float dollars) => Live()?.CashoutPanel?.Show(dollars);

    /// <summary>
    /// Takes whole cents, while the cash-out screens take dollars: half a dollar is 50 here and 0.5
    /// there.
    /// </summary>
    public static void ShowRewardPanel(int cents, CashType cashType, string key, PickCondition pickCondition, Action? callback = null) =>
        Live()?.RewardPanel?.Show(cents, cashType, key, pickCondition, callback);

    public static void ShowDailyReward() => Live()?.DailyRewardPanel?.Show(0);

    public static void HideDailyReward() => Live()?.DailyRewardPanel?.Hide();

    public static void ShowPPRedeemPanel() => CurrentRedeemPanels?.RedeemPanel?.Show(0);

    public static void HidePPRedeemPanel() => CurrentRedeemPanels?.RedeemPanel?.Hide();

    public static void ShowPPEnterEmailPanel(float dollars) => CurrentRedeemPanels?.EnterEmailPanel?.Show(dollars);

    public static void HidePPEnterEmailPanel() => CurrentRedeemPanels?.EnterEmailPanel?.Hide();

    public static void ShowPPRedeemConfirmationPanel(CashbackReward reward) => CurrentRedeemPanels?.RedeemConfirmationPanel?.Show(reward);

    public static void HidePPRedeemConfirmationPanel() => CurrentRedeemPanels?.RedeemConfirmationPanel?.Hide();

    /// <summary>Rebuilds the current list's rows without showing it again.</summary>
    public static void ResetRedeemPanel() => CurrentRedeemPanels?.RedeemPanel?.SetUp();

    public static void ShowFlyGift()
    {
        // A check counts as an occasion with the SDK, so a layer switched off makes none.
        if (PPConstants.IsPPSwitchedOff)
        {
            QZManager.LogCannotShow(PPKeys.PassLevel);
            return;
        }

        QZManager.CheckForResult(
            PPKeys.PassLevel,
            result =>
            {
                FlyGift = result;
                Live()?.PPFlyGiftObject?.SetActive(true);
            },
            () => QZManager.LogCannotShow(PPKeys.PassLevel));
    }

    public static void HideFlyGift()
    {
        FlyGift = CanShowResult.Fail(InitialFlyGiftReason);
        Live()?.PPFlyGiftObject?.SetActive(false);
    }

    public static void OnFlyGiftClick()
    {
        // Taken first because HideFlyGift replaces the stored offer with a failed result.
        var gift = FlyGift;
        ShowRewardPanel(gift.value, gift.cashType, PPKeys.FlyPP, gift.pickCondition);
        HideFlyGift();
        // QZRewardDistributor answers by restarting its gift cycle, so the next gift comes after a
        // full wait.
        GameEvents.OnFlyGiftCollected?.Invoke();
    }

    protected override void Awake()
    {
        instance = this;
        // The offer is static and would otherwise outlive the scene that showed it.
        FlyGift = CanShowResult.Fail(InitialFlyGiftReason);
    }

    protected override void OnDestroy()
    {
        // If another set has already registered itself, its reference must survive this one's
        // destruction.
        if (instance == this)
        {
            instance = null;
        }
    }

    private static PPPanels? Live()
    {
        if (instance != null && instance.Exists())
        {
            return instance;
        }

        Logger.Log("No cash panels in this scene", LogColor.Red, LogType.QZ);
        return null;
    }
}
