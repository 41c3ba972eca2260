using Tazzle.UI.Panels;
using Tazzle.UI.Sound;

namespace Tazzle.CashReward.Panels;

/// <summary>The help screen of the cash layer; its data is ignored.</summary>
public sealed class PPInstructionsPanel : GamePopUpPanel<int>
{
    public void OnHideClick()
    {
        SoundPlayer.PlayClickSound();
        Hide();
    }
}
