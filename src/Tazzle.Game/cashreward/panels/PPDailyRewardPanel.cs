using Tazzle.Content.Art;
using Tazzle.Gameplay.Items;
using Tazzle.UI.Panels;
using Tazzle.UI.Sound;

namespace Tazzle.CashReward.Panels;

/// <summary>
/// The seven-day sign-in reward; each day button sets itself up whenever the panel opens. Under the days a
/// line says why nothing can be claimed when that is so: the next reward's countdown, the day's cash limit,
/// or cash that is not available now.
/// </summary>
public sealed class PPDailyRewardPanel : GamePopUpPanel<int>
{
    public const string LimitReached = "Daily cash limit reached. Come back tomorrow!";
    public const string NotAvailable = "Daily cash is not available right now. Try again later.";
    public const string NextRewardIn = "Next reward in ";

    /// <summary>The reward SDK's refusal by its daily cash limit starts with this.</summary>
    private const string DailyLimitReason = "block by GlobalDateLimit";

    private const float RefreshSeconds = 1f;

    public List<PPDayRewardButton> DayButtons = [];

    /// <summary>The line under the days; its authored text shows while a reward can be claimed.</summary>
    public Text? HintText;

    private string? authoredHint;
    private float sinceRefresh;

    /// <summary>What the line under the days says now.</summary>
    public string Hint()
    {
        var due = DailyRewardManager.IsRewardAvailable();
        if (due == -1)
        {
            return NextRewardIn + TimeUtil.TimeString(DailyRewardManager.SecondsUntilReward());
        }

        var refused = DayButtons.Find(b => b.DayId == due)?.RefusedReason;
        if (refused == null)
        {
            return authoredHint ?? "";
        }

        return refused.StartsWith(DailyLimitReason, StringComparison.Ordinal) ? LimitReached : NotAvailable;
    }

    public void OnHideClick()
    {
        SoundPlayer.PlayClickSound();
        Hide();
    }

    // The day buttons set themselves up in their own OnEnable, after this one; the line follows in the first update.
    protected override void OnEnable()
    {
        authoredHint ??= HintText?.Content;
        sinceRefresh = RefreshSeconds;
    }

    protected override void Update()
    {
        sinceRefresh += Time.UnscaledDeltaTime;
        if (sinceRefresh < RefreshSeconds || HintText == null)
        {
            return;
        }

        sinceRefresh = 0f;
        var hint = Hint();
        HintText.Content = hint;
        HintText.Color = hint == authoredHint ? Palette.Cash.Muted
            : hint.StartsWith(NextRewardIn, StringComparison.Ordinal) ? Palette.Cash.DeepGreen
            : Palette.Cash.ErrorRed;
    }
}
