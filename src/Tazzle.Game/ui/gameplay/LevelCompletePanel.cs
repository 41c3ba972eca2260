using Tazzle.Gameplay.Items;
using Tazzle.Gameplay.Levels;
using Tazzle.UI.Panels;
using Tazzle.UI.Sound;

namespace Tazzle.UI.Gameplay;

/// <summary>
/// Opens once the completed level's board is cleaned. The level number has already advanced, so it names
/// the next level and its target. Collecting (or closing, which collects too) pays the gift and opens the
/// next level's start panel.
/// </summary>
public sealed class LevelCompletePanel : GamePopUpPanel<Gift>
{
    public const string EntranceState = "LevelPopUps";

    public Text? LevelText;

    public Text? ScoreText;

    public Image? RewardPowerUpImage;

    public Gift? MyGift;

    public GameObject? ParticlesObject;

    private bool closing;

    public override void Show(Gift data)
    {
        ParticlesObject?.SetActive(false);
        SoundPlayer.PlayLevelCompleteSound();
        MyGift = data;
        SetUp();
        Logger.Log("Showing Level Complete");
        closing = false;
        Enter(EntranceState);
    }

    public void SetUp()
    {
        var level = LevelData.CurrentLevel;
        if (LevelText != null)
        {
            LevelText.Content = "Level " + TextUtil.ToString(level.LevelNumber + 1) + " Score";
        }

        if (ScoreText != null)
        {
            ScoreText.Content = TextUtil.ToString(level.Target);
        }

        LevelGiftDisplay.ShowGift(RewardPowerUpImage, MyGift);
    }

    /// <summary>Pays the gift once, however often the buttons are pressed while the panel hides.</summary>
    public void OnCollectClick()
    {
        if (closing)
        {
            return;
        }

        closing = true;
        SoundPlayer.PlayClickSound();
        if (MyGift != null)
        {
            InventoryData.CollectGift(MyGift);
        }

        LevelWinTracker.ShowNextLevelStartPopup();
        Hide();
    }

    public void OnCloseClick() => OnCollectClick();

    /// <summary>Called from the entrance animation.</summary>
    public void StartParticles() => ParticlesObject?.SetActive(true);
}
