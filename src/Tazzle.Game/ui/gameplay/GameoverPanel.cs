using System.Globalization;
using Tazzle.App;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Levels;
using Tazzle.Publishing;
using Tazzle.UI.Panels;
using Tazzle.UI.Sound;

namespace Tazzle.UI.Gameplay;

/// <summary>
/// Opens when the board has run out of moves: resume after a rewarded video (the board keeps its best balls),
/// restart the level, or leave for the main menu.
/// </summary>
public sealed class GameoverPanel : GamePopUpPanel<int>
{
    /// <summary>What the resume is worth in coins for analytics; no coins are taken.</summary>
    public const int ResumePrice = 200;

    public const string ResumeAdType = "GameoverResume";

    public Image? BiggestBallImage;

    /// <summary>The biggest ball's number, drawn over its picture (the picture carries none).</summary>
    public Text? BiggestBallText;

    public Button? ResumeButton;

    private bool closing;

    public static bool IsResumeAvailable =>
        MainManager.instance is { IsEditor: true } || LavrelAds.instance?.HasRewardedVideo(ResumeAdType) == true;

    public void OnResumeClick()
    {
        if (closing)
        {
            return;
        }

        SoundPlayer.PlayClickSound();
        if (LavrelAds.instance is { } ads)
        {
            ads.ShowRewardedVideo(ResumeAdType, OnAdComplete, null);
        }
        else
        {
            // Only reachable in developer mode, where a resume needs no video.
            OnAdComplete();
        }
    }

    public void OnAdComplete()
    {
        // A video's reward may arrive after the panel has gone (the level restarted, the scene changed).
        if (closing || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        closing = true;
        SoundPlayer.PlayClickSound();
        LavrelAnalytics.ReportEvent("CoinSpent", ResumeAdType, ResumePrice.ToString(CultureInfo.InvariantCulture));
        Hide().OnComplete(static () => LevelManager.instance?.ResumeLevel());
    }

    public void OnRestartClick()
    {
        if (closing)
        {
            return;
        }

        closing = true;
        SoundPlayer.PlayClickSound();
        Hide().OnComplete(static () => LevelManager.instance?.RestartLevel());
    }

    public void OnCloseClick()
    {
        SoundPlayer.PlayClickSound();
        SceneLoader.LoadScene(SceneNames.MainMenu);
    }

    protected override void OnEnable()
    {
        closing = false;
        SoundPlayer.PlayGameoverSound();
        GameplayData.IsGameover = true;
        var biggest = BallSpawnManager.instance?.GetBiggestBall();
        if (BiggestBallImage != null)
        {
            BiggestBallImage.Sprite = biggest?.BallSprite;
            BiggestBallImage.Enabled = biggest?.BallSprite != null;
        }

        if (BiggestBallText != null)
        {
            BiggestBallText.Content = biggest is { BallType: BallType.Number } ? TextUtil.ToString(biggest.BallValue) : "";
        }

        if (ResumeButton != null)
        {
            ResumeButton.Interactable = IsResumeAvailable;
        }
    }
}
