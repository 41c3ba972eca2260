using Tazzle.UI.Panels;
using Tazzle.UI.Sound;

namespace Tazzle.CashReward.Panels;

/// <summary>The seven-day sign-in reward; each day button sets itself up whenever the panel opens.</summary>
public sealed class PPDailyRewardPanel : GamePopUpPanel<int>
{
    public List<PPDayRewardButton> DayButtons = [];

    public void OnHideClick()
    {
        SoundPlayer.PlayClickSound();
        Hide();
    }
}
