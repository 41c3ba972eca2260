namespace Tazzle.App;

/// <summary>Loads scenes by name, replacing the current one, and says when a load is under way.</summary>
public static class SceneLoader
{
    /// <summary>True from the start of a scene load until a load completes; destroyed balls then show no pop.</summary>
    public static bool IsLoadingScene { get; set; }

    public static void LoadScene(string SceneName)
    {
        IsLoadingScene = true;
        try
        {
            Scenes.LoadAsync(SceneName, static () =>
            {
                IsLoadingScene = false;
                RunStats.Add(RunStats.ScenesLoaded);
            });
        }
        catch (ArgumentException e)
        {
            IsLoadingScene = false;
            Logger.LogError("Cannot load scene " + SceneName + ": " + e.Message, LogColor.Red);
        }
    }
}
