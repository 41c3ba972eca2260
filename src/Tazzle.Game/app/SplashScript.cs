namespace Tazzle.App;

/// <summary>
/// Waits for the cash layer's start-up result and then loads the main menu. A start-up that has not answered
/// within <see cref="MenuDeadlineSeconds"/> of real time does not hold the player: the menu loads anyway, and
/// the cash layer shows from the next scene on if the reward SDK opens after all.
/// </summary>
public sealed class SplashScript : Component
{
    public const float MenuDeadlineSeconds = 10f;

    private bool menuRequested;

    protected override void OnEnable() => GameEvents.OnPPResultReceived += OnResult;

    protected override void OnDisable() => GameEvents.OnPPResultReceived -= OnResult;

    protected override void Start() => StartRoutine(MoveOnAtTheDeadline());

    private IEnumerator<object?> MoveOnAtTheDeadline()
    {
        yield return new WaitForSecondsRealtime(MenuDeadlineSeconds);
        if (!menuRequested)
        {
            Logger.Log($"Start-up did not answer within {MenuDeadlineSeconds:0} s; the menu loads without waiting for it", LogColor.Yellow);
            OnResult();
        }
    }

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
