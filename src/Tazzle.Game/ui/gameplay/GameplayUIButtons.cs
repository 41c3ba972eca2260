/*
 * Each press plays the click sound, then loads the main menu or asks the GameplayScreenPanels
 * instance, if there is one, for the pause panel.
 */
using Tazzle.App;
using Tazzle.UI.Sound;

namespace Tazzle.UI.Gameplay;

/// <summary>The gameplay screen's home and pause buttons.</summary>
public sealed class GameplayUIButtons : Component
{
    public void OnHomeClick()
    {
        SoundPlayer.PlayClickSound();
        SceneLoader.LoadScene(SceneNames.MainMenu);
    }

    public void OnPauseClick()
    {
        SoundPlayer.PlayClickSound();
        GameplayScreenPanels.instance?.ShowPausePanel();
    }
}
