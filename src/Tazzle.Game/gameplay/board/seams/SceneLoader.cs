namespace Tazzle.Gameplay.Board;

/// <summary>Stand-in for the scene loader's flag until the application shell exists.</summary>
public static class SceneLoader
{
    /// <summary>True from the start of a scene load until it completes; destroyed balls then show no pop.</summary>
    public static bool IsLoadingScene { get; set; }
}
