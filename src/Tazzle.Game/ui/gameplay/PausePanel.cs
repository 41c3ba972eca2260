using Tazzle.App;
using Tazzle.Gameplay.Board;
using Tazzle.Gameplay.Levels;
using Tazzle.UI.Panels;
using Tazzle.UI.Sound;

namespace Tazzle.UI.Gameplay;

/// <summary>
/// Holds the game while open (its activation sets the pause flag, so every show must follow a finished
/// hide). The main menu shows one as its options panel, without the restart and home buttons.
/// </summary>
public sealed class PausePanel : GamePopUpPanel<int>
{
    private bool closing;

    public void OnResumeClick()
    {
        if (closing)
        {
            return;
        }

        closing = true;
        SoundPlayer.PlayClickSound();
        GameplayData.IsPaused = false;
        Hide();
    }

    /// <summary>The pause ends only once the panel has gone and the level's start panel is up.</summary>
    public void OnRestartClick()
    {
        if (closing)
        {
            return;
        }

        closing = true;
        SoundPlayer.PlayClickSound();
        Hide().OnComplete(static () =>
        {
            LevelManager.instance?.RestartLevel();
            GameplayData.IsPaused = false;
        });
    }

    public void OnHomeClick()
    {
        SoundPlayer.PlayClickSound();
        GameplayData.IsPaused = false;
        SceneLoader.LoadScene(SceneNames.MainMenu);
    }

    protected override void OnEnable()
    {
        closing = false;
        GameplayData.IsPaused = true;
    }
}
