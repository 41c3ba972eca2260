using Tazzle.Gameplay.Items;
using Tazzle.Gameplay.Levels;
using Tazzle.UI.Sound;

namespace Tazzle.UI.Gameplay;

/// <summary>
/// Opens once the completed level's board is cleaned. The level number has already advanced, so it names
/// the next level and its target. Collecting (or closing, which collects too) pays the gift and opens the
/// next level's start panel.
/// </summary>
public sealed class LevelCompletePanel : LevelPanel
{
    public Text? ScoreText;

    protected override string ShowingLog => "Showing Level Complete";

    public override void SetUp()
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

        base.SetUp();
    }

    /// <summary>Pays the gift once, however often the buttons are pressed while the panel hides.</summary>
    public void OnCollectClick()
    {
        if (!StartClosing())
        {
            return;
        }

        SoundPlayer.PlayClickSound();
        if (MyGift != null)
        {
            InventoryData.CollectGift(MyGift);
        }

        LevelWinTracker.ShowNextLevelStartPopup();
        Hide();
    }

    public void OnCloseClick() => OnCollectClick();
}
