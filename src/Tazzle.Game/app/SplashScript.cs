namespace Tazzle.App;

/// <summary>
/// Waits for the cash layer's start-up result and then loads the main menu. It has no timer of its own;
/// the publishing bridge raises the result itself when its start-up cannot finish.
/// </summary>
public sealed class SplashScript : Component
{
    private bool menuRequested;

    protected override void OnEnable() => GameEvents.OnPPResultReceived += OnResult;

    protected override void OnDisable() => GameEvents.OnPPResultReceived -= OnResult;

    // A second result before the menu has loaded would build the menu twice.
    private void OnResult()
    {
        if (menuRequested)
        {
            return;
        }

        menuRequested = true;
        Logger.Log("Loading Menu", LogColor.White);
        SceneLoader.LoadScene(SceneNames.MainMenu);
    }
}
