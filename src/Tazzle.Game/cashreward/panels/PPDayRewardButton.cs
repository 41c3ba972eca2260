using Tazzle.Gameplay.Items;
using Tazzle.Publishing;
using Tazzle.Qzsdk;
using Tazzle.UI.Sound;

namespace Tazzle.CashReward.Panels;

/// <summary>
/// One day of the sign-in cycle: a check mark once its day has passed, otherwise a collect button that is
/// clickable only on the due day, paying directly or after a rewarded video as the reward SDK decides.
/// </summary>
public sealed class PPDayRewardButton : Component
{
    /// <summary>The day, 1 to 7, this button pays.</summary>
    public int DayId = 1;

    public GameObject? CollectButton;

    public GameObject? CheckMark;

    public GameObject? DirectCollect;

    public GameObject? VideoCollect;

    public PickCondition myPickCondition = PickCondition.ad;

    public int RewardAmount;

    public CashType cashType;

    /// <summary>Why the reward SDK refused this day's reward at the last set-up, while it was due; null otherwise.</summary>
    public string? RefusedReason { get; private set; }

    public bool HasCollectedThisReward => DayId < DailyRewardManager.CurrentRewardDay;

    public bool CanCollectThisReward => DailyRewardManager.IsRewardAvailable() == DayId;

    public void SetUp()
    {
        Logger.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Current reward day {0}", DailyRewardManager.CurrentRewardDay), LogColor.Cyan);
        RefusedReason = null;
        if (HasCollectedThisReward)
        {
            CollectButton?.SetActive(false);
            CheckMark?.SetActive(true);
            return;
        }

        CollectButton?.SetActive(true);
        CheckMark?.SetActive(false);
        if (CanCollectThisReward)
        {
            var result = QZManager.Check(PPKeys.Sign);
            if (result.canShow)
            {
                Apply(result);
            }
            else
            {
                RefusedReason = result.reason;
                QZManager.LogCannotShow(PPKeys.Sign);
            }
        }
        else
        {
            SetClickable(false);
        }
    }

    public void OnCollectClick()
    {
        SoundPlayer.PlayClickSound();
        if (myPickCondition == PickCondition.direct)
        {
            Complete();
            return;
        }

        if (LavrelAds.instance is { } ads && ads.Exists())
        {
            ads.ShowRewardedVideo(PPKeys.Sign, Complete, VideoClosedEarly);
        }
        else
        {
            VideoClosedEarly();
        }
    }

    protected override void OnEnable() => SetUp();

    private void Apply(CanShowResult result)
    {
        if (result.pickCondition == PickCondition.direct)
        {
            VideoCollect?.SetActive(false);
            DirectCollect?.SetActive(true);
        }
        else if (result.pickCondition == PickCondition.ad)
        {
            VideoCollect?.SetActive(true);
            DirectCollect?.SetActive(false);
        }

        SetClickable(result.canShow);
        RewardAmount = result.value;
        cashType = result.cashType;
        myPickCondition = result.pickCondition;
    }

    // A second tap, or a video finishing after the claim, finds the day no longer due and pays nothing.
    private void Complete()
    {
        if (!CanCollectThisReward)
        {
            return;
        }

        QZManager.CollectCash(RewardAmount, cashType);
        DailyRewardManager.ClaimDailyReward();
        PPPanels.HideDailyReward();
    }

    private void VideoClosedEarly() =>
        Logger.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Day {0} Video closed early", DayId), LogColor.Yellow);

    private void SetClickable(bool clickable)
    {
        if (CollectButton?.GetComponent<Button>() is { } button)
        {
            button.Interactable = clickable;
        }
    }
}
