/*
 * Lists the cash-out items of the chosen account and moves claims forward as it does so. Show
 * calls SetUp, which empties the list and hands the items of the account's index range, up to the
 * first missing one, to AddRowFor. There the stored claim decides the row, and CompleteClaim may
 * change that claim first. AddRow places rows at nextRowTop, which ClearRows sets back to zero, so
 * a rebuild has to begin there.
 */
using System.Globalization;
using System.Numerics;
using Tazzle.App;
using Tazzle.Qzsdk;
using Tazzle.UI.Panels;
using Tazzle.UI.Sound;

namespace Tazzle.CashReward.Panels;

/// <summary>
/// The cash-out list of the current account, rebuilt from the stored claims and the server clock each time:
/// a plain row per unclaimed item, a progress row per running claim, a completed row per paid-out claim.
/// Building the list is also where a claim whose video target is met turns successful and is sent for review.
/// </summary>
public sealed class PPRedeemPanel : GamePopUpPanel<int>
{
    /// <summary>
    /// Both ends of each range are included: indexes 0 to 3 are four PayPal items, 4 to 6 are three
    /// Amazon ones.
    /// </summary>
    public const int PaypalFirstIndex = 0;
    public const int PaypalLastIndex = 3;
    public const int AmazonFirstIndex = 4;
    public const int AmazonLastIndex = 6;
    public const string PaypalAccountName = "paypal_account";
    public const string AmazonAccountName = "amazon_account";

    public Prefab? RedeemDefaultTemplate;

    public Prefab? RedeemProgressTemplate;

    public Prefab? RedeemCompleteTemplate;

    public RectTransform? ListParent;

    /// <summary>Gap between rows, in reference units; rows stack down from the list's top.</summary>
    public float RowSpacing = 12f;

    /// <summary>
    /// Distance from the list's top to the next row: with rows 100 high and a spacing of 12, the
    /// tops fall at 0, 112 and 224.
    /// </summary>
    private float nextRowTop;

    public override void Show(int data)
    {
        SetUp();
        base.Show(data);
    }

    public void SetUp()
    {
        ClearRows();
        var account = PPPanels.RedeemGroupEnum;
        // RedeemGroupEnum must be set before the list is built; a value other than Paypal gets the
        // Amazon range.
        var (first, last) = account == RedeemAccount.Paypal ? (PaypalFirstIndex, PaypalLastIndex) : (AmazonFirstIndex, AmazonLastIndex);
        for (var i = first; i <= last; i++)
        {
            Logger.Log("Running In Loopo");
            if (QZCashbackManager.GetRedeemReward(i) is not { } item)
            {
                // Ends the whole list, not just this index: a gap at index 2 also hides index 3.
                return;
            }

            // An item named g0 is accepted only at index 0; at a later index it ends the list just
            // as an empty name does.
            if (string.IsNullOrEmpty(item.name) || (i != 0 && item.name == "g0"))
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Rule g{0} is null", i));
                return;
            }

            AddRowFor(item, account);
        }
    }

    public void ReviewSuccess(string reviewId)
    {
        RunStats.Add(RunStats.ReviewsAccepted);
        Logger.Log("send review success " + reviewId, LogColor.Green);
    }

    /// <summary>
    /// Only reports; the claim keeps the status CompleteClaim gave it before sending the review.
    /// </summary>
    public void ReviewFail(long code, string message) =>
        Logger.Log("send review fail " + code.ToString(CultureInfo.InvariantCulture) + " " + message, LogColor.Red);

    public void OnHideClick()
    {
        SoundPlayer.PlayClickSound();
        Hide();
    }

    private void AddRowFor(QzItem item, RedeemAccount account)
    {
        var record = QZGreenLight.GetCashbackReward(item.name);

        // A claim that could not start a timer took nothing off the balance, so its item is offered afresh.
        if (record == null || record.redeemAccount != account || record.timerObject == null)
        {
            AddRedeemRow<RedeemDefaultObject>(RedeemDefaultTemplate, item);
            return;
        }

        // Checked before the status branches below, which read the same record: once CompleteClaim
        // succeeds, this same pass goes on to the completed row. If it fails, the claim is still
        // Claiming and is handled as a running one.
        if (record.rewardStatus == CashBackRewardStatus.Claiming && QZCashbackManager.GetAchievementValue() >= item.value)
        {
            CompleteClaim(item, record, account);
        }

        if (record.rewardStatus == CashBackRewardStatus.ClaimedSuccess)
        {
            var left = record.timerObject!.TimeLeft;
            // Below 1 the claim gets no row, and the return that follows keeps the item from being
            // offered anew.
            if (left >= 1)
            {
                Logger.Log(string.Format(CultureInfo.InvariantCulture, "Finished Reward {0} has {1} seconds left before going away", record.Id, left), LogColor.Green, LogType.QZRewards);
                AddRedeemRow<RedeemCompleteObject>(RedeemCompleteTemplate, item);
            }

            return;
        }

        if (record.rewardStatus == CashBackRewardStatus.Claiming)
        {
            if (QZCashbackTimers.IsServerTimeReady && record.timerObject.TimeLeft > 0)
            {
                if (AddRow<RedeemProgressObject>(RedeemProgressTemplate) is { } row)
                {
                    row.GameObject.Name = item.name;
                    // Needed before SetUp, which reads the video target from MyQzItem.value.
                    row.MyQzItem = item;
                    row.SetUp(record);
                }
            }
            else if (QZCashbackTimers.IsServerTimeReady)
            {
                Logger.Log("Not goint to show object for " + item.name + " because time is up", LogColor.Red, LogType.QZRewards);
            }
            else
            {
                Logger.Log("Cannot show the reward " + record.Id + " properly because server time could not be fetched", LogColor.Red, LogType.QZRewards);
            }
        }
    }

    private void CompleteClaim(QzItem item, CashbackReward record, RedeemAccount account)
    {
        Logger.Log(
            string.Format(CultureInfo.InvariantCulture, "User has completed the reward for {0} because achivement value is {1} and item value is {2}", item.name, QZCashbackManager.GetAchievementValue(), item.value),
            LogColor.Yellow,
            LogType.QZRewards);
        // Started before the record is touched, so a null result leaves its status and old timer
        // in place. The email is carried over from the old timer, which the new one replaces
        // below.
        var timer = QZCashbackTimers.StartTimer(record.Id, record.timerObject!.Email, CashBackRewardStatus.ClaimedSuccess, QZTimerDurations.Days15);

        // Without the server clock there is no payout timer; the claim stays as it is until the next build.
        if (timer == null)
        {
            Logger.LogError("Could not start the payout timer of " + record.Id, LogColor.Red, LogType.QZRewards);
            return;
        }

        record.rewardStatus = CashBackRewardStatus.ClaimedSuccess;
        record.timerObject = timer;
        QzSdk.SendReview(timer.Email, account == RedeemAccount.Paypal ? PaypalAccountName : AmazonAccountName, item, QZManager.Currency, ReviewSuccess, ReviewFail);
        QZGreenLight.SetCashbackReward(record.Id, record);
    }

    private void AddRedeemRow<T>(Prefab? template, QzItem item) where T : PPRedeemObject
    {
        if (AddRow<T>(template) is { } row)
        {
            row.GameObject.Name = item.name;
            row.MyQzItem = item;
            row.SetUp(item.value / QZManager.CentsPerDollar);
        }
    }

    private T? AddRow<T>(Prefab? template) where T : Component
    {
        if (template == null || ListParent == null)
        {
            Logger.LogError("The cash-out list of " + Name + " has no row template or list", LogColor.Red, LogType.QZRewards);
            return null;
        }

        var row = Objects.Instantiate(template, ListParent);
        if (row.Transform is RectTransform rect)
        {
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -nextRowTop);
            nextRowTop += rect.SizeDelta.Y + RowSpacing;
        }

        // Null when the template lacks the component, although the row is already in the list;
        // callers then skip filling it.
        return row.GetComponent<T>();
    }

    private void ClearRows()
    {
        nextRowTop = 0f;
        if (ListParent == null)
        {
            return;
        }

        // Walks a copy, since removing children can change the collection during the loop.
        foreach (var child in ListParent.Children.ToList())
        {
            // An inactive row stops ticking at once, even if its destruction comes later:
            // RedeemProgressObject.UpdateTimer reschedules itself only while its object is active.
            child.GameObject.SetActive(false);
            Objects.Destroy(child.GameObject);
        }
    }
}
