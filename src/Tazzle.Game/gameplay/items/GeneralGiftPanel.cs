using Tazzle.Gameplay.Board;
using Tazzle.UI.Panels;
using Tazzle.UI.Sound;

namespace Tazzle.Gameplay.Items;

/// <summary>The gift panel: shows a gift's item and pays it into the inventory on collect. The game is paused while it is open.</summary>
public sealed class GeneralGiftPanel : GamePopUpPanel<Gift>
{
    public Image? RewardPowerImage;
    public Gift MyGift = new();

    // The gift box's pictures belong to its authored animation; the panel's logic leaves them alone.
    public Sprite? RewardBoxClosed;
    public Sprite? RewardBoxOpen;
    public Image? RewardBoxImage;

    /// <summary>Optional: the gift's name under its picture.</summary>
    public Text? RewardNameText;

    private bool isPaid;

    /// <summary>Showing again while open replaces the gift held; only the last one shown is paid.</summary>
    public override void Show(Gift data)
    {
        GameplayData.IsPaused = true;
        MyGift = data;
        isPaid = false;
        if (RewardPowerImage != null)
        {
            RewardPowerImage.Sprite = data.GiftSprite;
        }

        if (RewardNameText != null)
        {
            RewardNameText.Content = data.GiftName;
        }

        base.Show(data);
    }

    public void OnCollectButtonClick()
    {
        SoundPlayer.PlayClickSound();

        // A second press while the panel shrinks away must not pay the gift twice.
        if (!isPaid)
        {
            isPaid = true;
            InventoryData.CollectGift(MyGift);
        }

        GameplayData.IsPaused = false;
        Hide();
    }
}
