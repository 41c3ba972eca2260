namespace Tazzle.Gameplay.Board;

/// <summary>Stand-in for the gameplay panels until they exist: the start panel request goes to an optional hook.</summary>
public static class GameplayScreenPanels
{
    public static Action? StartLevelPanelHook { get; set; }

    public static void ShowStartLevelPanel() => StartLevelPanelHook?.Invoke();
}
